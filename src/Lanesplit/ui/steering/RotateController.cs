/*
 * Reads the steering keys each frame and eases the object's rotation toward a 15-degree roll; left
 * wins when both are held, and neither means level.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Input;

namespace Lanesplit.Ui.Steering;

/// <summary>Leans its object from the steering keys, further than the touch buttons' lean.</summary>
public sealed class RotateController : Component
{
    private static readonly Quaternion LeanLeft = MathUtil.FromEulerDegrees(0f, 0f, 15f);
    private static readonly Quaternion LeanRight = MathUtil.FromEulerDegrees(0f, 0f, -15f);

    public float speed = 0.01f;

    public float timeCount;

    public bool Left;

    public bool Right;

    private GameControls? _controls;

    protected override void OnFrame()
    {
        var controls = _controls ??= GameControls.Of(Engine);
        Left = controls.SteerLeft.IsHeld(Engine.Input);
        Right = controls.SteerRight.IsHeld(Engine.Input);
        var target = Left ? LeanLeft : Right ? LeanRight : Quaternion.Identity;
        // At speed 0.01 and a 1/60 s frame this covers about 0.00017 of the remaining turn; the
        // clamp stops a long frame overshooting the target.
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, MathUtil.Clamp01(Engine.Time.DeltaTime * speed));
    }
}
