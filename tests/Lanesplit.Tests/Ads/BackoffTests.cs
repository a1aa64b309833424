/*
 * Checks how failed ad loads are retried: the waits double from 2 to 64 seconds, and retrying ends
 * at the 21st failure in the count. Each test decides through FillOverride which loads fail,
 * starts a request, runs many seconds of frames, then reads the times and units of the recorded
 * loads. The formats differ in what a successful load does to the count and in what happens after
 * the limit. The beds keep the default consent of 0, so start-up adds no loads of its own to the
 * numbers.
 */
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Tests.Ads;

/// <summary>
/// The bed configures static ad ids and the facade is reached through a static accessor, so these
/// tests share a collection, whose tests xUnit does not run in parallel.
/// </summary>
[Collection("Game")]
public sealed class BackoffTests
{
    // Frames of a quarter second keep these long runs short; a retry lands at most one hand-off frame late.
    private const float Frame = 0.25f;
    /// <summary>
    /// Half a second: a retry due after 2 seconds may come anywhere from 2 to 2.5.
    /// </summary>
    private const double Slack = 2 * Frame;

    /// <summary>
    /// Twenty waits lie between 21 loads. They add up to 62 + 15 * 64 = 1022 seconds, which is why
    /// the runs below last 1100 or 1200.
    /// </summary>
    private static readonly double[] Schedule = [2, 4, 8, 16, 32, 64, 64, 64, 64, 64, 64, 64, 64, 64, 64, 64, 64, 64, 64, 64];

    [Fact]
    public void A_failing_banner_retries_after_2_4_8_16_32_then_64_seconds_through_the_list_and_stops_after_21_failures()
    {
        using var bed = new AdsTestBed(frameTime: Frame);
        bed.Network.FillOverride = a => a.Kind != AdKind.Banner;

        bed.Facade.RequestBannerTop();
        // A further retry would fall due 64 seconds after the last, at about 1086 seconds plus
        // slack, so this run is long enough to show that none comes.
        bed.RunSeconds(1200);

        var loads = bed.LoadsOf(AdKind.Banner);
        Assert.Equal(21, loads.Count);
        AssertGaps(loads, Schedule);
        for (var i = 0; i < loads.Count; i++)
        {
            // The units are taken in turn and wrap round: loads 0, 3 and 6 use banner-0, load 4
            // uses banner-1.
            Assert.Equal(AdsTestBed.Banners[i % 3], loads[i].AdUnitId);
            Assert.Equal(AdScreenPosition.Top, loads[i].Position);
            Assert.Equal(AdSize.Banner, loads[i].Size);
        }

        Assert.Equal(21, bed.LogCount("HandleFailedToReceiveAd event received with message: Code: 3, Message: No fill."));
        // Logged once per request and not per fill: every load here fails and the count is still
        // 21.
        Assert.Equal(21, bed.LogCount("**************Baner Loaded*************"));

        // No stopped flag: a new request that fails counts and logs again but is not retried.
        bed.Facade.RequestBannerTop();
        // Longer than the largest wait of 64 seconds, so a retry would have been seen.
        bed.RunSeconds(100);
        Assert.Equal(22, bed.LoadsOf(AdKind.Banner).Count);
        Assert.Equal(22, bed.Admob.bannerFailedCounter);
        Assert.Equal(22, bed.LogCount("HandleFailedToReceiveAd event received with message: Code: 3, Message: No fill."));
    }

    [Fact]
    public void A_banner_load_resets_its_count_so_the_next_failure_waits_2_seconds_again()
    {
        using var bed = new AdsTestBed(frameTime: Frame);
        var n = 0;
        // The counter moves only for banners, because || skips the right side for other kinds. The
        // fourth banner load is the one that fills.
        bed.Network.FillOverride = a => a.Kind != AdKind.Banner || ++n == 4;

        bed.Facade.RequestBannerTop();
        // The loads come at about 0, 2, 6 and 14 seconds, so the fourth has filled by now.
        bed.RunSeconds(20);
        Assert.True(bed.Admob.bannerLoaded);
        Assert.Equal(0, bed.Admob.bannerFailedCounter);

        bed.Facade.RequestBannerBottom();
        // Load 5 fails and load 6 follows 2 seconds later. The next wait would be 4 seconds,
        // outside this run, which gives exactly six.
        bed.RunSeconds(3);

        var loads = bed.LoadsOf(AdKind.Banner);
        Assert.Equal(6, loads.Count);
        AssertGaps(loads, [2, 4, 8]);
        Assert.InRange(loads[5].GameTime - loads[4].GameTime, 2, 2 + Slack);
    }

    [Fact]
    public void An_interstitial_that_fails_20_times_then_loads_starts_its_back_off_at_2_seconds_again()
    {
        using var bed = new AdsTestBed(frameTime: Frame);
        var n = 0;
        // Twenty failures and then a fill, one short of the failure that would stop interstitials.
        bed.Network.FillOverride = a => a.Kind != AdKind.Interstitial || ++n == 21;

        bed.Facade.RequestInterstitial();
        bed.RunSeconds(1100);
        var loads = bed.LoadsOf(AdKind.Interstitial);
        Assert.Equal(21, loads.Count);
        AssertGaps(loads, Schedule);
        Assert.True(bed.Admob.initLoaded);
        Assert.Equal(0, bed.Admob.interstitialFailedCounter);

        bed.Facade.RequestInterstitial();
        bed.RunSeconds(3);

        loads = bed.LoadsOf(AdKind.Interstitial);
        Assert.Equal(23, loads.Count);
        Assert.InRange(loads[22].GameTime - loads[21].GameTime, 2, 2 + Slack);
        Assert.False(bed.Admob.isInterstitialStopped);
        Assert.Equal(0, bed.LogCount("Interstitail is not available Right Now"));
    }

    [Fact]
    public void An_interstitial_stops_for_good_at_its_21st_consecutive_failure()
    {
        using var bed = new AdsTestBed(frameTime: Frame);
        bed.Network.FillOverride = a => a.Kind != AdKind.Interstitial;

        bed.Facade.RequestInterstitial();
        bed.RunSeconds(1200);

        Assert.Equal(21, bed.LoadsOf(AdKind.Interstitial).Count);
        Assert.True(bed.Admob.isInterstitialStopped);
        Assert.Equal(1, bed.LogCount("Interstitail is not available Right Now"));
        Assert.Equal(21, bed.LogCount("HandleInterstitialFailedToLoad event received with message: Code: 3, Message: No fill."));

        // A request still loads; its failure is ignored altogether.
        bed.Facade.RequestInterstitial();
        // Unlike the banner, a stopped interstitial does not even log the new failure, so the
        // count stays at 21.
        bed.RunSeconds(100);
        Assert.Equal(22, bed.LoadsOf(AdKind.Interstitial).Count);
        Assert.Equal(21, bed.LogCount("HandleInterstitialFailedToLoad event received with message: Code: 3, Message: No fill."));
    }

    [Fact]
    public void The_app_open_count_is_never_reset_so_a_failure_after_20_failures_and_a_load_stops_it()
    {
        using var bed = new AdsTestBed(frameTime: Frame);
        var n = 0;
        bed.Network.FillOverride = a => a.Kind != AdKind.AppOpen || ++n == 21;

        bed.Admob.LoadAd();
        bed.RunSeconds(1100);
        var loads = bed.LoadsOf(AdKind.AppOpen);
        Assert.Equal(21, loads.Count);
        AssertGaps(loads, Schedule);
        Assert.Equal([.. AdsTestBed.AppOpens, AdsTestBed.AppOpens[0]], loads.Take(4).Select(l => l.AdUnitId));
        Assert.NotNull(bed.Admob.ad);
        // The load succeeded but the count stays at 20, where the interstitial went back to 0. One
        // more failure is therefore enough to stop the format.
        Assert.Equal(20, bed.Admob.appOpenFailedToLoadCounter);

        bed.Admob.LoadAd();
        bed.RunSeconds(200);

        Assert.Equal(22, bed.LoadsOf(AdKind.AppOpen).Count);
        Assert.Equal(21, bed.LogCount("Failed to load the ad. (reason: No fill.)"));
        Assert.Equal(1, bed.LogCount("Appopen is not available Right Now"));
        Assert.True(bed.Admob.appOpenStopped);
    }

    [Fact]
    public void Retries_wait_in_game_time_and_do_not_run_while_the_time_scale_is_0()
    {
        using var bed = new AdsTestBed(frameTime: Frame);
        bed.Network.FillOverride = a => a.Kind != AdKind.Banner;
        bed.Facade.RequestBannerTop();
        // Lets the first failure arrive and its retry be scheduled before time is frozen.
        bed.Settle();

        bed.Engine.Time.TimeScale = 0f;
        // Runs 120 frames of frame time, but game time stands still, so the 2-second wait does not
        // get shorter.
        bed.RunSeconds(30);
        Assert.Single(bed.LoadsOf(AdKind.Banner));

        bed.Engine.Time.TimeScale = 1f;
        // Covers the 2-second wait and its slack but not the following 4-second one, so exactly
        // one retry runs.
        bed.RunSeconds(2.5);
        Assert.Equal(2, bed.LoadsOf(AdKind.Banner).Count);
    }

    /// <summary>
    /// Compares the game time between neighbouring loads with the expected waits. It checks only as
    /// many gaps as expected holds and needs one load more than that; later loads are left to the
    /// caller.
    /// </summary>
    private static void AssertGaps(List<AdLoadAttempt> loads, double[] expected)
    {
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.InRange(loads[i + 1].GameTime - loads[i].GameTime, expected[i], expected[i] + Slack);
        }
    }
}
