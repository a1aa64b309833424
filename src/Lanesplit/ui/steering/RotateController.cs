using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;

namespace Lanesplit.Ui.Steering;

/// <summary>Leans its object from the arrow keys, further than the touch buttons' lean.</summary>
public sealed class RotateController : Component
{
    private static readonly Quaternion LeanLeft = MathUtil.FromEulerDegrees(0f, 0f, 15f);
    private static readonly Quaternion LeanRight = MathUtil.FromEulerDegrees(0f, 0f, -15f);

    public float speed = 0.01f;

    public float timeCount;

    public bool Left;

    public bool Right;

    protected override void OnFrame()
    {
        Left = Engine.Input.IsDown(Key.Left);
        Right = Engine.Input.IsDown(Key.Right);
        var target = Left ? LeanLeft : Right ? LeanRight : Quaternion.Identity;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, MathUtil.Clamp01(Engine.Time.DeltaTime * speed));
    }
}
