/*
 * Starts replays through ReplayWatch.Watch inside a running engine and follows them by way of
 * ReplaySession, RunTape and the labels and buttons on screen. The refusal test needs only
 * hand-made records; the others first ride a run with ReplayBed.Ride and then watch its record.
 * The test of saved values opens two harnesses one after the other on _dir, so that the second
 * starts from what the first left on disk. Values and Hashes then compare preferences and files
 * from before and after watching.
 */
using System.Security.Cryptography;
using Lanesplit.Engine.Hosting;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Replay;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;
using Lanesplit.Tests.Run;

namespace Lanesplit.Tests.Replay;

/// <summary>Watching a recorded run from inside the game: which records can be watched, and that watching keeps nothing.</summary>
[Collection("Game")]
public sealed class ReplayWatchTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanesplit-replay-watch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // Only the test that calls Persisted uses this folder. After the others the delete
            // raises DirectoryNotFoundException, an IOException, and is passed over.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The good row leaves its text empty because it returns before a message is looked for.
    /// </summary>
    [Theory]
    [InlineData("good", true, "")]
    [InlineData("no replay", false, "has no replay data")]
    [InlineData("other version", false, "is of version 'x'")]
    [InlineData("damaged", false, "damaged replay data")]
    public void Only_a_record_with_replay_data_of_this_version_can_be_watched_and_a_refusal_says_why(string kind, bool can, string says)
    {
        using var f = RunFixture.Empty();
        // Passes as it stands, and each variant below spoils one property, so a refusal has one
        // possible cause.
        var good = new RunRecord { Mode = Mode.OneWay, Level = 1, Version = RunRecords.GameVersion, Replay = ReplayCodec.Encode([new TapeFrame(0, 255, 0, 0)], []) };
        var record = kind switch
        {
            "no replay" => good with { Replay = null },
            "other version" => good with { Version = "x" },
            "damaged" => good with { Replay = "%%%" },
            _ => good,
        };

        Assert.Equal(can, ReplayWatch.CanWatch(record));
        if (can)
        {
            return;
        }

        // Watch is called although CanWatch said no: it has to refuse by itself, with a log line,
        // no session and no scene. The step gives a requested scene load its chance to happen
        // before that is checked.
        ReplayWatch.Watch(f.Engine, record);
        f.Host.Step();
        Assert.Contains(f.Engine.Log.Captured, l => l.Text.StartsWith("replay: cannot play", StringComparison.Ordinal) && l.Text.Contains(says, StringComparison.Ordinal));
        Assert.Null(ReplaySession.Of(f.Engine));
        Assert.Null(f.Engine.Scenes.Active);
    }

    [Fact]
    public void Watching_a_run_rides_the_records_choices_shows_the_replay_and_leaves_every_saved_value_and_file_as_it_was()
    {
        // The first session records the run and then changes the player's choices. Closing it
        // before the files are hashed means that whatever is written on closing is already in
        // them.
        using (var h = Persisted())
        {
            using var f = RunFixture.Attach(h);
            h.Prefs.SetInt(SaveKeys.SelectedModeIndex, (int)Mode.OneWay);
            h.Prefs.SetInt(SaveKeys.CurrentLevelNo, 1);
            f.Engine.Scenes.LoadNow(GameplayScene.DayBuildIndex);
            f.Host.Step();
            ReplayBed.Ride(f, RideScript.Weave(700));
            f.Controller.MainMenu();
            f.Host.Step(3);

            // The player's own choices differ from the record's.
            h.Prefs.SetInt(SaveKeys.SelectedModeIndex, (int)Mode.Bomb);
            h.Prefs.SetInt(SaveKeys.SelectedPlayerCarIndex, 2);
            h.Prefs.SetInt(SaveKeys.CurrentLevelNo, 6);
            // Set only after the ride, which had no upgrade. A replay that took the saved level
            // would show 3 where 0 is expected below.
            h.Prefs.SetInt(UpgradeShop.Key(VehicleCatalogue.Get(0).playerVehicle.Name, UpgradeKind.Engine), 3);
        }

        var files = Hashes(_dir);
        using (var h = Persisted())
        {
            using var f = RunFixture.Attach(h);
            // Read before Watch and compared while the session is still open, which catches a
            // changed preference even if it has not reached the disk.
            var saved = Values(h);
            var record = Assert.Single(RunRecords.Load(RunRecords.PathIn(_dir), h.Engine.Log));

            ReplayWatch.Watch(f.Engine, record);
            f.StepUntil(() => f.ActiveScene == GameplayScene.DayBuildIndex, 3);
            f.Host.Step();
            // The record's values, not the saved ones: OneWay instead of Bomb, level 1 instead of
            // 6, engine level 0 instead of 3.
            Assert.Equal((Mode.OneWay, 1, 0), (f.Controller.mode, f.Controller.currentLevel, f.Player.carController!.EngineLevel));
            Assert.True(h.Find<Engine.Ui.Label>("Replay Banner").SceneObject.ActiveInHierarchy);

            // The viewer's keys steer nothing: the bike rides the record.
            f.Host.Input.Hold(Engine.Input.Key.Left);
            var outcome = ReplayBed.WaitForEnd(f);
            f.Host.Input.Release(Engine.Input.Key.Left);
            Assert.True(outcome.Matched, ReplayBed.Differences(record, outcome.Replayed));
            f.Host.Step();
            Assert.True(h.Find<Engine.Ui.Label>("Replay End Title").SceneObject.ActiveInHierarchy);

            h.Click("Replay Back");
            f.StepUntil(() => f.ActiveScene == RunFixture.StandInMenu, 3);
            Assert.Null(ReplaySession.Of(f.Engine));
            Assert.Equal(saved, Values(h));
            // Gives writes that come late a second to happen before the files are compared.
            f.Host.RunFor(1f);
        }

        Assert.Equal(files, Hashes(_dir));
    }

    [Fact]
    public void Pause_holds_the_replay_and_its_speeds_ride_one_two_and_four_steps_for_one_and_it_still_matches()
    {
        using var f = RunFixture.Start();
        var record = ReplayBed.Ride(f, RideScript.Weave(900));
        ReplayWatch.Watch(f.Engine, record);
        f.StepUntil(() => RunTape.Of(f.Engine).Playing && f.Controller.gameStarted, 400);
        var session = ReplaySession.Of(f.Engine)!;
        var tape = RunTape.Of(f.Engine);
        // With a frame as long as a physics step, one frame at single speed rides one step, so the
        // step counts below can be exact.
        f.Harness.FrameTime = f.Engine.Time.FixedDeltaTime;

        // Counts by the tape's own position, so it measures the steps replayed and not the frames
        // shown.
        int StepsIn(int frames)
        {
            var from = tape.Step;
            f.Host.Step(frames);
            return tape.Step - from;
        }

        f.Host.Input.Tap(Engine.Input.Key.Escape);
        // Two frames let the key or click take effect before counting begins; the speed changes
        // below wait in the same way.
        f.Host.Step(2);
        Assert.True(session.Paused);
        Assert.Equal(0, StepsIn(10));
        Assert.Equal("PAUSED", f.Harness.Find<Engine.Ui.Label>("Replay Speed").Text);

        f.Harness.Click("Replay Pause");
        // Set outright, so the counts do not depend on the speed a session starts with. From here
        // the Right key and the speed button each go one speed up: 20 frames ride 20, then 40,
        // then 80 steps.
        session.SpeedIndex = 0;
        f.Host.Step(2);
        var one = StepsIn(20);
        f.Host.Input.Tap(Engine.Input.Key.Right);
        f.Host.Step(2);
        var two = StepsIn(20);
        f.Harness.Click("Replay Speed Button");
        f.Host.Step(2);
        var four = StepsIn(20);
        Assert.Equal((20, 40, 80), (one, two, four));
        Assert.Equal("4x", f.Harness.Find<Engine.Ui.Label>("Replay Speed").Text);

        var outcome = ReplayBed.WaitForEnd(f);
        Assert.True(outcome.Matched, ReplayBed.Differences(record, outcome.Replayed));
    }

    [Fact]
    public void With_the_ads_of_a_real_session_around_it_a_replay_still_rides_to_its_end_and_goes_back_to_the_menu()
    {
        using var bed = new Ads.AdsTestBed(consent: 1);
        bed.Settle();
        using var f = bed.LoadDayRun(Mode.TwoWay);
        f.Host.Step();
        var record = ReplayBed.Ride(f, RideScript.Weave(4000, OfferAnswer.Continue));

        var outcome = ReplayBed.Watch(f, record);
        Assert.True(outcome.Matched, ReplayBed.Differences(record, outcome.Replayed));
        f.Host.Step();
        f.Harness.Click("Replay Back");
        f.StepUntil(() => f.ActiveScene == RunFixture.StandInMenu, 3);
        // The time scale belongs to the engine and outlives the scene, so a changed one would
        // carry over into the menu.
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The caller disposes the harness. File logging is off, so Hashes needs no exception for logs,
    /// and an empty scene stands in for the menu so that going back has something to load.
    /// </summary>
    private GameHarness Persisted()
    {
        var h = new GameHarness(new HeadlessOptions { DataDirectory = _dir, LogToFile = false });
        h.Engine.Scenes.Register(RunFixture.StandInMenu, "MainMenu", static _ => { });
        return h;
    }

    /// <summary>
    /// Includes the four keys the test changes. Pairing each value with its key makes a failed
    /// comparison name the setting.
    /// </summary>
    private static (string Key, int Value)[] Values(GameHarness h) =>
    [
        .. new[]
        {
            SaveKeys.SelectedModeIndex, SaveKeys.SelectedPlayerCarIndex, SaveKeys.CurrentLevelNo, SaveKeys.TotalPlayedCount,
            SaveKeys.Currency, SaveKeys.Gems, SaveKeys.BestScoreOneWay, SaveKeys.UnlockedMod1Levels, ChaseCamera.ViewKey,
            UpgradeShop.Key(VehicleCatalogue.Get(0).playerVehicle.Name, UpgradeKind.Engine),
        }.Select(k => (k, h.Prefs.GetInt(k))),
    ];

    /// <summary>
    /// Keyed by relative path, so an added or removed file shows up as well as a changed one.
    /// </summary>
    private static Dictionary<string, string> Hashes(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));
}
