namespace Lanesplit.Platform.Sdk;

/// <summary>A full-screen ad that pays nothing; its close control appears once its countdown has run out.</summary>
public sealed class InterstitialAd : LoadableFullScreenAd
{
    internal InterstitialAd(AdNetwork network, string adUnitId)
        : base(network, adUnitId, AdKind.Interstitial)
    {
    }

    public override bool CanClose => CountdownDone;

    public void Show() => StartShow(Network.InterstitialSeconds);
}
