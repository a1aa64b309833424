namespace Lanesplit.Game.Rewards;

/// <summary>One day of the seven-day calendar.</summary>
public sealed class DailyRewardData
{
    /// <summary>Display name, used in the log line of a claim.</summary>
    public string rewardName = "";

    /// <summary>Added to "Currency".</summary>
    public int rewardAmount;

    /// <summary>Added to "Gems".</summary>
    public int gemReward;
}
