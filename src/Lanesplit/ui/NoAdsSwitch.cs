using Lanesplit.Ads;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Ui;

/// <summary>
/// The options panel's "No ads" switch. On, it saves "RemoveAds" = 1, which keeps every banner, interstitial and
/// app-open ad away, and takes the banner off the screen; off, it saves 0 and the banner comes back (or is asked for,
/// when none was loaded). Rewarded ads stay available either way, since the player asks for each one.
/// </summary>
public sealed class NoAdsSwitch : Component
{
    public const string OnText = "NO ADS: ON";
    public const string OffText = "NO ADS: OFF";

    public Label? caption;

    /// <summary>Whether ads are switched off: the saved "RemoveAds" is 1.</summary>
    public bool AdsRemoved => Engine.Prefs.GetInt(AdsPluginScript.removeAdsPrefs) == 1;

    /// <summary>Builds the button into an options card of the main menu.</summary>
    public static NoAdsSwitch AddTo(Component card, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(card);
        var noAds = new NoAdsSwitch();
        var button = UiBuilder.Button(card, "NoAdsSwitch", OffText, noAds.Toggle, 28f).At(x, y, 300f, 56f);
        noAds.caption = UiBuilder.Caption(button);
        button.SceneObject.Add(noAds);
        return noAds;
    }

    /// <summary>Invoked from the user interface: switches ads off, or on again.</summary>
    public void Toggle()
    {
        var removed = !AdsRemoved;
        Engine.Prefs.SetInt(AdsPluginScript.removeAdsPrefs, removed ? 1 : 0);
        var ads = AdsPluginScript.instance is { IsDestroyed: false } a && a.Engine == Engine ? a : null;
        if (ads != null)
        {
            if (removed)
            {
                ads.HideBanner();
                ads.HideRectangleAd();
            }
            else
            {
                if (!ads.HasBanner)
                {
                    ads.RequestBannerTop();
                }

                ads.ShowBanner();
            }
        }

        ShowState();
    }

    protected override void OnEnabled() => ShowState();

    private void ShowState()
    {
        caption?.Text = AdsRemoved ? OnText : OffText;
    }
}
