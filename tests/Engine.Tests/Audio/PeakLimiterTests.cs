/*
 * Tests the limiter that keeps mixed audio under a ceiling, by running generated stereo sine waves
 * or hand-written samples through Process and inspecting the same array afterwards. Process works
 * in place on interleaved samples, and its gain carries over from one call to the next.
 */
using Lanesplit.Engine.Audio;

namespace Lanesplit.Engine.Tests.Audio;

public sealed class PeakLimiterTests
{
    private const int Rate = 48000;

    [Fact]
    public void A_mix_under_the_ceiling_passes_untouched()
    {
        var limiter = new PeakLimiter(Rate);
        var x = Stereo(Rate / 10, 0.8f);
        var before = x.ToArray();
        limiter.Process(x, 2);
        // The comparison has no tolerance, so the gain must stay at exactly 1 for a mix that peaks
        // at 0.8.
        Assert.Equal(before, x);
    }

    [Fact]
    public void Voices_summing_past_full_scale_never_cross_the_ceiling_and_the_level_comes_back_after()
    {
        var limiter = new PeakLimiter(Rate);
        var loud = Stereo(Rate / 2, 2.4f);
        limiter.Process(loud, 2);
        // The check covers the first samples too, so the gain must already be down when the first
        // peak arrives. The 1e-6 allows for float rounding.
        Assert.All(loud, s => Assert.True(MathF.Abs(s) <= PeakLimiter.Ceiling + 1e-6f, $"{s}"));

        // Quiet again: within a few release times the mix is back to full gain.
        var quiet = Stereo((int)(Rate * PeakLimiter.ReleaseSeconds * 6f), 0.3f);
        limiter.Process(quiet, 2);
        Assert.True(limiter.Gain > 0.99f, $"gain {limiter.Gain}");
        // The last left sample sits at ^2 and belongs to frame Length / 2 - 1. Dividing it by the
        // sine that went in gives the gain actually applied.
        Assert.InRange(quiet[^2] / Sine(quiet.Length / 2 - 1, 0.3f), 0.99f, 1.0001f);
    }

    [Fact]
    public void A_broken_sample_is_silenced_rather_than_spread()
    {
        var limiter = new PeakLimiter(Rate);
        // As stereo frames these are (0.2, NaN), (infinity, 0.1) and (0.3, 0.3). Only the bad
        // samples become 0; their partners and the frame after them keep their values, so infinity
        // must not pull the gain down.
        float[] x = [0.2f, float.NaN, float.PositiveInfinity, 0.1f, 0.3f, 0.3f];
        limiter.Process(x, 2);
        Assert.All(x, s => Assert.True(float.IsFinite(s)));
        Assert.Equal([0.2f, 0f, 0f, 0.1f, 0.3f, 0.3f], x);
    }

    private static float Sine(int frame, float amplitude) => amplitude * MathF.Sin(2f * MathF.PI * 220f * frame / Rate);

    /// <summary>
    /// Writes left and right alternately, with the right at 0.7 of the left so the channels differ.
    /// </summary>
    private static float[] Stereo(int frames, float amplitude)
    {
        var x = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            x[2 * i] = Sine(i, amplitude);
            x[(2 * i) + 1] = Sine(i, amplitude) * 0.7f;
        }

        return x;
    }
}
