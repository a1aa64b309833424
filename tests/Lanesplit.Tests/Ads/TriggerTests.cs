/*
 * Checks the components that set off ad activity by themselves: in their first frame, when their
 * panel opens or closes, or when a count-down ends. Each test puts one on an object in an
 * AdsTestBed, drives it by stepping frames or switching the object on and off, and then reads the
 * network's calls, the views held by Admob or the log. Several objects are switched off before the
 * component is added, so that the later SetActive is what triggers it. BreakPanel and Record serve
 * the two count-down tests.
 */
using Lanesplit.Ads;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Tests.Ads;

[Collection("Game")]
public sealed class TriggerTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Request_asks_for_a_hidden_top_banner_an_interstitial_and_a_rewarded_ad_in_that_order(int removeAds)
    {
        using var bed = new AdsTestBed(removeAds: removeAds);
        bed.Engine.CreateObject("Requester").AddComponent<Request>();

        // The component makes its requests during this frame; Settle then lets the network answer
        // them.
        bed.Step();
        bed.Settle();

        string[] banner = ["BannerView.Create", "SetRequestConfiguration", "BannerView.LoadAd", "BannerView.Hide"];
        string[] interstitial = ["InterstitialAd.Create", "SetRequestConfiguration", "Interstitial.LoadAd"];
        string[] rewarded = ["RewardedAd.Create", "SetRequestConfiguration", "Rewarded.LoadAd"];
        // With ads removed only the rewarded calls remain. Hiding is not gated itself, but with
        // the banner request blocked there is no view to hide, so no hide call appears either.
        Assert.Equal(removeAds == 1 ? rewarded : [.. banner, .. interstitial, .. rewarded], bed.Network.Calls);
        Assert.True(bed.Facade.IsRewardedAwailable());
        if (removeAds == 0)
        {
            // The hide went out before the banner loaded and still holds.
            Assert.True(bed.Admob.bannerLoaded);
            Assert.False(bed.Admob.bannerView!.IsOnScreen);
            Assert.Equal(AdScreenPosition.Top, bed.Admob.bannerView.Position);
        }
    }

    /// <summary>
    /// The expected time is currentTime divided by timeSmoother: 3 / 1 = 3 seconds and 3 / 2 = 1.5
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, 3.0)]
    [InlineData(2f, 1.5)]
    public void AdBrakePanal_counts_down_in_real_time_while_paused_then_asks_once_and_closes(float smoother, double seconds)
    {
        using var bed = new AdsTestBed();
        // Scaled time stands still, so a count-down that relied on it would never end.
        bed.Engine.Time.TimeScale = 0f;
        var (panel, label) = BreakPanel(bed);
        panel.Add(new AdBrakePanal { currentTime = 3f, timeSmoother = smoother, timerText = label });

        var shown = new List<string>();
        var frames = 0;
        // The panel closes itself at the end of the count; the frame limit keeps a broken
        // count-down from hanging the test run.
        while (panel.ActiveSelf && frames < 1000)
        {
            bed.Step();
            Record(shown, label);
            frames++;
        }

        Assert.InRange(frames * bed.Host.FrameTime, seconds - 0.05, seconds + 0.05);
        Assert.Equal(["3", "2", "1", "0"], shown);
        // No interstitial was loaded, so each request to show one leaves this line in the log, and
        // counting the lines counts the requests.
        Assert.Equal(1, bed.LogCount("Interstitial is not ready yet"));
    }

    [Fact]
    public void AdBrakePanal_opened_again_counts_below_zero_and_asks_for_nothing()
    {
        using var bed = new AdsTestBed();
        var (panel, label) = BreakPanel(bed);
        var brake = panel.Add(new AdBrakePanal { currentTime = 1f, timerText = label });
        var shown = new List<string>();
        // Runs on past the moment the panel closes; the label then no longer changes, so Record
        // adds nothing.
        for (var i = 0; i < 90; i++)
        {
            bed.Step();
            Record(shown, label);
        }

        Assert.False(panel.ActiveSelf);

        // Opening the panel again does not reset the count: it goes on downwards from where it
        // stopped.
        panel.SetActive(true);
        for (var i = 0; i < 120; i++)
        {
            bed.Step();
            Record(shown, label);
        }

        Assert.True(panel.ActiveSelf);
        Assert.True(brake.timerStarted);
        // There is no second "1", so the count did not restart, and the single log line below
        // shows that passing below zero asks for no further ad.
        Assert.Equal(["1", "0", "-1", "-2"], shown);
        Assert.Equal(1, bed.LogCount("Interstitial is not ready yet"));
    }

    [Fact]
    public void RectangleAd_requests_at_the_centre_while_open_and_destroys_it_when_closed()
    {
        using var bed = new AdsTestBed();
        var holder = bed.Engine.CreateObject("RectPanel");
        holder.SetActive(false);
        holder.Add(new RectangleAd { isActive = true });

        // Opening makes the request at once, without a frame step, so the view can be read on the
        // next line.
        holder.SetActive(true);
        var first = bed.Admob.rectangleAdBannerView!;
        // Closing destroys the first view and opening again requests another, which gives two
        // loads with only the second view alive.
        holder.SetActive(false);
        holder.SetActive(true);

        var loads = bed.LoadsOf(AdKind.Banner);
        Assert.Equal(2, loads.Count);
        Assert.All(loads, l => Assert.Equal((AdScreenPosition.Center, AdSize.MediumRectangle), (l.Position!.Value, l.Size!.Value)));
        Assert.True(first.IsDestroyed);
        Assert.False(bed.Admob.rectangleAdBannerView!.IsDestroyed);
    }

    [Fact]
    public void RectangleAd_switched_off_does_nothing()
    {
        using var bed = new AdsTestBed();
        var holder = bed.Engine.CreateObject("RectPanel");
        // isActive keeps its default here; switching the panel off and on covers both the closing
        // and the opening path.
        holder.Add(new RectangleAd());
        holder.SetActive(false);
        holder.SetActive(true);

        Assert.Empty(bed.Network.Calls);
    }

    [Fact]
    public void AppOpen_OnEnable_hides_the_banner_offers_the_app_open_ad_and_brings_the_banner_back()
    {
        using var bed = new AdsTestBed();
        var holder = bed.Engine.CreateObject("AppOpenPanel");
        holder.SetActive(false);
        holder.AddComponent<AppOpen_OnEnable>();

        // No banner and no app-open ad yet: nothing happens either way.
        holder.SetActive(true);
        holder.SetActive(false);
        Assert.Empty(bed.Network.Calls);

        // Both ads have to be loaded before the panel opens, since the first part has shown that
        // it does nothing without them.
        bed.Facade.RequestBannerTop();
        bed.Admob.LoadAd();
        bed.Settle();
        holder.SetActive(true);
        Assert.False(bed.Admob.bannerView!.IsOnScreen);
        Assert.IsType<AppOpenAd>(bed.Network.Showing);

        // The banner returns because the panel closes; the test never closes the app-open ad.
        holder.SetActive(false);
        Assert.True(bed.Admob.bannerView.IsOnScreen);
    }

    [Fact]
    public void InterOnEnable_shows_a_loaded_interstitial_when_its_panel_opens()
    {
        using var bed = new AdsTestBed();
        bed.Facade.RequestInterstitial();
        bed.Settle();
        var holder = bed.Engine.CreateObject("InterPanel");
        holder.SetActive(false);
        holder.AddComponent<InterOnEnable>();

        // The ad is up as soon as the panel opens, with no frame in between.
        holder.SetActive(true);

        Assert.IsType<InterstitialAd>(bed.Network.Showing);
    }

    /// <summary>A count-down panel with its label, on a canvas.</summary>
    private static (SceneObject Panel, Label Label) BreakPanel(AdsTestBed bed)
    {
        var canvas = UiBuilder.Canvas(bed.Engine, "BreakCanvas");
        var panel = UiBuilder.Panel(canvas, "BreakPanel", new Color(0, 0, 0, 200));
        // Starts empty, so the expected lists, which begin with a number, also prove that the
        // first frame already writes the label.
        var label = UiBuilder.Label(panel, "Timer", "", 120f);
        return (panel.SceneObject, label);
    }

    /// <summary>
    /// Keeps a text only when it differs from the one before, so frames reading 3, 3, 2 become 3,
    /// 2. A text that comes back later is added again, which would reveal a restarted count.
    /// </summary>
    private static void Record(List<string> shown, Label label)
    {
        if (shown.Count == 0 || shown[^1] != label.Text)
        {
            shown.Add(label.Text);
        }
    }
}
