/*
 * Checks the main menu's showroom: which vehicle stands on the spot, who owns it and what buying
 * it does to the saved balances. Most tests use MenuTestBed with preferences set first, since the
 * menu picks its starting vehicle from them; the ownership test builds a small menu with a
 * catalogue of its own. Vehicles are created up front and switched on and off by index, and that
 * index is shared by the catalogue, the gem prices, the controllers and the carousel cards.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;
using Lanesplit.Ui.Menu;

namespace Lanesplit.Tests.Menu;

/// <summary>The showroom: vehicles on show, ownership, buying with cash and gems, the balances and the carousel.</summary>
[Collection("Game")]
public sealed class ShowroomTests
{
    /// <summary>
    /// Each currency is tried with exactly the price and with one unit less, so the comparison with
    /// the balance must accept equality.
    /// </summary>
    [Theory]
    [InlineData(SaveKeys.Currency, 0)]
    [InlineData(SaveKeys.Currency, -1)]
    [InlineData(SaveKeys.Gems, 0)]
    [InlineData(SaveKeys.Gems, -1)]
    public void Buying_with_exactly_the_price_succeeds_and_one_unit_less_changes_nothing(string balanceKey, int offset)
    {
        var entry = VehicleCatalogue.Get(1);
        var price = balanceKey == SaveKeys.Currency ? entry.price : MainMenuScene.GemPrices[1];
        using var bed = new MenuTestBed(p =>
        {
            p.SetInt(SaveKeys.SelectedPlayerCarIndex, 1);
            p.SetInt(balanceKey, price + offset);
            // The other balance is made large, so a payment taken from the wrong one, or a
            // fallback to it, would show up in the last check.
            p.SetInt(balanceKey == SaveKeys.Currency ? SaveKeys.Gems : SaveKeys.Currency, 1_000_000);
        });
        var menu = bed.Menu;
        // The ownership key is built from the created object's name, so the test takes it from
        // there and not from the catalogue entry.
        var ownedKey = SaveKeys.Owned(menu.createdCars[1]!.Name);
        Assert.False(menu.IsCurrentOwned);
        Assert.Equal(entry.price.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.cashtxt!.Text);
        Assert.Equal(MainMenuScene.GemPrices[1].ToString(System.Globalization.CultureInfo.InvariantCulture), menu.gemTxt!.Text);

        bed.Click("Buy");
        Assert.True(menu.buyPanal!.ActiveInHierarchy);
        bed.Click(balanceKey == SaveKeys.Currency ? MainMenuScene.PayCashName : MainMenuScene.PayGemsName);

        Assert.False(menu.buyPanal.ActiveSelf);
        if (offset == 0)
        {
            Assert.Equal(0, bed.Prefs.GetInt(balanceKey));
            Assert.Equal(1, bed.Prefs.GetInt(ownedKey));
            Assert.True(menu.successfullyPurchasePanal!.ActiveInHierarchy);
            Assert.True(menu.selectCarButton!.ActiveSelf);
            Assert.True(menu.modCarPanel!.ActiveSelf);
            Assert.False(menu.buyCarButton!.ActiveSelf);
            // Once the vehicle is owned, both price labels drop to 0, whichever currency paid for
            // it.
            Assert.Equal("0", menu.cashtxt.Text);
            Assert.Equal("0", menu.gemTxt.Text);
        }
        else
        {
            Assert.Equal(price - 1, bed.Prefs.GetInt(balanceKey));
            // A refused purchase must not write the ownership key at all, so its absence is
            // checked and not just a value of 0.
            Assert.False(bed.Prefs.HasKey(ownedKey));
            Assert.True(menu.insufficientBalacePanal!.ActiveInHierarchy);
            Assert.False(menu.selectCarButton!.ActiveSelf);
        }

        Assert.Equal(1_000_000, bed.Prefs.GetInt(balanceKey == SaveKeys.Currency ? SaveKeys.Gems : SaveKeys.Currency));
    }

    [Fact]
    public void A_vehicle_already_owned_is_never_paid_for_again()
    {
        using var bed = new MenuTestBed(p =>
        {
            p.SetInt(SaveKeys.SelectedPlayerCarIndex, 2);
            p.SetInt(SaveKeys.Currency, 50_000);
        });
        // The menu's methods are called directly because the buy button is hidden once the vehicle
        // is owned. The first call pays the price; the later cash and gem calls must leave the
        // cash balance where it was.
        bed.Menu.BuyCarWithCurrency();
        Assert.Equal(50_000 - VehicleCatalogue.Get(2).price, bed.Prefs.GetInt(SaveKeys.Currency));

        bed.Menu.BuyCarWithCurrency();
        bed.Menu.BuyCarWithGems();

        Assert.Equal(50_000 - VehicleCatalogue.Get(2).price, bed.Prefs.GetInt(SaveKeys.Currency));
    }

    [Fact]
    public void A_free_or_unlocked_vehicle_is_owned_as_soon_as_it_is_shown()
    {
        using var host = new GameHarness();
        var template = VehicleCatalogue.Get(0);
        // Only the name, price and unlocked flag differ between entries. Tuning and look are
        // borrowed from the first real vehicle, so that each entry is complete enough to be
        // created.
        VehicleCatalogueEntry Entry(string id, int price, bool unlocked) => new()
        {
            vehicleName = id,
            playerVehicle = new ObjectTemplate(id, root => root.AddComponent<Platform.Vehicles.VehicleController>()),
            price = price,
            unlocked = unlocked,
            tuning = template.tuning,
            look = template.look,
        };

        SceneObject select = null!, buy = null!, mods = null!;
        Label cash = null!, gems = null!;
        TZ_MainMenuHandler menu = null!;
        host.Engine.Scenes.Register(2, "MainMenu", e =>
        {
            select = e.CreateObject("Select");
            buy = e.CreateObject("Buy");
            mods = e.CreateObject("Mods");
            var canvas = UiBuilder.Canvas(e, "Canvas");
            cash = UiBuilder.Label(canvas, "Cash", "");
            gems = UiBuilder.Label(canvas, "Gems", "");
            menu = new TZ_MainMenuHandler
            {
                Catalogue = [Entry("Free", 0, false), Entry("Gift", 900, true), Entry("Dear", 900, false)],
                gemBuyPrice = [0, 9, 9],
                selectCarButton = select,
                buyCarButton = buy,
                modCarPanel = mods,
                cashtxt = cash,
                gemTxt = gems,
            };
            // The menu joins the scene only after its catalogue, prices and labels have been set,
            // so they are in place for its start-up code.
            e.CreateObject("Menu").Add(menu);
        });
        host.Engine.Scenes.LoadNow(2);

        // "Free" is owned for its price of 0 and "Gift" for its unlocked flag despite a price of
        // 900; "Dear" has neither. Showing a vehicle must also save its ownership, and an owned
        // one reads 0 in both currencies.
        foreach (var (index, owned) in new[] { (0, true), (1, true), (2, false) })
        {
            menu.carIndex = index;
            menu.SpawnCar();
            Assert.Equal(owned, host.Engine.Prefs.GetInt(SaveKeys.Owned(menu.createdCars[index]!.Name)) == 1);
            Assert.Equal(owned, select.ActiveSelf);
            Assert.Equal(owned, mods.ActiveSelf);
            Assert.Equal(!owned, buy.ActiveSelf);
            Assert.Equal(owned ? "0" : "900", cash.Text);
            Assert.Equal(owned ? "0" : "9", gems.Text);
        }
    }

    [Fact]
    public void The_arrows_wrap_round_the_showroom_with_one_vehicle_on_the_spot()
    {
        using var bed = new MenuTestBed(p => p.SetInt(SaveKeys.SelectedPlayerCarIndex, 7));
        var menu = bed.Menu;
        Assert.Equal(VehicleCatalogue.Count, menu.createdCars.Length);

        // The saved index 7 is the last vehicle, so one step forward wraps to 0 and one step back
        // wraps to 7.
        bed.Click(MainMenuScene.NextCarName);
        AssertShowing(menu, 0);
        bed.Click(MainMenuScene.PreviousCarName);
        AssertShowing(menu, 7);
        Assert.Equal(VehicleCatalogue.Get(7).vehicleName, menu.vehicleNameText!.Text);
        Assert.Equal(7, bed.Prefs.GetInt(SaveKeys.SelectedPlayerCarIndex));
    }

    /// <summary>
    /// One index lies past the end and one below zero. Both must fall back to vehicle 0 with a log
    /// entry and without an exception.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-4)]
    public void A_damaged_saved_vehicle_shows_the_first_one(int saved)
    {
        using var bed = new MenuTestBed(p => p.SetInt(SaveKeys.SelectedPlayerCarIndex, saved));

        AssertShowing(bed.Menu, 0);
        Assert.Equal(0, bed.Engine.Log.ExceptionCount);
        Assert.Contains(bed.Engine.Log.Captured, e => e.Text.Contains("is not in the showroom", StringComparison.Ordinal));
    }

    [Fact]
    public void The_balances_follow_the_saved_values_and_the_music_follows_the_music_volume()
    {
        using var bed = new MenuTestBed(p =>
        {
            p.SetInt(SaveKeys.Currency, 1234);
            p.SetInt(SaveKeys.Gems, 56);
            p.SetFloat(SaveKeys.MusicVolume, 0.25f);
        });
        Assert.Equal("1234", bed.Menu.currency!.Text);
        Assert.Equal("56", bed.Menu.gems!.Text);
        Assert.Equal(0.25f, bed.Menu.mainMenuSoundtrack!.Volume);
        Assert.True(bed.Menu.mainMenuSoundtrack.IsPlaying);
        Assert.Equal(TZ_MainMenuHandler.SoundtrackName, bed.Menu.mainMenuSoundtrack.Name);

        // The values are changed straight in the store, with nothing telling the menu. One frame
        // must be enough for the label and the volume to pick them up.
        bed.Prefs.SetInt(SaveKeys.Currency, 99);
        bed.Prefs.SetFloat(SaveKeys.MusicVolume, 0.8f);
        bed.Step();

        Assert.Equal("99", bed.Menu.currency.Text);
        Assert.Equal(0.8f, bed.Menu.mainMenuSoundtrack.Volume);
    }

    [Fact]
    public void The_carousel_glides_to_the_vehicle_the_arrows_chose_and_dragging_it_chooses_the_vehicle()
    {
        using var bed = new MenuTestBed();
        var menu = bed.Menu;
        var carousel = bed.Engine.FindObjectOfType<swipe>()!;
        Assert.Equal(0, carousel.SelectedIndex);

        bed.Click(MainMenuScene.NextCarName);
        bed.Click(MainMenuScene.NextCarName);
        // At 60 frames a second this is 90 frames, enough for the glide to settle. Eight cards put
        // the stops at i / 7, so card 2 rests at about 0.286.
        bed.RunSeconds(1.5f);
        Assert.Equal(2, menu.carIndex);
        Assert.Equal(2, carousel.SelectedIndex);
        Assert.Equal(2f / 7f, carousel.Bar!.Value, 0.01f);

        // Drag the cards one card to the left: the next vehicle comes into the middle and onto the stand.
        var card = UiRect.Of(carousel.Transform.GetChild(2).SceneObject).ScreenRect;
        // The distance between two neighbouring cards is measured on screen, so the drag covers
        // one card whatever the scale of the canvas.
        var stride = UiRect.Of(carousel.Transform.GetChild(3).SceneObject).ScreenRect.Center.X - card.Center.X;
        var input = bed.Host.Input;
        var from = card.Center + new Vector2(0f, 0f);
        input.MovePointer(from);
        input.PressPointer();
        bed.Step();
        for (var i = 1; i <= 10; i++)
        {
            // Each position is worked out from the starting point, so the tenth move ends exactly
            // one card to the left. A frame after each move lets the scroll view follow as it
            // would under a real drag.
            input.MovePointer(from - new Vector2(stride * i / 10f, 0f));
            bed.Step();
        }

        input.ReleasePointer();
        bed.RunSeconds(1f);

        // The choice now runs the other way: the carousel's selection sets the menu's index and
        // puts vehicle 3 on the stand, while the bar settles at about 0.429.
        Assert.Equal(3, menu.carIndex);
        Assert.True(menu.createdCars[3]!.ActiveSelf);
        Assert.Equal(3f / 7f, carousel.Bar.Value, 0.01f);
    }

    /// <summary>
    /// Goes through every created vehicle, so a previous one left active fails as well as a missing
    /// one. The current vehicle must also be the controller at the same index and stand exactly at
    /// the spawn point.
    /// </summary>
    private static void AssertShowing(TZ_MainMenuHandler menu, int index)
    {
        Assert.Equal(index, menu.carIndex);
        for (var i = 0; i < menu.createdCars.Length; i++)
        {
            Assert.Equal(i == index, menu.createdCars[i]!.ActiveSelf);
        }

        Assert.Same(menu.currentCarControllers[index], menu.currentCar);
        Assert.Equal(menu.carSpawnLocation!.Position, menu.createdCars[index]!.Transform.Position);
    }
}
