using System.Runtime.CompilerServices;

namespace Lanesplit.Engine.Audio;

/// <summary>A buffer that notes are added into; a wrapping one lets notes ring over the loop point into its start.</summary>
public sealed class Track
{
    public Track(int length, bool wrap)
    {
        Data = new float[Math.Max(length, 1)];
        Wrap = wrap;
    }

    public float[] Data { get; }

    public bool Wrap { get; }

    public int Length => Data.Length;

    /// <summary>Where a sample lands, or -1 past the end of a non-wrapping track.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Index(int at)
    {
        if (at < Data.Length)
        {
            return at;
        }

        return Wrap ? at % Data.Length : -1;
    }

    public void MixInto(float[] target, float gain)
    {
        for (var i = 0; i < target.Length && i < Data.Length; i++)
        {
            target[i] += Data[i] * gain;
        }
    }

    /// <summary>A feedback echo; on a wrapping track the echoes of the end fall at the start, as they would when looped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Echo(int delaySamples, float feedback, float wet)
    {
        if (delaySamples <= 0 || delaySamples >= Data.Length)
        {
            return;
        }

        // Each sample is read once a pass before it is overwritten, so the echo can work in place.
        var line = new float[delaySamples];
        var damp = Dsp.OnePole(3500f);
        var lp = 0f;
        var passes = Wrap ? 2 : 1;
        var pos = 0;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < Data.Length; i++)
            {
                var delayed = line[pos];
                lp += (delayed - lp) * damp;
                var dry = Data[i];
                line[pos] = dry + (lp * feedback);
                pos = pos + 1 == delaySamples ? 0 : pos + 1;
                if (pass == passes - 1)
                {
                    Data[i] = dry + (lp * wet);
                }
            }
        }
    }
}

/// <summary>The instruments the music and the effects are played on. Times are in samples, pitches in MIDI numbers.</summary>
public static class Instruments
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(Track t, int start, float amp)
    {
        var length = (int)(0.45f * Dsp.Rate);
        var phase = 0f;
        for (var i = 0; i < length; i++)
        {
            var at = t.Index(start + i);
            if (at < 0)
            {
                return;
            }

            var s = i * Dsp.Dt;
            var hz = 45f + (110f * MathF.Exp(-s * 28f));
            phase += hz * Dsp.Dt;
            var body = Dsp.Sine(phase) * MathF.Exp(-s * 7f);
            var click = s < 0.004f ? (1f - (s / 0.004f)) * 0.3f : 0f;
            t.Data[at] += (body + click) * amp * Ramp(i);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snare(Track t, int start, float amp, ref NoiseSource noise)
    {
        var length = (int)(0.22f * Dsp.Rate);
        var phase = 0f;
        var hp = new Svf();
        hp.Set(1200f, 0.7f);
        for (var i = 0; i < length; i++)
        {
            var at = t.Index(start + i);
            if (at < 0)
            {
                return;
            }

            var s = i * Dsp.Dt;
            phase += 185f * Dsp.Dt;
            hp.Process(noise.White());
            var tone = Dsp.Sine(phase) * MathF.Exp(-s * 30f) * 0.5f;
            var rattle = (hp.High + (hp.Band * 0.5f)) * MathF.Exp(-s * 18f) * 0.6f;
            t.Data[at] += (tone + rattle) * amp * Ramp(i);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hat(Track t, int start, float amp, float decay, ref NoiseSource noise)
    {
        var length = (int)((decay * 6f) * Dsp.Rate);
        var f = new Svf();
        f.Set(8000f, 0.8f);
        var level = amp;
        var fall = MathF.Exp(-Dsp.Dt / decay);
        for (var i = 0; i < length; i++)
        {
            var at = t.Index(start + i);
            if (at < 0)
            {
                return;
            }

            f.Process(noise.White());
            level *= fall;
            t.Data[at] += f.High * level * Ramp(i);
        }
    }

    /// <summary>Round bass: a soft saw with a sine under it, its filter closing after each pluck.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bass(Track t, int start, int held, float midi, float amp)
    {
        var env = new Envelope(0.004f, 0.25f, 0.65f, 0.06f);
        var hz = Dsp.MidiToHz(midi);
        var heldSeconds = held * Dsp.Dt;
        var length = held + (int)(env.Release * Dsp.Rate);
        var phase = 0f;
        var lp1 = 0f;
        var lp2 = 0f;
        var k = 0f;
        var cursor = new EnvelopeCursor(env, heldSeconds);
        for (var i = 0; i < length; i++)
        {
            var at = t.Index(start + i);
            if (at < 0)
            {
                return;
            }

            var s = i * Dsp.Dt;
            phase += hz * Dsp.Dt;
            if (phase >= 1f)
            {
                phase -= 1f;
            }

            if ((i & 31) == 0)
            {
                k = Dsp.OnePole(250f + (900f * MathF.Exp(-s * 9f)));
            }

            var x = (Dsp.SoftSaw(phase) * 0.6f) + (Dsp.Sine(phase) * 0.7f);
            lp1 += (x - lp1) * k;
            lp2 += (lp1 - lp2) * k;
            t.Data[at] += lp2 * amp * cursor.Next();
        }
    }

    /// <summary>
    /// Warm pad chord: two detuned soft saws per note through a gentle low-pass, swelling in and out. The notes share
    /// one envelope and one filter (the filter is linear, so that sounds the same and costs a fraction).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pad(Track t, int start, int held, ReadOnlySpan<int> chord, float amp, float cutoff = 1100f)
    {
        // A pad holds nothing above a few kHz, so it is made at half rate and interpolated up.
        var env = Envelope.Pad(0.35f, 0.7f);
        var heldSeconds = held * Dsp.Dt;
        var length = (held + (int)(env.Release * Dsp.Rate)) / 2;
        const float dt = 2f * Dsp.Dt;
        Span<float> phases = stackalloc float[chord.Length * 2];
        Span<float> incs = stackalloc float[chord.Length * 2];
        for (var n = 0; n < chord.Length; n++)
        {
            var hz = Dsp.MidiToHz(chord[n]);
            incs[2 * n] = hz * 1.0035f * dt;
            incs[(2 * n) + 1] = hz * 0.9965f * dt;
            phases[2 * n] = 0.13f * n;
            phases[(2 * n) + 1] = 0.37f + (0.21f * n);
        }

        var k = 1f - MathF.Exp(-2f * MathF.PI * cutoff * dt);
        var lp1 = 0f;
        var lp2 = 0f;
        var previous = 0f;
        var gain = amp * 0.5f;
        for (var i = 0; i < length; i++)
        {
            var x = 0f;
            for (var o = 0; o < phases.Length; o++)
            {
                var p = phases[o] + incs[o];
                if (p >= 1f)
                {
                    p -= 1f;
                }

                phases[o] = p;
                x += Dsp.SoftSawWrapped(p);
            }

            lp1 += (x - lp1) * k;
            lp2 += (lp1 - lp2) * k;
            var y = lp2 * env.At(i * dt, heldSeconds) * gain;
            var a = t.Index(start + (2 * i));
            var b = t.Index(start + (2 * i) + 1);
            if (a < 0 || b < 0)
            {
                return;
            }

            t.Data[a] += (previous + y) * 0.5f;
            t.Data[b] += y;
            previous = y;
        }
    }

    /// <summary>Electric-piano like bell: two-operator FM whose brightness fades as the note rings.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Keys(Track t, int start, int held, float midi, float amp, float decay = 1.4f)
    {
        var hz = Dsp.MidiToHz(midi);
        var heldSeconds = held * Dsp.Dt;
        var length = held + (int)(0.25f * Dsp.Rate);
        var phase = 0f;
        var inc = hz * Dsp.Dt;
        var bright = 0.9f;
        var brightFall = MathF.Exp(-5f * Dsp.Dt);
        var ring = 1f;
        var ringFall = MathF.Exp(-Dsp.Dt / decay);
        for (var i = 0; i < length; i++)
        {
            var at = t.Index(start + i);
            if (at < 0)
            {
                return;
            }

            var s = i * Dsp.Dt;
            phase += inc;
            bright *= brightFall;
            ring *= ringFall;
            var mod = Dsp.Sine(phase) * (bright + 0.12f);
            var x = Dsp.Sine(phase + mod);
            var level = ring * MathF.Min(1f, s * 400f);
            if (s > heldSeconds)
            {
                level *= MathF.Max(0f, 1f - ((s - heldSeconds) / 0.25f));
            }

            t.Data[at] += x * level * amp;
        }
    }

    /// <summary>A struck bell or chime: inharmonic partials, each fading at its own rate.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(Track t, int start, float midi, float amp, float decay)
    {
        var hz = Dsp.MidiToHz(midi);
        ReadOnlySpan<float> ratios = [1f, 2f, 2.76f, 4.07f, 5.4f];
        ReadOnlySpan<float> levels = [1f, 0.45f, 0.35f, 0.15f, 0.1f];
        var length = (int)(decay * 4f * Dsp.Rate);
        for (var p = 0; p < ratios.Length; p++)
        {
            var inc = hz * ratios[p] * Dsp.Dt;
            if (inc >= 0.45f)
            {
                continue;
            }

            var phase = 0f;
            var fall = MathF.Exp(-Dsp.Dt * (1f + (p * 0.8f)) / decay);
            var level = levels[p] * amp;
            for (var i = 0; i < length; i++)
            {
                var at = t.Index(start + i);
                if (at < 0)
                {
                    break;
                }

                phase += inc;
                level *= fall;
                t.Data[at] += Dsp.Sine(phase) * level * Ramp(i);
            }
        }
    }

    /// <summary>Plucked string (Karplus-Strong): a burst of noise ringing in a tuned, damped delay line.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pluck(Track t, int start, float midi, float amp, float damping, int seed, float seconds = 1.6f)
    {
        var hz = Dsp.MidiToHz(midi);
        var period = Math.Max(2, (int)MathF.Round(Dsp.Rate / hz));
        var line = new float[period];
        var noise = new NoiseSource(seed);
        var lp = 0f;
        for (var i = 0; i < period; i++)
        {
            // Pre-filtered excitation gives a softer, rounder attack than raw noise.
            lp += (noise.White() - lp) * 0.5f;
            line[i] = lp;
        }

        var length = (int)(seconds * Dsp.Rate);
        var pos = 0;
        var prev = 0f;
        for (var i = 0; i < length; i++)
        {
            var at = t.Index(start + i);
            if (at < 0)
            {
                return;
            }

            var cur = line[pos];
            line[pos] = (cur + prev) * 0.5f * damping;
            prev = cur;
            pos = pos + 1 == period ? 0 : pos + 1;
            t.Data[at] += cur * amp * Ramp(i);
        }
    }

    /// <summary>Soft brass: a soft saw whose filter opens with the note.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Brass(Track t, int start, int held, float midi, float amp)
    {
        var env = new Envelope(0.03f, 0.2f, 0.75f, 0.25f);
        var hz = Dsp.MidiToHz(midi);
        var heldSeconds = held * Dsp.Dt;
        var length = held + (int)(env.Release * Dsp.Rate);
        var phase = 0f;
        var lp1 = 0f;
        var lp2 = 0f;
        var k = 0f;
        var cursor = new EnvelopeCursor(env, heldSeconds);
        for (var i = 0; i < length; i++)
        {
            var at = t.Index(start + i);
            if (at < 0)
            {
                return;
            }

            var s = i * Dsp.Dt;
            var level = cursor.Next();
            var vibrato = 1f + (0.004f * Dsp.Sine(s * 5.5f) * MathF.Min(1f, s * 3f));
            phase += hz * vibrato * Dsp.Dt;
            if ((i & 31) == 0)
            {
                k = Dsp.OnePole(500f + (2500f * level));
            }

            lp1 += (Dsp.SoftSaw(phase) - lp1) * k;
            lp2 += (lp1 - lp2) * k;
            t.Data[at] += lp2 * amp * level;
        }
    }

    /// <summary>Band-passed noise whose centre glides between three points, for whooshes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Whoosh(Track t, int start, float seconds, float fromHz, float peakHz, float toHz, float amp, float q, int seed)
    {
        var length = (int)(seconds * Dsp.Rate);
        var noise = new NoiseSource(seed);
        var f = new Svf();
        for (var i = 0; i < length; i++)
        {
            var at = t.Index(start + i);
            if (at < 0)
            {
                return;
            }

            var x = (float)i / length;
            var hz = x < 0.5f
                ? fromHz * MathF.Pow(peakHz / fromHz, x * 2f)
                : peakHz * MathF.Pow(toHz / peakHz, (x - 0.5f) * 2f);
            if ((i & 15) == 0)
            {
                f.Set(hz, q);
            }

            f.Process(noise.Pink());

            // A hump that rises quickly and tails off, like air rushing past.
            var level = MathF.Sin(MathF.PI * MathF.Pow(x, 0.7f));
            t.Data[at] += f.Band * level * amp;
        }
    }

    /// <summary>A short ramp over the first samples so hits never start on a step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Ramp(int i) => i < 64 ? i / 64f : 1f;
}
