namespace Lanesplit.Platform.Sdk;

/// <summary>
/// A full-screen ad that pays when watched to the end of its countdown. It can be closed at any time; closed early,
/// it pays nothing.
/// </summary>
public sealed class RewardedAd : LoadableFullScreenAd
{
    internal RewardedAd(AdNetwork network, string adUnitId)
        : base(network, adUnitId, AdKind.Rewarded)
    {
    }

    public event EventHandler<RewardEventArgs>? UserEarnedReward;

    public override bool CanClose => true;

    /// <summary>Whether the reward has been earned in this showing.</summary>
    public bool RewardEarned => CountdownDone;

    public void Show() => StartShow(Network.RewardedSeconds);

    internal override void RaiseTimeUp() => UserEarnedReward?.Invoke(this, new RewardEventArgs(Network.RewardPaid));
}
