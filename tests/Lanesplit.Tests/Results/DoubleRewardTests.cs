/*
 * Ends a run with chosen numbers through ResultsFixture, presses the doubling button by calling
 * TwoX_Rewarde, and follows the saved currency. Without an advertisement the press must only open
 * the notice. With AdsTestBed supplying one, the payment comes after DoublingDelay, or earlier if
 * the scene is left first.
 */
using Lanesplit.Game.Save;
using Lanesplit.Scenes;
using Lanesplit.Tests.Ads;
using Lanesplit.Tests.Run;
using Lanesplit.Ui.Results;

namespace Lanesplit.Tests.Results;

/// <summary>Doubling the money of a run for a rewarded advertisement, with and without one.</summary>
[Collection("Game")]
public sealed class DoubleRewardTests
{
    [Fact]
    public void Without_an_ad_the_notice_opens_and_nothing_is_added()
    {
        using var f = RunFixture.Running();
        var panel = ResultsFixture.EndAndShow(f, 1f, 0, 0, 0);
        // Counted once the results have shown, so only a sound caused by the press would change
        // it.
        var before = f.Engine.Audio.Recorder!.CountPlayed("PanelWhoosh");
        panel.TwoX_Rewarde();
        f.Host.RunFor(1.5f);
        Assert.True(f.Controller.adnotavaiPanal!.ActiveSelf);
        Assert.Equal(150, f.Pref(SaveKeys.Currency));
        Assert.Equal(before, f.Engine.Audio.Recorder.CountPlayed("PanelWhoosh"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void With_an_ad_the_money_doubles_once_even_while_the_game_stands_still(float timeScale)
    {
        using var bed = new AdsTestBed(consent: 1);
        bed.Settle();
        using var f = bed.LoadDayRun();
        f.StepUntil(() => f.Controller.gameStarted, 400);
        ResultsFixture.UseMultipliers(f, 10, 50);
        // 2.5 km at 10 is 25, three near misses at 50 are 150, and 12 coins make 187; doubled,
        // 374.
        var panel = ResultsFixture.EndAndShow(f, 2.5f, 3, 12, 0);
        Assert.Equal(187, f.Pref(SaveKeys.Currency));
        Assert.True(bed.Facade.IsRewardedAwailable());
        // At 0 the game clock stands still, so the doubling must be timed by a clock that ignores
        // the time scale.
        f.Engine.Time.TimeScale = timeScale;

        // Two presses before any frame runs: the second must not book another 187.
        panel.TwoX_Rewarde();
        panel.TwoX_Rewarde();

        // Used once, the button looks and acts disabled.
        var button = panel.doubleButton!;
        Assert.False(button.IsInteractable);
        f.Host.Step();
        Assert.Equal(Lanesplit.Engine.Ui.SelectionState.Disabled, button.State);
        Assert.True(button.UiRect.Alpha < 0.5f, "a used 2X MONEY button fades");
        // The frame stepped above already counts towards the delay and is taken off. This stops
        // 0.1 s short of it, and the next 0.2 s go past it.
        f.Host.RunFor(TZ_GameOverPanel.DoublingDelay - 0.1f - f.Host.FrameTime);
        Assert.Equal(187, f.Pref(SaveKeys.Currency));
        f.Host.RunFor(0.2f);
        Assert.Equal(374, f.Pref(SaveKeys.Currency));
        Assert.Equal("374", panel.totalMoney!.Text);
        Assert.Equal(TZ_GameOverPanel.DoubledColor, panel.totalMoney.Color);
        var log = f.Engine.Log.Captured.Select(l => l.Text).ToList();
        // The three lines must follow one another directly, and the middle one carries the amount
        // added, not the new total.
        var first = log.IndexOf("current_Level_Reward187");
        Assert.True(first >= 0 && log[first + 1] == "current_Level_Reward_2X187" && log[first + 2] == "twoX_Txt374", "the doubling's log lines");

        // Pressing again after the doubling pays nothing more.
        panel.TwoX_Rewarde();
        f.Host.RunFor(1.5f);
        Assert.Equal(374, f.Pref(SaveKeys.Currency));
    }

    [Fact]
    public void Leaving_the_scene_before_the_doubling_is_due_still_pays_it()
    {
        using var bed = new AdsTestBed(consent: 1);
        bed.Settle();
        using var f = bed.LoadDayRun();
        f.StepUntil(() => f.Controller.gameStarted, 400);
        var panel = ResultsFixture.EndAndShow(f, 1f, 0, 0, 0);
        panel.TwoX_Rewarde();
        // Restarts with the payment still pending; the 150 of this run must be 300 all the same.
        f.Controller.RestartGame();
        f.Host.Step(3);
        Assert.Equal(300, f.Pref(SaveKeys.Currency));
    }
}
