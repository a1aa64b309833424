using Lanesplit.Platform.Sdk;

namespace Lanesplit.Ads;

/// <summary>The interstitial: one kept loaded, reloaded after closing, the time scale kept across its showing.</summary>
public sealed partial class Admob
{
    public void RequestInit(int initIndex)
    {
        var unit = Facade is { isTestAdsEnabled: true }
            ? AdNetwork.SampleInterstitialUnitId
            : GameIDs.Pick(GameIDs.admobIntertetitalAdId, initIndex);
        Info(unit);
        // The previous interstitial is dropped, not destroyed.
        var next = Network.CreateInterstitialAd(unit);
        interstitial = next;
        next.Loaded += HandleInterstitialLoaded;
        next.FailedToLoad += HandleInterstitialFailedToLoad;
        next.Opening += HandleInterstitialOpened;
        next.Closed += HandleInterstitialClosed;
        next.LoadAd(CreateAdRequest());
    }

    /// <summary>The retry after a failed load and the reload after closing.</summary>
    public void ReInitializeInit()
    {
        if (isInterstitialStopped)
        {
            return;
        }

        var hadLoaded = interstitial?.IsLoaded() ?? false;
        interstitial?.Destroy();
        if (!hadLoaded && !initLoaded)
        {
            initAdIndex = AdRetry.Rotate(initAdIndex, GameIDs.admobIntertetitalAdId.Count);
        }

        RequestInit(initAdIndex);
    }

    public void HandleInterstitialLoaded(object? sender, EventArgs args) => HandOff(() =>
    {
        interstitialFailedCounter = 0;
        initLoaded = true;
        Info("HandleInterstitialLoaded event received");
    });

    public void HandleInterstitialFailedToLoad(object? sender, AdErrorEventArgs args) => HandOff(() =>
    {
        if (isInterstitialStopped)
        {
            return;
        }

        initLoaded = false;
        var delay = AdRetry.CountFailure(ref interstitialFailedCounter);
        if (delay > 0f)
        {
            Invoke(ReInitializeInit, delay);
        }
        else
        {
            Warn("Interstitail is not available Right Now");
            isInterstitialStopped = true;
        }

        Warn("HandleInterstitialFailedToLoad event received with message: " + args.Error);
    });

    public void HandleInterstitialOpened(object? sender, EventArgs args) => HandOff(() =>
    {
        Info("HandleInterstitialOpened event received");
        currentTimeScale = Engine.Time.TimeScale;
        _interstitialScene = Engine.Scenes.Active;
    });

    public void HandleInterstitialClosed(object? sender, EventArgs args) => HandOff(() =>
    {
        // An ad opened over a stopped run's results may close after the next scene has set its own time going; the
        // stopped run's time scale must not freeze that scene.
        if (Engine.Scenes.Active == _interstitialScene)
        {
            Engine.Time.TimeScale = currentTimeScale;
        }

        ReInitializeInit();
        Info("HandleInterstitialClosed event received");
    });
}
