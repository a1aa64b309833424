using Lanesplit.Engine.Core;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Ads;

/// <summary>
/// A panel that shows a native ad with the game's own labels and images. It asks for an ad when created and each
/// time it opens again, fills itself when one arrives, and registers its views with the ad. It stands apart from
/// the facade: neither "RemoveAds" nor consent applies, and it has its own unit.
/// </summary>
public sealed class NativeAdsScript : Component
{
    /// <summary>The native unit; empty as configured, so every request fails until a unit is set.</summary>
    public static string admobNativeAdId = "";

    public IAdCanvasGroup? nativeAdCanvas;
    public IAdImage? nativeAdIconImage;
    public IAdImage? nativeAdChoicesAdImage;
    public IAdLabel? nativeAdHeadingText;
    public IAdLabel? nativeAdAdvertiserText;
    public IAdLabel? nativeAdStoreText;
    public IAdLabel? nativeAdBodyText;
    public NativeAd? nativeAd;
    public bool unifiedNativeAdLoaded;

    /// <summary>The opacity of this component's own object, made opaque when an ad arrives.</summary>
    public IAdCanvasGroup? canvasGroup;

    private AdNetwork? _network;

    public void RequestNativeAd()
    {
        _network ??= AdNetwork.For(Engine);
        var loader = _network.CreateAdLoader(admobNativeAdId).ForNativeAd().Build();
        loader.NativeAdLoaded += OnNativeAdLoaded;
        loader.FailedToLoad += OnNativeAdFailedToLoad;
        // A plain request: no extras, and the request configuration is not installed.
        loader.LoadAd(new AdRequest.Builder().Build());
    }

    public void HandleNativeAdLoaded(object? sender, NativeAdEventArgs args)
    {
        Engine.Log.Info("****************Native Ad  ----   loaded***********");
        nativeAd = args.NativeAd;
        unifiedNativeAdLoaded = true;
        ShowNativeAd();
        canvasGroup?.Alpha = 1f;
    }

    public void ShowNativeAd()
    {
        if (!unifiedNativeAdLoaded)
        {
            return;
        }

        unifiedNativeAdLoaded = false;
        var shown = nativeAd!;
        nativeAdIconImage?.View?.SetActive(true);
        nativeAdHeadingText?.Text = shown.Headline;
        nativeAdAdvertiserText?.Text = shown.Advertiser;
        nativeAdStoreText?.Text = shown.Store;
        nativeAdBodyText?.Text = shown.Body;
        nativeAdIconImage?.Image = shown.Icon;
        nativeAdCanvas?.Alpha = 1f;
        nativeAdChoicesAdImage?.Image = shown.AdChoicesLogo;
        // The advertiser and store labels are not registered.
        shown.RegisterIconView(nativeAdIconImage?.View);
        shown.RegisterAdChoicesView(nativeAdChoicesAdImage?.View);
        shown.RegisterHeadlineView(nativeAdHeadingText?.View);
        shown.RegisterBodyView(nativeAdBodyText?.View);
    }

    public void HandleNativeAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        Engine.Log.Warning("Native ad failed to load: " + args);

    protected override void OnCreated()
    {
        // TODO(ui toolkit): take the canvas group of this object once the toolkit's one adapts to IAdCanvasGroup.
        canvasGroup ??= GetComponent<IAdCanvasGroup>();
        RequestNativeAd();
    }

    protected override void OnEnabled()
    {
        if (!unifiedNativeAdLoaded)
        {
            RequestNativeAd();
        }
    }

    // The loader calls these on the network's thread; the panel is touched only on the main thread.
    private void OnNativeAdLoaded(object? sender, NativeAdEventArgs args) =>
        _network!.RunOnNextFrame(() =>
        {
            if (!IsDestroyed)
            {
                HandleNativeAdLoaded(sender, args);
            }
        });

    private void OnNativeAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        _network!.RunOnNextFrame(() =>
        {
            if (!IsDestroyed)
            {
                HandleNativeAdFailedToLoad(sender, args);
            }
        });
}
