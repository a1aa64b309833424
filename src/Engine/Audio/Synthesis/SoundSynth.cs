namespace Lanesplit.Engine.Audio;

/// <summary>
/// Makes clips from scratch: tones, sweeps, noise, envelopes, melodies, mixes and loops. Every generator is
/// deterministic (noise takes a seed) and tolerates silly arguments: lengths are clamped to 0..60 s and frequencies
/// to the audible range, so a typo gives an odd sound rather than an exception.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = AudioClip.DefaultSampleRate;

    private const float MaxSeconds = 60f;

    public static float MidiToHz(float midi) => Dsp.MidiToHz(midi);

    public static AudioClip Silence(string name, float seconds) => new(name, new float[SampleCount(seconds)]);

    /// <summary>A steady tone shaped by an envelope (flat when none is given).</summary>
    public static AudioClip Tone(string name, Waveform wave, float frequency, float seconds, float amplitude = 0.5f, Envelope? envelope = null) =>
        Sweep(name, wave, frequency, frequency, seconds, amplitude, envelope);

    /// <summary>A tone gliding from one pitch to another along an exponential curve, as the ear hears pitch.</summary>
    public static AudioClip Sweep(string name, Waveform wave, float fromHz, float toHz, float seconds, float amplitude = 0.5f, Envelope? envelope = null)
    {
        var env = envelope ?? Envelope.Flat;
        var samples = new float[SampleCount(seconds)];
        var from = ClampHz(fromHz);
        var to = ClampHz(toHz);
        var held = samples.Length * Dsp.Dt;
        var phase = 0f;
        var amp = ClampAmplitude(amplitude);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i * Dsp.Dt;
            var hz = from * MathF.Pow(to / from, held > 0f ? t / held : 0f);
            var inc = hz * Dsp.Dt;
            samples[i] = Dsp.Wave(wave, phase, inc) * amp * env.At(t, held - env.Release);
            phase += inc;
            if (phase >= 1f)
            {
                phase -= 1f;
            }
        }

        return new AudioClip(name, samples);
    }

    public static AudioClip Noise(string name, NoiseColor color, float seconds, float amplitude = 0.5f, Envelope? envelope = null, int seed = 1)
    {
        var env = envelope ?? Envelope.Flat;
        var samples = new float[SampleCount(seconds)];
        var noise = new NoiseSource(seed);
        var held = samples.Length * Dsp.Dt;
        var amp = ClampAmplitude(amplitude);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = noise.Next(color) * amp * env.At(i * Dsp.Dt, held - env.Release);
        }

        return new AudioClip(name, samples);
    }

    /// <summary>
    /// Plays notes (in beats at <paramref name="bpm"/>) on one waveform. The clip lasts until the last note has
    /// faded; a <paramref name="loop"/> lasts a whole number of beats instead and lets ringing notes spill over its
    /// start, so it repeats without a seam.
    /// </summary>
    public static AudioClip Melody(string name, ReadOnlySpan<Note> notes, float bpm, Waveform wave = Waveform.Triangle, Envelope? envelope = null, float amplitude = 0.4f, bool loop = false)
    {
        var env = envelope ?? new Envelope(0.01f, 0.1f, 0.7f, 0.08f);
        var beat = 60f / Math.Clamp(float.IsFinite(bpm) ? bpm : 120f, 20f, 400f);
        var endBeat = 0f;
        foreach (var n in notes)
        {
            endBeat = MathF.Max(endBeat, n.Start + n.Length);
        }

        var seconds = loop ? MathF.Ceiling(endBeat) * beat : (endBeat * beat) + env.Release;
        var samples = new float[SampleCount(seconds)];
        if (samples.Length == 0)
        {
            return new AudioClip(name, samples);
        }

        var amp = ClampAmplitude(amplitude);
        foreach (var n in notes)
        {
            if (!(n.Length > 0f) || !float.IsFinite(n.Start) || n.Start < 0f)
            {
                continue;
            }

            var start = (int)(n.Start * beat * SampleRate);
            var held = n.Length * beat;
            var length = Math.Min((int)((held + env.Release) * SampleRate), samples.Length);
            var inc = ClampHz(n.Frequency) * Dsp.Dt;
            var phase = 0f;
            var velocity = Math.Clamp(n.Velocity, 0f, 1f) * amp;
            for (var i = 0; i < length; i++)
            {
                var at = start + i;
                if (at >= samples.Length)
                {
                    if (!loop)
                    {
                        break;
                    }

                    at %= samples.Length;
                }

                samples[at] += Dsp.Wave(wave, phase, inc) * velocity * env.At(i * Dsp.Dt, held);
                phase += inc;
                if (phase >= 1f)
                {
                    phase -= 1f;
                }
            }
        }

        SoftLimit(samples);
        return new AudioClip(name, samples);
    }

    /// <summary>Plays clips on top of one another from the start; loud sums are softly limited rather than clipped.</summary>
    public static AudioClip Mix(string name, params ReadOnlySpan<AudioClip> clips)
    {
        var length = 0;
        foreach (var c in clips)
        {
            length = Math.Max(length, c.SampleCount);
        }

        var samples = new float[length];
        foreach (var c in clips)
        {
            var src = c.Samples;
            for (var i = 0; i < src.Length; i++)
            {
                samples[i] += src[i];
            }
        }

        SoftLimit(samples);
        return new AudioClip(name, samples);
    }

    /// <summary>Plays clips one after another.</summary>
    public static AudioClip Concat(string name, params ReadOnlySpan<AudioClip> clips)
    {
        var length = 0;
        foreach (var c in clips)
        {
            length += c.SampleCount;
        }

        var samples = new float[length];
        var at = 0;
        foreach (var c in clips)
        {
            c.Samples.CopyTo(samples.AsSpan(at));
            at += c.SampleCount;
        }

        return new AudioClip(name, samples);
    }

    /// <summary>The clip <paramref name="times"/> times over (1..64).</summary>
    public static AudioClip Repeat(string name, AudioClip clip, int times)
    {
        times = Math.Clamp(times, 1, 64);
        var samples = new float[clip.SampleCount * times];
        for (var i = 0; i < times; i++)
        {
            clip.Samples.CopyTo(samples.AsSpan(i * clip.SampleCount));
        }

        return new AudioClip(name, samples);
    }

    /// <summary>
    /// Makes any sound loop without a click: its last <paramref name="crossfadeSeconds"/> are faded into its start,
    /// and the clip is that much shorter.
    /// </summary>
    public static AudioClip Seamless(string name, AudioClip clip, float crossfadeSeconds = 0.05f)
    {
        var src = clip.Samples;
        var fade = Math.Clamp((int)(crossfadeSeconds * SampleRate), 0, src.Length / 2);
        var samples = src[..(src.Length - fade)].ToArray();
        for (var i = 0; i < fade; i++)
        {
            // Equal-power crossfade keeps the loudness steady through the joint.
            var t = (i + 0.5f) / fade;
            var fadeIn = MathF.Sin(t * MathF.PI * 0.5f);
            var fadeOut = MathF.Cos(t * MathF.PI * 0.5f);
            samples[i] = (samples[i] * fadeIn) + (src[src.Length - fade + i] * fadeOut);
        }

        return new AudioClip(name, samples);
    }

    internal static int SampleCount(float seconds) =>
        (int)(Math.Clamp(float.IsFinite(seconds) ? seconds : 0f, 0f, MaxSeconds) * SampleRate);

    internal static void SoftLimit(Span<float> samples)
    {
        // Leave quiet material alone; squash only what would clip.
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        if (peak <= 0.95f)
        {
            return;
        }

        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Tanh(samples[i] * 1.2f) * 0.9f;
        }
    }

    private static float ClampHz(float hz) => float.IsFinite(hz) ? Math.Clamp(hz, 1f, 20000f) : 440f;

    private static float ClampAmplitude(float a) => float.IsFinite(a) ? Math.Clamp(a, 0f, 1f) : 0f;
}
