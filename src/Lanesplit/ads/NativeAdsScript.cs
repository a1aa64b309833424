using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Ads;

/// <summary>
/// A panel that shows a native ad with the game's own labels and images. It asks for an ad when created and each
/// time it opens again, fills itself when one arrives, and registers its views with the ad. It stands apart from
/// the facade: neither "RemoveAds" nor consent applies, and it has its own unit.
/// <para>The panel's object carries a canvas group of its own besides <see cref="nativeAdCanvas"/>; the load handler
/// makes it opaque. Nothing here makes either one transparent: their starting opacity is the scene's.</para>
/// </summary>
public sealed class NativeAdsScript : Component
{
    /// <summary>The network's published sample native unit, which the game uses as it has no unit of its own.</summary>
    public const string SampleNativeUnit = "sample-unit/native";

    /// <summary>The native unit; an empty one makes every request fail.</summary>
    public static string admobNativeAdId = SampleNativeUnit;

    public CanvasGroup? nativeAdCanvas;
    public RawImage? nativeAdIconImage;
    public RawImage? nativeAdChoicesAdImage;
    public Label? nativeAdHeadingText;
    public Label? nativeAdAdvertiserText;
    public Label? nativeAdStoreText;
    public Label? nativeAdBodyText;
    public NativeAd? nativeAd;
    public bool unifiedNativeAdLoaded;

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
        GetComponent<CanvasGroup>()?.Alpha = 1f;
    }

    public void ShowNativeAd()
    {
        if (!unifiedNativeAdLoaded)
        {
            return;
        }

        unifiedNativeAdLoaded = false;
        var shown = nativeAd!;
        nativeAdIconImage?.SceneObject.SetActive(true);
        nativeAdHeadingText?.Text = shown.Headline;
        nativeAdAdvertiserText?.Text = shown.Advertiser;
        nativeAdStoreText?.Text = shown.Store;
        nativeAdBodyText?.Text = shown.Body;
        nativeAdIconImage?.Texture = shown.Icon.Texture;
        nativeAdCanvas?.Alpha = 1f;
        nativeAdChoicesAdImage?.Texture = shown.AdChoicesLogo.Texture;
        // The advertiser and store labels are not registered.
        shown.RegisterIconView(nativeAdIconImage?.SceneObject);
        shown.RegisterAdChoicesView(nativeAdChoicesAdImage?.SceneObject);
        shown.RegisterHeadlineView(nativeAdHeadingText?.SceneObject);
        shown.RegisterBodyView(nativeAdBodyText?.SceneObject);
    }

    public void HandleNativeAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        Engine.Log.Warning("Native ad failed to load: " + args);

    protected override void OnCreated() => RequestNativeAd();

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
