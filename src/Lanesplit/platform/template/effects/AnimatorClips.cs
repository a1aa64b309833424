using System.Numerics;

namespace Lanesplit.Platform.Template;

/// <summary>The clips the bikes and the chase camera play.</summary>
public static class AnimatorClips
{
    public const string Crashed = "Crashed";
    public const string GearShifted = "GearShifted";

    /// <summary>
    /// The camera's crash: a hard shake that dies away over half a second and a dip (down and nodding forward) that
    /// recovers over a second and a half. Real time, because the game stops 1.5 s after a crash.
    /// </summary>
    public static AnimatorClip CameraCrash() => new(Crashed, 1.6f, realTime: true, static (float t, ref Vector3 p, ref Vector3 e) =>
    {
        var shake = MathF.Max(0f, 1f - (t / 0.6f));
        shake *= shake;

        // Sums of unrelated sines read as noise without a random source, and stay the same from run to run.
        var nx = MathF.Sin(t * 71f) + (0.6f * MathF.Sin((t * 133f) + 1.3f));
        var ny = MathF.Sin((t * 83f) + 0.7f) + (0.5f * MathF.Sin((t * 151f) + 2.1f));
        var dip = t < 0.15f ? t / 0.15f : MathF.Max(0f, 1f - ((t - 0.15f) / 1.45f));
        dip = dip * dip * (3f - (2f * dip));
        p += new Vector3(nx * 0.09f * shake, (ny * 0.07f * shake) - (0.35f * dip), -0.25f * dip);
        e += new Vector3((7f * dip) + (ny * 2.2f * shake), nx * 1.5f * shake, nx * 3f * shake);
    });

    /// <summary>The clutch hand at a gear change: a quick squeeze and flick of the left hand, a quarter second.</summary>
    public static AnimatorClip GearShiftHand() => new(GearShifted, 0.28f, realTime: false, static (float t, ref Vector3 p, ref Vector3 e) =>
    {
        var k = MathF.Sin(t / 0.28f * MathF.PI);
        p += new Vector3(0.012f * k, 0.025f * k, -0.03f * k);
        e += new Vector3(-18f * k, 0f, 10f * k);
    });
}
