using System.Text;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Replay;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Tests.Replay;

/// <summary>The replay field: what goes in comes out, it stays small, and a damaged one is refused with a reason.</summary>
public sealed class ReplayCodecTests
{
    [Fact]
    public void Steps_and_events_come_back_as_they_went_in_and_two_minutes_of_weaving_stay_small()
    {
        // Two minutes of a rider weaving, touching the brake and flashing the beams, with a stick's in-between values.
        var frames = new TapeFrame[6000];
        for (var i = 0; i < frames.Length; i++)
        {
            var phase = i % 150;
            var steer = phase < 20 ? -1f : phase < 40 ? 1f : phase < 50 ? 0.37f : 0f;
            var input = new BikeInput(phase is >= 60 and < 70 ? 0f : 1f, phase is >= 60 and < 70 ? 0.5f : 0f, steer);
            frames[i] = RunTape.Quantize(input, highBeam: phase is >= 20 and < 40, view: i / 2000, flags: i == 5999 ? TapeFrame.CompleteFlag : (byte)0);
        }

        TapeEvent[] events = [new(812, TapeEventKind.OfferOpened), new(812, TapeEventKind.Continued), new(3000, TapeEventKind.OfferOpened)];

        var text = ReplayCodec.Encode(frames, events);
        var back = ReplayCodec.Decode(text, out var problem);

        Assert.NotNull(back);
        Assert.Equal("", problem);
        Assert.Equal(frames, back.Frames);
        Assert.Equal(events, back.Events);
        Assert.True(text.Length < 4096, $"{text.Length} characters");
        Assert.Equal(0.37f, RunTape.ToInput(RunTape.Quantize(new BikeInput(0f, 0f, 0.37f), false, 0)).Steer, 2);
    }

    [Fact]
    public void An_empty_tape_round_trips()
    {
        var back = ReplayCodec.Decode(ReplayCodec.Encode([], []), out _);
        Assert.NotNull(back);
        Assert.Empty(back.Frames);
        Assert.Empty(back.Events);
    }

    public static TheoryData<string, string> Damaged()
    {
        var good = ReplayCodec.Encode([new TapeFrame(0, 255, 0, 0), new TapeFrame(-127, 255, 0, 1)], [new TapeEvent(1, TapeEventKind.OfferOpened)]);
        var bytes = Convert.FromBase64String(good);
        return new()
        {
            { "", "no replay data" },
            { "not base64 at all!", "damaged" },
            { Convert.ToBase64String(Encoding.UTF8.GetBytes("plain bytes, not deflated")), "damaged" },
            { Convert.ToBase64String(bytes.AsSpan(0, bytes.Length / 2)), "" },
            { good[..^4], "" },
            { Deflated(2, 0, 0), "unknown format" },
            { Deflated(1, 3, 0, 4, 0, 0, 0, 0), "do not add up" },
            { Deflated(1, 3, 0, 2, 0, 0, 0, 0), "ends early" },
            { Deflated(1, 1, 1, 5, 1, 1, 0, 0, 0, 0), "out of order" },
            { Deflated(1, 1, 0, 1, 0, 0, 0, 0, 9), "runs on" },
            { Deflated(1, 0xff, 0xff, 0xff, 0x7f, 0), "longer than any run" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_field_is_refused_with_a_reason(string text, string says)
    {
        Assert.Null(ReplayCodec.Decode(text, out var problem));
        Assert.NotEmpty(problem);
        Assert.Contains(says, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_record_with_a_damaged_replay_still_loads_without_it_and_says_so_once()
    {
        var dir = Directory.CreateTempSubdirectory("lanesplit-replay-field-");
        try
        {
            var path = Path.Combine(dir.FullName, RunRecords.FileName);
            var date = new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
            var replay = ReplayCodec.Encode([new TapeFrame(12, 200, 0, 0)], []);
            var kept = new RunRecord { Mode = Mode.OneWay, Score = 30, End = RunEnd.Finished, Date = date, Version = "1", Seed = 9, EngineSeed = 4, Replay = replay };
            var broken = kept with { Score = 10, Replay = replay[..^6] + "AAAA" };
            var older = kept with { Score = 20, Replay = "%%%" };
            File.WriteAllBytes(path, [.. RunRecords.ToLine(kept), .. RunRecords.ToLine(broken), .. RunRecords.ToLine(older)]);

            var log = new Log { WriteToStderr = false };
            var loaded = RunRecords.Load(path, log);

            Assert.Equal([kept, broken with { Replay = null }, older with { Replay = null }], loaded);
            var warning = Assert.Single(log.Captured);
            Assert.Contains("2 record(s)", warning.Text, StringComparison.Ordinal);
            Assert.Contains("damaged replay data", warning.Text, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static string Deflated(params byte[] raw)
    {
        using var packed = new MemoryStream();
        using (var deflate = new System.IO.Compression.DeflateStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            deflate.Write(raw);
        }

        return Convert.ToBase64String(packed.ToArray());
    }
}
