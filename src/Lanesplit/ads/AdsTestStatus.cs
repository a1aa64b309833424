using Lanesplit.Game.Save;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Ads;

/// <summary>
/// The ads test screen's status line: what the wrapper holds of each kind and whether the network runs, so a
/// developer sees what a button did. On its first frame it starts the network for a test screen that was started
/// on its own (once the player has accepted). The text is rebuilt only when something it shows changed.
/// </summary>
public sealed class AdsTestStatus : Component
{
    private int _shown = -1;

    public Label? Text { get; set; }

    protected override void OnFirstFrame() => AdsPluginScript.instance?.StartNetworkInPlace();

    protected override void OnFrame()
    {
        var label = Text;
        var facade = AdsPluginScript.instance;
        if (label == null || facade == null || facade.IsDestroyed)
        {
            return;
        }

        var admob = facade.admob ?? facade.GetComponent<Admob>();
        var network = Network(facade);
        var banner = Banner(admob?.bannerView);
        var interstitial = FullScreen(admob?.interstitial);
        var rewarded = FullScreen(admob?.rewardedAd);
        var appOpen = admob == null ? 0 : admob.isShowingAd ? 3 : admob.ad != null ? 2 : 0;
        var key = network | (banner << 2) | (interstitial << 4) | (rewarded << 6) | (appOpen << 8);
        if (key == _shown)
        {
            return;
        }

        _shown = key;
        label.Text =
            "Banner: " + BannerWord(banner) + "     Interstitial: " + Word(interstitial) + "     Rewarded: " + Word(rewarded)
            + "     App open: " + Word(appOpen) + "\n" + NetworkLine(network);
    }

    private int Network(AdsPluginScript facade)
    {
        if (Engine.Prefs.GetInt(AdsPluginScript.removeAdsPrefs) == 1)
        {
            return 3;
        }

        if (facade.AdsStarted)
        {
            return 1;
        }

        return Engine.Prefs.GetInt(SaveKeys.Consent) == 1 ? 2 : 0;
    }

    private static int Banner(BannerView? view) =>
        view == null || view.IsDestroyed ? 0 : !view.IsLoaded ? 1 : view.IsVisible ? 2 : 3;

    private static int FullScreen(FullScreenAd? ad) =>
        ad == null || ad.IsDestroyed ? 0 : ad.IsShowing ? 3 : ad.IsLoaded() ? 2 : ad.WasShown ? 0 : 1;

    private static string BannerWord(int state) => state switch
    {
        1 => "loading",
        2 => "shown",
        3 => "hidden",
        _ => "none",
    };

    private static string Word(int state) => state switch
    {
        1 => "loading",
        2 => "ready",
        3 => "on screen",
        _ => "none",
    };

    private static string NetworkLine(int state) => state switch
    {
        1 => "The ad network is running.",
        2 => "The ad network is starting.",
        3 => "Ads are removed (\"RemoveAds\" = 1): the facade's gated buttons do nothing.",
        _ => "The ad network was not started: accept the consent screen first (or start with --set Consent=1).",
    };
}
