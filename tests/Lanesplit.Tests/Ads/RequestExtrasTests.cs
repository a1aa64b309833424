/*
 * Checks what each kind of ad request carries. Request sends one request of the given kind, and
 * the theory then inspects the single recorded load and the ordered list of network calls. Banner,
 * interstitial and rewarded requests carry the npa extra and install a request configuration
 * first; app-open and native requests do neither. The rectangle has a test of its own because it
 * is recorded as a banner but has its own method, unit and size.
 */
using Lanesplit.Ads;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Tests.Ads;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, so no other class in it can change the
/// static id set below during a test.
/// </summary>
[Collection("Game")]
public sealed class RequestExtrasTests
{
    [Theory]
    [InlineData(AdKind.Banner, "BannerView.LoadAd", true)]
    [InlineData(AdKind.Interstitial, "Interstitial.LoadAd", true)]
    [InlineData(AdKind.Rewarded, "Rewarded.LoadAd", true)]
    [InlineData(AdKind.AppOpen, "AppOpenAd.Load", false)]
    [InlineData(AdKind.Native, "AdLoader.LoadAd", false)]
    public void Configured_requests_carry_npa_0_and_install_the_configuration_and_plain_ones_carry_nothing(AdKind kind, string loadCall, bool configured)
    {
        using var bed = new AdsTestBed();
        // Static rather than part of the bed, so each case sets it, though only the native one
        // creates a NativeAdsScript.
        NativeAdsScript.admobNativeAdId = "native-0";

        Request(bed, kind);

        // There is no Settle before this: the load is recorded when the request is made, not when
        // it is answered.
        var load = Assert.Single(bed.Network.Loads);
        var calls = bed.Network.Calls;
        var at = calls.ToList().IndexOf(loadCall);
        if (configured)
        {
            Assert.Equal(new Dictionary<string, string> { ["npa"] = "0" }, load.Extras);
            // The configuration must be installed directly before the load: if the load is entry
            // 2, entry 1 is checked. A missing load call gives an index of -1 and the lookup
            // throws, which also fails the test.
            Assert.Equal("SetRequestConfiguration", calls[at - 1]);
            Assert.Equal(TagForChildDirectedTreatment.Unspecified, load.Configuration.TagForChildDirectedTreatment);
            Assert.Empty(load.Configuration.TestDeviceIds);
        }
        else
        {
            Assert.Empty(load.Extras);
            Assert.DoesNotContain("SetRequestConfiguration", calls);
        }
    }

    [Fact]
    public void The_rectangle_is_a_configured_request_too()
    {
        using var bed = new AdsTestBed();

        bed.Facade.RequestRectangle(AdScreenPosition.BottomLeft);

        var load = Assert.Single(bed.Network.Loads);
        Assert.Equal("0", load.Extras["npa"]);
        Assert.Equal((AdsTestBed.Rectangle, AdSize.MediumRectangle, AdScreenPosition.BottomLeft), (load.AdUnitId, load.Size!.Value, load.Position!.Value));
    }

    private static void Request(AdsTestBed bed, AdKind kind)
    {
        switch (kind)
        {
            case AdKind.Banner:
                bed.Facade.RequestBannerTop();
                break;
            case AdKind.Interstitial:
                bed.Facade.RequestInterstitial();
                break;
            case AdKind.Rewarded:
                bed.Facade.CreateAndLoadRewardedAd();
                break;
            case AdKind.AppOpen:
                bed.Admob.LoadAd();
                break;
            // Takes native and any kind without a case of its own.
            default:
                // An inactive panel asks for nothing by itself, so exactly one request goes out.
                var panel = bed.Engine.CreateObject("Native");
                panel.SetActive(false);
                panel.AddComponent<NativeAdsScript>().RequestNativeAd();
                break;
        }
    }
}
