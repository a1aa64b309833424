using System.Globalization;
using System.Text;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;
using Lanesplit.Ui.Gauges;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Run;

/// <summary>
/// Whether the time-attack levels can be won: each level ridden flat out on an empty road from the speed the run
/// starts at, with the bike's own riding model, the level tables and the seconds the gates add on the way.
/// </summary>
[Collection("Game")]
public sealed class TimeAttackBalanceTests(ITestOutputHelper output)
{
    private const float Step = 0.02f;

    private static readonly float[] Times = new TZ_PlayerHandler().time;
    private static readonly List<float> Distances = new GameplaySlider().level_Distance;

    private static VehicleCatalogueEntry Fastest => VehicleCatalogue.Vehicles.MaxBy(static v => v.tuning.TopSpeedKmh)!;

    // The catalogue runs from the cheapest to the dearest: the middle of it, rounded down to the cheaper side.
    private static VehicleCatalogueEntry MidPriced => VehicleCatalogue.Get((VehicleCatalogue.Count - 1) / 2);

    [Fact]
    public void The_fastest_bike_fully_upgraded_finishes_every_level_with_a_tenth_of_its_time_to_spare()
    {
        var table = new StringBuilder();
        table.AppendLine(CultureInfo.InvariantCulture, $"{Fastest.vehicleName}, fully upgraded; {MidPriced.vehicleName}, stock; gates add {TZ_PlayerHandler.CheckPointBonusSeconds} s");
        for (var level = 1; level <= Times.Length; level++)
        {
            var best = Ride(Fastest.tuning, EffectiveTuning.MaxUpgradeLevel, level);
            var mid = Ride(MidPriced.tuning, 0, level);
            table.AppendLine(CultureInfo.InvariantCulture, $"level {level,2}: {Distances[level - 1]} km, {Times[level - 1],2} s + {best.Gates} gates = {best.Available,2} s; best {best.Time:F1} s (lowest clock {best.LowestClock:F1} s); mid {mid.Time:F1} s{(mid.Finished ? string.Empty : " (out of time)")}");

            Assert.True(best.Finished, $"level {level}: the clock ran out");
            Assert.True(best.Time <= 0.9f * best.Available, $"level {level}: {best.Time:F1} s of {best.Available} s leaves less than a tenth");
        }

        output.WriteLine(table.ToString());
    }

    [Fact]
    public void A_stock_mid_priced_bike_just_makes_the_first_level_and_the_later_ones_ask_for_more()
    {
        var first = Ride(MidPriced.tuning, 0, 1);
        Assert.True(first.Finished, $"{MidPriced.vehicleName} ran out of time");

        // Not a given: a slip costs the level, the stock scooter needs its upgrades, and the longest level a better bike.
        Assert.True(first.Time > 0.8f * first.Available, $"{first.Time:F1} s of {first.Available} s is too easy");
        Assert.False(Ride(VehicleCatalogue.Scooter.tuning, 0, 1).Finished);
        Assert.False(Ride(MidPriced.tuning, 0, 3).Finished);
    }

    [Fact]
    public void Without_the_gates_the_longest_first_level_cannot_be_won_by_any_bike()
    {
        // 3 km in 40 s is 270 km/h on average, from a rolling start: the gates are what makes it winnable.
        Assert.False(Ride(Fastest.tuning, EffectiveTuning.MaxUpgradeLevel, 3, bonus: 0f).Finished);
        Assert.True(Ride(Fastest.tuning, EffectiveTuning.MaxUpgradeLevel, 3).Finished);
    }

    /// <summary>
    /// Full throttle from the hand-over of control to the level's distance. The bike rolls through the start wait
    /// without input from the spawn launch; the run's distance is counted from the spawn, and at least the way along
    /// the road, so z stands for it. The clock is checked after every step, as the run checks it every frame before
    /// the progress bar looks at the distance.
    /// </summary>
    private static Run Ride(BikeTuning tuning, int upgrades, int level, float bonus = TZ_PlayerHandler.CheckPointBonusSeconds)
    {
        var t = EffectiveTuning.From(tuning, upgrades, upgrades, upgrades);
        var bike = new BikeDynamics { Speed = new TZ_GamePlayHandler().minimumSpeed / 1.75f };
        bike.Reset(t);
        var z = 0f;
        for (var i = 0; i < (int)MathF.Round(TZ_GamePlayHandler.StartWait / Step); i++)
        {
            bike.Step(BikeInput.None, t, engineRunning: true, Step);
            z += bike.Speed * Step;
        }

        var finish = Distances[level - 1] * 1000f;
        var clock = Times[level - 1];
        var available = clock;
        var lowest = clock;
        var gates = 0;
        var time = 0f;
        var throttle = new BikeInput(1f, 0f, 0f);
        while (z < finish)
        {
            bike.Step(throttle, t, engineRunning: true, Step);
            z += bike.Speed * Step;
            while (GateZ(gates) <= z && GateZ(gates) < finish)
            {
                gates++;
                clock += bonus;
                available += bonus;
            }

            time += Step;
            clock -= Step;
            lowest = MathF.Min(lowest, clock);
            if (clock <= 0f)
            {
                return new Run(false, time, available, gates, lowest);
            }
        }

        return new Run(true, time, available, gates, lowest);
    }

    /// <summary>Where the gate volume of the n-th gate section stands: the middle of the section.</summary>
    private static float GateZ(int n) =>
        (RoadPool.CheckPointSlot + (n * RoadPool.CheckPointEvery) + 0.5f) * RoadPool.SectionLength;

    private readonly record struct Run(bool Finished, float Time, float Available, int Gates, float LowestClock);
}
