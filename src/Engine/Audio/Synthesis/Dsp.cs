using System.Runtime.CompilerServices;

namespace Lanesplit.Engine.Audio;

/// <summary>Small, fast signal pieces the generators are made of. Phases run 0..1.</summary>
public static class Dsp
{
    public const int Rate = AudioClip.DefaultSampleRate;
    public const float Dt = 1f / Rate;

    private const int TableSize = 2048;
    private const int TableMask = TableSize - 1;

    // One extra entry so interpolation never wraps the index.
    private static readonly float[] SineTable = BuildTable(static (h) => h == 1 ? 1f : 0f, 1);
    private static readonly float[] SoftSawTable = BuildTable(static (h) => 1f / h * MathF.Exp(-h / 14f), 24);
    private static readonly float[] SoftSquareTable = BuildTable(static (h) => (h & 1) == 1 ? 1f / h * MathF.Exp(-h / 10f) : 0f, 23);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]

    public static float Sine(float phase) => Lookup(SineTable, phase);

    /// <summary>A saw with its top harmonics rolled off: bright but never buzzy, and alias free up to ~800 Hz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftSaw(float phase) => Lookup(SoftSawTable, phase);

    /// <summary>A hollow square with rounded edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftSquare(float phase) => Lookup(SoftSquareTable, phase);

    /// <summary><see cref="SoftSaw"/> for a phase the caller keeps in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftSawWrapped(float phase)
    {
        var p = phase * TableSize;
        var i = (int)p;
        var f = p - i;
        i &= TableMask;
        return SoftSawTable[i] + ((SoftSawTable[i + 1] - SoftSawTable[i]) * f);
    }

    /// <summary>Close to tanh for |x| up to 3 and flat beyond, at a fraction of its cost.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float FastTanh(float x)
    {
        if (x > 3f)
        {
            return 1f;
        }

        if (x < -3f)
        {
            return -1f;
        }

        var x2 = x * x;
        return x * (27f + x2) / (27f + (9f * x2));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]

    public static float Triangle(float phase)
    {
        var p = phase - MathF.Floor(phase);
        return p < 0.5f ? (4f * p) - 1f : 3f - (4f * p);
    }

    /// <summary>Band-limited saw (polyBLEP), for crisp tones at any pitch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(float phase, float increment) => (2f * phase) - 1f - PolyBlep(phase, increment);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]

    public static float Square(float phase, float increment)
    {
        var v = phase < 0.5f ? 1f : -1f;
        v += PolyBlep(phase, increment);
        var shifted = phase + 0.5f;
        if (shifted >= 1f)
        {
            shifted -= 1f;
        }

        return v - PolyBlep(shifted, increment);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public static float Wave(Waveform wave, float phase, float increment) => wave switch
    {
        Waveform.Square => Square(phase, increment),
        Waveform.Saw => Saw(phase, increment),
        Waveform.Triangle => Triangle(phase),
        _ => Sine(phase),
    };

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Coefficient of a one-pole low-pass with this cutoff.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float OnePole(float cutoffHz) => 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoffHz, Rate * 0.45f) * Dt);

    /// <summary>Soft clip that keeps small signals linear.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saturate(float x) => x / (1f + MathF.Abs(x));

    public static void Normalize(Span<float> samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max < 1e-6f)
        {
            return;
        }

        var k = peak / max;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= k;
        }
    }

    /// <summary>Removes a constant offset, which would click when a clip starts and stops.</summary>
    public static void RemoveDc(Span<float> samples)
    {
        if (samples.Length == 0)
        {
            return;
        }

        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s;
        }

        var mean = (float)(sum / samples.Length);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] -= mean;
        }
    }

    /// <summary>Short fades at both ends so a one-shot never starts or stops on a step.</summary>
    public static void FadeEdges(Span<float> samples, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        var fadeIn = Math.Min(samples.Length / 2, (int)(inSeconds * Rate));
        var fadeOut = Math.Min(samples.Length / 2, (int)(outSeconds * Rate));
        for (var i = 0; i < fadeIn; i++)
        {
            samples[i] *= (float)i / fadeIn;
        }

        for (var i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= (float)i / fadeOut;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]

    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f)
        {
            return 0f;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]

    private static float Lookup(float[] table, float phase)
    {
        var p = (phase - MathF.Floor(phase)) * TableSize;
        var i = (int)p;
        var f = p - i;
        i &= TableMask;
        return table[i] + ((table[i + 1] - table[i]) * f);
    }

    private static float[] BuildTable(Func<int, float> amplitude, int harmonics)
    {
        var table = new float[TableSize + 1];
        var peak = 0f;
        for (var i = 0; i < TableSize; i++)
        {
            var x = 2.0 * Math.PI * i / TableSize;
            var v = 0.0;
            for (var h = 1; h <= harmonics; h++)
            {
                v += amplitude(h) * Math.Sin(h * x);
            }

            table[i] = (float)v;
            peak = MathF.Max(peak, MathF.Abs(table[i]));
        }

        for (var i = 0; i < TableSize; i++)
        {
            table[i] /= peak;
        }

        table[TableSize] = table[0];
        return table;
    }
}

/// <summary>A fast seeded noise source, so every generated sound is the same on every start.</summary>
public struct NoiseSource
{
    private uint _state;
    private float _pinkB0;
    private float _pinkB1;
    private float _pinkB2;
    private float _brown;

    public NoiseSource(int seed) => _state = (uint)seed * 2654435761u | 1u;

    /// <summary>Uniform in -1..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float White()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state * (1f / uint.MaxValue * 2f)) - 1f;
    }

    /// <summary>Uniform in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next01() => (White() + 1f) * 0.5f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]

    public float Pink()
    {
        // Paul Kellet's economy filter: three poles are close enough to -3 dB/octave for sound effects.
        var w = White();
        _pinkB0 = (0.99765f * _pinkB0) + (w * 0.0990460f);
        _pinkB1 = (0.96300f * _pinkB1) + (w * 0.2965164f);
        _pinkB2 = (0.57000f * _pinkB2) + (w * 1.0526913f);
        return (_pinkB0 + _pinkB1 + _pinkB2 + (w * 0.1848f)) * 0.25f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]

    public float Brown()
    {
        // A leaky integrator keeps the walk from drifting off.
        _brown = (_brown * 0.995f) + (White() * 0.05f);
        return _brown * 3f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]

    public float Next(NoiseColor color) => color switch
    {
        NoiseColor.Pink => Pink(),
        NoiseColor.Brown => Brown(),
        _ => White(),
    };
}

/// <summary>A state-variable filter (trapezoidal form) that stays stable while its cutoff moves every sample.</summary>
public struct Svf
{
    private float _ic1;
    private float _ic2;
    private float _g;
    private float _k;
    private float _a1;
    private float _a2;
    private float _a3;

    public float Low { get; private set; }

    public float Band { get; private set; }

    public float High { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public void Set(float cutoffHz, float q)
    {
        var fc = Math.Clamp(cutoffHz, 10f, Dsp.Rate * 0.45f);
        _g = MathF.Tan(MathF.PI * fc * Dsp.Dt);
        _k = 1f / MathF.Max(q, 0.05f);
        _a1 = 1f / (1f + (_g * (_g + _k)));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]

    public void Process(float x)
    {
        var v3 = x - _ic2;
        var v1 = (_a1 * _ic1) + (_a2 * v3);
        var v2 = _ic2 + (_a2 * _ic1) + (_a3 * v3);
        _ic1 = (2f * v1) - _ic1;
        _ic2 = (2f * v2) - _ic2;
        Low = v2;
        Band = v1;
        High = x - (_k * v1) - v2;
    }
}
