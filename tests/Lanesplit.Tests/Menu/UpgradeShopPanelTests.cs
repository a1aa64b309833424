/*
 * Buys upgrades by clicking the garage card's buttons in a menu test bed, then compares the saved
 * level, the balance, the row, the bike and the performance bars. Each test seeds cash, levels or
 * ownership in the preferences through the bed's callback, so the menu finds them when it starts.
 * Saved levels are read back through a new UpgradeShop over the same preferences, which shows what
 * was stored and not what the panel remembers.
 */
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;
using Lanesplit.Ui.Menu;

namespace Lanesplit.Tests.Menu;

/// <summary>The garage card's upgrade rows: buying a level, being short of money, a kind at its top and reloading.</summary>
[Collection("Game")]
public sealed class UpgradeShopPanelTests
{
    /// <summary>The first bike is free, so it is owned and its garage card is on show from the start.</summary>
    private static readonly string FirstBike = VehicleCatalogue.Get(0).playerVehicle.Name;

    /// <summary>
    /// Finds the row by its kind, so the order of the rows does not matter. Array.Find gives null
    /// when no row matches, and that shows up only where the caller first uses the row.
    /// </summary>
    private static UpgradeRow Row(MenuTestBed bed, UpgradeKind kind) =>
        Array.Find(bed.Menu.modCarPanel!.GetComponent<UpgradeShopPanel>()!.rows, r => r.kind == kind)!;

    /// <summary>
    /// A pip counts as filled when it has the accent colour, so the result should equal the level.
    /// </summary>
    private static int FilledPips(UpgradeRow row) => row.pips.Count(p => p.Color == MainMenuScene.Accent);

    [Fact]
    public void Upgrade_with_enough_cash_raises_the_level_spends_the_price_and_updates_row_bike_and_balance()
    {
        using var bed = new MenuTestBed(p => p.SetInt(SaveKeys.Currency, 10_000));
        // Levels are saved under the bike's name, so the bike on show must be the one that the
        // later checks ask about.
        Assert.Equal(FirstBike, bed.Menu.currentModAppliers[0]!.VehicleId);
        var row = Row(bed, UpgradeKind.Engine);
        Assert.Equal("1500", row.price!.Text);
        Assert.Equal(0, FilledPips(row));
        var stats = bed.Find<VehicleStatsView>("PerformanceCard");
        var speedBefore = stats.topSpeed!.Value;
        var accelerationBefore = stats.acceleration!.Value;
        var brakesBefore = stats.brakes!.Value;

        // The price rises by 1500 a level: the clicks cost 1500 and 3000, 10,000 falls to 5500,
        // and the third level is offered at 4500.
        bed.Click("UpgradeEngine");
        bed.Click("UpgradeEngine");

        var shop = new UpgradeShop(bed.Prefs);
        Assert.Equal(2, shop.GetLevel(FirstBike, UpgradeKind.Engine));
        Assert.Equal(10_000 - 1500 - 3000, bed.Prefs.GetInt(SaveKeys.Currency));
        Assert.Equal("4500", row.price.Text);
        Assert.Equal(2, FilledPips(row));
        Assert.Equal("5500", bed.Menu.currency!.Text);
        // The bike on show rides with the level at once.
        Assert.Equal(2, bed.Menu.currentCarControllers[0]!.EngineLevel);
        Assert.Equal(0, shop.GetLevel(FirstBike, UpgradeKind.Handling));
        // The performance bars show the engine upgrade; the brakes were not touched.
        Assert.True(stats.topSpeed.Value > speedBefore);
        Assert.True(stats.acceleration.Value > accelerationBefore);
        Assert.Equal(brakesBefore, stats.brakes.Value);
        Assert.Equal("135 km/h", stats.topSpeedText!.Text);
    }

    [Fact]
    public void Short_of_the_price_nothing_changes_and_the_not_enough_funds_popup_opens()
    {
        // One coin below the price is the closest amount that must still be refused.
        using var bed = new MenuTestBed(p => p.SetInt(SaveKeys.Currency, UpgradeShop.BasePrice(UpgradeKind.Brakes) - 1));
        var row = Row(bed, UpgradeKind.Brakes);
        // The row shows that the price is out of reach before anything is clicked, by not using
        // the coin colour.
        Assert.NotEqual(MainMenuScene.CoinColor, row.price!.Color);

        bed.Click("UpgradeBrakes");

        Assert.Equal(0, new UpgradeShop(bed.Prefs).GetLevel(FirstBike, UpgradeKind.Brakes));
        Assert.Equal(UpgradeShop.BasePrice(UpgradeKind.Brakes) - 1, bed.Prefs.GetInt(SaveKeys.Currency));
        Assert.Equal(0, FilledPips(row));
        Assert.True(bed.Menu.insufficientBalacePanal!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(UpgradeKind.Engine, "UpgradeEngine")]
    [InlineData(UpgradeKind.Siren, "UpgradeSiren")]
    public void At_the_top_level_the_button_is_not_interactable_and_takes_nothing(UpgradeKind kind, string button)
    {
        // With 100,000 in cash, a refusal can only come from the level. The level is stored under
        // the shop's own key, and MaxLevel is asked per kind because the kinds need not share a
        // top.
        using var bed = new MenuTestBed(p =>
        {
            p.SetInt(SaveKeys.Currency, 100_000);
            p.SetInt(UpgradeShop.Key(FirstBike, kind), UpgradeShop.MaxLevel(kind));
        });
        var row = Row(bed, kind);
        Assert.False(row.button!.Interactable);
        Assert.Equal("MAX", row.price!.Text);
        Assert.Equal("MAXED", row.caption!.Text);
        Assert.Equal(UpgradeShop.MaxLevel(kind), FilledPips(row));

        bed.Click(button);

        Assert.Equal(100_000, bed.Prefs.GetInt(SaveKeys.Currency));
        Assert.Equal(UpgradeShop.MaxLevel(kind), new UpgradeShop(bed.Prefs).GetLevel(FirstBike, kind));
        // Being at the top must not be mistaken for being short of money, so the popup stays
        // closed.
        Assert.False(bed.Menu.insufficientBalacePanal!.ActiveInHierarchy);
    }

    [Fact]
    public void A_bought_level_survives_a_reload_of_the_menu()
    {
        using var bed = new MenuTestBed(p => p.SetInt(SaveKeys.Currency, 10_000));
        bed.Click("UpgradeHandling");
        bed.Click("UpgradeSiren");

        // Starts the menu again over the same preferences. The rows are looked up after this, so
        // the checks read the new menu and not the old one.
        bed.Start();

        var handling = Row(bed, UpgradeKind.Handling);
        Assert.Equal(1, FilledPips(handling));
        Assert.Equal("2000", handling.price!.Text);
        // A single purchase takes the siren to its top, so its button comes back disabled.
        // Handling has gone from 1000 to a next price of 2000.
        Assert.False(Row(bed, UpgradeKind.Siren).button!.Interactable);
        Assert.Equal(1, bed.Menu.currentCarControllers[0]!.HandlingLevel);
        Assert.Equal(10_000 - 1000 - 3000, bed.Prefs.GetInt(SaveKeys.Currency));
    }

    [Fact]
    public void Each_bike_keeps_its_own_levels()
    {
        using var bed = new MenuTestBed(p =>
        {
            p.SetInt(SaveKeys.Currency, 10_000);
            // The second bike is seeded as owned, so the test can move on to it without buying it
            // first.
            p.SetInt(SaveKeys.Owned(VehicleCatalogue.Get(1).playerVehicle.Name), 1);
        });
        bed.Click("UpgradeEngine");
        bed.Click(MainMenuScene.NextCarName);
        bed.Step();

        // The engine level just bought belongs to the first bike. The second still has no filled
        // pips and asks the first price, 1500.
        Assert.Equal(0, FilledPips(Row(bed, UpgradeKind.Engine)));
        Assert.Equal("1500", Row(bed, UpgradeKind.Engine).price!.Text);
    }
}
