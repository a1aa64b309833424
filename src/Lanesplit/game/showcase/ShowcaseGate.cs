using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Engine.Rendering;

// With the showcase scene that builds it, in the scenes' namespace, though it is no builder itself.
namespace Lanesplit.Scenes;

/// <summary>A gate that lights up each time a body passes through it.</summary>
public sealed class ShowcaseGate : Component
{
    public static readonly Color Idle = new(80, 90, 110);
    private static readonly Color _lit = new(90, 255, 140);

    private float _glow;

    public List<MeshRenderer> Bars { get; } = [];

    public int Entries { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        Entries++;
        _glow = 1f;
    }

    protected override void OnFrame()
    {
        if (_glow <= 0f)
        {
            return;
        }

        _glow = MathF.Max(0f, _glow - (Engine.Time.UnscaledDeltaTime * 1.5f));
        var c = Color.Lerp(Idle, _lit, _glow);
        foreach (var bar in Bars)
        {
            bar.Color = c;
        }
    }
}
