using System.Collections;
using Lanesplit.Ads;
using Lanesplit.Engine.Core;
using Lanesplit.Platform.Sdk.Analytics;

namespace Lanesplit.Analytics;

/// <summary>
/// Starts the engine vendor's services when its scene starts, and the vendor's data collection when the player gives
/// consent. Starting the services does not start data collection: that waits for consent.
/// </summary>
public sealed class Kavex_Analytics : Component
{
    public const string ConsentGiven = "Consent has been provided. The SDK is now collecting data!";

    /// <summary>Lets the advertising facade's own consent button start the vendor's data collection as this does.</summary>
    public static void HookConsent() => AdsPluginScript.startDataCollection = StartVendorDataCollection;

    /// <summary>Starts the vendor's data collection for the running engine, without a log line (the main menu's start).</summary>
    public static void StartVendorDataCollection()
    {
        var engine = GameEngine.Current;
        if (engine != null)
        {
            VendorServices.For(engine).Analytics.StartDataCollection();
        }
    }

    /// <summary>Invoked from the user interface.</summary>
    public void GiveConsent()
    {
        VendorServices.For(Engine).Analytics.StartDataCollection();
        Engine.Log.Info(ConsentGiven);
    }

    protected override void OnFirstFrame() => StartRoutine(InitializeServices());

    private IEnumerator InitializeServices()
    {
        var initialization = VendorServices.For(Engine).InitializeAsync();
        while (!initialization.IsCompleted)
        {
            yield return null;
        }

        if (initialization.Exception?.InnerException is ConsentCheckException consent)
        {
            Engine.Log.Info(consent.Message);
            yield break;
        }

        // Any other failure leaves the routine here, and the engine reports it as the routine's unhandled error.
        initialization.GetAwaiter().GetResult();
    }
}
