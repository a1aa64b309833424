/*
 * Checks which operations of the ads facade the RemoveAds preference blocks. Operations pairs each
 * operation name with whether it is gated, Run turns the name into a facade call, and LoadedBed
 * supplies a bed whose ads are already loaded, so that an operation let through has something to
 * act on. Whether it acted is read from the growth of the network's call list. Two more tests
 * cover the availability queries with ads removed and the facade before any ad was requested.
 */
using Lanesplit.Ads;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Tests.Ads;

[Collection("Game")]
public sealed class RemoveAdsGateTests
{
    /// <summary>
    /// Builds 51 cases, 17 operations times 3 preference values. The ungated ones hide or destroy
    /// an ad, or load a rewarded one.
    /// </summary>
    public static TheoryData<string, bool, int> Operations()
    {
        (string Op, bool Gated)[] ops =
        [
            ("ShowAppOpenAd", true), ("RequestBannerTop", true), ("RequestBannerTopLeft", true),
            ("RequestBannerTopRight", true), ("RequestBannerBottomLeft", true), ("RequestBannerBottomRight", true),
            ("RequestBannerBottom", true), ("ShowBanner", true), ("HideBanner", false), ("RequestRectangle", true),
            ("ShowRectangleAd", true), ("HideRectangleAd", false), ("RequestInterstitial", true),
            ("ShowInterstitial", true), ("DestroyInterstitial", false), ("CreateAndLoadRewardedAd", false),
            ("ShowRewardedAd", true),
        ];
        var data = new TheoryData<string, bool, int>();
        foreach (var (op, gated) in ops)
        {
            // The value 2 proves that the gate compares with exactly 1 and does not take every
            // non-zero value as "removed".
            foreach (var removeAds in new[] { 0, 1, 2 })
            {
                data.Add(op, gated, removeAds);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Gated_operations_do_nothing_only_when_RemoveAds_is_1(string op, bool gated, int removeAds)
    {
        using var bed = LoadedBed();
        bed.Engine.Prefs.SetInt("RemoveAds", removeAds);
        // Taken after the bed is loaded, because loading adds calls of its own.
        var before = bed.Network.Calls.Count;

        Run(bed.Facade, op);

        var acted = bed.Network.Calls.Count > before;
        // ShowBanner, which is gated, must act for 0 and 2 but not for 1; HideBanner, which is
        // not, must act for all three.
        Assert.Equal(!gated || removeAds != 1, acted);
    }

    [Fact]
    public void Availability_queries_answer_with_ads_removed_so_callers_still_grant_rewards()
    {
        using var bed = LoadedBed();
        // Set only after loading: with the preference at 1 beforehand, the gated requests in
        // LoadedBed would have done nothing.
        bed.Engine.Prefs.SetInt("RemoveAds", 1);

        Assert.True(bed.Facade.IsRewardedAwailable());
        Assert.True(bed.Facade.IsinterstitailaAvailable());
        bed.Facade.ShowRewardedAd();
        bed.Settle();
        // The show was gated although the query just said an ad is available, so no full-screen ad
        // may be up.
        Assert.Null(bed.Network.Showing);
    }

    [Fact]
    public void Before_any_ad_exists_queries_say_not_available_and_operations_do_nothing()
    {
        using var bed = new AdsTestBed();

        Assert.False(bed.Facade.IsRewardedAwailable());
        Assert.False(bed.Facade.IsinterstitailaAvailable());
        // Hiding and destroying are not gated by the preference, so here it is the lack of an ad
        // that must keep them from calling the network.
        bed.Facade.ShowBanner();
        bed.Facade.HideBanner();
        bed.Facade.ShowRectangleAd();
        bed.Facade.HideRectangleAd();
        bed.Facade.DestroyInterstitial();
        bed.Facade.ShowAppOpenAd();
        Assert.Empty(bed.Network.Calls);
    }

    /// <summary>Every kind of ad loaded, with consent unanswered so start-up has not run by itself.</summary>
    private static AdsTestBed LoadedBed()
    {
        var bed = new AdsTestBed();
        bed.Admob.InitializeMobileAds();
        bed.Facade.RequestBannerTop();
        bed.Facade.RequestRectangle(AdScreenPosition.Center);
        bed.Facade.RequestInterstitial();
        // Lets the answers arrive before a test counts calls, so that none of them is mistaken for
        // the effect of the tested operation.
        bed.Settle();
        // Stops here when the set-up failed; otherwise a show with nothing to show would look like
        // a gated one.
        Assert.True(bed.Admob.IsAdAvailable);
        Assert.True(bed.Admob.bannerLoaded);
        return bed;
    }

    private static void Run(AdsPluginScript f, string op)
    {
        switch (op)
        {
            case "ShowAppOpenAd": f.ShowAppOpenAd(); break;
            case "RequestBannerTop": f.RequestBannerTop(); break;
            case "RequestBannerTopLeft": f.RequestBannerTopLeft(); break;
            case "RequestBannerTopRight": f.RequestBannerTopRight(); break;
            case "RequestBannerBottomLeft": f.RequestBannerBottomLeft(); break;
            case "RequestBannerBottomRight": f.RequestBannerBottomRight(); break;
            case "RequestBannerBottom": f.RequestBannerBottom(); break;
            case "ShowBanner": f.ShowBanner(); break;
            case "HideBanner": f.HideBanner(); break;
            case "RequestRectangle": f.RequestRectangle(AdScreenPosition.Top); break;
            case "ShowRectangleAd": f.ShowRectangleAd(); break;
            case "HideRectangleAd": f.HideRectangleAd(); break;
            case "RequestInterstitial": f.RequestInterstitial(); break;
            case "ShowInterstitial": f.ShowInterstitial(); break;
            case "DestroyInterstitial": f.DestroyInterstitial(); break;
            case "CreateAndLoadRewardedAd": f.CreateAndLoadRewardedAd(); break;
            case "ShowRewardedAd": f.ShowRewardedAd(); break;
            // A name added to Operations without a case here fails loudly instead of passing as an
            // operation that did nothing.
            default: throw new ArgumentOutOfRangeException(nameof(op), op, null);
        }
    }
}
