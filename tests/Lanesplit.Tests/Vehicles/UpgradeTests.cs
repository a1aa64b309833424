/*
 * Checks that upgrades are bought, stored and felt on the bike. Each test opens its own host and
 * writes currency or levels into that host's preferences. It then acts through UpgradeShop or a
 * newly spawned bike, and reads the outcome from the same preferences or from the bike's effective
 * tuning. The host has to exist before a bike is spawned.
 */
using Lanesplit.Platform.Template;

namespace Lanesplit.Tests.Vehicles;

[Collection("Game")]
public sealed class UpgradeTests
{
    [Fact]
    public void BuyingAnEngineLevelSpendsCurrencySavesTheLevelAndMakesTheBikeFaster()
    {
        using var host = RiderFixture.Host();
        var bike = RiderFixture.Spawn(catalogueIndex: 2);
        var applier = bike.GetComponent<UpgradeApplier>()!;
        var prefs = host.Engine.Prefs;
        var shop = new UpgradeShop(prefs);
        // These baselines must be read before TryBuy, which changes this same bike through the
        // applier.
        var top = bike.TopSpeedKmh;
        var accel = bike.Effective.Acceleration;
        var price = shop.PriceOfNext(applier.VehicleId, UpgradeKind.Engine);
        // Seven more than the price, so a remainder of exactly 7 shows that the price was taken
        // once and in full.
        prefs.SetInt("Currency", price + 7);

        Assert.Equal(UpgradeResult.Bought, shop.TryBuy(applier.VehicleId, UpgradeKind.Engine, applier));

        Assert.Equal(7, prefs.GetInt("Currency"));
        Assert.Equal(1, prefs.GetInt("Upgrade_" + applier.VehicleId + "_Engine"));
        Assert.True(bike.TopSpeedKmh > top);
        Assert.True(bike.Effective.Acceleration > accel);
        Assert.Equal(1, bike.GetComponent<UpgradeKit>()!.EngineLevel);
    }

    [Fact]
    public void TooLittleCurrencyOrTheTopLevelBuysNothing()
    {
        using var host = RiderFixture.Host();
        var prefs = host.Engine.Prefs;
        var shop = new UpgradeShop(prefs);
        prefs.SetInt("Currency", UpgradeShop.BasePrice(UpgradeKind.Brakes) - 1);
        Assert.Equal(UpgradeResult.NotEnoughCurrency, shop.TryBuy("CafeLark", UpgradeKind.Brakes));
        Assert.Equal(UpgradeShop.BasePrice(UpgradeKind.Brakes) - 1, prefs.GetInt("Currency"));
        Assert.Equal(0, shop.GetLevel("CafeLark", UpgradeKind.Brakes));

        prefs.SetInt("Currency", 1_000_000);
        // A stored 99 lies above the maximum, so GetLevel has to cap it on reading. The million in
        // currency rules out a refusal for lack of money.
        prefs.SetInt("Upgrade_CafeLark_Brakes", 99);
        Assert.Equal(UpgradeShop.MaxLevel(UpgradeKind.Brakes), shop.GetLevel("CafeLark", UpgradeKind.Brakes));
        Assert.Equal(UpgradeResult.AtMaximum, shop.TryBuy("CafeLark", UpgradeKind.Brakes));
        Assert.Equal(1_000_000, prefs.GetInt("Currency"));
    }

    [Fact]
    public void SavedUpgradesAreOnTheBikeWhenItSpawnsAndEachKindChangesItsValue()
    {
        using var host = RiderFixture.Host();
        var plain = RiderFixture.Spawn(catalogueIndex: 1).Effective;
        var id = VehicleCatalogue.Get(1).playerVehicle.Name;
        var prefs = host.Engine.Prefs;
        prefs.SetInt(UpgradeShop.Key(id, UpgradeKind.Handling), 3);
        prefs.SetInt(UpgradeShop.Key(id, UpgradeKind.Brakes), 2);
        prefs.SetInt(UpgradeShop.Key(id, UpgradeKind.Siren), 1);

        // The levels must be saved before this spawn, because nothing here applies them later. No
        // engine level is saved, so the top speed has to stay exactly equal.
        var bike = RiderFixture.Spawn(catalogueIndex: 1);

        Assert.Equal(plain.TopSpeed, bike.Effective.TopSpeed);
        Assert.True(bike.Effective.SteerSpeed > plain.SteerSpeed);
        Assert.True(bike.Effective.SteerResponse > plain.SteerResponse);
        Assert.True(bike.Effective.BrakeDeceleration > plain.BrakeDeceleration);
        Assert.True(bike.GetComponent<UpgradeKit>()!.SirenAttached);
    }
}
