namespace Lanesplit.Platform.Sdk;

/// <summary>
/// A full-screen ad that pays when watched to the end of its countdown. It can be closed at any time; closed early,
/// it pays nothing.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdNetwork network, string adUnitId)
        : base(network, adUnitId, AdKind.Rewarded)
    {
    }

    public event EventHandler? Loaded;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public event EventHandler? Opening;

    public event EventHandler<AdErrorEventArgs>? FailedToShow;

    public event EventHandler<RewardEventArgs>? UserEarnedReward;

    public event EventHandler? Closed;

    public event EventHandler? ImpressionRecorded;

    public event EventHandler<AdValueEventArgs>? Paid;

    public override bool CanClose => true;

    /// <summary>Whether the reward has been earned in this showing.</summary>
    public bool RewardEarned => CountdownDone;

    public void LoadAd(AdRequest request) => StartLoad(request);

    public void Show() => StartShow(Network.RewardedSeconds);

    private protected override void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);

    private protected override void RaiseFailedToLoad(AdError error) => FailedToLoad?.Invoke(this, new AdErrorEventArgs(error));

    internal override void RaiseOpened() => Opening?.Invoke(this, EventArgs.Empty);

    internal override void RaiseImpression() => ImpressionRecorded?.Invoke(this, EventArgs.Empty);

    internal override void RaisePaid(AdValue value) => Paid?.Invoke(this, new AdValueEventArgs(value));

    internal override void RaiseFailedToShow(AdError error) => FailedToShow?.Invoke(this, new AdErrorEventArgs(error));

    internal override void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);

    internal override void RaiseTimeUp() => UserEarnedReward?.Invoke(this, new RewardEventArgs(Network.RewardPaid));
}
