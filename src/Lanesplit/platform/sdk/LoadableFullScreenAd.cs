/*
 * Turns the load and show callbacks of FullScreenAd into public events: LoadAd leads to Loaded or
 * FailedToLoad after the network's latency, and a derived class's show leads to Opening or
 * FailedToShow.
 */
namespace Lanesplit.Platform.Sdk;

/// <summary>What interstitial and rewarded ads share: a load the app asks for, and the same show events.</summary>
public abstract class LoadableFullScreenAd : FullScreenAd
{
    private protected LoadableFullScreenAd(AdNetwork network, string adUnitId, AdKind kind)
        : base(network, adUnitId, kind)
    {
    }

    public event EventHandler? Loaded;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public event EventHandler? Opening;

    public event EventHandler? Closed;

    public event EventHandler<AdErrorEventArgs>? FailedToShow;

    /// <summary>
    /// After Destroy this only records the call, and neither load event follows.
    /// </summary>
    public void LoadAd(AdRequest request) => StartLoad(request);

    private protected override void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);

    private protected override void RaiseFailedToLoad(AdError error) => FailedToLoad?.Invoke(this, new AdErrorEventArgs(error));

    internal override void RaiseOpened() => Opening?.Invoke(this, EventArgs.Empty);

    internal override void RaiseFailedToShow(AdError error) => FailedToShow?.Invoke(this, new AdErrorEventArgs(error));

    /// <summary>
    /// Destroy ends a show with raiseClosed false, asking for no Closed event.
    /// </summary>
    internal override void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}
