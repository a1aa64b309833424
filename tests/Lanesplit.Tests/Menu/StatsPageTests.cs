/*
 * Opens the main menu in a test bed and judges the stats page by what a player would see: the
 * focus, the figures, the rows and the charts. Where a test needs runs, it writes them to the run
 * file before the page opens, because the page reads the file on opening. The bed gets a fake
 * clock, so the days on the distance chart do not depend on the real date. The last test uses no
 * bed: it lets the launcher ride and save real runs, then starts a game harness over the same data
 * folder and replays one.
 */
using Lanesplit.App;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Replay;
using Lanesplit.Game.Save;
using Lanesplit.Scenes;
using Lanesplit.Tests.Save;
using Lanesplit.Ui.Stats;
using Microsoft.Extensions.Time.Testing;

namespace Lanesplit.Tests.Menu;

/// <summary>The stats page of the main menu: reached from the modes by keys and by pointer, left with back.</summary>
[Collection("Game")]
public sealed class StatsPageTests
{
    /// <summary>Noon of the fixture's "today".</summary>
    internal static FakeTimeProvider Clock() => new(new DateTimeOffset(2026, 12, 25, 12, 0, 0, TimeSpan.Zero));

    /// <summary>Appends the fixture's runs to the run file of the engine's data folder.</summary>
    internal static void WriteRuns(MenuTestBed bed, IEnumerable<RunRecord> runs)
    {
        // Each append is asserted, so a run that did not reach the file stops the test here and
        // not later as a wrong count on the page.
        foreach (var r in runs)
        {
            Assert.True(RunRecords.Append(RunRecords.PathIn(bed.Engine.DataDirectory), r, bed.Engine.Log));
        }
    }

    /// <summary>
    /// Throws when there is no page, so a test ends with a clear message instead of a null
    /// reference further on.
    /// </summary>
    internal static StatsPage Page(MenuTestBed bed) =>
        bed.Engine.FindObjectOfType<StatsPage>() ?? throw new InvalidOperationException("no stats page");

    [Fact]
    public void Keys_and_the_pointer_open_the_page_from_the_modes_and_back_returns_there()
    {
        using var bed = new MenuTestBed(clock: Clock());
        var menu = bed.Menu;

        // Written after the menu started: the page reads the file when it opens, not before.
        WriteRuns(bed, RunStatsTests.Fixture);
        menu.EnableMenu(menu.modsSelectionMenu);
        bed.Step();
        var input = bed.Host.Input;
        // The key is down for one frame and up for the next. Without the second step, a repeated
        // tap of the same key could look like one long press.
        void Tap(Key key)
        {
            input.Tap(key);
            bed.Step();
            bed.Step();
        }

        // These three moves rely on the layout of the modes panel. The focus is asserted before
        // Enter, so a moved button fails here and not inside the page.
        Tap(Key.Down);
        Tap(Key.Right);
        Tap(Key.Down);
        Assert.Equal(MainMenuScene.StatsButtonName, bed.Engine.Ui.Focused?.Name);
        Tap(Key.Enter);
        var page = Page(bed);
        Assert.True(page.IsOpen);
        Assert.False(menu.modsSelectionMenu!.ActiveSelf);
        Assert.Equal("StatsTab All", bed.Engine.Ui.Focused?.Name);
        Assert.True(bed.Engine.Ui.FocusVisible);
        // The page opens on all modes together: 6 runs, and 1:08:55 is 3600 + 480 + 55 = 4135
        // seconds ridden.
        Assert.Equal("6", page.Figures["RUNS"].Text);
        Assert.Equal("12.0 km", page.Figures["DISTANCE"].Text);
        Assert.Equal("1:08:55", page.Figures["TIME RIDDEN"].Text);

        // Right moves the focus to the next tab and Enter then chooses it, which narrows the
        // figures to the 2 OneWay runs among the 6.
        Tap(Key.Right);
        Assert.Equal("StatsTab OneWay", bed.Engine.Ui.Focused?.Name);
        Tap(Key.Enter);
        Assert.Equal(Mode.OneWay, page.Showing?.Mode);
        Assert.Equal("2", page.Figures["RUNS"].Text);

        // Back has to restore both the panel and the focus on the button that opened the page,
        // still visible because the keys are in use.
        Tap(Key.Escape);
        Assert.False(page.IsOpen);
        Assert.True(menu.modsSelectionMenu.ActiveSelf);
        Assert.Equal(MainMenuScene.StatsButtonName, bed.Engine.Ui.Focused?.Name);
        Assert.True(bed.Engine.Ui.FocusVisible);

        bed.Click(MainMenuScene.StatsButtonName);
        Assert.True(page.IsOpen);
        bed.Click("StatsTab Bomb");
        Assert.Equal(("1", "300"), (page.Figures["RUNS"].Text, page.Figures["BEST SCORE"].Text));
        bed.Click(StatsPage.BackName);
        Assert.False(page.IsOpen);
        Assert.True(menu.modsSelectionMenu.ActiveSelf);

        // A panel opened from the top bar takes the page's place rather than showing under it.
        bed.Click(MainMenuScene.StatsButtonName);
        bed.Click("OptionsButton");
        Assert.False(page.IsOpen);
        Assert.True(menu.optionsMenu!.ActiveInHierarchy);
    }

    [Fact]
    public void The_table_lists_the_best_runs_each_watchable_only_when_it_can_be_played_back()
    {
        using var bed = new MenuTestBed(clock: Clock());
        WriteRuns(bed, RunStatsTests.Fixture);
        bed.Menu.EnableMenu(bed.Menu.modsSelectionMenu);
        bed.Step();
        bed.Click(MainMenuScene.StatsButtonName);
        var page = Page(bed);
        // Row i is expected to show top[i]. The loop below pairs the two lists by index, so their
        // order matters as much as their length.
        var top = page.Showing!.Top;

        // Hidden buttons are left out, so the count is of the rows on show.
        var rows = page.WatchButtons.Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(top.Count, rows.Count);
        // Scores read as the best-score keys keep them, the fraction dropped.
        Assert.Equal("900", bed.Find<UiRect>("Row 1").Transform.Find("Score")!.SceneObject.GetComponent<Label>()!.Text);
        for (var i = 0; i < rows.Count; i++)
        {
            // The expected answer is asked of ReplayWatch for each run, so the test does not
            // hard-code which runs have a replay. A run that cannot be watched keeps its button,
            // but disabled and faded to DisabledAlpha.
            var can = ReplayWatch.CanWatch(top[i]);
            Assert.Equal(can, rows[i].IsInteractable);
            Assert.Equal(can ? 1f : StatsPage.DisabledAlpha, rows[i].GetComponent<CanvasGroup>()!.Alpha);
        }

        // The charts carry the last runs and today's distance, today labelled last.
        Assert.Equal(6, page.ScoreChart!.Count);
        var days = page.DistanceChart!.PlaceLabels.Where(l => l.SceneObject.ActiveSelf).Select(l => l.Text).ToList();
        Assert.Equal(RunStats.ChartDays, days.Count);
        // Day numbers 12 to 25, both ends counted, make 14 labels, the last being the fake clock's
        // 25 December.
        Assert.Equal(("12", "25"), (days[0], days[^1]));
    }

    [Fact]
    public void Before_the_first_run_the_page_cheers_the_player_on_instead_of_drawing_empty_charts()
    {
        // The preference is set before the menu starts, so the menu opens the page by itself. No
        // runs are written, which is what brings up the empty state.
        using var bed = new MenuTestBed(p => p.SetString(SaveKeys.MainMenuOpenPanel, "stats"), clock: Clock());
        bed.Step();
        var page = Page(bed);
        Assert.True(page.IsOpen);
        var empty = bed.Engine.Find(StatsPage.EmptyName);
        Assert.NotNull(empty);
        Assert.True(empty.ActiveInHierarchy);
        Assert.Equal(StatsPage.EmptyText, empty.Transform.Find("Title")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.False(page.ScoreChart!.SceneObject.ActiveInHierarchy);
        Assert.Null(bed.Engine.Find("StatsTab All"));

        bed.Click("StatsRide");
        Assert.False(page.IsOpen);
        Assert.True(bed.Menu.modsSelectionMenu!.ActiveSelf);
    }

    [Fact]
    public void A_mode_without_runs_shows_a_note_in_place_of_its_charts_and_table()
    {
        using var bed = new MenuTestBed(clock: Clock());
        // Leaving out only the Bomb runs keeps the file filled, so the page shows its tabs and
        // just this one tab has nothing to list.
        WriteRuns(bed, RunStatsTests.Fixture.Where(r => r.Mode != Mode.Bomb));
        bed.Menu.EnableMenu(bed.Menu.modsSelectionMenu);
        bed.Step();
        bed.Click(MainMenuScene.StatsButtonName);
        bed.Click("StatsTab Bomb");
        var page = Page(bed);
        // A count of nothing reads 0, but a best score without any run reads as a dash, so it
        // cannot be taken for a run that scored 0.
        Assert.Equal(("0", "-"), (page.Figures["RUNS"].Text, page.Figures["BEST SCORE"].Text));
        Assert.False(page.ScoreChart!.SceneObject.ActiveInHierarchy);
        Assert.False(page.DistanceChart!.SceneObject.ActiveInHierarchy);
        Assert.True(bed.Engine.Find("TableNote")!.ActiveInHierarchy);
        Assert.DoesNotContain(page.WatchButtons, b => b.SceneObject.ActiveInHierarchy);
    }
    [Fact]
    public void A_run_ridden_in_the_game_is_watched_from_its_row_by_keys_and_the_replay_comes_back_to_the_page()
    {
        // A new folder name for each run of the test keeps it away from real saves and from other
        // test runs.
        var data = Path.Combine(Path.GetTempPath(), "lanesplit-watch-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A real session leaves its runs in the file the page reads.
            Assert.Equal(0, Launcher.Run(["--headless", "--autoplay", "--frames", "6000", "--data-dir", data], TextWriter.Null, TextWriter.Null));
            // The run with the highest score is the one expected in row 1. Its score is compared
            // below with the one the replay says it recorded.
            var best = RunRecords.Load(RunRecords.PathIn(data), new Engine.Core.Log { WriteToStderr = false }).MaxBy(r => r.Score)!;

            using var h = new GameHarness(new HeadlessOptions { DataDirectory = data, LogToFile = false });
            // Must be set before the scene loads, since it tells the menu which panel to open.
            h.Prefs.SetString(MainMenuScene.OpenPanelKey, StatsPage.MainMenuPanel);
            h.Engine.Scenes.LoadNow(SceneTable.MainMenu);
            h.StepUntil(() => h.Engine.FindObjectOfType<StatsPage>() is { IsOpen: true }, 120, "the stats page");
            // The key no longer names the stats page from here on, so its opening again after the
            // replay cannot come from the value set above.
            h.Prefs.SetString(MainMenuScene.OpenPanelKey, "");
            h.Step(2);

            void Tap(Key key)
            {
                h.Input.Tap(key);
                h.Step(2);
            }

            Tap(Key.Down);
            Tap(Key.Down);
            Assert.Equal("Watch 1", h.Engine.Ui.Focused?.Name);
            Tap(Key.Enter);
            // The replay rides the run again frame by frame, so the wait ends when an outcome
            // exists. The 40,000 steps are only an upper limit.
            h.StepUntil(() => ReplaySession.Of(h.Engine)?.Outcome != null, 40_000, "the replay's end");
            var outcome = ReplaySession.Of(h.Engine)!.Outcome!;
            // An equal recorded score shows that row 1 started the right run, and Matched shows
            // that riding it again gave the recorded result.
            Assert.Equal(best.Score, outcome.Recorded.Score);
            Assert.True(outcome.Matched, $"recorded {outcome.Recorded.Score}, replayed {outcome.Replayed.Score}");

            h.Step();
            h.Click("Replay Back");
            h.StepUntil(() => h.ActiveScene == SceneTable.MainMenu && h.Engine.FindObjectOfType<StatsPage>() is { IsOpen: true }, 120, "the stats page again");
        }
        finally
        {
            // The harness is disposed when the outer try block ends, before this clean-up. An
            // IOException is swallowed so that a file still in use cannot fail the test or hide
            // its real failure.
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
