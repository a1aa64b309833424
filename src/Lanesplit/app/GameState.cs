using Lanesplit.Ads;
using Lanesplit.Analytics;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Save;
using Lanesplit.Ui;
using Lanesplit.Ui.Results;
using Lanesplit.Ui.Steering;

namespace Lanesplit.App;

/// <summary>
/// The game's process-wide state: the static instances its components find each other by and the class-wide events
/// they talk through. Everything else a run needs lives on its engine (<see cref="Engine.Core.GameEngine.Services"/>)
/// and goes with it. Components set these statics as they are created and clear only their own, so a new engine,
/// and every test, starts by clearing them all here.
/// </summary>
public static class GameState
{
    /// <summary>Forgets every static instance, every event listener and every switch the statics hold.</summary>
    public static void Reset()
    {
        TZ_GamePlayHandler.ResetStatics();
        TZ_MainMenuHandler.ResetStatics();
        TZ_PlayerHandler.ResetStatics();
        TZ_UIDashboardDisplay.ResetStatics();
        TZ_GameOverPanel.ResetStatics();
        CoinManager.instance = null;
        GemsManager.instance = null;

        AdsPluginScript.instance = null;
        AdsPluginScript.userConsent = false;
        AdsPluginScript.removeAdsPrefs = SaveKeys.RemoveAds;
        AdsPluginScript.startDataCollection = null;
        NativeAdsScript.admobNativeAdId = NativeAdsScript.SampleNativeUnit;

        FirebaseAnalyticsManager.Instance = null;
        OrbalEventManager.instance = null;
        PlayerprefManager.instance = null;

        AudioManager.ResetStatics();
        VolumeController.ResetStatics();
        musicController.ResetStatics();
        Rotation.ResetStatics();
    }
}
