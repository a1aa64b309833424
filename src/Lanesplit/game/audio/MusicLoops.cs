using System.Runtime.CompilerServices;
using Lanesplit.Engine.Audio;

namespace Lanesplit.Game.Audio;

/// <summary>
/// The two music loops: eight bars each, every instrument on a wrapping track so notes and echoes that ring past
/// the end land at the start, and the loop repeats without a seam.
/// </summary>
internal static class MusicLoops
{
    /// <summary>Relaxed C major at 120 bpm, half-time drums: Cmaj7 Am7 Fmaj7 G twice, a plucked tune over the second pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Menu(string name)
    {
        // The backing repeats every four bars, so it is made once on a four-bar loop and laid down twice.
        var backing = Song.Backing(bpm: 120f, bars: 4);
        int[][] chords = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 67]];
        int[] bass = [36, 33, 41, 43];
        int[] arpOrder = [0, 1, 2, 3, 2, 1, 2, 3];
        var noise = new NoiseSource(101);
        for (var bar = 0; bar < 4; bar++)
        {
            var b = bar * 4f;
            Instruments.Pad(backing.Pad, backing.At(b), backing.Len(3.8f), chords[bar], 0.11f, 1000f);
            Instruments.Bass(backing.Bass, backing.At(b), backing.Len(1.4f), bass[bar], 0.5f);
            Instruments.Bass(backing.Bass, backing.At(b + 1.5f), backing.Len(0.4f), bass[bar], 0.35f);
            Instruments.Bass(backing.Bass, backing.At(b + 2f), backing.Len(1.4f), bass[bar] + 7, 0.42f);
            Instruments.Bass(backing.Bass, backing.At(b + 3.5f), backing.Len(0.4f), bass[bar] + 12, 0.3f);

            for (var step = 0; step < 8; step++)
            {
                var velocity = (step & 1) == 0 ? 0.13f : 0.08f;
                Instruments.Keys(backing.Lead, backing.At(b + (step * 0.5f)), backing.Len(0.4f), chords[bar][arpOrder[step]] + 12, velocity, 0.8f);
            }

            Instruments.Kick(backing.Drums, backing.At(b), 0.5f);
            Instruments.Kick(backing.Drums, backing.At(b + 2.5f), 0.35f);
            Instruments.Snare(backing.Drums, backing.At(b + 2f), 0.22f, ref noise);
            for (var step = 0; step < 8; step++)
            {
                Instruments.Hat(backing.Drums, backing.At(b + (step * 0.5f)), (step & 1) == 1 ? 0.07f : 0.04f, 0.03f, ref noise);
            }
        }

        backing.Lead.Echo(backing.Len(0.75f), 0.35f, 0.3f);
        var song = Song.TwiceOver(backing);

        // The tune enters in the second half, so the loop has an arc.
        var tune = Note.Parse("E5:1.5 D5:0.5 C5:1 G4:1 A4:2 C5:1 E5:1 F5:1.5 E5:0.5 C5:1 A4:1 B4:1 D5:3");
        foreach (var n in tune)
        {
            Instruments.Pluck(song.Tune, song.At(16f + n.Start), n.Midi, 0.32f, 0.996f, seed: (int)n.Midi, seconds: 1.4f);
        }

        song.Tune.Echo(song.Len(0.75f), 0.3f, 0.3f);
        return song.Mix(name, pad: 1f, bass: 0.6f, lead: 1f, tune: 0.9f, drums: 0.9f, duck: 0.15f);
    }

    /// <summary>Driving A minor at 128 bpm: Am F C G twice, four-on-the-floor, pulsing bass, a lead in the second half.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Gameplay(string name)
    {
        // The backing repeats every four bars, so it is made once on a four-bar loop and laid down twice.
        var backing = Song.Backing(bpm: 128f, bars: 4);
        int[][] chords = [[57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62]];
        int[] bass = [45, 41, 36, 43];
        int[] bassPattern = [0, 0, 12, 0, 0, 0, 12, 7];
        int[] arpOrder = [0, 1, 2, 1, 3, 2, 1, 2];
        var noise = new NoiseSource(202);
        var song = backing;
        for (var bar = 0; bar < 4; bar++)
        {
            var b = bar * 4f;
            var chord = chords[bar];
            Instruments.Pad(song.Pad, song.At(b), song.Len(3.9f), chord, 0.09f, 1400f);

            for (var step = 0; step < 8; step++)
            {
                Instruments.Bass(song.Bass, song.At(b + (step * 0.5f)), song.Len(0.38f), bass[bar] + bassPattern[step], step == 0 ? 0.5f : 0.4f);
                var tone = arpOrder[step] < chord.Length ? chord[arpOrder[step]] + 12 : chord[0] + 24;
                Instruments.Pluck(song.Lead, song.At(b + (step * 0.5f)), tone, (step & 1) == 0 ? 0.2f : 0.14f, 0.994f, seed: step + (bar * 8), seconds: 0.5f);
            }

            for (var beat = 0; beat < 4; beat++)
            {
                Instruments.Kick(song.Drums, song.At(b + beat), 0.6f);
                if ((beat & 1) == 1)
                {
                    Instruments.Snare(song.Drums, song.At(b + beat), 0.3f, ref noise);
                }

                Instruments.Hat(song.Drums, song.At(b + beat + 0.5f), 0.09f, beat == 3 && (bar & 1) == 1 ? 0.12f : 0.035f, ref noise);
                Instruments.Hat(song.Drums, song.At(b + beat + 0.25f), 0.03f, 0.02f, ref noise);
                Instruments.Hat(song.Drums, song.At(b + beat + 0.75f), 0.03f, 0.02f, ref noise);
            }
        }

        backing.Lead.Echo(backing.Len(0.75f), 0.3f, 0.25f);
        song = Song.TwiceOver(backing);
        var tune = Note.Parse("E5 A5 C6:1.5 B5:0.5 A5:1.5 G5:0.5 F5 E5 G5 C6 E6:1.5 D6:0.5 D6 B5 G5:2");
        foreach (var n in tune)
        {
            Instruments.Keys(song.Tune, song.At(16f + n.Start), song.Len(n.Length * 0.9f), n.Midi, 0.16f, 1.1f);
        }

        song.Tune.Echo(song.Len(0.75f), 0.3f, 0.3f);
        return song.Mix(name, pad: 1f, bass: 0.55f, lead: 1f, tune: 1f, drums: 0.9f, duck: 0.45f);
    }

    /// <summary>
    /// The tracks of one loop and its beat grid. A backing has every track but the tune; the whole loop plays its
    /// backing twice over, read in place rather than copied, and adds the tune, which the mix is then written over:
    /// making a loop costs about the memory of the loop itself, not of every track at full length.
    /// </summary>
    private sealed class Song
    {
        private readonly double _beat;
        private readonly int _bars;
        private readonly int _length;
        private readonly int _repeat;
        private readonly Track? _tune;

        private Song(double beat, int bars, int length, int repeat, Track pad, Track bass, Track lead, Track drums, Track? tune)
        {
            _beat = beat;
            _bars = bars;
            _length = length;
            _repeat = repeat;
            Pad = pad;
            Bass = bass;
            Lead = lead;
            Drums = drums;
            _tune = tune;
        }

        public Track Pad { get; }

        public Track Bass { get; }

        public Track Lead { get; }

        public Track Tune => _tune ?? throw new InvalidOperationException("a backing has no tune track");

        public Track Drums { get; }

        public static Song Backing(float bpm, int bars)
        {
            var beat = 60.0 / bpm * Dsp.Rate;
            var length = (int)Math.Round(beat * 4 * bars);
            return new Song(
                beat,
                bars,
                length,
                length,
                new Track(length, wrap: true),
                new Track(length, wrap: true),
                new Track(length, wrap: true),
                new Track(length, wrap: true),
                tune: null);
        }

        /// <summary>A loop twice the length of <paramref name="half"/> that plays it twice, with a tune track of its own.</summary>
        public static Song TwiceOver(Song half)
        {
            var length = (int)Math.Round(half._beat * 4 * 2 * half._bars);
            var repeat = Math.Min(half.Pad.Length, length / 2);
            return new Song(half._beat, 2 * half._bars, length, repeat, half.Pad, half.Bass, half.Lead, half.Drums, new Track(length, wrap: true));
        }

        public int At(float beats) => (int)(beats * _beat);

        public int Len(float beats) => (int)(beats * _beat);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public AudioClip Mix(string name, float pad, float bass, float lead, float tune, float drums, float duck)
        {
            var length = _length;
            var mix = Tune.Data;

            // The pad and bass dip under each beat, which gives the groove room to breathe.
            var beatLength = (int)Math.Ceiling(_beat);
            var dips = new float[beatLength];
            for (var i = 0; i < beatLength; i++)
            {
                var since = i * Dsp.Dt;
                dips[i] = 1f - (duck * (since < 0.01f ? since / 0.01f : MathF.Exp(-(since - 0.01f) / 0.12f)));
            }

            for (var i = 0; i < length; i++)
            {
                // The backing's two passes; a sample left over past both (an odd length) has only the tune.
                var j = i < _repeat ? i : i - _repeat;
                var dip = dips[Math.Min((int)(i % _beat), beatLength - 1)];
                var backing = j < _repeat
                    ? ((((Pad.Data[j] * pad) + (Bass.Data[j] * bass)) * dip) + (Lead.Data[j] * lead))
                    : 0f;
                var sum = backing + (mix[i] * tune);
                mix[i] = j < _repeat ? sum + (Drums.Data[j] * drums) : sum;
            }

            Dsp.RemoveDc(mix);
            Dsp.Normalize(mix, 1f);
            for (var i = 0; i < length; i++)
            {
                mix[i] = Dsp.FastTanh(mix[i] * 1.3f);
            }

            Dsp.Normalize(mix, 0.8f);
            return new AudioClip(name, mix);
        }
    }
}
