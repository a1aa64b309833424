/*
 * Checks the validator of the tuning tables from both sides: the shipped tables must give no
 * message, and each damaged copy must give exactly the messages listed for it. Every row starts
 * from TuningTables.Shipped and changes it through a with expression, helped by Replace and Copy,
 * so the shared tables stay as they were for the next case.
 */
using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Platform.Template;

namespace Lanesplit.Tests.App;

public sealed class TuningCheckTests
{
    /// <summary>
    /// Each row holds a label, a function that damages the shipped tables, and the messages
    /// expected. Bikes and lighting presets are counted from 0 in the messages, but levels and days
    /// from 1, so index 4 of LevelScenes is reported as level 5. NaN stands among the distances
    /// because a plain "is it 0 or less" test would let it pass. Swapping two lighting presets
    /// gives two messages, since both places are then wrong.
    /// </summary>
    public static TheoryData<string, Func<TuningTables, TuningTables>, string[]> Damaged() => new()
    {
        { "a bike that cannot move", t => t with { Vehicles = Replace(t.Vehicles, 3, v => Copy(v, v.tuning with { TopSpeedKmh = 0f })) }, ["catalogue: bike 3 'Ridge Trail 650' top speed 0 km/h is not above 0"] },
        { "a bike without gears", t => t with { Vehicles = Replace(t.Vehicles, 5, v => Copy(v, v.tuning with { GearCount = 0 })) }, ["catalogue: bike 5 'Ironside 1300' has 0 gears, not 1 to 8"] },
        { "two bikes saved under one key", t => t with { Vehicles = Replace(t.Vehicles, 2, v => Copy(v, v.tuning, t.Vehicles[1].playerVehicle)) }, ["catalogue: bike 2 'Cafe Lark 500' is saved as 'StreetFox' like bike 1"] },
        { "no bike to start with", t => t with { Vehicles = Replace(t.Vehicles, 0, v => Copy(v, v.tuning, unlocked: false, price: 500)) }, ["catalogue: bike 0 'City Scoot 125' is neither unlocked nor free, so a new player has no bike"] },
        { "a gem price missing", t => t with { GemPrices = [.. t.GemPrices.Take(7)] }, ["prices: 7 gem prices for 8 bikes"] },
        { "a negative gem price", t => t with { GemPrices = Replace(t.GemPrices, 4, _ => -1) }, ["prices: gem price of bike 4 is -1, below 0"] },
        { "a level in the ads test screen", t => t with { LevelScenes = Replace(t.LevelScenes, 4, _ => SceneTable.AdsTest) }, ["levels: level 5 plays in scene 11, which is no gameplay scene"] },
        { "a level of no length", t => t with { LevelDistances = Replace(t.LevelDistances, 1, _ => float.NaN) }, ["levels: level 2 distance NaN km is not above 0"] },
        { "a time-attack level missing", t => t with { TimeAttackSeconds = [.. t.TimeAttackSeconds.Take(9)] }, ["levels: time attack table has 9 levels, not 10"] },
        { "an empty daily bonus", t => t with { DailyAmounts = Replace(t.DailyAmounts, 2, _ => 0) }, ["rewards: daily bonus day 3 amount 0 coins is not above 0"] },
        { "a seven-day reward of nothing", t => t with { SevenDayRewards = Replace(t.SevenDayRewards, 6, _ => (0, 0)) }, ["rewards: seven-day reward day 7 gives 0 cash and 0 gems"] },
        { "night fog that ends before it starts", t => t with { Lighting = Replace(t.Lighting, 1, p => p with { FogEnd = 40f }) }, ["lighting: Night fog from 50 m to 40 m does not start at 0 or beyond and end after it starts"] },
        { "lightings out of order", t => t with { Lighting = [t.Lighting[1], t.Lighting[0], t.Lighting[2], t.Lighting[3]] }, ["lighting: preset 0 is for Night, not Day", "lighting: preset 1 is for Day, not Night"] },
    };

    [Fact]
    public void The_shipped_tables_hold()
    {
        Assert.Empty(TuningCheck.Check(TuningTables.Shipped));
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_table_is_named_with_its_bad_entry_once(string damage, Func<TuningTables, TuningTables> damaged, string[] expected)
    {
        // The label takes no part in the check; it tells the rows apart in the test output.
        Assert.False(string.IsNullOrEmpty(damage));
        // The whole list is compared, so a second message caused by the same damage would fail the
        // case too.
        Assert.Equal(expected, TuningCheck.Check(damaged(TuningTables.Shipped)));
    }

    [Fact]
    public void Each_bad_entry_is_one_error_line_and_nothing_is_thrown()
    {
        using var log = new Log { WriteToStderr = false };
        // The empty list must give one line about its count and none about single days. The
        // distances keep their ten entries, so only the -2 at index 1 is wrong.
        var tables = TuningTables.Shipped with { DailyAmounts = [], LevelDistances = [1f, -2f, 3f, 1f, 2f, 3f, 1f, 2f, 3f, 1f] };

        TuningCheck.Report(log, tables);

        // Levels are reported before rewards, whichever table was damaged first above.
        Assert.Equal(
            ["levels: level 2 distance -2 km is not above 0", "rewards: daily bonus has 0 days, not 8"],
            log.Captured.Select(l => l.Text));
        Assert.All(log.Captured, l => Assert.Equal(LogLevel.Error, l.Level));
    }

    /// <summary>
    /// Works on a copy, because writing into the list itself would damage the shipped tables for
    /// every later test. The change function receives the old entry and may ignore it.
    /// </summary>
    private static T[] Replace<T>(IReadOnlyList<T> list, int index, Func<T, T> change)
    {
        var copy = list.ToArray();
        copy[index] = change(copy[index]);
        return copy;
    }

    /// <summary>
    /// Null means "keep the value of v", so false and 0 can still be passed as real changes. Taking
    /// another bike's template is what makes two bikes share a save key, while the name stays
    /// different.
    /// </summary>
    private static VehicleCatalogueEntry Copy(VehicleCatalogueEntry v, Lanesplit.Platform.Vehicles.BikeTuning tuning, ObjectTemplate? template = null, bool? unlocked = null, int? price = null) => new()
    {
        vehicleName = v.vehicleName,
        playerVehicle = template ?? v.playerVehicle,
        unlocked = unlocked ?? v.unlocked,
        price = price ?? v.price,
        tuning = tuning,
        look = v.look,
    };
}
