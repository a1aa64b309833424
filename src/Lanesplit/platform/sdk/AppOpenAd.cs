namespace Lanesplit.Platform.Sdk;

/// <summary>
/// A full-screen ad shown while the app opens. It arrives loaded through <see cref="AdNetwork.LoadAppOpenAd"/>, can
/// be dismissed at once and dismisses itself when its countdown ends.
/// </summary>
public sealed class AppOpenAd : FullScreenAd
{
    internal AppOpenAd(AdNetwork network, string adUnitId, ScreenOrientation orientation, AdCreative creative)
        : base(network, adUnitId, AdKind.AppOpen)
    {
        Orientation = orientation;
        MarkLoaded(creative);
    }

    public event EventHandler? Dismissed;

    public event EventHandler<AdErrorEventArgs>? FailedToPresent;

    public event EventHandler? Presented;

    public ScreenOrientation Orientation { get; }

    public override bool CanClose => true;

    internal override bool ClosesItselfAtEnd => true;

    public void Show() => StartShow(Network.AppOpenSeconds);

    internal override void RaiseOpened() => Presented?.Invoke(this, EventArgs.Empty);

    internal override void RaiseFailedToShow(AdError error) => FailedToPresent?.Invoke(this, new AdErrorEventArgs(error));

    internal override void RaiseClosed() => Dismissed?.Invoke(this, EventArgs.Empty);
}
