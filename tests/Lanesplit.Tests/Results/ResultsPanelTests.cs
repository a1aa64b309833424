/*
 * Ends a fixture's run with known figures and checks what the player is then shown and paid. Most
 * tests go through ResultsFixture.EndAndShow, which ends the run and hands back the panel; the
 * timing test calls OnGameOver itself so that it can look just before and just after the results
 * delay. Payment is read from the saved currency and gems, and the reports and sounds from what
 * the engine's log and audio recorder captured.
 */
using Lanesplit.Analytics;
using Lanesplit.Game.Save;
using Lanesplit.Scenes;
using Lanesplit.Tests.Run;
using Lanesplit.Ui.Results;

namespace Lanesplit.Tests.Results;

/// <summary>The results of a run: when they show, what the labels say, what is banked, and which elements show.</summary>
[Collection("Game")]
public sealed class ResultsPanelTests
{
    /// <summary>
    /// The first row earns 2.5 km x 10 = 25, 3 near misses x 50 = 150 and 12 coins, 187 together.
    /// In the second, 0.999 x 150 = 149.85 is cut to 149 while the distance label rounds to 1.00,
    /// so label and money follow different rules.
    /// </summary>
    [Theory]
    [InlineData(10, 50, 2.5f, 3, 12, "2.50", "3", "25", "150", "187", 187)]
    [InlineData(150, 20, 0.999f, 0, 0, "1.00", "0", "149", "0", "149", 149)]
    [InlineData(150, 20, 0f, 0, 0, "0.00", "0", "0", "0", "0", 0)]
    public void The_labels_show_the_run_and_the_money_is_banked(int perKm, int perNearMiss, float km, int nearMisses, int coins,
        string distance, string nearMissText, string distanceMoney, string nearMissMoney, string total, int banked)
    {
        using var f = RunFixture.Running();
        ResultsFixture.UseMultipliers(f, perKm, perNearMiss);
        // A balance that is not zero shows that the run's money is added to the savings and does
        // not replace them.
        f.Engine.Prefs.SetInt(SaveKeys.Currency, 1000);
        var panel = ResultsFixture.EndAndShow(f, km, nearMisses, coins, gems: 0);

        // The count-up labels end on the final text; finish them before reading.
        panel.Panal!.SetActive(false);
        Assert.Equal(distance, panel.totalDistance!.Text);
        Assert.Equal(nearMissText, panel.totalNearMiss!.Text);
        Assert.Equal(distanceMoney, panel.totalDistanceMoney!.Text);
        Assert.Equal(nearMissMoney, panel.totalNearMissMoney!.Text);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.totalCoin!.Text);
        Assert.Equal(total, panel.totalMoney!.Text);
        Assert.Equal(1000 + banked, f.Pref(SaveKeys.Currency));
    }

    [Fact]
    public void Results_wait_three_real_seconds_and_bank_money_and_gems_once()
    {
        using var f = RunFixture.Running();
        f.Engine.Prefs.SetInt(SaveKeys.Gems, 4);
        f.Player.OnGameOver(0f);
        // Distance and gems are set after the run has ended, so the 150 and the 4 + 3 = 7 below
        // come out only if the figures are read later than OnGameOver.
        f.Player.distance = 1f;
        f.Dashboard.gemsScore = 3;

        // The game stands still after a declined continue; the wait is in real time all the same.
        f.Engine.Time.TimeScale = 0f;
        // Stops 0.1 s short of the delay; the 0.2 s that follow end 0.1 s past it.
        f.Host.RunFor(TZ_GameOverPanel.ResultsDelay - 0.1f);
        Assert.False(ResultsFixture.Shown(f));
        Assert.Equal(0, f.Pref(SaveKeys.Currency));
        f.Host.RunFor(0.2f);
        Assert.True(ResultsFixture.Shown(f));
        Assert.False(f.Controller.player!.ActiveSelf);
        Assert.Equal(150, f.Pref(SaveKeys.Currency));
        Assert.Equal(7, f.Pref(SaveKeys.Gems));

        // A second end of the same run (time up after the crash, the offer's answer) pays nothing more.
        f.Player.gameOver = false;
        f.Player.OnGameOver(0f);
        // Waits out the whole delay again, so a second payment would have had time to arrive.
        f.Host.RunFor(TZ_GameOverPanel.ResultsDelay + 0.5f);
        Assert.Equal(150, f.Pref(SaveKeys.Currency));
        Assert.Equal(7, f.Pref(SaveKeys.Gems));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_crash_shows_the_failed_elements_and_any_other_end_the_complete_ones(bool crashed, bool complete)
    {
        using var f = RunFixture.Running();
        var panel = ResultsFixture.EndAndShow(f, 0.5f, 0, 0, 0, crashed);
        Assert.All(panel.completElements, o => Assert.Equal(complete, o.ActiveSelf));
        Assert.All(panel.failedtElements, o => Assert.Equal(!complete, o.ActiveSelf));
        Assert.Equal(complete, ResultsFixture.Active(f, GameplaySceneResults.NextButtonName));
        Assert.Equal(!complete, ResultsFixture.Active(f, GameplaySceneResults.SkipButtonName));
        Assert.Equal(2, f.Engine.Audio.Recorder!.CountPlayed("PanelWhoosh"));
    }

    [Fact]
    public void The_level_end_is_reported_once_to_the_vendor_service_then_the_app_service()
    {
        using var f = RunFixture.Running(level: 1);
        var app0 = FirebaseAnalyticsManager.Instance!;
        // No frame is stepped here, so readiness has to come from another thread, hence the
        // volatile read and the time limit.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref app0.isFireBaseInitialized), 5000), "the app service never became ready");
        ResultsFixture.EndAndShow(f, 0.2f, 0, 0, 0);
        var lines = f.Engine.Log.Captured.Select(l => l.Text).ToList();
        var vendor = lines.FindIndex(t => t == "LevelEndedCustomEvent_CurrentLevelForAnalytics is = 1");
        var app = lines.FindIndex(t => t.StartsWith("level_end  ///// level /////  1", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line, which would let the order check pass without a
        // vendor report.
        Assert.InRange(vendor, 0, int.MaxValue);
        Assert.True(app > vendor, "the app service is told after the vendor's");
        // Matches the start of the line, so a repeat with another level number would also be
        // counted.
        Assert.Single(lines, t => t.StartsWith("LevelEndedCustomEvent", StringComparison.Ordinal));
    }

    [Fact]
    public void The_buttons_call_the_controller()
    {
        using var f = RunFixture.Running();
        ResultsFixture.EndAndShow(f, 0.2f, 0, 0, 0);
        var menu = f.Engine.FindObjectOfType<TZ_GameOverPanel>()!.Transform.FindDeep(GameplaySceneResults.MainMenuButtonName)!.SceneObject.GetComponent<Lanesplit.Engine.Ui.Button>()!;
        menu.OnClick.Invoke();
        f.Host.Step();
        Assert.Equal(RunFixture.StandInMenu, f.ActiveScene);
    }
}
