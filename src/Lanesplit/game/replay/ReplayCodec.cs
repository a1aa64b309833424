/*
 * Packs a run's input tape into base64 text and unpacks it again. Encode writes a format byte, the
 * step and event counts, the events, then the frames as runs of equal values, and deflates the
 * whole. Decode reads the same layout in the same order through one cursor, so the two must change
 * together. It checks sizes, order and totals as it goes, and turns both failed checks and the
 * helpers' exceptions into null with a reason.
 */
using System.IO.Compression;

namespace Lanesplit.Game.Replay;

/// <summary>
/// The replay field of a run record: the steps' input run-length coded (a held key is one run however long it is held)
/// with the events in front, deflated and written as base64. Two minutes of riding come to a few hundred bytes.
/// </summary>
public static class ReplayCodec
{
    /// <summary>
    /// The first byte of the inflated data; Decode refuses any other value, so a changed layout
    /// needs a new one.
    /// </summary>
    private const byte Format = 1;

    /// <summary>A record's replay text, or null for a replay longer than any run is.</summary>
    public static string Encode(ReadOnlySpan<TapeFrame> frames, ReadOnlySpan<TapeEvent> events)
    {
        using var raw = new MemoryStream(256 + (events.Length * 4));
        raw.WriteByte(Format);
        WriteVarint(raw, (uint)frames.Length);
        WriteVarint(raw, (uint)events.Length);
        foreach (var e in events)
        {
            WriteVarint(raw, (uint)e.Step);
            raw.WriteByte((byte)e.Kind);
        }

        var i = 0;
        while (i < frames.Length)
        {
            var f = frames[i];
            var run = 1;
            // Frames A A A B become two runs, (3, A) and (1, B), each a varint and four bytes.
            while (i + run < frames.Length && frames[i + run] == f)
            {
                run++;
            }

            WriteVarint(raw, (uint)run);
            // The cast keeps the bits: -1 is stored as 255 and Decode's sbyte cast brings it back.
            raw.WriteByte((byte)f.Steer);
            raw.WriteByte(f.Throttle);
            raw.WriteByte(f.Brake);
            raw.WriteByte(f.Flags);
            i += run;
        }

        using var packed = new MemoryStream();
        // Disposing the deflater writes its last block, so this scope must close before packed is
        // read; leaveOpen keeps packed usable afterwards.
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(raw.GetBuffer(), 0, (int)raw.Length);
        }

        return Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
    }

    /// <summary>The replay a field holds, or null with the reason when it is damaged or of a format this build cannot read.</summary>
    public static ReplayData? Decode(string? text, out string problem)
    {
        problem = "";
        if (string.IsNullOrEmpty(text))
        {
            problem = "no replay data";
            return null;
        }

        try
        {
            var packed = Convert.FromBase64String(text);
            using var raw = new MemoryStream();
            using (var inflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress))
            {
                // A run takes at most nine bytes, five of varint and four of input, so this allows
                // for every step being its own run, with the rest left for header and events.
                CopyAtMost(inflate, raw, (RunTape.MaxSteps * 9) + 65536);
            }

            var bytes = raw.GetBuffer().AsSpan(0, (int)raw.Length);
            var at = 0;
            if (bytes.Length == 0 || bytes[at++] != Format)
            {
                problem = "replay data of an unknown format";
                return null;
            }

            var steps = ReadVarint(bytes, ref at);
            var eventCount = ReadVarint(bytes, ref at);
            // Checked before the arrays below are sized from these counts.
            if (steps > RunTape.MaxSteps || eventCount > RunTape.MaxEvents)
            {
                problem = "replay data longer than any run";
                return null;
            }

            var events = new TapeEvent[eventCount];
            var last = 0;
            for (var k = 0; k < events.Length; k++)
            {
                var step = (int)ReadVarint(bytes, ref at);
                var kind = (TapeEventKind)Byte(bytes, ref at);
                // Equal steps are allowed, and so is one just past the last frame: with 100 steps,
                // events at 40, 40, 100 pass and 40, 39 fail. A varint too big for an int turns
                // negative and fails too.
                if (step < last || step > steps || kind is not (TapeEventKind.OfferOpened or TapeEventKind.Continued))
                {
                    problem = "replay events out of order";
                    return null;
                }

                events[k] = new TapeEvent(step, kind);
                last = step;
            }

            var frames = new TapeFrame[steps];
            var filled = 0;
            while (filled < frames.Length)
            {
                var run = ReadVarint(bytes, ref at);
                // Arguments are evaluated left to right, so their order must match the order
                // Encode writes the bytes.
                var f = new TapeFrame((sbyte)Byte(bytes, ref at), Byte(bytes, ref at), Byte(bytes, ref at), Byte(bytes, ref at));
                // With 10 frames and 7 filled, a run of 4 is refused. A zero run would fill
                // nothing.
                if (run == 0 || run > frames.Length - filled)
                {
                    problem = "replay steps do not add up";
                    return null;
                }

                frames.AsSpan(filled, (int)run).Fill(f);
                filled += (int)run;
            }

            if (at != bytes.Length)
            {
                problem = "replay data runs on past its steps";
                return null;
            }

            return new ReplayData(frames, events);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException or IndexOutOfRangeException)
        {
            problem = e is InvalidDataException ? "damaged replay data: " + e.Message : "damaged replay data (" + e.GetType().Name + ")";
            return null;
        }
    }

    /// <summary>
    /// The length is tested after each write, so the output can pass the limit by up to one buffer
    /// before this throws. It bounds memory when a short text inflates to something huge.
    /// </summary>
    private static void CopyAtMost(Stream from, Stream to, int limit)
    {
        var buffer = new byte[8192];
        int n;
        while ((n = from.Read(buffer, 0, buffer.Length)) > 0)
        {
            to.Write(buffer, 0, n);
            if (to.Length > limit)
            {
                throw new InvalidDataException("replay data inflates past any run's size");
            }
        }
    }

    /// <summary>
    /// Seven bits to a byte, lowest first, the high bit meaning more follow: 300 is written as AC
    /// 02 in hex.
    /// </summary>
    private static void WriteVarint(Stream s, uint v)
    {
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }

        s.WriteByte((byte)v);
    }

    private static uint ReadVarint(ReadOnlySpan<byte> bytes, ref int at)
    {
        uint v = 0;
        // Shifts 0 to 28 allow five bytes, enough for 32 bits; a fifth byte that still asks for
        // more ends in the exception.
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = Byte(bytes, ref at);
            v |= (uint)(b & 0x7f) << shift;
            if (b < 0x80)
            {
                return v;
            }
        }

        throw new InvalidDataException("a number in the replay data never ends");
    }

    /// <summary>
    /// The cursor moves only when a byte is there; running out throws, which Decode reports as
    /// damaged data.
    /// </summary>
    private static byte Byte(ReadOnlySpan<byte> bytes, ref int at) =>
        at < bytes.Length ? bytes[at++] : throw new InvalidDataException("replay data ends early");
}
