using Lanesplit.Engine.Core;

namespace Lanesplit.Ads;

/// <summary>
/// Asks for the standard set of ads on its first frame: a top banner that is hidden at once (panels show it later),
/// an interstitial, and a rewarded ad, which is loaded even with ads removed.
/// </summary>
public sealed class Request : Component
{
    protected override void OnFirstFrame()
    {
        var ads = AdsPluginScript.Instance;
        if (ads == null)
        {
            return;
        }

        ads.RequestBannerTop();
        ads.HideBanner();
        ads.RequestInterstitial();
        ads.CreateAndLoadRewardedAd();
    }
}
