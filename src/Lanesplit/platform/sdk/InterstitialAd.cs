namespace Lanesplit.Platform.Sdk;

/// <summary>A full-screen ad that pays nothing; its close control appears once its countdown has run out.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork network, string adUnitId)
        : base(network, adUnitId, AdKind.Interstitial)
    {
    }

    public event EventHandler? Loaded;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public event EventHandler? Opening;

    public event EventHandler? Closed;

    public event EventHandler<AdErrorEventArgs>? FailedToShow;

    public event EventHandler? ImpressionRecorded;

    public event EventHandler<AdValueEventArgs>? Paid;

    public override bool CanClose => CountdownDone;

    public void LoadAd(AdRequest request) => StartLoad(request);

    public void Show() => StartShow(Network.InterstitialSeconds);

    private protected override void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);

    private protected override void RaiseFailedToLoad(AdError error) => FailedToLoad?.Invoke(this, new AdErrorEventArgs(error));

    internal override void RaiseOpened() => Opening?.Invoke(this, EventArgs.Empty);

    internal override void RaiseImpression() => ImpressionRecorded?.Invoke(this, EventArgs.Empty);

    internal override void RaisePaid(AdValue value) => Paid?.Invoke(this, new AdValueEventArgs(value));

    internal override void RaiseFailedToShow(AdError error) => FailedToShow?.Invoke(this, new AdErrorEventArgs(error));

    internal override void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}
