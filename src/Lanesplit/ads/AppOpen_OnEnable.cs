using Lanesplit.Engine.Core;

namespace Lanesplit.Ads;

/// <summary>On a panel: while it is open the banner is hidden and an app-open ad is offered; closing it brings the banner back.</summary>
public sealed class AppOpen_OnEnable : Component
{
    protected override void OnEnabled()
    {
        var ads = AdsPluginScript.Instance;
        if (ads == null)
        {
            return;
        }

        ads.HideBanner();
        ads.ShowAppOpenAd();
    }

    protected override void OnDisabled() => AdsPluginScript.Instance?.ShowBanner();
}
