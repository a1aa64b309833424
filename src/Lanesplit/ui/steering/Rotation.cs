using System.Numerics;
using Lanesplit.Engine.Core;

namespace Lanesplit.Ui.Steering;

/// <summary>Leans its object toward a fixed roll while a steering button is held, and back to level when none is.</summary>
public sealed class Rotation : Component
{
    /// <summary>The left steering button is held; shared by every instance.</summary>
    public static bool Left;

    /// <summary>The right steering button is held; shared by every instance.</summary>
    public static bool Right;

    private static readonly Quaternion LeanLeft = MathUtil.FromEulerDegrees(0f, 0f, 10f);
    private static readonly Quaternion LeanRight = MathUtil.FromEulerDegrees(0f, 0f, -10f);

    public float speed = 0.01f;

    public float timeCount;

    /// <summary>Frees both buttons; tests call it between engines.</summary>
    internal static void ResetStatics()
    {
        Left = false;
        Right = false;
    }

    protected override void OnFrame()
    {
        // Left is tested first, so holding both buttons leans left.
        var target = Left ? LeanLeft : Right ? LeanRight : Quaternion.Identity;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, MathUtil.Clamp01(Engine.Time.DeltaTime * speed));
    }
}
