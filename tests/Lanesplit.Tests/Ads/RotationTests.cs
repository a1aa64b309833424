/*
 * Checks which ad unit and position are used after a failure, a close or a newer request.
 * FillOverride makes the network refuse a kind of ad, the bed runs past the retry delay, and the
 * recorded loads are compared in order. A retry normally moves to the next entry of the unit list,
 * while the reload after a closed interstitial stays on the current one. The exception is a banner
 * retry that fires after a newer banner has loaded, which stays on the same entry.
 */
using Lanesplit.Ads;
using Lanesplit.Platform.Sdk;
using static Lanesplit.Ads.Admob;

namespace Lanesplit.Tests.Ads;

[Collection("Game")]
public sealed class RotationTests
{
    /// <summary>
    /// The names are resolved by reflection, so renaming a facade method breaks these rows at run
    /// time, not at compile time.
    /// </summary>
    public static TheoryData<string, BannerType, AdScreenPosition> Family() => new()
    {
        { "RequestBannerTop", BannerType.topCenter, AdScreenPosition.Top },
        { "RequestBannerTopLeft", BannerType.topLeft, AdScreenPosition.TopLeft },
        { "RequestBannerTopRight", BannerType.topRight, AdScreenPosition.TopRight },
        { "RequestBannerBottom", BannerType.bottomCenter, AdScreenPosition.Bottom },
        { "RequestBannerBottomLeft", BannerType.bottomLeft, AdScreenPosition.BottomLeft },
        { "RequestBannerBottomRight", BannerType.bottomRight, AdScreenPosition.BottomRight },
    };

    [Theory]
    [MemberData(nameof(Family))]
    public void Each_banner_request_stores_its_type_and_its_retry_asks_for_the_same_position_from_the_next_entry(
        string op, BannerType type, AdScreenPosition position)
    {
        using var bed = new AdsTestBed();
        bed.Network.FillOverride = a => a.Kind != AdKind.Banner;

        // GetMethod finds public methods only, returns null for an unknown name and throws if the
        // name gains an overload.
        typeof(AdsPluginScript).GetMethod(op)!.Invoke(bed.Facade, null);
        bed.Settle();
        Assert.Equal(type, bed.Admob.bannerType);

        // Just past the first delay of 2 seconds and well before a second retry, so exactly two
        // loads are expected.
        bed.RunSeconds(2.2);

        var loads = bed.LoadsOf(AdKind.Banner);
        Assert.Equal(2, loads.Count);
        Assert.All(loads, l => Assert.Equal(position, l.Position));
        Assert.Equal([AdsTestBed.Banners[0], AdsTestBed.Banners[1]], loads.Select(l => l.AdUnitId));
        Assert.Equal(type, bed.Admob.bannerType);
    }

    [Fact]
    public void A_retry_after_a_newer_banner_loaded_requests_the_newer_position_again_from_the_same_entry()
    {
        using var bed = new AdsTestBed();
        var fill = false;
        bed.Network.FillOverride = a => a.Kind != AdKind.Banner || fill;
        bed.Facade.RequestBannerTop();
        bed.Settle();

        // From here banners fill, but the retry scheduled by the refused top banner is still
        // pending.
        fill = true;
        bed.Facade.RequestBannerBottom();
        bed.Settle();
        Assert.True(bed.Admob.bannerLoaded);
        var loadedView = bed.Admob.bannerView!;

        // The pending retry now fires. It goes by the stored banner type, which the newer request
        // has changed to bottomCenter, so it asks for the bottom and not the top.
        bed.RunSeconds(2.2);

        var loads = bed.LoadsOf(AdKind.Banner);
        Assert.Equal(3, loads.Count);
        Assert.Equal(AdScreenPosition.Bottom, loads[2].Position);
        // Still entry 0, unlike the retry in the test above, which moves on to entry 1.
        Assert.Equal(AdsTestBed.Banners[0], loads[2].AdUnitId);
        // The retry replaces the banner even though it had loaded, and the old view must not be
        // left behind.
        Assert.True(loadedView.IsDestroyed);
        Assert.Equal(BannerType.bottomCenter, bed.Admob.bannerType);
    }

    [Fact]
    public void Interstitials_move_on_after_a_failure_but_reload_the_same_entry_after_a_shown_one_closes()
    {
        using var bed = new AdsTestBed();
        var fill = false;
        bed.Network.FillOverride = a => a.Kind != AdKind.Interstitial || fill;

        bed.Facade.RequestInterstitial();
        bed.Settle();
        // The first load has been refused by now; the retry 2 seconds later uses entry 1 and is
        // filled.
        fill = true;
        bed.RunSeconds(2.2);
        Assert.True(bed.Admob.initLoaded);

        bed.Facade.ShowInterstitial();
        bed.Settle();
        bed.RunSeconds(0.6);
        Assert.True(bed.Network.CloseFullScreenAd());
        // Lets the close be handled, which starts the third load.
        bed.Settle();
        Assert.Equal(1, bed.LogCount("HandleInterstitialClosed event received"));

        // A request always takes entry 0, whatever the index holds.
        bed.Facade.RequestInterstitial();

        // In order: the refused request, its retry, the reload after the close, and the fresh
        // request.
        Assert.Equal(
            [AdsTestBed.Interstitials[0], AdsTestBed.Interstitials[1], AdsTestBed.Interstitials[1], AdsTestBed.Interstitials[0]],
            bed.LoadsOf(AdKind.Interstitial).Select(l => l.AdUnitId));
        // The fresh request used entry 0 without resetting the index, which still holds 1 from the
        // retry.
        Assert.Equal(1, bed.Admob.initAdIndex);
    }

    [Fact]
    public void With_the_test_switch_on_every_interstitial_request_and_retry_uses_the_sample_unit()
    {
        using var bed = new AdsTestBed();
        bed.Facade.isTestAdsEnabled = true;
        bed.Network.FillOverride = a => a.Kind != AdKind.Interstitial;

        bed.Facade.RequestInterstitial();
        // Loads go out at about 0, 2 and 6 seconds; the next retry would come only after 7.
        bed.RunSeconds(7);

        var loads = bed.LoadsOf(AdKind.Interstitial);
        Assert.Equal(3, loads.Count);
        Assert.All(loads, l => Assert.Equal(AdNetwork.SampleInterstitialUnitId, l.AdUnitId));
        // The index moves on with both retries even though the sample unit is used instead of the
        // list.
        Assert.Equal(2, bed.Admob.initAdIndex);
    }
}
