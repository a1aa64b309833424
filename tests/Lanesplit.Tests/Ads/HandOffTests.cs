/*
 * Pins down the hand-off from the ad network's thread to the game loop. Network callbacks only
 * queue their work, and the wrapper's fields and log change when the next bed step runs that
 * queue. Each test therefore waits for the network to go idle, asserts that the wrapper is still
 * untouched, steps once and looks again.
 */
using Lanesplit.Platform.Sdk;
using Microsoft.Extensions.Time.Testing;

namespace Lanesplit.Tests.Ads;

[Collection("Game")]
public sealed class HandOffTests
{
    [Fact]
    public void Callbacks_arrive_on_the_networks_thread_and_touch_the_wrapper_only_in_the_next_frame()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        using var bed = new AdsTestBed(clock: clock, latency: 0.5);
        var mainThread = Environment.CurrentManagedThreadId;
        var callbackThread = -1;
        bed.Facade.RequestBannerTop();
        // This handler sits on the banner view itself, so it runs where the network raises the
        // event and not in the queued work. A value still at -1 would mean that the event never
        // came.
        bed.Admob.bannerView!.Loaded += (_, _) => callbackThread = Environment.CurrentManagedThreadId;

        bed.Host.Step();
        // Latency is measured on the fake clock, so real waiting cannot finish the load; only
        // advancing the clock by the half second does.
        Assert.False(bed.Network.WaitForIdle(TimeSpan.FromMilliseconds(50)));
        clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.True(bed.Network.WaitForIdle(TimeSpan.FromSeconds(10)));

        Assert.NotEqual(-1, callbackThread);
        Assert.NotEqual(mainThread, callbackThread);
        Assert.False(bed.Admob.bannerLoaded);
        Assert.Equal(0, bed.LogCount("HandleAdLoaded event received"));

        bed.Step();

        Assert.True(bed.Admob.bannerLoaded);
        Assert.Equal(1, bed.LogCount("HandleAdLoaded event received"));
    }

    [Fact]
    public void Handed_over_work_runs_in_the_order_the_network_raised_it()
    {
        using var bed = new AdsTestBed();
        bed.Network.FillOverride = a => a.Kind != AdKind.Interstitial;
        bed.Facade.RequestBannerTop();
        bed.Facade.RequestInterstitial();
        bed.Facade.CreateAndLoadRewardedAd();
        Assert.True(bed.Network.WaitForIdle(TimeSpan.FromSeconds(10)));
        Assert.False(bed.Admob.bannerLoaded);
        Assert.Equal(0, bed.Admob.interstitialFailedCounter);

        bed.Step();

        string[] handlers =
        [
            "HandleAdLoaded event received",
            "HandleInterstitialFailedToLoad event received with message: Code: 3, Message: No fill.",
            "HandleRewardedAdLoaded event received",
        ];
        // Filtering the log by the three texts keeps their logged order, so a swapped, missing or
        // repeated handler fails the comparison.
        Assert.Equal(handlers, bed.Engine.Log.Captured.Select(e => e.Text).Where(handlers.Contains));
    }
}
