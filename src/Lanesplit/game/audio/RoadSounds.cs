using System.Runtime.CompilerServices;
using Lanesplit.Engine.Audio;

namespace Lanesplit.Game.Audio;

/// <summary>
/// The loops of the open road: each kind of traffic vehicle's engine over the roar of its tyres, the wind the rider
/// rides into and the hiss of tyres on a wet road. Every loop is built around itself (filters run round the loop,
/// modulations fit it a whole number of times), so it repeats without a seam at any pitch.
/// </summary>
internal static class RoadSounds
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Car(string name) => Vehicle(name, baseHz: 40, oddWeight: 0.15f, formantHz: 340f, noiseLevel: 0.08f, drive: 1.2f, roar: 0.35f, roarHz: 900f, seed: 31);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Van(string name) => Vehicle(name, baseHz: 34, oddWeight: 0.25f, formantHz: 300f, noiseLevel: 0.1f, drive: 1.4f, roar: 0.4f, roarHz: 800f, seed: 37);

    /// <summary>A slow, knocking diesel: low firing rate, strong odd harmonics, a lot of breath.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Truck(string name) => Vehicle(name, baseHz: 24, oddWeight: 0.55f, formantHz: 220f, noiseLevel: 0.2f, drive: 2.2f, roar: 0.45f, roarHz: 650f, seed: 41);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Bus(string name) => Vehicle(name, baseHz: 28, oddWeight: 0.4f, formantHz: 250f, noiseLevel: 0.16f, drive: 1.8f, roar: 0.42f, roarHz: 700f, seed: 43);

    /// <summary>2 s of rushing air with two slow gusts; the game raises it with the bike's speed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Wind(string name)
    {
        var n = 2 * Dsp.Rate;
        var low = Noise(n, 51);
        var body = (float[])low.Clone();
        EffectSounds.CircularLowPass(low, 180f, passes: 1);
        EffectSounds.CircularLowPass(body, 1100f, passes: 2);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / n;
            var gust = 0.75f + (0.15f * MathF.Sin(2f * MathF.PI * t)) + (0.1f * MathF.Sin((6f * MathF.PI * t) + 1.3f));
            body[i] = (body[i] - low[i]) * gust;
        }

        Dsp.RemoveDc(body);
        Dsp.Normalize(body, 0.6f);
        return new AudioClip(name, body);
    }

    /// <summary>1 s of bright hiss, the water thrown up by tyres on a wet road.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip WetHiss(string name)
    {
        var n = Dsp.Rate;
        var x = Noise(n, 53);
        var low = (float[])x.Clone();
        EffectSounds.CircularLowPass(low, 2200f, passes: 1);
        EffectSounds.CircularLowPass(x, 7000f, passes: 1);
        for (var i = 0; i < n; i++)
        {
            x[i] -= low[i];
        }

        Dsp.RemoveDc(x);
        Dsp.Normalize(x, 0.45f);
        return new AudioClip(name, x);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Vehicle(string name, int baseHz, float oddWeight, float formantHz, float noiseLevel, float drive, float roar, float roarHz, int seed)
    {
        var x = EffectSounds.EngineSamples(baseHz, oddWeight, formantHz, noiseLevel, drive, seed);

        // Tyre roar: noise in a band from a little above the engine's fundamental to the roar's top.
        var band = Noise(x.Length, seed + 100);
        var under = (float[])band.Clone();
        EffectSounds.CircularLowPass(band, roarHz, passes: 2);
        EffectSounds.CircularLowPass(under, 120f, passes: 1);
        for (var i = 0; i < band.Length; i++)
        {
            band[i] -= under[i];
        }

        Dsp.Normalize(band, 1f);
        for (var i = 0; i < x.Length; i++)
        {
            x[i] = (x[i] * (1f - roar)) + (band[i] * roar * 0.7f);
        }

        Dsp.RemoveDc(x);
        Dsp.Normalize(x, 0.6f);
        return new AudioClip(name, x);
    }

    private static float[] Noise(int n, int seed)
    {
        var rng = new NoiseSource(seed);
        var x = new float[n];
        for (var i = 0; i < n; i++)
        {
            x[i] = rng.White();
        }

        return x;
    }
}
