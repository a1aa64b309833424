/*
 * Runs the main menu headlessly with the unattended player switched on, then judges it by its log
 * lines and by what it left in the preferences. Each test seeds the preferences through the bed's
 * callback, steps until scene 3 is active or the step limit runs out, and only then reads the
 * results. ClaimedToday seeds a bonus already taken, so the purchase test goes straight on to
 * buying.
 */
using Lanesplit.Game.Save;
using Lanesplit.Scenes;
using Lanesplit.Tests.Menu;

namespace Lanesplit.Tests.Autoplay;

/// <summary>The unattended player in the main menu: the daily bonus, purchases, and on into a run.</summary>
[Collection("Game")]
public sealed class MenuAutoplayTests
{
    [Fact]
    public void With_a_level_chosen_before_the_daily_bonus_is_claimed_and_its_ride_starts()
    {
        using var bed = new MenuTestBed(p => p.SetInt(SaveKeys.CurrentLevelNo, 3), autoplay: true, keepDailyBonus: true);

        bed.Harness.StepUntil(() => bed.ActiveScene == 3, 60 * 10, "a ride starting");

        Assert.Equal(1, bed.LogCount("autoplay: pressing 'Claim' in the main menu"));
        Assert.Equal(0, bed.LogCount("autoplay: pressing 'DailyClose' in the main menu"));
        // The seeding callback leaves Score alone, so it matches the first day's amount only when
        // the bonus was paid once.
        Assert.Equal(MainMenuScene.DailyAmounts[0], bed.Prefs.GetInt(SaveKeys.Score));
    }

    [Fact]
    public void Money_for_a_bike_buys_the_cheapest_one_and_rides_it_whatever_the_saved_play_count()
    {
        using var bed = new MenuTestBed(p =>
        {
            p.SetInt(SaveKeys.Currency, 3000);
            p.SetInt(SaveKeys.TotalPlayedCount, int.MinValue);
            ClaimedToday(p);
        }, autoplay: true);
        // Read while the menu is still the active scene; the wait below ends in another one.
        var price = bed.Menu.Catalogue[1].price;

        bed.Harness.StepUntil(() => bed.ActiveScene == 3, 60 * 30, "a run starting");

        // One press each: a count of 2 would mean the player repeated a step. The order is not
        // checked.
        foreach (var button in new[] { "NextCar", "Buy", MainMenuScene.PayCashName, "SelectCarButton", "Mode0", "Level1" })
        {
            Assert.Equal(1, bed.LogCount($"autoplay: pressing '{button}' in the main menu"));
        }

        Assert.Equal(3000 - price, bed.Prefs.GetInt(SaveKeys.Currency));
        Assert.Equal(1, bed.Prefs.GetInt(SaveKeys.SelectedPlayerCarIndex));
        Assert.Equal(0, bed.LogCount($"autoplay: pressing '{MainMenuScene.PayGemsName}' in the main menu"));
        // The last press must be let go before the ride takes its input.
        Assert.False(bed.Engine.Input.PointerHeld);
    }

    /// <summary>Today's daily bonus already taken, so the player goes on to the showroom.</summary>
    internal static void ClaimedToday(Lanesplit.Engine.Storage.PreferenceStore p)
    {
        p.SetInt(SaveKeys.FirstTime, 1);
        p.SetInt(SaveKeys.ClaimedForTheDay, 1);

        // An hour before the headless host's clock starts.
        p.SetString(SaveKeys.LastDate, Lanesplit.Game.Rewards.StoredDates.ToBinaryText(new DateTimeOffset(2026, 1, 5, 8, 0, 0, TimeSpan.Zero)));
    }
}
