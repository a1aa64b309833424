/*
 * Carries a native ad from request to the game's own interface. A Builder fixes the unit and
 * format and makes an AdLoader, whose LoadAd asks the network for a creative and later raises one
 * of two events. A successful load hands over a new NativeAd, which reads its assets from that
 * creative and holds the scene objects the game registers for them. Handlers should be attached
 * before LoadAd, since an outcome raised with no handler is not kept.
 */
using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Sdk;

/// <summary>
/// A native ad: assets the game's own interface draws, and the views the game registers so the network knows which
/// object shows which asset.
/// </summary>
public sealed class NativeAd
{
    internal NativeAd(string adUnitId, AdCreative creative)
    {
        AdUnitId = adUnitId;
        Creative = creative;
    }

    public string AdUnitId { get; }

    public AdCreative Creative { get; }

    public string Headline => Creative.Headline;

    public string Body => Creative.Body;

    public string Advertiser => Creative.Advertiser;

    public string Store => Creative.Store;

    public string Price => Creative.Price;

    public double StarRating => Creative.StarRating;

    public NativeImage Icon => Creative.IconImage;

    public NativeImage AdChoicesLogo => Creative.AdChoicesLogo;

    public SceneObject? IconView { get; private set; }

    public SceneObject? AdChoicesView { get; private set; }

    public SceneObject? HeadlineView { get; private set; }

    public SceneObject? BodyView { get; private set; }

    public bool RegisterIconView(SceneObject? view) => Register(view, v => IconView = v);

    public bool RegisterAdChoicesView(SceneObject? view) => Register(view, v => AdChoicesView = v);

    public bool RegisterHeadlineView(SceneObject? view) => Register(view, v => HeadlineView = v);

    public bool RegisterBodyView(SceneObject? view) => Register(view, v => BodyView = v);

    /// <summary>
    /// A null or destroyed view returns false and leaves the earlier registration in place; an
    /// accepted one replaces it.
    /// </summary>
    private static bool Register(SceneObject? view, Action<SceneObject> set)
    {
        if (view == null || view.IsDestroyed)
        {
            return false;
        }

        set(view);
        return true;
    }
}

public sealed class NativeAdEventArgs(NativeAd nativeAd) : EventArgs
{
    public NativeAd NativeAd { get; } = nativeAd;
}

/// <summary>Loads native ads for one unit; the events arrive on the network's thread.</summary>
public sealed class AdLoader
{
    private readonly AdNetwork _network;
    /// <summary>
    /// Copied at Build, so a later ForNativeAd on the builder does not change this loader.
    /// </summary>
    private readonly bool _native;

    private AdLoader(AdNetwork network, string adUnitId, bool native)
    {
        _network = network;
        AdUnitId = adUnitId;
        _native = native;
    }

    public event EventHandler<NativeAdEventArgs>? NativeAdLoaded;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public string AdUnitId { get; }

    public void LoadAd(AdRequest request)
    {
        _network.Record("AdLoader.LoadAd");
        // The outcome is settled during the call and only its delivery waits. Without ForNativeAd
        // the network is not asked for a creative: the null creative sends the callback to
        // FailedToLoad with InvalidRequest, after the same latency as a real load.
        var (creative, error) = _native
            ? _network.DecideLoad(AdKind.Native, AdUnitId, request, null, null)
            : (null, new AdError(AdError.InvalidRequest, "Invalid request: no ad format was asked for."));
        var unit = AdUnitId;
        _network.Dispatch(
            () =>
            {
                if (creative != null)
                {
                    NativeAdLoaded?.Invoke(this, new NativeAdEventArgs(new NativeAd(unit, creative)));
                }
                else
                {
                    // The null-forgiving mark relies on DecideLoad giving an error whenever it
                    // gives no creative.
                    FailedToLoad?.Invoke(this, new AdErrorEventArgs(error!));
                }
            },
            _network.Latency);
    }

    public sealed class Builder
    {
        private readonly AdNetwork _network;
        private readonly string _adUnitId;
        private bool _native;

        internal Builder(AdNetwork network, string adUnitId)
        {
            _network = network;
            _adUnitId = adUnitId;
        }

        /// <summary>Restricts the loader to native ads.</summary>
        public Builder ForNativeAd()
        {
            _native = true;
            return this;
        }

        /// <summary>
        /// Can be called repeatedly; each call makes a separate loader with the format flag as it
        /// stands then.
        /// </summary>
        public AdLoader Build()
        {
            _network.Record("AdLoader.Build");
            return new AdLoader(_network, _adUnitId, _native);
        }
    }
}
