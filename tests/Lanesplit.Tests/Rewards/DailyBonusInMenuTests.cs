/*
 * Drives the real main menu through a MenuTestBed whose saved values are put in place before it
 * starts, then clicks its buttons by name and reads the saved values afterwards. A claim pays at
 * once, puts up the loading screen and goes on to a ride, so tests that care about the ride wait
 * for its scene. Calling Start again on a bed stands for another visit to the menu, while a second
 * bed given the same saved values and clock stands for a restart of the program. keepDailyBonus
 * leaves the daily panel in the tests' hands.
 */
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Storage;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;
using Lanesplit.Tests.Menu;
using Lanesplit.Ui.Menu;
using Microsoft.Extensions.Time.Testing;

namespace Lanesplit.Tests.Rewards;

/// <summary>
/// The daily bonus as the player meets it, in the real main menu: what a claim pays and which ride it starts, how
/// often the panel opens by itself, and a menu that holds extreme saved numbers.
/// </summary>
[Collection("Game")]
public sealed class DailyBonusInMenuTests
{
    private static readonly int DayOne = MainMenuScene.DailyAmounts[0];

    /// <summary>
    /// A null leaves the key unsaved. Levels are held within 1 to 10, so 0 unlocked gives level 1
    /// and 57 gives level 10. In these rows odd levels ride in scene 3 and even ones in scene 4:
    /// time attack with 4 unlocked expects mode 2, level 4, scene 4.
    /// </summary>
    [Theory]
    // Fresh install: one-way, level 1, by day.
    [InlineData(null, null, null, 0, 1, 3)]
    [InlineData(2, 1, 4, 2, 4, 4)]
    [InlineData(0, 9, 2, 0, 9, 3)]
    // Two-way and bomb have no levels: the ride is one-way.
    [InlineData(1, 7, 3, 0, 7, 3)]
    [InlineData(3, 0, 5, 0, 1, 3)]
    // Damaged saves still land on a level that exists.
    [InlineData(int.MinValue, int.MaxValue, 1, 0, 10, 4)]
    [InlineData(2, 1, 57, 2, 10, 4)]
    public void A_claim_pays_coins_and_rides_the_furthest_unlocked_level_of_the_chosen_mode(int? mode, int? oneWay, int? timeAttack, int rideMode, int level, int scene)
    {
        using var bed = new MenuTestBed(
            p =>
            {
                SetIf(p, SaveKeys.SelectedModeIndex, mode);
                SetIf(p, SaveKeys.UnlockedMod1Levels, oneWay);
                SetIf(p, SaveKeys.UnlockedMod2Levels, timeAttack);
            },
            keepDailyBonus: true);

        bed.Click("Claim");

        Assert.Equal(DayOne, bed.Prefs.GetInt(SaveKeys.Currency));
        Assert.Equal(DayOne, bed.Prefs.GetInt(SaveKeys.Score));
        // These two checks come before the wait: the panel is gone and the loading screen is up as
        // soon as the claim is made, ahead of the scene change.
        Assert.True(bed.Menu.loadingScreen!.ActiveInHierarchy);
        Assert.Null(bed.Engine.Find(MainMenuScene.DailyBonusName));
        bed.WaitForScene(scene);
        Assert.Equal(rideMode, bed.Prefs.GetInt(SaveKeys.SelectedModeIndex));
        Assert.Equal(level, bed.Prefs.GetInt(SaveKeys.CurrentLevelNo));
        Assert.Equal(0, bed.Prefs.GetInt(SaveKeys.SelectedPlayerCarIndex));
    }

    [Fact]
    public void A_claim_rides_the_saved_bike_not_one_only_looked_at()
    {
        using var bed = new MenuTestBed(p => p.SetInt(SaveKeys.SelectedPlayerCarIndex, 0), keepDailyBonus: true);
        bed.Click("DailyClose");
        bed.Click(MainMenuScene.NextCarName);
        // Makes sure the showroom really has moved to a bike that is not owned; otherwise the
        // final check would prove nothing.
        Assert.False(bed.Menu.IsCurrentOwned);

        bed.Click("DailyBonusButton");
        bed.Click("Claim");

        bed.WaitForScene(3);
        Assert.Equal(0, bed.Prefs.GetInt(SaveKeys.SelectedPlayerCarIndex));
    }

    [Fact]
    public void The_panel_opens_by_itself_once_a_bonus_day_across_menu_visits_and_restarts()
    {
        // Both beds share this clock, so time runs on across the restart.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 1, 5, 10, 0, 0, TimeSpan.Zero));
        Dictionary<string, int> ints;
        Dictionary<string, string> texts;
        using (var first = new MenuTestBed(clock: clock, keepDailyBonus: true))
        {
            Assert.True(Popped(first));
            first.Click("DailyClose");

            // A second visit at the same moment must leave the panel closed.
            first.Start();
            Assert.False(Popped(first));
            // Carries over just the values that record the bonus day and the day the panel was
            // last shown for.
            ints = new[] { SaveKeys.FirstTime, SaveKeys.SavedDayNumber }.ToDictionary(k => k, k => first.Prefs.GetInt(k));
            texts = new[] { SaveKeys.LastDate, SaveKeys.DailyBonusShownFor }.ToDictionary(k => k, k => first.Prefs.GetString(k));
        }

        // A restart later the same day: a new program with the same saved values.
        clock.Advance(TimeSpan.FromHours(20));
        using var bed = new MenuTestBed(
            p =>
            {
                foreach (var (k, v) in ints)
                {
                    p.SetInt(k, v);
                }

                foreach (var (k, v) in texts)
                {
                    p.SetString(k, v);
                }
            },
            clock,
            keepDailyBonus: true);
        // It is 06:00 on the next calendar date, but 20 hours are less than the 24 of a bonus day,
        // so the panel stays closed.
        Assert.False(Popped(bed));

        // The player can still open it, unclaimed.
        bed.Click("DailyBonusButton");
        Assert.NotNull(bed.Engine.Find("Claim"));

        // 20 + 5 = 25 hours since the first visit, so the second bonus day begins and the panel
        // may open once more.
        clock.Advance(TimeSpan.FromHours(5));
        bed.Start();
        Assert.True(Popped(bed));
        Assert.Equal(2, bed.Prefs.GetInt(SaveKeys.SavedDayNumber));
        bed.Click("DailyClose");
        bed.Start();
        Assert.False(Popped(bed));
    }

    [Fact]
    public void A_claimed_day_does_not_open_the_panel_again()
    {
        using var bed = new MenuTestBed(keepDailyBonus: true);
        bed.Click("Claim");
        // Waits for the ride so that the claim has run its full course before the menu is visited
        // again.
        bed.WaitForScene(3);

        bed.Start();

        Assert.False(Popped(bed));
        Assert.Equal(DayOne, bed.Prefs.GetInt(SaveKeys.Currency));
    }

    /// <summary>
    /// With a bonus of 100, int.MaxValue - 10 stops at the maximum instead of wrapping round, and
    /// int.MaxValue - 100 lands on it exactly. Negative balances are simply added to: -50 becomes
    /// 50.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue - 100, int.MaxValue, int.MaxValue - 100 + 100)]
    [InlineData(-50, int.MinValue, -50 + 100, int.MinValue + 100)]
    public void A_claim_near_the_ends_of_the_number_range_holds_at_the_end(int currency, int score, int currencyAfter, int scoreAfter)
    {
        using var bed = new MenuTestBed(
            p =>
            {
                p.SetInt(SaveKeys.Currency, currency);
                p.SetInt(SaveKeys.Score, score);
            },
            keepDailyBonus: true);
        // The rows above are worked out for a bonus of 100, so a changed amount is reported here
        // first.
        Assert.Equal(100, DayOne);

        bed.Click("Claim");

        Assert.Equal(currencyAfter, bed.Prefs.GetInt(SaveKeys.Currency));
        Assert.Equal(scoreAfter, bed.Prefs.GetInt(SaveKeys.Score));
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    public void The_menu_holds_extreme_saved_numbers_and_never_sells_what_the_player_cannot_afford(int value)
    {
        // One extreme value goes into indexes, levels, counters, scores and balances alike, so
        // each has to be brought into range where it is used.
        string[] keys =
        [
            SaveKeys.SelectedModeIndex, SaveKeys.CurrentLevelNo, SaveKeys.SelectedPlayerCarIndex, SaveKeys.UnlockedMod1Levels,
            SaveKeys.UnlockedMod2Levels, SaveKeys.TotalPlayedCount, SaveKeys.BestScoreOneWay, SaveKeys.BestScoreTwoWay,
            SaveKeys.BestScoreTimeAttack, SaveKeys.BestScoreBomb, SaveKeys.Currency, SaveKeys.Gems, SaveKeys.Score,
            SaveKeys.FirstTime, SaveKeys.SavedDayNumber, SaveKeys.CurrentDay,
            UpgradeShop.Key(VehicleCatalogue.Get(0).playerVehicle.Name, UpgradeKind.Brakes),
        ];
        using var bed = new MenuTestBed(
            p =>
            {
                foreach (var key in keys)
                {
                    p.SetInt(key, value);
                }
            },
            keepDailyBonus: true);
        // Of the three values just int.MaxValue can pay for anything; with the other two each
        // purchase must leave the balance as it was.
        var rich = value > 0;
        bed.Click("DailyClose");

        // Bike 0 is free and owned: its upgrade rows are on show.
        bed.Click("UpgradeEngine");
        Assert.Equal(rich ? value - UpgradeShop.BasePrice(UpgradeKind.Engine) : value, bed.Prefs.GetInt(SaveKeys.Currency));
        // The balance after the upgrade is the starting point for checking the price of the bike.
        var paid = bed.Prefs.GetInt(SaveKeys.Currency);
        // Steps on to bike 1, which is bought with currency, and then to bike 2, which is bought
        // with gems.
        bed.Menu.PositiveCarIndex();
        bed.Menu.BuyCarWithCurrency();
        bed.Menu.PositiveCarIndex();
        bed.Menu.BuyCarWithGems();
        // Which of the two panels is up depends on whether the purchases succeeded, so both are
        // hidden.
        bed.Menu.successfullyPurchasePanal!.SetActive(false);
        bed.Menu.insufficientBalacePanal!.SetActive(false);
        Assert.Equal(rich ? paid - VehicleCatalogue.Get(1).price : value, bed.Prefs.GetInt(SaveKeys.Currency));
        Assert.Equal(rich ? value - MainMenuScene.GemPrices[2] : value, bed.Prefs.GetInt(SaveKeys.Gems));
        Assert.Equal(rich, bed.Menu.IsOwned(1) && bed.Menu.IsOwned(2));

        bed.Click("SevenDayButton");
        bed.Click("SevenDayClose");
        bed.Menu.SelectMode(0);
        bed.Menu.SelectMode(2);
        bed.Click("DailyBonusButton");
        bed.Click("Claim");
        // In time attack int.MaxValue unlocked levels are held to 10, which rides in scene 4; the
        // negative values give level 1 in scene 3.
        bed.WaitForScene(rich ? 4 : 3);

        Assert.InRange(bed.Prefs.GetInt(SaveKeys.CurrentLevelNo), 1, 10);
        Assert.Equal(0, bed.Engine.Log.ExceptionCount);
    }

    /// <summary>
    /// The sum is held only when it leaves the int range: int.MaxValue - 1 plus 1 just fits,
    /// int.MaxValue plus 1 stays put, and int.MinValue plus int.MaxValue is an ordinary -1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(-5, 3, -2)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(int.MinValue, int.MaxValue, -1)]
    public void A_saved_counter_holds_at_the_ends_of_the_number_range(int saved, int amount, int after)
    {
        using var log = new Log { WriteToStderr = false };
        using var prefs = new PreferenceStore(null, log);
        prefs.SetInt(SaveKeys.TotalPlayedCount, saved);

        Assert.Equal(after, prefs.AddSaturating(SaveKeys.TotalPlayedCount, amount));
        Assert.Equal(after, prefs.GetInt(SaveKeys.TotalPlayedCount));
        // A key that was never saved counts as 0, so the result is the amount itself.
        Assert.Equal(amount, prefs.AddSaturating("Absent", amount));
    }

    /// <summary>
    /// A claim takes the panel away at once, so finding it by name is enough to tell whether it is
    /// open.
    /// </summary>
    private static bool Popped(MenuTestBed bed) => bed.Engine.Find(MainMenuScene.DailyBonusName) != null;

    /// <summary>
    /// Leaving the key out is not the same as saving 0: the menu then meets a missing value, as on
    /// a fresh install.
    /// </summary>
    private static void SetIf(PreferenceStore prefs, string key, int? value)
    {
        if (value is { } v)
        {
            prefs.SetInt(key, v);
        }
    }
}
