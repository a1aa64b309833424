/*
 * Plays runs to their results, leaves them, and reads back the line that was added to the records
 * file. RunRecorder holds a finished run's record while the results are up and writes it when they
 * are left by a restart or when the recorder is disposed; RunRecords supplies the path, the line
 * format and the loading. The tests that play therefore follow the order end, leave, load. The
 * last test needs no game and builds a damaged file by hand.
 */
using System.Text;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Player;
using Lanesplit.Game.Replay;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Tests.Ads;
using Lanesplit.Tests.Run;
using Lanesplit.Ui.Results;

namespace Lanesplit.Tests.Results;

/// <summary>The record each finished run leaves in runs.jsonl, and reading the file back whatever state it is in.</summary>
[Collection("Game")]
public sealed class RunRecordTests
{
    [Fact]
    public void A_run_left_from_its_results_writes_one_record_of_what_was_played()
    {
        using var f = RunFixture.Running(Mode.TimeAttack, level: 3, seed: 4242);
        // Gives one upgrade a level of its own, so the expected 0, 2, 0, 0 would expose levels
        // stored under the wrong kind.
        f.Engine.Prefs.SetInt(UpgradeShop.Key(VehicleCatalogue.Get(0).playerVehicle.Name, UpgradeKind.Handling), 2);
        f.Host.RunFor(1.5f);
        f.Player.score = 812.5f;
        f.Player.maxCombo = 5;
        f.Player.topSpeed = 143f;
        // Taken before the run ends. Time goes on counting until then, so the record may hold more
        // than this but not less.
        var ridden = f.Player.timeRidden;
        var seed = RunTape.Of(f.Engine).Seed;
        var path = RunRecords.PathIn(f.Engine.DataDirectory);

        ResultsFixture.EndAndShow(f, 2.5f, 3, 12, 4, crashed: true);
        Assert.False(File.Exists(path), "the record waits for the results to be left");
        f.Controller.RestartGame();
        f.Host.Step(3);

        // Assert.Single also hands back the record, so this line checks the count and supplies the
        // object for the checks below.
        var r = Assert.Single(RunRecords.Load(path, f.Engine.Log));
        Assert.Equal((Mode.TimeAttack, 3, DayOrNight.Day, 0, VehicleCatalogue.Get(0).vehicleName), (r.Mode, r.Level, r.Light, r.Bike, r.BikeName));
        Assert.Equal((0, 2, 0, 0), (r.EngineLevel, r.HandlingLevel, r.BrakesLevel, r.SirenLevel));
        Assert.Equal((812.5f, 2.5f, 3, 5, 143f, 12, 4), (r.Score, r.Distance, r.NearMisses, r.BestCombo, r.TopSpeed, r.Coins, r.Gems));
        Assert.True(ridden > 1f && r.TimeRidden >= ridden, $"time ridden {r.TimeRidden}, at least {ridden}");
        Assert.Equal(RunEnd.Crashed, r.End);
        // The clock has moved on since the run ended, so the date is compared with a tolerance.
        Assert.Equal(f.Engine.Clock.GetUtcNow().UtcDateTime, r.Date.UtcDateTime, TimeSpan.FromSeconds(10));
        Assert.Equal(4242, r.EngineSeed);
        Assert.Equal(seed, r.Seed);
        Assert.NotNull(r.Replay);
        Assert.Equal(RunRecords.GameVersion, r.Version);
        Assert.NotEmpty(r.Version);
        Assert.False(r.Doubled);
        Assert.True(r.Money > 0);

        // A single line, in the invariant form whatever the culture.
        var text = File.ReadAllText(path);
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("\"distance\":2.5,", text, StringComparison.Ordinal);
        Assert.Matches("\"date\":\"\\d{4}-\\d\\d-\\d\\dT\\d\\d:\\d\\d:\\d\\d\\.\\d{3}Z\"", text);
    }

    [Fact]
    public void A_doubled_reward_is_in_the_record_and_a_game_closed_on_the_results_still_writes_it()
    {
        using var bed = new AdsTestBed(consent: 1);
        bed.Settle();
        using var f = bed.LoadDayRun();
        f.StepUntil(() => f.Controller.gameStarted, 400);
        var path = RunRecords.PathIn(f.Engine.DataDirectory);
        var panel = ResultsFixture.EndAndShow(f, 1f, 0, 0, 0);
        panel.TwoX_Rewarde();
        // Runs past the doubling delay so that the extra money is in before the record is written.
        f.Host.RunFor(TZ_GameOverPanel.DoublingDelay + 0.2f);
        Assert.False(File.Exists(path));

        // The engine's end stands for the window closed on the results.
        RunRecorder.Of(f.Engine).Dispose();

        var r = Assert.Single(RunRecords.Load(path, f.Engine.Log));
        Assert.True(r.Doubled);
        // One kilometre earns 150 and doubling makes it 300; savings began at zero, so they must
        // match the record.
        Assert.Equal(300, r.Money);
        Assert.Equal(r.Money, f.Pref(SaveKeys.Currency));
    }

    [Fact]
    public void A_record_that_cannot_be_written_logs_one_warning_and_the_game_goes_on()
    {
        using var f = RunFixture.Running();
        var path = RunRecords.PathIn(f.Engine.DataDirectory);
        // A directory standing at the file's path makes opening it for writing fail, with no need
        // for special permissions.
        Directory.CreateDirectory(path);

        ResultsFixture.EndAndShow(f, 1f, 0, 0, 0);
        f.Controller.RestartGame();
        f.Host.Step(3);
        // Reaching the start of the next run shows that the failed write did not hold up the
        // restart.
        f.StepUntil(() => f.Controller.gameStarted, 400);

        Assert.Single(f.Engine.Log.Captured, l => l.Level == LogLevel.Warning && l.Text.StartsWith("run records: cannot write", StringComparison.Ordinal));
        Assert.Equal(0, f.Engine.Log.ExceptionCount);
        Assert.Equal(0, f.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_damaged_file_loads_every_good_line_with_one_warning()
    {
        var dir = Directory.CreateTempSubdirectory("lanesplit-runs-");
        try
        {
            var path = Path.Combine(dir.FullName, RunRecords.FileName);
            // The date is a whole second, so nothing is lost in the milliseconds that a line keeps
            // and the loaded record can equal this one.
            var a = new RunRecord { Mode = Mode.Bomb, Score = 10, End = RunEnd.BombExploded, Date = new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero), Version = "1" };
            // The quotes in the name have to be escaped on writing and restored on loading.
            var b = a with { Mode = Mode.TwoWay, Score = 20, End = RunEnd.Finished, BikeName = "name with \"quotes\"" };
            var good = RunRecords.ToLine(a);
            var torn = RunRecords.ToLine(b);
            using (var s = File.Create(path))
            {
                s.Write(good);
                // The first of four damaged pieces: JSON cut off in mid-object, then plain text,
                // an unknown mode, and half a line at the end. A good line follows the first
                // three, so loading must carry on after a bad one.
                s.Write(Encoding.UTF8.GetBytes("{\"mode\":\"OneWay\",\"level\":\n"));
                s.Write(Encoding.UTF8.GetBytes("not json at all\n"));
                s.Write(Encoding.UTF8.GetBytes("{\"mode\":\"NoSuchMode\"}\n"));
                s.Write(RunRecords.ToLine(b));
                // No newline ends this half line, as when a write is cut short.
                s.Write(torn.AsSpan(0, torn.Length / 2));
            }

            var log = new Log { WriteToStderr = false };
            var loaded = RunRecords.Load(path, log);

            // Records compare by value, so this checks their fields as well as their number and
            // order.
            Assert.Equal([a, b], loaded);
            Assert.Equal(1, log.WarningCount);
            Assert.Contains("4 damaged", log.Captured[0].Text, StringComparison.Ordinal);
            Assert.Empty(RunRecords.Load(Path.Combine(dir.FullName, "missing.jsonl"), log));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
