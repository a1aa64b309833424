/*
 * Synthesises the game's sound effects sample by sample, as float arrays wrapped in an AudioClip.
 * Simple sounds fill an array directly, while layered ones mix instruments and noise into a Track.
 * One-shots end in Finish, which fades the edges; sounds that loop leave that fade out, since it
 * would be heard as a dip at each repeat. Both engines come from EngineSamples, which, like the
 * horn, filters with CircularLowPass to keep the seam closed. Noise sources made here have fixed
 * seeds, and the class holds no fields, so a call depends on no earlier one.
 */
using System.Runtime.CompilerServices;
using Lanesplit.Engine.Audio;

namespace Lanesplit.Game.Audio;

/// <summary>How each of the game's sound effects is made.</summary>
internal static class EffectSounds
{
    /// <summary>
    /// Motorbike engine at 1 s, built on a 30 Hz cycle (half the firing rate, so the uneven beat of a twin comes
    /// through). The loop holds a whole number of cycles and its noise and jitter are computed around the loop, so
    /// it repeats without a seam at any pitch; the game pitches it with the revs.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Engine(string name) => EngineLoop(name, baseHz: 30, oddWeight: 0.45f, formantHz: 420f, noiseLevel: 0.12f, drive: 1.8f, seed: 11);

    /// <summary>A smoother, lower car engine for traffic.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip TrafficEngine(string name) => EngineLoop(name, baseHz: 36, oddWeight: 0.15f, formantHz: 300f, noiseLevel: 0.08f, drive: 1.2f, seed: 23);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Horn(string name)
    {
        // Two tones a minor third apart, like a real dual horn; both fit a whole number of cycles in the 0.5 s loop.
        var n = Dsp.Rate / 2;
        var x = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Dsp.Rate;
            // Each phase is worked out from the time in double precision rather than summed, so no
            // rounding error builds up towards the seam. In half a second the tones complete
            // exactly 205 and 250 cycles.
            x[i] = (Dsp.SoftSquare((float)((410.0 * t) % 1.0)) * 0.55f) + (Dsp.SoftSquare((float)((500.0 * t) % 1.0)) * 0.45f);
        }

        // An ordinary filter would start from silence and leave a step where the loop closes; this
        // one takes the edge off the square waves without that.
        CircularLowPass(x, 2400f, passes: 2);
        for (var i = 0; i < n; i++)
        {
            x[i] = Dsp.Saturate(x[i] * 1.6f);
        }

        Dsp.RemoveDc(x);
        Dsp.Normalize(x, 0.6f);
        return new AudioClip(name, x);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Siren(string name)
    {
        // A wail sweeping 550..1350 Hz every 2 s. The phase is integrated exactly, and 950 Hz x 2 s is a whole
        // number of cycles, so the loop closes on itself.
        const double centre = 950.0;
        const double depth = 400.0;
        const double period = 2.0;
        var n = (int)(period * Dsp.Rate);
        var x = new float[n];
        // Size of the phase swing in cycles, from integrating the sine sweep: 400 x 2 / 2π is
        // about 127.3.
        var k = depth * period / (2.0 * Math.PI);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Dsp.Rate;
            // The slope of this phase is 950 + 400 sin(πt) Hz, so the pitch peaks at 0.5 s and
            // bottoms at 1.5 s. Adding k makes the phase start at 0 and keeps it from going
            // negative, so the remainder below stays within 0 to 1. It ends on 1900 whole cycles.
            var phase = (centre * t) - (k * Math.Cos(2.0 * Math.PI * t / period)) + k;
            var p = (float)(phase % 1.0);
            x[i] = (Dsp.Sine(p) * 0.7f) + (Dsp.Triangle(p) * 0.3f);
        }

        Dsp.Normalize(x, 0.5f);
        return new AudioClip(name, x);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Crash(string name)
    {
        var t = new Track((int)(1.8f * Dsp.Rate), wrap: false);
        var d = t.Data;
        var noise = new NoiseSource(77);

        // Low thump of the impact.
        var phase = 0f;
        for (var i = 0; i < (int)(0.6f * Dsp.Rate); i++)
        {
            var s = i * Dsp.Dt;
            // The phase is summed because the pitch moves: it drops from 118 Hz towards 38 Hz and
            // is near 62 Hz after 0.1 s.
            phase += (38f + (80f * MathF.Exp(-s * 12f))) * Dsp.Dt;
            d[i] += Dsp.Sine(phase) * MathF.Exp(-s * 6f) * 0.9f;
        }

        // Crunch: noise whose filter closes as the energy dies.
        var f = new Svf();
        var level = 0.9f;
        // Decay for one sample, multiplied in on each step instead of computing an exponential
        // every time; after a second the level is down from 0.9 to about 0.04.
        var fall = MathF.Exp(-3.2f * Dsp.Dt);
        for (var i = 0; i < d.Length; i++)
        {
            // The filter is retuned once every 32 samples, which saves work; its setting glides
            // from 6600 towards 600.
            if ((i & 31) == 0)
            {
                f.Set(600f + (6000f * MathF.Exp(-i * Dsp.Dt * 4f)), 0.9f);
            }

            f.Process(noise.White());
            level *= fall;
            d[i] += ((f.Low * 0.8f) + (f.Band * 0.6f)) * level;
        }

        // Bent metal: inharmonic partials.
        ReadOnlySpan<float> metal = [310f, 523f, 787f, 1210f, 1690f];
        for (var p = 0; p < metal.Length; p++)
        {
            var ph = 0f;
            var lv = 0.12f;
            // Higher partials die sooner: the decay rate runs from 4 per second for the first to 8
            // for the fifth.
            var mf = MathF.Exp(-Dsp.Dt * (4f + p));
            for (var i = 0; i < (int)(0.9f * Dsp.Rate); i++)
            {
                ph += metal[p] * Dsp.Dt;
                lv *= mf;
                d[i] += Dsp.Sine(ph) * lv;
            }
        }

        // Debris: small bright pings scattered after the hit.
        var scatter = new NoiseSource(5);
        for (var k = 0; k < 22; k++)
        {
            // Pings begin between 0.08 s and 0.98 s, which leaves at least 0.8 s of the track for
            // the last one to ring.
            var start = (int)((0.08f + (scatter.Next01() * 0.9f)) * Dsp.Rate);
            var midi = 96f + (scatter.Next01() * 14f);
            // Loudness falls with the ping's number, not its random start time, from 0.05 for the
            // first to 0.015 for the last.
            Instruments.Bell(t, start, midi, 0.05f * (1f - (k / 30f)), 0.03f);
        }

        for (var i = 0; i < d.Length; i++)
        {
            // Saturation acts on the finished sum, so the layers are squeezed together; Finish
            // sets the final level afterwards.
            d[i] = Dsp.Saturate(d[i] * 1.5f);
        }

        return Finish(name, d, 0.9f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Coin(string name)
    {
        // The classic two-step: a short B5 leaping to a ringing E6.
        var x = new float[(int)(0.42f * Dsp.Rate)];
        var first = (int)(0.07f * Dsp.Rate);
        var phase = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            var hz = i < first ? 987.77f : 1318.51f;
            // One running phase serves both notes, so the wave carries on unbroken where the pitch
            // jumps.
            phase += hz * Dsp.Dt;
            // The first note holds full level for 0.07 s. The second decays over the remaining
            // 0.35 s to about 0.09, and the edge fade in Finish takes it down from there.
            var s = i < first ? 1f : MathF.Exp(-(i - first) * Dsp.Dt * 7f);
            x[i] = Dsp.SoftSquare(phase) * s;
        }

        return Finish(name, x, 0.4f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Gem(string name)
    {
        var t = new Track((int)(1.1f * Dsp.Rate), wrap: false);
        ReadOnlySpan<float> notes = [88f, 92f, 95f, 100f];
        for (var i = 0; i < notes.Length; i++)
        {
            Instruments.Bell(t, (int)(i * 0.055f * Dsp.Rate), notes[i], 0.3f, 0.22f);
        }

        // Enters at 0.22 s, the next step of the bells' 0.055 s spacing, and doubles their last
        // note.
        Instruments.Keys(t, (int)(0.22f * Dsp.Rate), (int)(0.3f * Dsp.Rate), 100f, 0.2f, 0.5f);
        return Finish(name, t.Data, 0.5f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Checkpoint(string name)
    {
        var t = new Track((int)(1.5f * Dsp.Rate), wrap: false);
        Instruments.Bell(t, 0, 79f, 0.4f, 0.35f);
        // Five semitones above the first bell, which is still sounding as this one enters.
        Instruments.Bell(t, (int)(0.13f * Dsp.Rate), 84f, 0.45f, 0.45f);
        return Finish(name, t.Data, 0.55f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Click(string name)
    {
        var x = new float[(int)(0.035f * Dsp.Rate)];
        var noise = new NoiseSource(3);
        var phase = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            var s = i * Dsp.Dt;
            phase += 1500f * Dsp.Dt;
            // The noise fades over three times faster than the tone, so it colours just the
            // attack. After 35 ms the tone has passed seven time constants and is below a
            // thousandth of its start.
            x[i] = (Dsp.Sine(phase) * MathF.Exp(-s / 0.005f)) + (noise.White() * 0.3f * MathF.Exp(-s / 0.0015f));
        }

        return Finish(name, x, 0.45f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Tick(string name)
    {
        var x = new float[(int)(0.02f * Dsp.Rate)];
        var phase = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            phase += 2400f * Dsp.Dt;
            // The clip spans five time constants, so the tone has dropped to under 1% by its end.
            x[i] = Dsp.Sine(phase) * MathF.Exp(-i * Dsp.Dt / 0.004f);
        }

        return Finish(name, x, 0.3f);
    }

    /// <summary>
    /// PanelWhoosh, Swipe and NearMiss use the same instrument and differ in the numbers they pass;
    /// each track is slightly longer than the duration given to the whoosh.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip PanelWhoosh(string name)
    {
        var t = new Track((int)(0.4f * Dsp.Rate), wrap: false);
        Instruments.Whoosh(t, 0, 0.38f, 350f, 2600f, 700f, 1f, 1.2f, 41);
        return Finish(name, t.Data, 0.5f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Swipe(string name)
    {
        var t = new Track((int)(0.26f * Dsp.Rate), wrap: false);
        Instruments.Whoosh(t, 0, 0.25f, 800f, 4500f, 2000f, 1f, 1.5f, 43);
        return Finish(name, t.Data, 0.4f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip NearMiss(string name)
    {
        var t = new Track((int)(0.6f * Dsp.Rate), wrap: false);
        Instruments.Whoosh(t, 0, 0.55f, 3000f, 1800f, 500f, 1f, 0.9f, 47);
        var d = t.Data;
        var phase = 0f;
        var n = (int)(0.55f * Dsp.Rate);
        // Measured before the tone is mixed in, so the tone peaks at 35% of the whoosh however
        // loud that came out. Taken later, it would include the tone itself.
        var scale = Peak(d);
        for (var i = 0; i < n; i++)
        {
            // The passing car's pitch drops as it goes by.
            var x = (float)i / n;
            // The glide is even in musical pitch rather than in hertz: 260 Hz at the start, about
            // 191 Hz halfway and 140 Hz at the end.
            phase += (260f * MathF.Pow(140f / 260f, x)) * Dsp.Dt;
            // The half-sine envelope is zero at both ends, so the tone enters and leaves without a
            // click.
            d[i] += Dsp.Sine(phase) * MathF.Sin(MathF.PI * x) * 0.35f * scale;
        }

        return Finish(name, d, 0.6f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip CountdownBeep(string name) => Beep(name, 880f, 0.16f);

    /// <summary>
    /// An octave above the countdown beep and about three times as long, so the start stands out
    /// from the count.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip CountdownGo(string name) => Beep(name, 1760f, 0.5f);

    /// <summary>A short fanfare over a C chord, then room to breathe; it is played looping on the results screen.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip WinJingle(string name)
    {
        const float bpm = 120f;
        // Samples in a beat. At 120 beats a minute that is half a second, so the eight-beat loop
        // lasts 4 s.
        var beat = 60f / bpm * Dsp.Rate;
        var t = new Track((int)(8 * beat), wrap: true);
        // The brass gets a track of its own so that the echo below touches nothing else. It has
        // the main track's length, so positions match when the two are mixed.
        var brass = new Track(t.Length, wrap: true);
        void B(float at, float len, float midi, float amp) => Instruments.Brass(brass, (int)(at * beat), (int)(len * beat), midi, amp);
        // The first three notes are a third of a beat apart and climb to the one on beat 1; the
        // chord then lands on beat 3.
        B(0f, 0.3f, 67f, 0.5f);
        B(1f / 3f, 0.3f, 72f, 0.5f);
        B(2f / 3f, 0.3f, 76f, 0.5f);
        B(1f, 0.9f, 79f, 0.55f);
        B(2f, 0.45f, 76f, 0.5f);
        B(2.5f, 0.45f, 79f, 0.5f);
        B(3f, 2.5f, 84f, 0.6f);
        B(3f, 2.5f, 76f, 0.35f);
        B(3f, 2.5f, 72f, 0.35f);
        // The echo has to be added before the mix, since later changes to the brass track would
        // not reach the clip.
        brass.Echo((int)(0.5f * beat), 0.25f, 0.2f);
        brass.MixInto(t.Data, 1f);
        Instruments.Kick(t, 0, 0.5f);
        Instruments.Kick(t, (int)(3 * beat), 0.6f);
        Instruments.Bell(t, (int)(3 * beat), 96f, 0.12f, 0.6f);
        Instruments.Keys(t, (int)(3 * beat), (int)(2 * beat), 60f, 0.2f, 1.5f);
        Instruments.Keys(t, (int)(3 * beat), (int)(2 * beat), 64f, 0.18f, 1.5f);
        Instruments.Keys(t, (int)(3 * beat), (int)(2 * beat), 67f, 0.18f, 1.5f);
        return FinishLoop(name, t.Data, 0.75f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip LoseSting(string name)
    {
        const float bpm = 100f;
        var beat = 60f / bpm * Dsp.Rate;
        var t = new Track((int)(2.6f * Dsp.Rate), wrap: false);
        // Four notes step down by semitones, half a beat or 0.3 s apart. The last is held for 2.2
        // beats, to about 2.2 s, inside the 2.6 s track.
        Instruments.Brass(t, 0, (int)(0.45f * beat), 67f, 0.5f);
        Instruments.Brass(t, (int)(0.5f * beat), (int)(0.45f * beat), 66f, 0.5f);
        Instruments.Brass(t, (int)(1f * beat), (int)(0.45f * beat), 65f, 0.5f);
        Instruments.Brass(t, (int)(1.5f * beat), (int)(2.2f * beat), 64f, 0.55f);
        // A low E minor chord enters with the final brass note, an E.
        Instruments.Keys(t, (int)(1.5f * beat), (int)(2f * beat), 52f, 0.2f, 1.2f);
        Instruments.Keys(t, (int)(1.5f * beat), (int)(2f * beat), 55f, 0.18f, 1.2f);
        Instruments.Keys(t, (int)(1.5f * beat), (int)(2f * beat), 59f, 0.18f, 1.2f);
        return Finish(name, t.Data, 0.7f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Beep(string name, float hz, float seconds)
    {
        var x = new float[(int)(seconds * Dsp.Rate)];
        var env = new Envelope(0.004f, seconds * 0.6f, 0.6f, 0.04f);
        var phase = 0f;
        // The note is let go one release time before the end, so the release can finish within the
        // clip.
        var held = seconds - env.Release;
        for (var i = 0; i < x.Length; i++)
        {
            phase += hz * Dsp.Dt;
            x[i] = ((Dsp.Sine(phase) * 0.8f) + (Dsp.Sine(phase * 2f) * 0.2f)) * env.At(i * Dsp.Dt, held);
        }

        return Finish(name, x, 0.45f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip EngineLoop(string name, int baseHz, float oddWeight, float formantHz, float noiseLevel, float drive, int seed) =>
        new(name, EngineSamples(baseHz, oddWeight, formantHz, noiseLevel, drive, seed));

    /// <summary>One engine loop's samples: a whole number of <paramref name="baseHz"/> cycles filling about a second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] EngineSamples(int baseHz, float oddWeight, float formantHz, float noiseLevel, float drive, int seed)
    {
        // Whole-number division makes each cycle an exact count of samples. When the rate does not
        // divide evenly, the loop comes out slightly shorter than a second and the pitch slightly
        // higher, but the seam still closes.
        var period = Dsp.Rate / baseHz;
        var cycles = baseHz;
        var n = period * cycles;

        // One cycle by additive synthesis: harmonics shaped by a broad exhaust resonance, cosine phased so the
        // firing pulses stay punchy.
        var cycle = new float[period];
        for (var h = 1; h <= 44; h++)
        {
            var hz = h * baseHz;
            var resonance = 0.3f + MathF.Exp(-Sq((hz - formantHz) / 260f)) + (0.45f * MathF.Exp(-Sq((hz - (formantHz * 2.4f)) / 380f)));
            // Even harmonics repeat twice in a cycle, once for each firing, while odd ones set the
            // two firings apart. A larger oddWeight therefore gives a rougher beat; at 0 both
            // halves of the cycle would be identical.
            var amp = ((h & 1) == 0 ? 1f : oddWeight) * resonance / MathF.Sqrt(h);
            for (var i = 0; i < period; i++)
            {
                cycle[i] += amp * MathF.Cos(2f * MathF.PI * h * i / period);
            }
        }

        // Brings the cycle to a peak of 1, so the gains, the noise level and the drive below mean
        // the same whatever the harmonics add up to.
        Dsp.Normalize(cycle, 1f);

        // Each cycle a little louder or softer than the last, blended smoothly and closed around the loop.
        var rng = new NoiseSource(seed);
        var gains = new float[cycles];
        for (var c = 0; c < cycles; c++)
        {
            // Gains run from 0.86 to 1. They are drawn before the noise from the same source, so a
            // change in the number of draws here also changes the noise.
            gains[c] = 0.86f + (0.14f * rng.Next01());
        }

        var x = new float[n];
        for (var i = 0; i < n; i++)
        {
            var c = i / period;
            var f = (float)(i % period) / period;
            // Eases from 0 at the start of a cycle through 0.5 at its middle towards 1 at its end,
            // so the gain has no corners.
            var blend = 0.5f - (0.5f * MathF.Cos(MathF.PI * f));
            // The remainder makes the last cycle blend towards the first one's gain, which closes
            // the loop.
            var g = gains[c] + ((gains[(c + 1) % cycles] - gains[c]) * blend);
            x[i] = cycle[i % period] * g;
        }

        // Breath of the intake and exhaust: noise pulsing with the firing, filtered around the loop.
        var noise = new float[n];
        for (var i = 0; i < n; i++)
        {
            noise[i] = rng.White();
        }

        CircularLowPass(noise, 1400f, passes: 2);
        // Filtering lowers the noise by an amount that depends on the cutoff, so its peak is
        // restored before noiseLevel scales it.
        Dsp.Normalize(noise, 1f);
        for (var i = 0; i < n; i++)
        {
            // Two pulses per cycle, in step with the firings: 1 at the start, 0.1 a quarter of the
            // way in and 1 again at the half.
            var firing = 0.55f + (0.45f * MathF.Cos(4f * MathF.PI * (i % period) / period));
            x[i] += noise[i] * noiseLevel * firing;
        }

        var norm = MathF.Tanh(drive);
        for (var i = 0; i < n; i++)
        {
            // Dividing by tanh(drive) keeps an input of 1 at 1 while quieter parts are lifted:
            // with a drive of 1.8, 0.5 becomes about 0.76.
            x[i] = MathF.Tanh(x[i] * drive) / norm;
        }

        Dsp.RemoveDc(x);
        Dsp.Normalize(x, 0.7f);
        return x;
    }

    /// <summary>One-pole low-pass run around the loop, so the filter state at the end flows into the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void CircularLowPass(float[] x, float cutoff, int passes)
    {
        var k = Dsp.OnePole(cutoff);
        for (var p = 0; p < passes; p++)
        {
            // The state is cleared for each pass but kept between its two rounds. The two
            // variables are filter stages in series, so two passes amount to four stages.
            var y1 = 0f;
            var y2 = 0f;
            for (var round = 0; round < 2; round++)
            {
                for (var i = 0; i < x.Length; i++)
                {
                    y1 += (x[i] - y1) * k;
                    y2 += (y1 - y2) * k;
                    // The first round only settles the filter on the end of the loop. Writing then
                    // would make the second round filter its own output; in the second, each
                    // sample is read before it is replaced.
                    if (round == 1)
                    {
                        x[i] = y2;
                    }
                }
            }
        }
    }

    private static AudioClip Finish(string name, float[] x, float peak)
    {
        // Order matters here: removing the offset after the fade would lift the edges off zero
        // again, and normalising last makes the peak exact.
        Dsp.RemoveDc(x);
        Dsp.FadeEdges(x);
        Dsp.Normalize(x, peak);
        return new AudioClip(name, x);
    }

    /// <summary>
    /// Used where the end must run into the start; Finish would fade both sides of the seam.
    /// </summary>
    private static AudioClip FinishLoop(string name, float[] x, float peak)
    {
        Dsp.RemoveDc(x);
        Dsp.Normalize(x, peak);
        return new AudioClip(name, x);
    }

    /// <summary>
    /// Largest absolute sample, or 0 for an empty or silent array.
    /// </summary>
    private static float Peak(float[] x)
    {
        var p = 0f;
        foreach (var v in x)
        {
            p = MathF.Max(p, MathF.Abs(v));
        }

        return p;
    }

    private static float Sq(float v) => v * v;
}
