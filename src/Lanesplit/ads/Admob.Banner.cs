/*
 * Requests, shows, hides and retries the standard banner, and loads a medium rectangle that has no
 * retry. The six placement methods go through RequestBanner, which replaces the view held in
 * bannerView and remembers the placement in bannerType. Network events come back through handlers
 * that queue their work with HandOff. A failed load may schedule RequestBannerAgain, which uses
 * bannerLoaded, bannerIndex and bannerType to repeat the same placement.
 */
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Ads;

/// <summary>The banner and the medium rectangle.</summary>
public sealed partial class Admob
{
    public void RequestBannerTopCenter() => RequestBanner(BannerType.topCenter, AdScreenPosition.Top, logUnit: false);

    public void RequestBannerTopLeft() => RequestBanner(BannerType.topLeft, AdScreenPosition.TopLeft, logUnit: true);

    public void RequestBannerTopRight() => RequestBanner(BannerType.topRight, AdScreenPosition.TopRight, logUnit: false);

    public void RequestBannerBottomCenter() => RequestBanner(BannerType.bottomCenter, AdScreenPosition.Bottom, logUnit: false);

    public void RequestBannerBottomLeft() => RequestBanner(BannerType.bottomLeft, AdScreenPosition.BottomLeft, logUnit: false);

    public void RequestBannerBottomRight() => RequestBanner(BannerType.bottomRight, AdScreenPosition.BottomRight, logUnit: false);

    /// <summary>The banner retry after a failed load; scheduled only by the back-off.</summary>
    public void RequestBannerAgain()
    {
        bannerView?.Destroy();
        // bannerLoaded is still false here unless a load succeeded while the retry was waiting. A
        // unit that did load is kept; otherwise the index is rotated within the list's count.
        if (!bannerLoaded)
        {
            bannerIndex = AdRetry.Rotate(bannerIndex, GameIDs.admobBannerAdId.Count);
        }

        // Going back through the placement method keeps position and logging the same: a failed
        // bottomLeft request is retried at AdScreenPosition.BottomLeft, only with the current
        // bannerIndex.
        switch (bannerType)
        {
            case BannerType.topLeft:
                RequestBannerTopLeft();
                break;
            case BannerType.topRight:
                RequestBannerTopRight();
                break;
            case BannerType.bottomCenter:
                RequestBannerBottomCenter();
                break;
            case BannerType.bottomLeft:
                RequestBannerBottomLeft();
                break;
            case BannerType.bottomRight:
                RequestBannerBottomRight();
                break;
            // Covers topCenter, which is also the field's value before any request.
            default:
                RequestBannerTopCenter();
                break;
        }
    }

    /// <summary>
    /// Does nothing until a banner has been requested; the ride and RemoveAds checks are made by
    /// the facade, not here.
    /// </summary>
    public void ShowBanner() => bannerView?.Show();

    public void HideBanner() => bannerView?.Hide();

    /// <summary>
    /// Uses one fixed unit, so there is no index to rotate, and a failed load is only logged.
    /// </summary>
    public void RequestRectangleAd(AdScreenPosition pos)
    {
        var unit = GameIDs.admobRectangleAdId;
        rectangleAdBannerView?.Destroy();
        var view = Network.CreateBannerView(unit, AdSize.MediumRectangle, pos);
        rectangleAdBannerView = view;
        view.Loaded += HandleRectangleAdLoaded;
        view.FailedToLoad += HandleRectangleAdFailedToLoad;
        view.Opening += HandleRectangleAdOpened;
        view.Closed += HandleRectangleAdClosed;
        view.LoadAd(CreateAdRequest());
    }

    public void HandleAdLoaded(object? sender, EventArgs args) => HandOff(() =>
    {
        // Clearing the count lets the next failure start the back-off from the beginning.
        bannerFailedCounter = 0;
        bannerLoaded = true;
        Info("HandleAdLoaded event received");
    });

    public void HandleAdFailedToLoad(object? sender, AdErrorEventArgs args) => HandOff(() =>
    {
        // No stopped flag for banners: past the limit every failure still counts and logs, and nothing is retried.
        var delay = AdRetry.CountFailure(ref bannerFailedCounter);
        if (delay > 0f)
        {
            Invoke(RequestBannerAgain, delay);
        }

        // The retry runs only after its delay, so it sees this false and rotates the unit.
        bannerLoaded = false;
        Warn("HandleFailedToReceiveAd event received with message: " + args.Error);
    });

    public void HandleAdOpened(object? sender, EventArgs args) => HandOff(() => Info("HandleAdOpened event received"));

    public void HandleAdClosed(object? sender, EventArgs args) => HandOff(() => Info("HandleAdClosed event received"));

    public void HandleRectangleAdLoaded(object? sender, EventArgs args) => HandOff(() => Info("HandleAdLoaded event received"));

    public void HandleRectangleAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        HandOff(() => Warn("HandleFailedToReceiveAd event received with message: " + args.Error));

    public void HandleRectangleAdOpened(object? sender, EventArgs args) => HandOff(() => Info("HandleAdOpened event received"));

    public void HandleRectangleAdClosed(object? sender, EventArgs args) => HandOff(() => Info("HandleAdClosed event received"));

    private void RequestBanner(BannerType type, AdScreenPosition position, bool logUnit)
    {
        bannerView?.Destroy();
        var unit = GameIDs.Pick(GameIDs.admobBannerAdId, bannerIndex);
        // Stored before the load starts, because a retry reads it to choose the placement.
        bannerType = type;
        if (logUnit)
        {
            Info(unit);
        }

        // Reading Network also fills the _network field that HandOff dereferences, so it must come
        // before any handler can run.
        var view = Network.CreateBannerView(unit, AdSize.Banner, position);
        bannerView = view;
        view.Loaded += HandleAdLoaded;
        view.FailedToLoad += HandleAdFailedToLoad;
        view.Opening += HandleAdOpened;
        view.Closed += HandleAdClosed;
        // Written when the load is asked for, whatever its outcome.
        Info("**************Baner Loaded*************");
        // Loading comes last so that the handlers are attached before an event can be raised.
        view.LoadAd(CreateAdRequest());
    }
}
