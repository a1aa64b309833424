using System.Globalization;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Ads;

/// <summary>
/// The rewarded ad: one kept loaded or loading. A failed load is tried again with the back-off the other kinds use,
/// so one bad start-up load does not leave continue, doubling, skip and the calendar claim dead until a restart.
/// </summary>
public sealed partial class Admob
{
    /// <summary>Rewarded loads failed since the last one that loaded.</summary>
    public int rewardedFailedCounter;

    private bool _rewardedRetryPending;

    public void CreateAndLoadRewardedAd()
    {
        var unit = GameIDs.Pick(GameIDs.admobRewardedAdId, rewardedIndex);
        Info(unit);
        // The previous one is dropped, not destroyed.
        var next = Network.CreateRewardedAd(unit);
        rewardedAd = next;
        next.Loaded += HandleRewardedAdLoaded;
        next.FailedToLoad += HandleRewardedAdFailedToLoad;
        next.Opening += HandleRewardedAdOpening;
        next.FailedToShow += HandleRewardedAdFailedToShow;
        next.UserEarnedReward += HandleUserEarnedReward;
        next.Closed += HandleRewardedAdClosed;
        next.LoadAd(CreateAdRequest());
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => HandOff(() =>
    {
        rewardedFailedCounter = 0;
        Info("HandleRewardedAdLoaded event received");
    });

    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args) => HandOff(() =>
    {
        Info("HandleRewardedAdFailedToLoad event received with message: " + args.Error);
        // A failure of an ad that a newer request has replaced says nothing about the current one.
        if (!ReferenceEquals(sender, rewardedAd) || _rewardedRetryPending)
        {
            return;
        }

        var delay = AdRetry.CountFailure(ref rewardedFailedCounter);
        if (delay > 0f)
        {
            _rewardedRetryPending = true;
            Invoke(LoadRewardedAgain, delay);
        }
    });

    /// <summary>The rewarded retry: loads again unless something else has loaded one meanwhile.</summary>
    public void LoadRewardedAgain()
    {
        _rewardedRetryPending = false;
        if (rewardedAd?.IsLoaded() != true)
        {
            CreateAndLoadRewardedAd();
        }
    }

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => HandOff(() => Info("HandleRewardedAdOpening event received"));

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) => HandOff(() =>
    {
        CreateAndLoadRewardedAd();
        Warn("HandleRewardedAdFailedToShow event received with message: " + args.Error);
    });

    public void HandleUserEarnedReward(object? sender, RewardEventArgs args) => HandOff(() =>
    {
        Info("HandleRewardedAdRewarded event received for " + args.Reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Reward.Type);
        AdsPluginScript.Instance?.RaiseRewardedAdComplete();
    });

    public void HandleRewardedAdClosed(object? sender, EventArgs args) => HandOff(() =>
    {
        CreateAndLoadRewardedAd();
        Info("HandleRewardedAdClosed event received");
    });
}
