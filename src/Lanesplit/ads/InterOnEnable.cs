using Lanesplit.Engine.Core;

namespace Lanesplit.Ads;

/// <summary>On a panel: shows an interstitial each time the panel opens.</summary>
public sealed class InterOnEnable : Component
{
    protected override void OnEnabled() => AdsPluginScript.Instance?.ShowInterstitial();
}
