using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Platform.Template;

/// <summary>
/// Drops on the visor in the first-person view: small see-through beads just in front of the eye that land one by
/// one, run outwards from the middle of the view and are blown off its edge, quicker the faster the bike goes, so at
/// speed they streak away and when stopped they gather. Only in the rain and only in that view.
/// </summary>
public sealed class RainDrops : Component
{
    // Metres in front of the eye: past the camera's near plane and nearer than the bike's bars.
    private const float Depth = 0.32f;

    private static readonly Color DropColour = new(215, 226, 242, 55);

    private readonly List<Transform> _drops = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Vector2> _place = [];
    private readonly List<float> _wait = [];
    private readonly List<float> _size = [];
    private readonly Random _random = new(9301);
    private Transform? _holder;
    private RainEffects? _rain;

    public ChaseCamera? Chase { get; set; }

    public int DropCount { get; set; } = 26;

    /// <summary>Drops on the view in the last frame.</summary>
    public int ShownDrops { get; private set; }

    protected override void OnFrame()
    {
        var rain = _rain ??= GetComponent<RainEffects>();
        var chase = Chase ??= GetComponent<ChaseCamera>();
        var bike = chase?.Target;

        // Made as soon as it rains, so changing the view in the middle of a ride creates nothing.
        if (_holder == null && rain is { Raining: true } && chase?.Camera != null)
        {
            BuildPool(chase.Camera.Transform);
            _holder!.SceneObject.SetActive(false);
        }

        var on = rain is { Raining: true } && chase is { View: 1, GameOver: false } && bike is { IsDestroyed: false, Model: not null };
        if (!on || _holder == null)
        {
            if (_holder != null && _holder.SceneObject.ActiveSelf)
            {
                _holder.SceneObject.SetActive(false);
            }

            ShownDrops = 0;
            return;
        }

        if (!_holder.SceneObject.ActiveSelf)
        {
            _holder.SceneObject.SetActive(true);
        }

        var dt = Engine.Time.FrameDeltaTime;
        var speed = MathF.Max(0f, bike!.ForwardSpeed);

        // The view's half extent at the drops' depth, with a margin, so a drop leaves before it is clipped.
        var fov = chase!.Camera.FieldOfView;
        var halfH = MathF.Tan(Math.Clamp(fov, 20f, 150f) * 0.5f * MathUtil.Deg2Rad) * Depth;
        var halfW = halfH * 1.9f;
        var shown = 0;
        for (var i = 0; i < _drops.Count; i++)
        {
            var r = _renderers[i];
            if (_wait[i] > 0f)
            {
                _wait[i] -= dt;
                if (_wait[i] <= 0f)
                {
                    // Lands anywhere on the view, a little more often near the middle.
                    _place[i] = new Vector2(Spread() * 0.85f, Spread() * 0.8f);
                    _size[i] = 0.004f + (_random.NextSingle() * 0.007f);
                }

                r.Visible = _wait[i] <= 0f;
                if (!r.Visible)
                {
                    continue;
                }
            }

            // The wind pushes each drop away from the middle and up over the visor, harder with speed; when slow
            // they only creep down.
            var p = _place[i];
            var push = speed * 0.018f;
            var away = p.LengthSquared() > 1e-4f ? Vector2.Normalize(p) : new Vector2(0f, 1f);
            p += ((away * push) + new Vector2(0f, (push * 0.6f) - 0.05f)) * dt;
            _place[i] = p;
            if (MathF.Abs(p.X) > 1f || MathF.Abs(p.Y) > 1f)
            {
                _wait[i] = 0.1f + (_random.NextSingle() * (speed > 20f ? 0.6f : 1.6f));
                r.Visible = false;
                continue;
            }

            // Stretched along their path at speed, round when still.
            var stretch = 1f + MathF.Min(push * 2.5f, 2.5f);
            var size = _size[i];
            var t = _drops[i];
            t.LocalPosition = new Vector3(p.X * halfW, p.Y * halfH, Depth);
            var angle = MathF.Atan2(away.Y, away.X);
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            t.LocalScale = new Vector3(size * stretch, size, size * 0.3f);
            shown++;
        }

        ShownDrops = shown;
    }

    private float Spread() => (_random.NextSingle() + _random.NextSingle() - 1f) * 1.2f;

    private void BuildPool(Transform camera)
    {
        var holder = Engine.CreateObject("Visor Drops", camera);
        _holder = holder.Transform;
        for (var i = 0; i < DropCount; i++)
        {
            var r = RainParts.Make(Engine, "Drop", _holder, PrimitiveMesh.Sphere, DropColour, visible: false);
            _drops.Add(r.Transform);
            _renderers.Add(r);
            _place.Add(Vector2.Zero);
            _size.Add(0.01f);
            _wait.Add(_random.NextSingle() * 1.5f);
        }
    }
}
