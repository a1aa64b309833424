/*
 * Follows the offer that opens after a crash through its outcomes: declined, timed out, accepted
 * with no ad to show, and accepted with one. Most tests start from CrashedWithOfferOpen, which
 * rams a held bike and waits for the panel; the ad test builds its run on an AdsTestBed instead,
 * so that a rewarded ad is available. Game time can stand still while the offer is up, so waits
 * are made in real time with RunFor. TZ_PlayerHandler.OnPlayerDied is static, and the tests use it
 * to count how often a run ends.
 */
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;
using Lanesplit.Tests.Ads;

namespace Lanesplit.Tests.Run;

/// <summary>The continue offer after a crash: accepting with and without an ad, declining, and the countdown.</summary>
[Collection("Game")]
public sealed class ContinueOfferTests
{
    [Fact]
    public void Declining_ends_the_run_and_saves_the_score_and_play_count_a_real_second_later()
    {
        using var f = CrashedWithOfferOpen();
        f.Player.score = 1234.9f;
        var died = 0;
        TZ_PlayerHandler.OnPlayerDied += _ => died++;
        f.Controller.AgainLevelStart_NO();

        Assert.Equal(1, died);
        Assert.True(f.Player.gameOver);
        Assert.False(f.Controller.rewardedPanal!.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        // Time scale is 0 here, so a wait in game time would never finish. Nothing is saved at 0.9
        // seconds and all of it is at 1.1, which places the save about one real second after
        // declining.
        f.Host.RunFor(0.9f);
        Assert.Equal(0, f.Pref(SaveKeys.TotalPlayedCount));
        f.Host.RunFor(0.2f);
        // The score is cut to a whole number, not rounded: 1234.9 is saved as 1234.
        Assert.Equal(1234, f.Pref(SaveKeys.BestScoreOneWay));
        Assert.Equal(1, f.Pref(SaveKeys.TotalPlayedCount));
    }

    [Theory]
    [InlineData(5000, 5000)]
    [InlineData(1000, 1234)]
    public void The_best_score_is_kept_unless_the_run_beat_it(int stored, int expected)
    {
        using var f = CrashedWithOfferOpen();
        f.Engine.Prefs.SetInt(SaveKeys.BestScoreOneWay, stored);
        f.Player.score = 1234.9f;
        f.Controller.AgainLevelStart_NO();
        f.Host.RunFor(1.2f);
        Assert.Equal(expected, f.Pref(SaveKeys.BestScoreOneWay));
    }

    [Fact]
    public void The_countdown_ends_the_run_in_real_time_once()
    {
        using var f = CrashedWithOfferOpen();
        var died = 0;
        TZ_PlayerHandler.OnPlayerDied += _ => died++;
        var timer = f.Controller.rewardedPanal!.GetComponent<RewardedTimer>()!;
        // Stops about 1.2 seconds before the end, where the text reads "1". The next 1.5 seconds
        // pass the end, and the last 1.2 cover the delay before saving.
        f.Host.RunFor(GameplayScene.OfferSeconds - 1.2f);
        Assert.Equal(0, died);
        Assert.Equal("1", timer.timerText!.Text);
        f.Host.RunFor(1.5f);
        Assert.Equal(1, died);
        Assert.True(timer.timerStarted);
        Assert.False(f.Controller.rewardedPanal.ActiveSelf);
        f.Host.RunFor(1.2f);
        Assert.Equal(1, f.Pref(SaveKeys.TotalPlayedCount));
    }

    [Fact]
    public void Accepting_without_an_ad_shows_the_notice_and_leaves_the_countdown_running()
    {
        using var f = CrashedWithOfferOpen();
        f.Controller.AgainLevelStart_Yes();
        Assert.True(f.Controller.adnotavaiPanal!.ActiveSelf);
        Assert.True(f.Controller.rewardedPanal!.ActiveSelf);
        // With no ad the crash isn't undone: the bike stays frozen and the countdown goes on to
        // end the run.
        Assert.True(f.Player.rigid!.IsKinematic);
        Assert.Contains(f.Engine.Log.Captured, l => l.Text == "False");
        f.Host.RunFor(GameplayScene.OfferSeconds);
        Assert.True(f.Player.gameOver);

        // The countdown leaves the notice as it was; only the offer closes.
        Assert.True(f.Controller.adnotavaiPanal.ActiveSelf);
        Assert.False(f.Controller.rewardedPanal.ActiveSelf);
    }

    [Fact]
    public void Accepting_with_an_ad_holds_the_run_until_the_ad_closes_and_a_later_crash_offers_the_seconds_left()
    {
        using var bed = new AdsTestBed(consent: 1);
        bed.Settle();
        Assert.True(bed.Facade.IsRewardedAwailable());
        using var f = bed.LoadDayRun(Mode.TimeAttack);
        f.StepUntil(() => f.Controller.gameStarted, 400);
        // The bike is held only once the run has started, and before the ram, so that the box hits
        // a bike standing still.
        CrashTests.Hold(f);
        CrashTests.Ram(f, 20f);
        f.StepUntil(() => f.Controller.rewardedPanal!.ActiveSelf, 200);
        var timer = f.Controller.rewardedPanal!.GetComponent<RewardedTimer>()!;
        f.Host.RunFor(2f);
        // Kept so that the second offer can be compared with it.
        var left = timer.currentTime;

        f.Controller.AgainLevelStart_Yes();
        // Accepting clears the crash state at once, before the ad has finished. The ad itself then
        // keeps the run from moving.
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.False(f.Player.rigid!.IsKinematic);
        Assert.False(f.Player.isCrashedAnimPlayed);
        Assert.False(f.Controller.crashPng!.ActiveSelf);
        Assert.False(f.Controller.rewardedPanal.ActiveSelf);
        Assert.True(f.Controller.gameplayCanvas!.SceneObject.ActiveSelf);
        Assert.False(f.Engine.FindObjectOfType<ChaseCamera>()!.GameOver);
        Assert.False(f.Player.gameOver);

        // The ad holds the game: no clock, no riding, no game time while it is up.
        var clock = f.Player.timeLeft;
        var distance = f.Player.distance;
        var gameTime = f.Engine.Time.Time;
        // One second short of the ad's length, so the ad must still be showing when the clock,
        // distance and game time are compared.
        f.Host.RunFor(bed.Network.RewardedSeconds - 1f);
        Assert.NotNull(bed.Network.Showing);
        Assert.Equal(clock, f.Player.timeLeft);
        Assert.Equal(distance, f.Player.distance);
        Assert.Equal(gameTime, f.Engine.Time.Time);

        f.StepUntil(() => bed.Network.Showing is { CanClose: true }, 600, "the close control");
        Assert.True(bed.Network.CloseFullScreenAd());
        f.Host.RunFor(1f);
        Assert.True(f.Engine.Time.Time > gameTime + 0.5);
        Assert.True(f.Player.timeLeft < clock);

        CrashTests.Ram(f, 20f);
        f.StepUntil(() => f.Controller.rewardedPanal.ActiveSelf, 200);
        // The second offer carries on from the seconds left by the first instead of starting a
        // full countdown; 0.1 allows for steps taken since it opened.
        Assert.InRange(timer.currentTime, left - 0.1f, left);
    }

    private static RunFixture CrashedWithOfferOpen()
    {
        var f = CrashTests.Running();
        CrashTests.Ram(f, 20f);
        // The offer opens over a second after the hit, so this steps until the panel is active.
        // The caller owns the fixture and must dispose it.
        f.StepUntil(() => f.Controller.rewardedPanal!.ActiveSelf, 200, "the offer");
        return f;
    }
}
