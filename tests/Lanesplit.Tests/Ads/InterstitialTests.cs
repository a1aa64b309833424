/*
 * Covers the life of an interstitial through the facade: request, settle so that the load arrives,
 * show, wait out the countdown, close. Closing is refused until the countdown ends, so a test that
 * needs a closed ad must run time first. The tests also check that closing puts the time scale
 * back and that a new request gives up the ad already loaded.
 */
using Microsoft.Extensions.Time.Testing;

namespace Lanesplit.Tests.Ads;

[Collection("Game")]
public sealed class InterstitialTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0f)]
    public void Closing_restores_the_time_scale_saved_when_it_opened(float atOpen, float meanwhile)
    {
        using var bed = new AdsTestBed();
        bed.Facade.RequestInterstitial();
        bed.Settle();
        bed.Engine.Time.TimeScale = atOpen;

        bed.Facade.ShowInterstitial();
        bed.Settle();
        Assert.Equal(1, bed.LogCount("HandleInterstitialOpened event received"));
        // The scale is changed behind the ad's back to tell saving from resetting: opened at 0.5
        // and set to 0 meanwhile, it must come back as 0.5, and a game paused at 0 must stay
        // paused.
        bed.Engine.Time.TimeScale = meanwhile;
        // Two of the cases run this wait at time scale 0 and still expect the close to succeed, so
        // the countdown must not depend on the scale.
        bed.RunSeconds(0.6);
        Assert.True(bed.Network.CloseFullScreenAd());
        bed.Settle();

        Assert.Equal(atOpen, bed.Engine.Time.TimeScale);
    }

    [Fact]
    public void Requesting_while_one_is_loaded_replaces_it_with_one_not_yet_loaded()
    {
        // A real latency, so the second load is still on its way when the show is asked for.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        using var bed = new AdsTestBed(clock: clock, latency: 0.5);
        bed.Facade.RequestInterstitial();
        clock.Advance(TimeSpan.FromSeconds(0.5));
        bed.Settle();
        Assert.True(bed.Facade.IsinterstitailaAvailable());

        bed.Facade.RequestInterstitial();
        bed.Facade.ShowInterstitial();

        // The clock has not moved since the second request, so its load is still pending, and the
        // first ad can no longer be shown in its place.
        Assert.Equal(1, bed.LogCount("Interstitial is not ready yet"));
        Assert.Null(bed.Network.Showing);
    }

    [Fact]
    public void The_close_control_appears_only_once_the_countdown_has_run_out()
    {
        using var bed = new AdsTestBed();
        bed.Facade.RequestInterstitial();
        bed.Settle();
        bed.Facade.ShowInterstitial();
        bed.Settle();

        Assert.False(bed.Network.CloseFullScreenAd());
        bed.RunSeconds(0.6);
        Assert.True(bed.Network.CloseFullScreenAd());
    }
}
