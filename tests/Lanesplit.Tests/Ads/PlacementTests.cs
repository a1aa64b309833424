/*
 * Checks where the real scenes place their ads and when they hold them back. Menu tests start from
 * MenuAfterConsent, which brings the main menu up with its ads loaded; ride tests load a day run
 * and drive it to the results through the fixtures. Positions are compared by working out the ad's
 * rectangle with AdLayout and testing it against the laid-out interface. Timing rules are checked
 * through the facade, which knows whether a ride is in progress and how many runs have ended since
 * the last break.
 */
using Lanesplit.Ads;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Sdk;
using Lanesplit.Scenes;
using Lanesplit.Tests.Results;
using Lanesplit.Tests.Run;
using Lanesplit.Ui;

namespace Lanesplit.Tests.Ads;

/// <summary>Where the game's scenes put their ads, and the rules that keep them honest.</summary>
[Collection("Game")]
public sealed class PlacementTests
{
    [Fact]
    public void After_consent_the_menu_shows_a_loaded_banner_clear_of_its_buttons_and_the_daily_claim_shows_the_interstitial()
    {
        using var bed = MenuAfterConsent();

        var banner = bed.Admob.bannerView;
        Assert.NotNull(banner);
        Assert.True(banner.IsOnScreen);
        Assert.True(bed.Facade.IsinterstitailaAvailable());
        Assert.True(bed.Facade.IsRewardedAwailable());

        // The banner's place is worked out from its size, its position and the screen, in the same
        // pixels as the buttons' screen rectangles, so the two can be compared directly.
        var area = AdLayout.BannerRect(banner.Size, banner.Position, bed.Engine.ScreenSize);
        var buttons = new List<Button>();
        foreach (var canvas in bed.Engine.Ui.Canvases)
        {
            canvas.SceneObject.GetComponentsInChildren(buttons, includeInactive: false);
            foreach (var b in buttons)
            {
                var r = UiRect.Of(b.SceneObject);
                // Elements without a layout have no meaningful rectangle yet and are left out of
                // the check.
                Assert.False(r.IsLaidOut && Overlaps(r.ScreenRect, area), $"'{b.Name}' lies under the banner");
            }
        }

        bed.Click(bed.Element("Claim"));
        bed.Settle();
        Assert.IsType<InterstitialAd>(bed.Network.Showing);
        Assert.Equal(0, bed.LogCount("Interstitial is not ready yet"));
    }

    [Fact]
    public void A_tap_on_the_banner_reaches_no_button_under_it()
    {
        using var bed = MenuAfterConsent();
        var banner = bed.Admob.bannerView!;
        var area = AdLayout.BannerRect(banner.Size, banner.Position, bed.Engine.ScreenSize);
        var clicks = 0;
        var canvas = UiBuilder.Canvas(bed.Engine, "Under the banner", sortOrder: 100);
        // Wide and tall enough to lie under the banner, so the tap would land here if the banner
        // let it through.
        UiBuilder.Button(canvas, "Under", "UNDER", () => clicks++).At(0f, 0f, 1920f, 300f);
        bed.Step();

        bed.Click(area.Center);
        Assert.Equal(0, clicks);
        bed.Admob.HideBanner();
        // Repeating the tap with the banner hidden proves that the button really was under that
        // point.
        bed.Click(area.Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_no_ads_switch_saves_remove_ads_and_switches_back()
    {
        using var bed = MenuAfterConsent();
        bed.Click(bed.Element("DailyClose"));
        TZ_MainMenuHandler.Instance!.EnableMenu(TZ_MainMenuHandler.Instance.optionsMenu);
        bed.Step();
        var button = bed.Element("NoAdsSwitch");
        var caption = button.SceneObject.GetComponent<NoAdsSwitch>()!.caption!;
        Assert.Equal(NoAdsSwitch.OffText, caption.Text);

        bed.Click(button);
        Assert.Equal(1, bed.Engine.Prefs.GetInt("RemoveAds"));
        Assert.Equal(NoAdsSwitch.OnText, caption.Text);
        Assert.False(bed.Admob.bannerView!.IsOnScreen);
        // Asking outright must change nothing while ads are removed: the banner stays hidden and
        // no interstitial opens, but the rewarded ad, which the player chooses to watch, stays
        // available.
        bed.Facade.ShowBanner();
        bed.Facade.ShowInterstitial();
        Assert.False(bed.Admob.bannerView.IsOnScreen);
        Assert.Null(bed.Network.Showing);
        Assert.True(bed.Facade.IsRewardedAwailable());

        bed.Click(button);
        Assert.Equal(0, bed.Engine.Prefs.GetInt("RemoveAds"));
        Assert.Equal(NoAdsSwitch.OffText, caption.Text);
        // Switching back is enough to bring the banner on screen again, with no call to
        // ShowBanner.
        Assert.True(bed.Admob.bannerView.IsOnScreen);
    }

    [Fact]
    public void With_ads_removed_the_menu_creates_no_banner_or_interstitial_but_keeps_a_rewarded_ad()
    {
        using var bed = MenuAfterConsent(removeAds: 1);
        // Removing ads means that the views and loads are never made, not that they are made and
        // hidden.
        Assert.Empty(bed.Network.BannerViews);
        Assert.Empty(bed.LoadsOf(AdKind.Interstitial));
        Assert.True(bed.Facade.IsRewardedAwailable());
    }

    [Fact]
    public void A_failed_start_up_rewarded_load_is_made_good_by_the_next_scene()
    {
        // The start is held back so that the fill rule and the menu scene are in place before the
        // start-up loads go out.
        using var bed = new AdsTestBed(consent: 1, start: false);
        var fill = false;
        // The lambda reads the captured variable at each load, so setting it to true later lets
        // the next rewarded load succeed without replacing the rule.
        bed.Network.FillOverride = a => a.Kind != AdKind.Rewarded || fill;
        bed.Engine.Scenes.Register(MainMenuScene.BuildIndex, MainMenuScene.SceneName, MainMenuScene.Build);
        bed.Start();
        bed.Settle();
        Assert.False(bed.Facade.IsRewardedAwailable());
        fill = true;

        // Loading the scene is what prompts the new rewarded request; the step and settle then
        // bring its reply in.
        bed.Engine.Scenes.LoadNow(MainMenuScene.BuildIndex);
        bed.Step();
        bed.Settle();
        Assert.True(bed.Facade.IsRewardedAwailable());
    }

    [Fact]
    public void No_ad_shows_from_the_start_count_to_the_results_and_the_banner_stays_hidden()
    {
        using var bed = new AdsTestBed(consent: 1);
        bed.Settle();
        using var f = bed.LoadDayRun();
        bed.Step();
        bed.Settle();
        Assert.True(bed.Facade.RideInProgress);
        // An interstitial is ready, so its absence further down is due to the ride and not to an
        // empty stock.
        Assert.True(bed.Facade.IsinterstitailaAvailable());

        f.StepUntil(() => f.Controller.gameStarted, 400);
        // All three kinds that the game shows unasked are tried in mid-ride, and each must be
        // ignored.
        bed.Facade.ShowBanner();
        bed.Facade.ShowInterstitial();
        bed.Facade.ShowAppOpenAd();
        bed.Settle();
        Assert.Null(bed.Network.Showing);
        Assert.DoesNotContain(bed.Network.BannerViews, v => v.IsOnScreen);

        // A rewarded ad the player asks for still shows.
        bed.Facade.ShowRewardedAd();
        Assert.IsType<RewardedAd>(bed.Network.Showing);
        bed.Network.CloseFullScreenAd();
        bed.Settle();

        ResultsFixture.EndAndShow(f, 1f, 0, 0, 0);
        // Reaching the results ends the ride, which lifts the hold on ads.
        Assert.False(bed.Facade.RideInProgress);
    }

    [Fact]
    public void The_between_run_break_comes_once_in_three_runs_and_three_minutes()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        using var bed = new AdsTestBed(consent: 1, clock: clock);
        bed.Facade.RequestInterstitial();
        bed.Settle();
        var due = new List<bool>();
        void Run(TimeSpan later)
        {
            clock.Advance(later);
            // The run is counted before the question is asked, so the run that has just ended is
            // one of the three.
            bed.Facade.RunEnded();
            var now = bed.Facade.IsBreakDue();
            due.Add(now);
            if (now)
            {
                // Reporting the break starts both counts again. The time limit includes its end:
                // the break at the third run is followed by gaps of 1, 1, ½ and ½ minutes, so the
                // seventh run comes exactly three minutes later and is due.
                bed.Facade.BreakStarted();
            }
        }

        var minute = TimeSpan.FromMinutes(1);
        foreach (var gap in new[] { minute, minute, minute, minute, minute, minute / 2, minute / 2, minute, minute, minute })
        {
            Run(gap);
        }

        // The sixth run is three runs on but only two and a half minutes: the seventh gets the break.
        Assert.Equal([false, false, true, false, false, false, true, false, false, true], due);
    }

    [Fact]
    public void Leaving_the_results_when_a_break_is_due_counts_down_then_shows_the_interstitial_then_goes_on()
    {
        using var bed = new AdsTestBed(consent: 1);
        bed.Settle();
        using var f = bed.LoadDayRun();
        f.StepUntil(() => f.Controller.gameStarted, 400);
        // Two runs are reported by hand and the ride ended below makes the third, which is when a
        // break falls due.
        bed.Facade.RunEnded();
        bed.Facade.RunEnded();
        ResultsFixture.EndAndShow(f, 1f, 0, 0, 0);
        bed.Settle();
        f.Host.RunFor(2f);

        bed.Click(bed.Element(GameplaySceneResults.MainMenuButtonName));
        var panel = bed.Element(GameplaySceneResults.BreakPanelName);
        var labels = new List<Label>();
        panel.SceneObject.GetComponentsInChildren(labels);
        // The click opens the countdown panel at 3 and does nothing else yet: no ad is up and the
        // day scene is still active.
        Assert.Equal("3", labels.Single(l => l.Name == "Count").Text);
        Assert.Null(bed.Network.Showing);
        Assert.Equal(GameplayScene.DayBuildIndex, bed.ActiveScene);

        // Just past the three counts, after which the panel gives way to the ad.
        bed.RunSeconds(3.1);
        bed.Settle();
        Assert.IsType<InterstitialAd>(bed.Network.Showing);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(GameplayScene.DayBuildIndex, bed.ActiveScene);

        bed.RunSeconds(1);
        // Leaving waits for the ad to be closed, not just for its countdown to end, so the scene
        // is still the same here.
        Assert.Equal(GameplayScene.DayBuildIndex, bed.ActiveScene);
        Assert.True(bed.Network.CloseFullScreenAd());
        bed.Settle();
        f.StepUntil(() => bed.ActiveScene == RunFixture.StandInMenu, 600, "the menu");
        // The break that was shown has set the run count back to zero.
        Assert.Equal(0, bed.Facade.RunsSinceBreak);
    }

    /// <summary>
    /// Only the widest screen leaves room beside the card for the rectangle, and even there removed
    /// ads keep it away. A null value leaves the setting as the bed has it.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, null, false)]
    [InlineData(1280, 720, null, false)]
    [InlineData(1920, 1080, null, false)]
    [InlineData(2560, 1080, null, false)]
    [InlineData(3840, 1080, null, true)]
    [InlineData(3840, 1080, 1, false)]
    public void The_results_carry_a_rectangle_left_of_the_card_only_where_it_covers_nothing_and_leaving_destroys_it(int width, int height, int? removeAds, bool shown)
    {
        using var bed = new AdsTestBed(consent: 1, removeAds: removeAds, screen: new System.Numerics.Vector2(width, height));
        bed.Settle();
        using var f = bed.LoadDayRun();
        f.StepUntil(() => f.Controller.gameStarted, 400);
        Assert.Null(bed.Admob.rectangleAdBannerView);

        // The card's rows slide in from the left, under the margin: the rectangle waits for them.
        ResultsFixture.EndAndShow(f, 1f, 0, 0, 0);
        bed.Frames(3);
        Assert.Null(bed.Admob.rectangleAdBannerView);
        bed.RunSeconds(1.5);
        bed.Settle();

        var rectangle = bed.Admob.rectangleAdBannerView;
        // The pattern is false for null as well as for a hidden view, so both count as not shown.
        Assert.Equal(shown, rectangle is { IsOnScreen: true });
        if (rectangle == null)
        {
            // Where there is no room, the rectangle must not even be requested.
            Assert.DoesNotContain(bed.LoadsOf(AdKind.Banner), l => l.Size == AdSize.MediumRectangle);
            return;
        }

        var area = AdLayout.BannerRect(rectangle.Size, rectangle.Position, bed.Engine.ScreenSize);
        var results = bed.Engine.Find(GameplaySceneResults.ResultsCanvasName)!;
        var labels = new List<Label>();
        var buttons = new List<Button>();
        results.GetComponentsInChildren(labels, includeInactive: false);
        results.GetComponentsInChildren(buttons, includeInactive: false);
        // The card is added by hand because it is neither a label nor a button, and its empty
        // areas must stay uncovered too.
        foreach (var part in labels.Select(l => l.SceneObject).Concat(buttons.Select(b => b.SceneObject)).Append(results.Transform.FindDeep("Card")!.SceneObject))
        {
            var r = UiRect.Of(part);
            Assert.False(r.IsLaidOut && Overlaps(r.ScreenRect, area), $"'{part.Name}' lies under the rectangle");
        }

        bed.Engine.Scenes.LoadNow(RunFixture.StandInMenu);
        bed.Step();
        // Leaving the scene destroys the view instead of hiding it, so it cannot turn up over the
        // next scene.
        Assert.True(rectangle.IsDestroyed);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 100 and one starting there are clear of each other.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Registers the menu before starting, since it is loaded by build index afterwards. The settle
    /// after the load brings in the menu's ads, and the last step gives the interface a frame with
    /// them present. The caller owns the returned bed and has to dispose it.
    /// </summary>
    private static AdsTestBed MenuAfterConsent(int? removeAds = null)
    {
        var bed = new AdsTestBed(consent: 1, removeAds: removeAds, start: false);
        bed.Engine.Scenes.Register(MainMenuScene.BuildIndex, MainMenuScene.SceneName, MainMenuScene.Build);
        bed.Start();
        bed.Settle();
        bed.Engine.Scenes.LoadNow(MainMenuScene.BuildIndex);
        bed.Step();
        bed.Settle();
        bed.Step();
        return bed;
    }
}
