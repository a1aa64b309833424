/*
 * Calls Launcher.Run in process with --replay arguments and judges the exit code, the error text
 * and the files left behind. One test writes a small run log by hand and has bad arguments refused
 * against it. The other lets an autoplay session write its own log, replays the best OneWay run
 * from it and reads the outcome from the --stats JSON. Both keep their data folder inside _dir,
 * which Dispose deletes, and Hashes tells whether the replay changed anything there.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Lanesplit.App;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Replay;
using Lanesplit.Game.Save;

namespace Lanesplit.Tests.Replay;

/// <summary>--replay from the command line: what it names, what it says when it cannot play, and a whole replay.</summary>
[Collection("Game")]
public sealed class ReplayCommandLineTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanesplit-replay-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // A folder that was not made raises DirectoryNotFoundException, which is an
            // IOException, so cleaning up does not fail the test then.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Expected text first, argument second. The numbers after '#' point into the four-line file
    /// written below; best:0 finds its two OneWay records, neither playable, and reports the later
    /// one, bike 99.
    /// </summary>
    [Theory]
    [InlineData("best:MODE wants a mode 0-3", "best:7")]
    [InlineData("best:MODE wants a mode 0-3", "best:Fast")]
    [InlineData("FILE#N wants a line number from 1, not '0'", "runs.jsonl#0")]
    [InlineData("FILE#N wants a line number from 1, not 'x'", "runs.jsonl#x")]
    [InlineData("needs a file before the '#'", "#2")]
    [InlineData("there is no file", "missing.jsonl")]
    [InlineData("has 4 line(s), no line 9", "runs.jsonl#9")]
    [InlineData("line 2 of", "runs.jsonl#2")]
    [InlineData("cannot be played back: the record has no replay data", "runs.jsonl#1")]
    [InlineData("cannot be played back: the record is of version 'an older one'", "runs.jsonl#3")]
    [InlineData("cannot be played back: bike 99 is not in the vehicle catalogue", "runs.jsonl#4")]
    [InlineData("holds no Bomb run that can be played back", "best:Bomb")]
    [InlineData("holds no OneWay run that can be played back (the last one found: bike 99", "best:0")]
    public void A_run_that_cannot_be_played_is_a_usage_error(string says, string argument)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var path = RunRecords.PathIn(data);
        var replay = ReplayCodec.Encode([new TapeFrame(0, 255, 0, 0)], []);
        var plain = new RunRecord { Mode = Mode.TwoWay, Score = 5, End = RunEnd.Crashed, Version = RunRecords.GameVersion };
        File.WriteAllBytes(path,
        [
            .. RunRecords.ToLine(plain),
            .. "not a record\n"u8,
            .. RunRecords.ToLine(plain with { Mode = Mode.OneWay, Replay = replay, Version = "an older one" }),
            .. RunRecords.ToLine(plain with { Mode = Mode.OneWay, Replay = replay, Bike = 99 }),
        ]);
        // Only file arguments get the data folder put in front; "#2" must stay without a file name
        // to reach its own message.
        var named = argument.StartsWith("best:", StringComparison.Ordinal) || argument.StartsWith('#') ? argument : Path.Combine(data, argument);
        var error = new StringWriter();

        var code = Launcher.Run(["--headless", "--replay", named, "--data-dir", data], TextWriter.Null, error);

        Assert.Equal(Launcher.ExitUsage, code);
        Assert.Contains(says, error.ToString(), StringComparison.Ordinal);
        Assert.Contains("Usage:", error.ToString(), StringComparison.Ordinal);
        // A start writes logs, so a missing folder shows the refusal came first.
        Assert.False(Directory.Exists(Path.Combine(data, "logs")), "nothing ran");
    }

    [Fact]
    public void The_best_run_of_an_autoplay_session_replays_headless_to_its_score_and_leaves_the_save_as_it_was()
    {
        var data = Path.Combine(_dir, "data");
        Assert.Equal(0, Launcher.Run(["--headless", "--autoplay", "--frames", "6000", "--data-dir", data], TextWriter.Null, TextWriter.Null));
        var best = RunRecords.Load(RunRecords.PathIn(data), new Engine.Core.Log { WriteToStderr = false })
            .Where(r => r.Mode == Mode.OneWay)
            .MaxBy(r => r.Score);
        // MaxBy gives null when the session left no OneWay record.
        Assert.NotNull(best);
        var before = Hashes(data);

        // Kept beside the data folder, not in it, or the hashes would show a new file.
        var stats = Path.Combine(_dir, "s.json");
        Assert.Equal(0, Launcher.Run(["--headless", "--replay", "best:OneWay", "--stats", stats, "--data-dir", data], TextWriter.Null, TextWriter.Null));

        using var json = JsonDocument.Parse(File.ReadAllText(stats));
        var r = json.RootElement.GetProperty("replay");
        Assert.True(r.GetProperty("matched").GetBoolean());
        // Compared without a tolerance: a replay has to give the very same number.
        Assert.Equal(best.Score, r.GetProperty("recordedScore").GetSingle());
        Assert.Equal(best.Score, r.GetProperty("replayedScore").GetSingle());
        Assert.Equal(best.Distance, r.GetProperty("replayedDistance").GetSingle());
        Assert.Equal(before, Hashes(data));
    }

    // Everything the game keeps, by name, but the logs, which every start writes.
    private static Dictionary<string, string> Hashes(string data) =>
        Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "logs" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(data, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));
}
