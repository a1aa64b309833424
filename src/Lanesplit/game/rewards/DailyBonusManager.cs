using System.Globalization;
using Lanesplit.App;
using Lanesplit.Ads;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Save;

namespace Lanesplit.Game.Rewards;

/// <summary>
/// One reward a day over numbered days 1 to 8. A day begins once at least 24 hours have passed since the previous
/// one began, measured from the moment that advance was seen, not on the calendar; however long the player was
/// away, the day moves on by one, and an unclaimed reward is lost when the next day begins. Day 8 repeats from then
/// on. The day is worked out on the panel's first frame only. Claiming credits the day's coins (and the running
/// "Score"), asks for an interstitial and starts the player's furthest unlocked level of the chosen mode.
/// </summary>
public sealed class DailyBonusManager : Component
{
    /// <summary>The day-time gameplay scene.</summary>
    public const string GameplaySceneName = SceneTable.GameplayName;

    /// <summary>The last day number; the lists are indexed by day number − 1, so each holds this many entries.</summary>
    public const int LastDay = 8;

    /// <summary>A saved day that lies further ahead than this is damage, not a clock set back a little.</summary>
    public static readonly TimeSpan MostAhead = TimeSpan.FromDays(7);

    /// <summary>Entry d − 1 is the "claimed" marker of day d.</summary>
    public List<SceneObject?> _claimedButtons = [];

    /// <summary>Entry d − 1 is the claim button of day d.</summary>
    public List<SceneObject?> _claimButtons = [];

    /// <summary>Entry d − 1 is the amount credited for day d.</summary>
    public List<int> _dailyRewards = [];

    /// <summary>Local time at the latest evaluation.</summary>
    public DateTimeOffset _currentDate;

    /// <summary>The saved "LastDate", read back as local time.</summary>
    public DateTimeOffset _oldDate;

    /// <summary>Whole days between <see cref="_oldDate"/> and <see cref="_currentDate"/>.</summary>
    public int _difference_in_days;

    /// <summary>Invoked from the user interface by every day's claim button; the day comes from "SavedDayNumber".</summary>
    public void OnClaimButtonClicked()
    {
        var prefs = Engine.Prefs;
        if (prefs.GetInt(SaveKeys.ClaimedForTheDay) != 0)
        {
            // Only an open day has a claim button; a click that still gets here would credit the day twice.
            return;
        }

        AdsPluginScript.Instance?.ShowInterstitial();
        var index = SavedDay() - 1;
        Engine.Log.Info("Button Clicked:" + index.ToString(CultureInfo.InvariantCulture));
        SetActive(_claimButtons, index, false);
        SetActive(_claimedButtons, index, true);
        prefs.SetInt(SaveKeys.ClaimedForTheDay, 1);
        var amount = index < _dailyRewards.Count ? _dailyRewards[index] : 0;
        // The tiles show coins and the shop takes coins, so the bonus is paid in them; "Score" keeps its running total.
        prefs.AddSaturating(SaveKeys.Currency, amount);
        prefs.AddSaturating(SaveKeys.Score, amount);
        StartRide();
    }

    public void ClearingClaimAndClaimedButtons()
    {
        foreach (var o in _claimedButtons)
        {
            o?.SetActive(false);
        }

        foreach (var o in _claimButtons)
        {
            o?.SetActive(false);
        }
    }

    public void CalculatingDailyBonus()
    {
        var prefs = Engine.Prefs;
        if (prefs.GetInt(SaveKeys.FirstTime) == 0)
        {
            prefs.SetInt(SaveKeys.FirstTime, 1);
            ClearingClaimAndClaimedButtons();
            ActivatingClaimButtonForThatDay(1);
            prefs.SetInt(SaveKeys.SavedDayNumber, 1);
            prefs.SetString(SaveKeys.LastDate, StoredDates.ToBinaryText(Engine.Clock.GetLocalNow()));
            return;
        }

        _currentDate = Engine.Clock.GetLocalNow();
        _oldDate = ReadLastDate(_currentDate);
        // On universal times, so a change to or from summer time does not move the day by an hour.
        _difference_in_days = (int)((_currentDate.UtcTicks - _oldDate.UtcTicks) / TimeSpan.TicksPerDay);
        Engine.Log.Info("Total Diff Days : " + _difference_in_days.ToString(CultureInfo.InvariantCulture));
        if (_difference_in_days < 1)
        {
            return;
        }

        Engine.Log.Info("FRESH DAY!!!");
        prefs.SetString(SaveKeys.LastDate, StoredDates.ToBinaryText(Engine.Clock.GetLocalNow()));
        prefs.SetInt(SaveKeys.SavedDayNumber, SavedDay() + 1);
        if (prefs.GetInt(SaveKeys.SavedDayNumber) >= LastDay)
        {
            prefs.SetInt(SaveKeys.SavedDayNumber, LastDay);
        }

        ClearingClaimAndClaimedButtons();
        ActivatingClaimButtonForThatDay(prefs.GetInt(SaveKeys.SavedDayNumber));
        prefs.SetInt(SaveKeys.ClaimedForTheDay, 0);
    }

    public void ActivatingClaimButtonForThatDay(int _day) => SetActive(_claimButtons, _day - 1, true);

    public void ActiavtingClaimedButtonForThatDay(int _day) => SetActive(_claimedButtons, _day - 1, true);

    protected override void OnFirstFrame()
    {
        ClearingClaimAndClaimedButtons();
        CalculatingDailyBonus();
        var claimed = Engine.Prefs.GetInt(SaveKeys.ClaimedForTheDay);
        var day = SavedDay();
        if (claimed != 0)
        {
            ActiavtingClaimedButtonForThatDay(day);
        }
        else
        {
            ActivatingClaimButtonForThatDay(day);
        }
    }

    /// <summary>
    /// Rides straight on, into the player's furthest level, through the menu so the ride is set up as its level
    /// buttons set it up. The panel closes so the loading screen is what the player sees.
    /// </summary>
    private void StartRide()
    {
        if (TZ_MainMenuHandler.Instance is not { } menu)
        {
            Engine.Log.Warning("daily bonus: no main menu to start the ride from");
            return;
        }

        if (menu.PlayHighestUnlockedLevel())
        {
            SceneObject.SetActive(false);
        }
    }

    private static void SetActive(List<SceneObject?> list, int index, bool active)
    {
        if (index >= 0 && index < list.Count)
        {
            list[index]?.SetActive(active);
        }
    }

    /// <summary>
    /// "SavedDayNumber", brought back into 1..8 if the save is damaged: a day outside the lists would leave the panel
    /// without its button (or, counted on from a wrong value, never reach a real day).
    /// </summary>
    private int SavedDay()
    {
        var prefs = Engine.Prefs;
        var day = prefs.GetInt(SaveKeys.SavedDayNumber);
        if (day is >= 1 and <= LastDay)
        {
            return day;
        }

        var mended = Math.Clamp(day, 1, LastDay);
        Engine.Log.Warning($"daily bonus: saved day {day} is out of range; using day {mended}");
        prefs.SetInt(SaveKeys.SavedDayNumber, mended);
        return mended;
    }

    /// <summary>
    /// "LastDate" read back. A missing, unreadable or absurd (far ahead or more than a year back) value is logged and taken as the earliest
    /// moment there is, so the next day begins now rather than never.
    /// </summary>
    private DateTimeOffset ReadLastDate(DateTimeOffset now)
    {
        var text = Engine.Prefs.GetString(SaveKeys.LastDate);
        if (!StoredDates.TryReadBinaryText(text, Engine.Clock.LocalTimeZone, out var old))
        {
            Engine.Log.Warning($"daily bonus: saved day start \"{text}\" is unreadable; a new day begins");
            return DateTimeOffset.MinValue;
        }

        if (old - now > MostAhead)
        {
            Engine.Log.Warning($"daily bonus: saved day start {old.ToString("O", CultureInfo.InvariantCulture)} is too far ahead; a new day begins");
            return DateTimeOffset.MinValue;
        }

        if (now - old > StoredDates.MostBehind)
        {
            Engine.Log.Warning($"daily bonus: saved day start {old.ToString("O", CultureInfo.InvariantCulture)} is too far back; a new day begins");
            return DateTimeOffset.MinValue;
        }

        return old;
    }
}
