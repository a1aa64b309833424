using System.Globalization;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Ads;

/// <summary>The app-open ad: one held while fresh (under four hours), shown once, reloaded after it leaves.</summary>
public sealed partial class Admob
{
    private const double FreshHours = 4.0;

    private AppOpenAd? _handlersOn;

    /// <summary>A held app-open ad that is still fresh.</summary>
    public bool IsAdAvailable => ad != null && (Engine.Clock.GetUtcNow().UtcDateTime - loadTime).TotalHours < FreshHours;

    public void LoadAd()
    {
        // A plain request: no extras, and the configuration is not installed again.
        var request = new AdRequest.Builder().Build();
        AD_UNIT_ID = GameIDs.Pick(GameIDs.admobAppOpenAdId, appOpenIndex);
        Info(AD_UNIT_ID);
        var orientation = Facade?.screenOrientation ?? ScreenOrientation.LandscapeLeft;
        Network.LoadAppOpenAd(AD_UNIT_ID, orientation, request, (loaded, error) => HandOff(() => AppOpenLoadCompleted(loaded, error)));
    }

    /// <summary>The retry after a failed load.</summary>
    public void LoadAppOpenAgain()
    {
        if (!IsAdAvailable)
        {
            appOpenIndex = AdRetry.Rotate(appOpenIndex, GameIDs.admobAppOpenAdId.Count);
        }

        LoadAd();
    }

    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd)
        {
            return;
        }

        var held = ad!;
        // A second show before the first has been reported must not register the handlers twice.
        if (_handlersOn != held)
        {
            _handlersOn = held;
            held.Dismissed += HandleAdDidDismissFullScreenContent;
            held.FailedToPresent += HandleAdFailedToPresentFullScreenContent;
            held.Presented += HandleAdDidPresentFullScreenContent;
            held.ImpressionRecorded += HandleAdDidRecordImpression;
            held.Paid += HandlePaidEvent;
        }

        held.Show();
    }

    public void HandleAdDidDismissFullScreenContent(object? sender, EventArgs args) => HandOff(() =>
    {
        Info("Closed app open ad");
        ad = null;
        isShowingAd = false;
        LoadAd();
    });

    public void HandleAdFailedToPresentFullScreenContent(object? sender, AdErrorEventArgs args) => HandOff(() =>
    {
        Warn(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", args.Error.GetMessage()));
        ad = null;
        LoadAd();
    });

    public void HandleAdDidPresentFullScreenContent(object? sender, EventArgs args) => HandOff(() =>
    {
        Info("Displayed app open ad");
        isShowingAd = true;
    });

    public void HandleAdDidRecordImpression(object? sender, EventArgs args) => HandOff(() => Info("Recorded ad impression"));

    public void HandlePaidEvent(object? sender, AdValueEventArgs args) => HandOff(() =>
        Info(string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", args.AdValue.CurrencyCode, args.AdValue.Value)));

    private void AppOpenLoadCompleted(AppOpenAd? loaded, AdError? error)
    {
        if (loaded != null)
        {
            // The failure count is kept: the app-open kind gives up after 21 failures over the app's life.
            ad = loaded;
            loadTime = Engine.Clock.GetUtcNow().UtcDateTime;
            return;
        }

        Warn(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", error?.GetMessage()));
        if (appOpenStopped)
        {
            return;
        }

        var delay = AdRetry.CountFailure(ref appOpenFailedToLoadCounter);
        if (delay > 0f)
        {
            Invoke(LoadAppOpenAgain, delay);
        }
        else
        {
            Warn("Appopen is not available Right Now");
            appOpenStopped = true;
        }
    }
}
