using System.Collections;
using System.Globalization;
using Lanesplit.Ads;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Save;

namespace Lanesplit.Game.Rewards;

/// <summary>
/// A calendar of seven rewards on the main menu, claimed one at a time for a rewarded advertisement. A claim grants
/// the day's cash and gems one second later (the seventh day also a vehicle), moves to the next day, wrapping from the
/// seventh to the first, and locks the next claim for 24 hours from the claim, with a live countdown. Coming back late
/// costs nothing: the day waits.
/// </summary>
public sealed class SevenDayReward : Component
{
    public const int Days = 7;

    /// <summary>Index of the day whose claim also gives the player a vehicle.</summary>
    public const int VehicleDay = 6;

    public const string ClaimableText = "NOW YOU CAN CLAIM YOUR REWARD!";

    /// <summary>A saved unlock moment further ahead than this is damage (a culture change, say), not a clock set back.</summary>
    public static readonly TimeSpan MostAhead = TimeSpan.FromDays(7);

    public Button? claimButton;
    public Label? countdownText;
    public List<DailyRewardData> rewards = [new(), new(), new(), new(), new(), new(), new()];
    public List<Button?> highLighter = [];
    public int currentDay;
    public DateTimeOffset nextRewardTime;
    public TimeSpan rewardCountdown;
    public SceneObject? adnot_Available_Panal;

    private Action? _claim;
    private bool _claimPending;
    private const long Claimable = -1;

    private long _shownLine = long.MinValue;

    /// <summary>Whether a claim has been made and its reward is still to come.</summary>
    public bool ClaimPending => _claimPending;

    /// <summary>The claim button's click listener.</summary>
    public void ClaimReward()
    {
        if (_claimPending)
        {
            // A second press during the wait would grant the day twice.
            return;
        }

        var ads = AdsPluginScript.Instance;
        if (ads == null || !ads.IsRewardedAwailable())
        {
            adnot_Available_Panal?.SetActive(true);
            return;
        }

        ads.ShowRewardedAd();
        _claimPending = true;
        claimButton?.Interactable = false;
        StartRoutine(DelayInReward());
    }

    public void CheckRewardAvailability()
    {
        rewardCountdown = nextRewardTime - Engine.Clock.GetLocalNow();
        if (rewardCountdown <= TimeSpan.Zero)
        {
            claimButton?.Interactable = !_claimPending;
            ShowLine(Claimable);
            return;
        }

        claimButton?.Interactable = false;
        ShowLine(rewardCountdown.Ticks / TimeSpan.TicksPerSecond);
    }

    public void HighLigher()
    {
        for (var i = 0; i < rewards.Count && i < highLighter.Count; i++)
        {
            highLighter[i]?.Interactable = false;
        }

        if (currentDay >= 0 && currentDay < highLighter.Count)
        {
            highLighter[currentDay]?.Interactable = true;
        }
    }

    public IEnumerator DelayInReward()
    {
        yield return new WaitForSeconds(1f);
        Grant();
    }

    protected override void OnFirstFrame()
    {
        _claim ??= ClaimReward;
        claimButton?.OnClick.AddListener(_claim);
        var prefs = Engine.Prefs;
        nextRewardTime = prefs.HasKey(SaveKeys.NextRewardTime) ? ReadNextRewardTime() : Engine.Clock.GetLocalNow();
        currentDay = prefs.GetInt(SaveKeys.CurrentDay);
        if (currentDay is < 0 or >= Days)
        {
            // Out of the calendar a damaged day would point past the rewards; start the calendar again.
            Engine.Log.Warning($"seven-day reward: saved day {currentDay} is out of range; starting from day 0");
            currentDay = 0;
        }

        CheckRewardAvailability();
        HighLigher();
    }

    protected override void OnFrame() => CheckRewardAvailability();

    protected override void OnDisabled()
    {
        if (_claimPending)
        {
            // The panel closed (or the scene went) during the wait: the advertisement was shown, so the reward is due now.
            StopAllRoutines();
            Grant();
        }
    }

    protected override void OnDestroyed() => claimButton?.OnClick.RemoveListener(_claim!);

    /// <summary>Builds the status line only when it changes (once a second), so the frame makes no new text.</summary>
    private void ShowLine(long secondsLeft)
    {
        if (secondsLeft == _shownLine)
        {
            return;
        }

        _shownLine = secondsLeft;
        countdownText?.Text = secondsLeft == Claimable
            ? ClaimableText
            : string.Format(
                CultureInfo.InvariantCulture,
                "YOU CAN CLAIM YOUR NEXT REWARD AFTER {0:D2}:{1:D2}:{2:D2}",
                rewardCountdown.Hours,
                rewardCountdown.Minutes,
                rewardCountdown.Seconds);
    }

    private void Grant()
    {
        _claimPending = false;
        var prefs = Engine.Prefs;
        var day = currentDay is >= 0 and < Days ? currentDay : 0;
        var reward = day < rewards.Count ? rewards[day] : null;
        if (reward != null)
        {
            Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Reward claimed! {0} x{1}", reward.rewardName, reward.rewardAmount));
            prefs.AddSaturating(SaveKeys.Currency, reward.rewardAmount);
            prefs.AddSaturating(SaveKeys.Gems, reward.gemReward);
        }

        if (day == VehicleDay)
        {
            GrantVehicle();
        }

        currentDay = (day + 1) % Days;
        prefs.SetInt(SaveKeys.CurrentDay, currentDay);
        nextRewardTime = Engine.Clock.GetLocalNow() + TimeSpan.FromHours(24);
        prefs.SetString(SaveKeys.NextRewardTime, StoredDates.ToCultureText(nextRewardTime, CultureInfo.CurrentCulture));
        CheckRewardAvailability();
        HighLigher();
    }

    private void GrantVehicle()
    {
        var menu = TZ_MainMenuHandler.Instance;
        var cars = menu?.createdCars;
        if (menu == null || cars == null || cars.Length <= VehicleDay || cars[VehicleDay] is not { } car)
        {
            Engine.Log.Warning("seven-day reward: the main menu has no seventh vehicle to give");
            return;
        }

        Engine.Prefs.SetInt(SaveKeys.Owned(car.Name), 1);
        menu.SpawnCar();
    }

    /// <summary>
    /// "NextRewardTime" read back with the culture's lenient parse. Unreadable text gives the earliest moment there is,
    /// so the reward can be claimed at once; so does a value absurdly far ahead or more than a year back, which is logged.
    /// </summary>
    private DateTimeOffset ReadNextRewardTime()
    {
        var text = Engine.Prefs.GetString(SaveKeys.NextRewardTime);
        if (!StoredDates.TryReadCultureText(text, CultureInfo.CurrentCulture, Engine.Clock.LocalTimeZone, out var next))
        {
            Engine.Log.Warning($"seven-day reward: saved unlock time \"{text}\" is unreadable; the reward can be claimed now");
            return DateTimeOffset.MinValue;
        }

        if (next - Engine.Clock.GetLocalNow() > MostAhead)
        {
            Engine.Log.Warning($"seven-day reward: saved unlock time \"{text}\" is too far ahead; the reward can be claimed now");
            return DateTimeOffset.MinValue;
        }

        if (Engine.Clock.GetLocalNow() - next > StoredDates.MostBehind)
        {
            Engine.Log.Warning($"seven-day reward: saved unlock time \"{text}\" is too far back; the reward can be claimed now");
            return DateTimeOffset.MinValue;
        }

        return next;
    }
}
