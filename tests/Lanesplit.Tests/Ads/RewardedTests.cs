/*
 * Follows rewarded ads through showing, closing, failed shows and failed loads. Each test drives
 * the facade on an AdsTestBed, moves the bed's clock on, and compares the log and the loads
 * recorded by the network with what should have happened. FillOverride and ShowOverride decide
 * whether the simulated network delivers an ad or fails to show it. A close and a failed show are
 * each followed by one new load, while failed loads are retried after growing delays.
 */
using Lanesplit.Engine.Core;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Tests.Ads;

[Collection("Game")]
public sealed class RewardedTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_reward_event_is_raised_once_only_when_watched_to_the_end_and_closing_reloads(bool watchToEnd)
    {
        using var bed = new AdsTestBed();
        var completed = 0;
        bed.Facade.onRewardedAdComplete += () => completed++;
        bed.Facade.CreateAndLoadRewardedAd();
        bed.Settle();
        Assert.True(bed.Facade.IsRewardedAwailable());

        bed.Facade.ShowRewardedAd();
        bed.Settle();
        Assert.Equal(1, bed.LogCount("HandleRewardedAdOpening event received"));
        // 1.2 seconds is long enough to earn the reward and 0.3 is not; in both cases the ad is
        // still up and has to be closed by the next call.
        bed.RunSeconds(watchToEnd ? 1.2 : 0.3);
        Assert.True(bed.Network.CloseFullScreenAd());
        bed.Settle();

        Assert.Equal(watchToEnd ? 1 : 0, completed);
        Assert.Equal(watchToEnd ? 1 : 0, bed.LogCount("HandleRewardedAdRewarded event received for 10 coins"));
        Assert.Equal(1, bed.LogCount("HandleRewardedAdClosed event received"));
        var loads = bed.LoadsOf(AdKind.Rewarded);
        // One load from the explicit request and one from the close, both for the first unit:
        // closing does not move on in the list.
        Assert.Equal(2, loads.Count);
        Assert.All(loads, l => Assert.Equal(AdsTestBed.Rewardeds[0], l.AdUnitId));
        Assert.True(bed.Facade.IsRewardedAwailable());
    }

    [Fact]
    public void A_failed_show_loads_a_new_ad_at_once()
    {
        using var bed = new AdsTestBed();
        bed.Facade.CreateAndLoadRewardedAd();
        bed.Settle();
        // Set after the load has settled, so the ad is ready and only its showing fails.
        bed.Network.ShowOverride = k => new AdError(AdError.InternalError, "renderer lost");

        bed.Facade.ShowRewardedAd();
        bed.Settle();

        Assert.Equal(1, bed.LogCount("HandleRewardedAdFailedToShow event received with message: Code: 0, Message: renderer lost"));
        Assert.Equal(2, bed.LoadsOf(AdKind.Rewarded).Count);
        // A rewarded failure must leave the failure counters of the other ad kinds alone.
        Assert.Equal(0, bed.Admob.interstitialFailedCounter + bed.Admob.bannerFailedCounter);
    }

    [Fact]
    public void A_failed_load_is_retried_with_the_back_off_until_one_loads_and_a_show_request_still_starts_one_load()
    {
        // Coarse frames keep the long runs cheap: 200 seconds take 800 steps. The 0.5 second
        // tolerance on the gaps below is two such frames.
        using var bed = new AdsTestBed(frameTime: 0.25f);
        var fill = false;
        // The lambda captures the variable, so changing fill later changes the network's answers
        // from then on.
        bed.Network.FillOverride = a => a.Kind != AdKind.Rewarded || fill;
        bed.Facade.CreateAndLoadRewardedAd();
        // Loads go out at about 0, 2, 6 and 14 seconds, so 15 seconds hold exactly four.
        bed.RunSeconds(15);

        // 2, 4 and 8 seconds of game time after each failure.
        var loads = bed.LoadsOf(AdKind.Rewarded);
        Assert.Equal(4, loads.Count);
        double[] gaps = [2, 4, 8];
        for (var i = 0; i < gaps.Length; i++)
        {
            Assert.InRange(loads[i + 1].GameTime - loads[i].GameTime, gaps[i], gaps[i] + 0.5);
        }

        Assert.False(bed.Facade.IsRewardedAwailable());
        Assert.DoesNotContain(bed.Engine.Log.Captured, e => e.Level > LogLevel.Warning);

        fill = true;
        bed.RunSeconds(20);
        Assert.True(bed.Facade.IsRewardedAwailable());
        Assert.Equal(0, bed.Admob.rewardedFailedCounter);
        var settled = bed.LoadsOf(AdKind.Rewarded).Count;
        bed.RunSeconds(200);
        // Once an ad has loaded, no retry may be left pending, even over a long wait.
        Assert.Equal(settled, bed.LoadsOf(AdKind.Rewarded).Count);

        // With nothing loaded, each show request starts exactly one load of its own.
        fill = false;
        // Drops the loaded ad by hand so that the next show finds nothing ready.
        bed.Admob.rewardedAd = null;
        bed.Facade.ShowRewardedAd();
        var first = bed.Admob.rewardedAd;
        // No Settle in between: the second request comes before the first load is answered, and
        // still replaces the ad object with a new one.
        bed.Facade.ShowRewardedAd();
        Assert.Equal(2, bed.LogCount("Rewarded ad is not ready yet"));
        Assert.Equal(settled + 2, bed.LoadsOf(AdKind.Rewarded).Count);
        Assert.All(bed.LoadsOf(AdKind.Rewarded), l => Assert.Equal(AdsTestBed.Rewardeds[0], l.AdUnitId));
        Assert.NotSame(first, bed.Admob.rewardedAd);
    }
}
