using Lanesplit.Ads;
using Lanesplit.Analytics;
using Lanesplit.App;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;
using Lanesplit.Ui;
using Lanesplit.Ui.Steering;

namespace Lanesplit.Tests;

// The benchmarks compile this file too, so that they start their rides from the same state as the tests.
internal sealed partial class GameHarness
{
    /// <summary>
    /// Clears every static the game keeps across engines, so no test sees another's leftovers. Runs when a harness
    /// is made and when it goes.
    /// </summary>
    public static void ResetState()
    {
        TZ_GamePlayHandler.ResetStatics();
        TZ_PlayerHandler.ResetStatics();
        TZ_UIDashboardDisplay.ResetStatics();
        AudioManager.ResetStatics();
        VolumeController.ResetStatics();
        musicController.ResetStatics();
        Rotation.ResetStatics();
        RaceSession.Current = null;
        VehicleController.PlayerVehicle = null;
        VehicleCatalogue.DecoratePlayerVehicle = null;
        SharedProperties.Instance = null!;
        PlayerprefManager.instance = null;
        AppOptions.Current = AppOptions.Default;
        AdsPluginScript.instance = null;
        AdsPluginScript.userConsent = false;
        AdsPluginScript.startDataCollection = null;
        GameIDs.Configure(null);
        NativeAdsScript.admobNativeAdId = NativeAdsScript.SampleNativeUnit;
        FirebaseAnalyticsManager.Instance = null;
        OrbalEventManager.instance = null;
        AnalyticsLevel.Reset();
    }
}
