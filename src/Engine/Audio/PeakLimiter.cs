namespace Lanesplit.Engine.Audio;

/// <summary>
/// Keeps a mix under a ceiling. Many voices can add up past full scale, and the device would clip them into a harsh
/// crackle; the limiter turns the whole mix down at once when a peak would cross <see cref="Ceiling"/> and lets it
/// come back up over <see cref="ReleaseSeconds"/>, so loud moments duck smoothly and quiet ones pass untouched.
/// Plain arithmetic on the buffer it is handed, so it can run on the device's own audio thread.
/// </summary>
public sealed class PeakLimiter
{
    public const float Ceiling = 0.95f;

    public const float ReleaseSeconds = 0.15f;

    private readonly float _release;
    private float _gain = 1f;

    public PeakLimiter(int sampleRate) => _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * Math.Max(1, sampleRate)));

    /// <summary>The gain applied to the last frame, 0..1.</summary>
    public float Gain => _gain;

    /// <summary>Limits interleaved samples of <paramref name="channels"/> channels in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        channels = Math.Max(1, channels);
        var gain = _gain;
        for (var i = 0; i + channels <= samples.Length; i += channels)
        {
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                var s = samples[i + c];
                if (!float.IsFinite(s))
                {
                    // A broken voice must not blow up the whole mix.
                    samples[i + c] = s = 0f;
                }

                peak = MathF.Max(peak, MathF.Abs(s));
            }

            gain += (1f - gain) * _release;
            if (peak * gain > Ceiling)
            {
                gain = Ceiling / peak;
            }

            for (var c = 0; c < channels; c++)
            {
                samples[i + c] *= gain;
            }
        }

        _gain = gain;
    }
}
