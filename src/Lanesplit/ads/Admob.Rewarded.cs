using System.Globalization;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Ads;

/// <summary>The rewarded ad: one kept loaded or loading; a failed load waits quietly for the next request.</summary>
public sealed partial class Admob
{
    public void CreateAndLoadRewardedAd()
    {
        var unit = GameIDs.Pick(GameIDs.admobRewardedAdId, rewardedIndex);
        Info(unit);
        // The previous one is dropped, not destroyed. No handler for a failed load: nothing retries it.
        var next = Network.CreateRewardedAd(unit);
        rewardedAd = next;
        next.Loaded += HandleRewardedAdLoaded;
        next.Opening += HandleRewardedAdOpening;
        next.FailedToShow += HandleRewardedAdFailedToShow;
        next.UserEarnedReward += HandleUserEarnedReward;
        next.Closed += HandleRewardedAdClosed;
        next.LoadAd(CreateAdRequest());
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => HandOff(() => Info("HandleRewardedAdLoaded event received"));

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
