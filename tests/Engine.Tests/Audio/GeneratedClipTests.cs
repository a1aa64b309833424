/*
 * Tests sounds made in code: tones, envelopes, melodies and noise loops, the clip type that stores
 * them, and the bank that finds them by name. No engine is needed. Expected sizes follow from
 * 44,100 samples a second, so 0.1 s is 4410 samples. Rms and ToleranceComparer serve the level and
 * rounding checks, while counters inside the maker callbacks show that a deferred sound is
 * generated once and not before it is asked for.
 */
using System.Buffers.Binary;
using Lanesplit.Engine.Audio;

namespace Lanesplit.Engine.Tests.Audio;

public sealed class SoundSynthTests
{
    [Fact]
    public void A_tone_has_its_frequency_and_length()
    {
        var clip = SoundSynth.Tone("a", Waveform.Sine, 441f, 0.5f, amplitude: 0.5f);
        Assert.Equal(22050, clip.SampleCount);

        // 441 Hz at 44.1 kHz crosses zero upwards every 100 samples.
        var crossings = 0;
        var s = clip.Samples;
        for (var i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                crossings++;
            }
        }

        // Half a second at 441 Hz is 220.5 cycles; the margin of one covers the crossings at
        // either end.
        Assert.InRange(crossings, 219, 221);
        Assert.InRange(clip.Peak(), 0.45f, 0.51f);
    }

    /// <summary>
    /// A NaN or negative length gives an empty clip and an overlong one is cut to 60 s, while a bad
    /// frequency leaves the length alone: 0.1 s is still 4410 samples.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 440f, 0)]
    [InlineData(-2f, 440f, 0)]
    [InlineData(1000f, 440f, 60 * 44100)]
    [InlineData(0.1f, float.NaN, 4410)]
    [InlineData(0.1f, -50f, 4410)]
    public void Silly_arguments_give_an_odd_sound_not_an_exception(float seconds, float hz, int samples)
    {
        var clip = SoundSynth.Sweep("x", Waveform.Square, hz, hz * 2f, seconds);
        Assert.Equal(samples, clip.SampleCount);
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f);
        }
    }

    [Fact]
    public void An_envelope_shapes_the_level()
    {
        // With the note held for 1 s, the level reaches 0.5 halfway up the attack, 1 at its end,
        // then settles at 0.5. Release runs from 1 s to 1.2 s, so 1.1 falls between and 1.2 is
        // exactly zero.
        var env = new Envelope(Attack: 0.1f, Decay: 0.1f, Sustain: 0.5f, Release: 0.2f);
        Assert.Equal(0.5f, env.At(0.05f, held: 1f), 3);
        Assert.Equal(1f, env.At(0.1f, held: 1f), 3);
        Assert.Equal(0.5f, env.At(0.5f, held: 1f), 3);
        Assert.True(env.At(1.1f, held: 1f) is > 0f and < 0.5f);
        Assert.Equal(0f, env.At(1.2f, held: 1f));
    }

    [Fact]
    public void A_melody_places_its_notes_on_the_beat()
    {
        var notes = Note.Parse("A4 R A4:2");
        var clip = SoundSynth.Melody("m", notes, bpm: 120f, Waveform.Sine, Envelope.Flat);

        // Beats of 0.5 s: sound, rest, sound for two beats, then the release.
        Assert.Equal(2f + Envelope.Flat.Release, clip.Length, 0.001f);
        // The windows start 0.1 s inside each beat, so a note's edges don't disturb the level
        // measured.
        Assert.True(Rms(clip, 0.1f, 0.4f) > 0.1f);
        Assert.True(Rms(clip, 0.6f, 0.9f) < 0.001f);
        Assert.True(Rms(clip, 1.1f, 1.9f) > 0.1f);
    }

    [Fact]
    public void Looping_melodies_last_whole_beats_and_ring_into_their_start()
    {
        // At 60 bpm a beat is one second. The last note ends at 3.5 + 1.5 = 5, and its 0.5 s
        // release must not lengthen the loop to 5.5.
        var notes = new[] { new Note(0f, 1f, 69f), new Note(3.5f, 1.5f, 72f) };
        var clip = SoundSynth.Melody("m", notes, bpm: 60f, Waveform.Sine, new Envelope(0.01f, 0f, 1f, 0.5f), loop: true);
        Assert.Equal(5f, clip.Length, 3);
    }

    /// <summary>
    /// Starts add up the lengths before them: in the second row 0.5, then 1 for Bb2 and 2 for the
    /// rest, puts C-1 at 3.5. Junk takes no time, so the valid C4 in the third row still starts at
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("C4 E4 G4:2", new[] { 60f, 64f, 67f }, new[] { 0f, 1f, 2f })]
    [InlineData("F#3:0.5 Bb2 R:2 C-1", new[] { 54f, 46f, 0f }, new[] { 0f, 0.5f, 3.5f })]
    [InlineData("H4 C4:x C4:-1 C99 C4", new[] { 60f }, new[] { 0f })]
    [InlineData("   ", new float[0], new float[0])]
    public void Note_sequences_read_names_octaves_and_lengths_and_skip_junk(string text, float[] midi, float[] starts)
    {
        var notes = Note.Parse(text);
        Assert.Equal(midi, notes.Select(n => n.Midi));
        Assert.Equal(starts, notes.Select(n => n.Start));
    }

    [Fact]
    public void Seamless_crossfades_the_tail_into_the_head()
    {
        var noise = SoundSynth.Noise("n", NoiseColor.Brown, 1f, seed: 4);
        var loop = SoundSynth.Seamless("n", noise, 0.1f);
        // The 0.1 s tail is folded into the head, so the loop is shorter by 4410 samples.
        Assert.Equal(noise.SampleCount - 4410, loop.SampleCount);

        // The end now runs into the start as it runs into the sample that followed it.
        Assert.Equal(noise.Samples[^4411], loop.Samples[^1]);
        Assert.InRange(MathF.Abs(loop.Samples[0] - noise.Samples[^4410]), 0f, 0.05f);
    }

    [Fact]
    public void Mix_and_concat_combine_lengths_and_stay_in_range()
    {
        var a = SoundSynth.Tone("a", Waveform.Saw, 200f, 0.5f, 0.9f);
        var b = SoundSynth.Tone("b", Waveform.Square, 300f, 0.25f, 0.9f);
        var mix = SoundSynth.Mix("m", a, b);
        var cat = SoundSynth.Concat("c", a, b);
        var rep = SoundSynth.Repeat("r", b, 3);

        Assert.Equal(a.SampleCount, mix.SampleCount);
        // Peaks of 0.9 and 0.9 could add up to 1.8, so the upper bound shows that the mix is held
        // within full scale.
        Assert.InRange(mix.Peak(), 0.5f, 1f);
        Assert.Equal(a.SampleCount + b.SampleCount, cat.SampleCount);
        Assert.Equal(3 * b.SampleCount, rep.SampleCount);
    }

    [Fact]
    public void A_deferred_clip_is_made_once_at_first_need_and_keeps_its_name()
    {
        var made = 0;
        var clip = AudioClip.Deferred("late", n =>
        {
            Interlocked.Increment(ref made);
            return SoundSynth.Tone("other", Waveform.Sine, 440f, 0.1f);
        });
        Assert.False(clip.IsReady);
        Assert.Equal(0, made);

        // Eight parallel readers race for the first use; the count must still be 1, which is why
        // the maker increments it atomically.
        Parallel.For(0, 8, _ => Assert.Equal(4410, clip.SampleCount));
        Assert.True(clip.IsReady);
        Assert.Equal(1, made);
        Assert.Equal("late", clip.Name);

        var soon = AudioClip.Deferred("soon", n => SoundSynth.Silence(n, 0.01f));
        soon.MakeSoon();
        // Polls because MakeSoon need not have finished when it returns; ten seconds is only the
        // limit for failure.
        Assert.True(SpinWait.SpinUntil(() => soon.IsReady, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void A_clip_round_trips_through_16_bit_and_wav()
    {
        // Covers the edge inputs: 2 is clamped to 1, and NaN becomes 0.
        var clip = new AudioClip("c", [0f, 0.5f, -1f, 2f, float.NaN]);
        // Stored at 16 bits: within half a step of the value, the ends exact.
        Assert.Equal([0f, 0.5f, -1f, 1f, 0f], clip.Samples.ToArray(), new ToleranceComparer(0.5f / 32767f));
        Assert.Equal(-1f, clip.Samples[2]);
        Assert.Equal(1f, clip.Samples[^2]);

        var back = AudioClip.FromPcm16("c", clip.ToPcm16());
        Assert.Equal(clip.Samples.ToArray(), back.Samples.ToArray());
        // Full scale is 32767, so -32768 would read slightly below -1 unless it is clamped.
        Assert.Equal(-1f, AudioClip.FromPcm16("low", [short.MinValue]).Samples[0]);

        var wav = clip.ToWav();
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        // The RIFF size leaves out its own first 8 bytes. At offset 40 stands the data size, five
        // samples of 2 bytes, and the samples start at 44, so the third one, -1, is at 44 + 4.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 4)));
    }

    private static float Rms(AudioClip clip, float from, float to)
    {
        // Turns seconds into sample indices; the window must lie inside the clip and not be empty,
        // or the division by its length gives NaN.
        var s = clip.Samples[(int)(from * clip.SampleRate)..(int)(to * clip.SampleRate)];
        var sum = 0.0;
        foreach (var v in s)
        {
            sum += v * v;
        }

        return (float)Math.Sqrt(sum / s.Length);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within tolerance count as equal but could hash apart, so a constant keeps the two
        /// methods consistent.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}

public sealed class SoundBankTests
{
    [Fact]
    public void A_bank_finds_names_and_aliases_loosely_and_makes_each_sound_once()
    {
        var made = 0;
        AudioClip Make(string name)
        {
            Interlocked.Increment(ref made);
            return SoundSynth.Tone(name, Waveform.Sine, 440f, 0.05f);
        }

        // The alias "coin" deliberately clashes with the registered "Coin" to test which one wins.
        var bank = new SoundBank(
            [new("EngineLoop", Make), new("Coin", Make)],
            [("bike", "EngineLoop"), ("coin", "EngineLoop")],
            makeFirst: ["Coin"]);

        Assert.Equal(["EngineLoop", "Coin"], bank.Names);
        Assert.Same(bank.Require("EngineLoop"), bank.Get("engine-loop"));
        Assert.Same(bank.Require("EngineLoop"), bank.Get("BIKE"));
        Assert.Equal("Coin", bank.Get("coin")!.Name); // an alias never hides a registered name
        Assert.Null(bank.Get("horn"));
        Assert.Null(bank.Get("  "));
        Assert.Throws<KeyNotFoundException>(() => bank.Require("horn"));
        // Lookups, and reading a name, must not generate any samples.
        Assert.Equal(0, made);

        bank.WarmUp();
        bank.WarmUp();
        _ = bank.Require("coin").Samples;
        // Two sounds, two makes: neither the second warm-up nor reading the coin's samples may run
        // a maker again.
        Assert.Equal(2, made);
    }
}
