using System.Runtime.CompilerServices;

namespace Lanesplit.Engine.Audio;

/// <summary>
/// Attack, decay, sustain, release, in seconds (sustain is a level 0..1). The release starts at the end of the note's
/// held part, so a note of length L sounds for L + release.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level throughout, with tiny ramps so nothing clicks.</summary>
    public static Envelope Flat => new(0.003f, 0f, 1f, 0.005f);

    /// <summary>A struck sound: fast attack, decays to silence.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.02f);

    /// <summary>A held sound that swells in and fades out.</summary>
    public static Envelope Pad(float attack, float release) => new(attack, 0f, 1f, release);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float At(float t, float held)
    {
        if (t < 0f)
        {
            return 0f;
        }

        if (t < held)
        {
            return Gate(t);
        }

        if (Release <= 0f)
        {
            return 0f;
        }

        var r = (t - held) / Release;
        return r >= 1f ? 0f : Gate(held) * (1f - r) * (1f - r);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private float Gate(float t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }

        t -= Attack;
        if (Decay <= 0f)
        {
            return Sustain;
        }

        // Exponential-looking decay that reaches the sustain level at the end of the decay time.
        var d = t / Decay;
        if (d >= 1f)
        {
            return Sustain;
        }

        var shape = (1f - d) * (1f - d);
        return Sustain + ((1f - Sustain) * shape);
    }
}

/// <summary>Walks an envelope sample by sample, evaluating it every 16 samples and ramping between, which is cheap
/// and smooth enough for any envelope longer than a millisecond.</summary>
public struct EnvelopeCursor
{
    private const int Stride = 16;

    private readonly Envelope _envelope;
    private readonly float _held;
    private int _index;
    private float _value;
    private float _step;

    public EnvelopeCursor(Envelope envelope, float held)
    {
        _envelope = envelope;
        _held = held;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]

    public float Next()
    {
        if (_index % Stride == 0)
        {
            _value = _envelope.At(_index * Dsp.Dt, _held);
            _step = (_envelope.At((_index + Stride) * Dsp.Dt, _held) - _value) / Stride;
        }
        else
        {
            _value += _step;
        }

        _index++;
        return _value;
    }
}
