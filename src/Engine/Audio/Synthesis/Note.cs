using System.Globalization;

namespace Lanesplit.Engine.Audio;

/// <summary>A note of a melody: start and length in beats, pitch as a MIDI number (60 = middle C), velocity 0..1.</summary>
public readonly record struct Note(float Start, float Length, float Midi, float Velocity = 1f)
{
    public float Frequency => Dsp.MidiToHz(Midi);

    /// <summary>
    /// Reads a sequence such as "C5 E5 G5:2 R:0.5 C6:1.5": a note name with its octave (sharps '#', flats 'b'), or R
    /// for a rest, and an optional length in beats (default 1). Notes follow one another. Unreadable tokens are skipped.
    /// </summary>
    public static Note[] Parse(string? sequence, float velocity = 1f)
    {
        if (string.IsNullOrWhiteSpace(sequence))
        {
            return [];
        }

        var notes = new List<Note>();
        var beat = 0f;
        foreach (var token in sequence.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var colon = token.IndexOf(':', StringComparison.Ordinal);
            var name = colon >= 0 ? token[..colon] : token;
            var length = 1f;
            if (colon >= 0 && (!float.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out length) || !(length > 0f) || length > 64f))
            {
                continue;
            }

            if (name is "R" or "r")
            {
                beat += length;
                continue;
            }

            if (TryParseName(name, out var midi))
            {
                notes.Add(new Note(beat, length, midi, velocity));
                beat += length;
            }
        }

        return [.. notes];
    }

    /// <summary>"A4" is 69, "C5" 72, "F#3" 54, "Bb2" 46.</summary>
    public static bool TryParseName(string name, out int midi)
    {
        midi = 0;
        if (name.Length < 2)
        {
            return false;
        }

        int semitone;
        switch (char.ToUpperInvariant(name[0]))
        {
            case 'C': semitone = 0; break;
            case 'D': semitone = 2; break;
            case 'E': semitone = 4; break;
            case 'F': semitone = 5; break;
            case 'G': semitone = 7; break;
            case 'A': semitone = 9; break;
            case 'B': semitone = 11; break;
            default: return false;
        }

        var i = 1;
        if (name[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (name[i] == 'b')
        {
            semitone--;
            i++;
        }

        if (!int.TryParse(name.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var octave) || octave < -1 || octave > 9)
        {
            return false;
        }

        midi = ((octave + 1) * 12) + semitone;
        return midi is >= 0 and <= 127;
    }
}
