using System.Globalization;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Rewards;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;
using Lanesplit.Ui.Gauges;

namespace Lanesplit.App;

/// <summary>The tuning tables the game rides on, gathered so they can be checked together.</summary>
public sealed record TuningTables
{
    public required IReadOnlyList<VehicleCatalogueEntry> Vehicles { get; init; }

    /// <summary>Gem price of each catalogue vehicle, by catalogue index.</summary>
    public required IReadOnlyList<int> GemPrices { get; init; }

    /// <summary>Gameplay scene of each level, by level number − 1.</summary>
    public required IReadOnlyList<int> LevelScenes { get; init; }

    /// <summary>Distance of each level in km, by level number − 1.</summary>
    public required IReadOnlyList<float> LevelDistances { get; init; }

    /// <summary>Starting clock of each time-attack level in seconds, by level number − 1.</summary>
    public required IReadOnlyList<float> TimeAttackSeconds { get; init; }

    /// <summary>Daily-bonus amount of each bonus day, by day number − 1.</summary>
    public required IReadOnlyList<int> DailyAmounts { get; init; }

    /// <summary>Cash and gems of each day of the seven-day calendar.</summary>
    public required IReadOnlyList<(int Cash, int Gems)> SevenDayRewards { get; init; }

    public required IReadOnlyList<LightingPreset> Lighting { get; init; }

    /// <summary>The tables the game ships with.</summary>
    public static TuningTables Shipped => new()
    {
        Vehicles = VehicleCatalogue.Vehicles,
        GemPrices = MainMenuScene.GemPrices,
        LevelScenes = TZ_GamePlayHandler.LevelScenes,
        LevelDistances = GameplaySlider.LevelDistances,
        TimeAttackSeconds = TZ_PlayerHandler.TimeAttackSeconds,
        DailyAmounts = MainMenuScene.DailyAmounts,
        SevenDayRewards = MainMenuScene.SevenDayRewards,
        Lighting = WorldLighting.Presets,
    };
}

/// <summary>
/// Checks the tuning tables once at start-up. Each bad entry gets one line naming the table and the entry; the game
/// goes on, since every reader of these tables already copes with a missing or odd entry, and a line in the log is
/// worth more to whoever edited the table than a game that will not start.
/// </summary>
public static class TuningCheck
{
    /// <summary>Levels in each of the two level modes.</summary>
    public const int Levels = 10;

    /// <summary>Days of the seven-day calendar.</summary>
    public const int SevenDays = 7;

    /// <summary>Writes one error line for each bad entry.</summary>
    public static void Report(Log log, TuningTables tables)
    {
        foreach (var problem in Check(tables))
        {
            log.Error(problem);
        }
    }

    /// <summary>One message per bad entry, in table order; empty when every table holds.</summary>
    public static IReadOnlyList<string> Check(TuningTables t)
    {
        var problems = new List<string>();
        CheckCatalogue(t.Vehicles, problems);
        CheckPrices(t, problems);
        CheckLevels(t, problems);
        CheckRewards(t, problems);
        CheckLighting(t.Lighting, problems);
        return problems;
    }

    private static void CheckCatalogue(IReadOnlyList<VehicleCatalogueEntry> vehicles, List<string> problems)
    {
        if (vehicles.Count == 0)
        {
            problems.Add("catalogue: no bikes");
            return;
        }

        for (var i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            var bike = F($"catalogue: bike {i} '{v.vehicleName}'");
            var t = v.tuning;
            if (string.IsNullOrWhiteSpace(v.vehicleName))
            {
                problems.Add(F($"catalogue: bike {i} has no name"));
            }

            Above(problems, bike, "top speed", t.TopSpeedKmh, "km/h");
            Above(problems, bike, "acceleration", t.Acceleration, "m/s²");
            Above(problems, bike, "braking", t.BrakeDeceleration, "m/s²");
            Above(problems, bike, "steering speed", t.SteerSpeed, "m/s");
            Above(problems, bike, "steering response", t.SteerResponse, "/s");
            Above(problems, bike, "mass", t.Mass, "kg");
            if (t.GearCount is < 1 or > 8)
            {
                problems.Add(F($"{bike} has {t.GearCount} gears, not 1 to 8"));
            }

            if (!(t.EnginePitchLow > 0f && t.EnginePitchLow < t.EnginePitchHigh))
            {
                problems.Add(F($"{bike} engine pitch {t.EnginePitchLow} to {t.EnginePitchHigh} does not rise from above 0"));
            }

            if (v.price < 0)
            {
                problems.Add(F($"{bike} price {v.price} is below 0"));
            }

            // The saved "owned" key is made from the template's name, so two bikes with one name are bought together.
            for (var j = 0; j < i; j++)
            {
                if (vehicles[j].playerVehicle.Name == v.playerVehicle.Name)
                {
                    problems.Add(F($"{bike} is saved as '{v.playerVehicle.Name}' like bike {j}"));
                }
            }
        }

        if (vehicles[0] is { unlocked: false, price: > 0 } first)
        {
            problems.Add(F($"catalogue: bike 0 '{first.vehicleName}' is neither unlocked nor free, so a new player has no bike"));
        }
    }

    private static void CheckPrices(TuningTables t, List<string> problems)
    {
        if (t.GemPrices.Count != t.Vehicles.Count)
        {
            problems.Add(F($"prices: {t.GemPrices.Count} gem prices for {t.Vehicles.Count} bikes"));
        }

        for (var i = 0; i < t.GemPrices.Count; i++)
        {
            if (t.GemPrices[i] < 0)
            {
                problems.Add(F($"prices: gem price of bike {i} is {t.GemPrices[i]}, below 0"));
            }
        }
    }

    private static void CheckLevels(TuningTables t, List<string> problems)
    {
        Count(problems, "levels: scene table", t.LevelScenes.Count, Levels, "levels");
        for (var i = 0; i < t.LevelScenes.Count; i++)
        {
            if (t.LevelScenes[i] is not (SceneTable.GameplayDay or SceneTable.GameplayNight))
            {
                problems.Add(F($"levels: level {i + 1} plays in scene {t.LevelScenes[i]}, which is no gameplay scene"));
            }
        }

        Count(problems, "levels: distance table", t.LevelDistances.Count, Levels, "levels");
        for (var i = 0; i < t.LevelDistances.Count; i++)
        {
            Above(problems, F($"levels: level {i + 1}"), "distance", t.LevelDistances[i], "km");
        }

        Count(problems, "levels: time attack table", t.TimeAttackSeconds.Count, Levels, "levels");
        for (var i = 0; i < t.TimeAttackSeconds.Count; i++)
        {
            Above(problems, F($"levels: time attack level {i + 1}"), "clock", t.TimeAttackSeconds[i], "s");
        }
    }

    private static void CheckRewards(TuningTables t, List<string> problems)
    {
        Count(problems, "rewards: daily bonus", t.DailyAmounts.Count, DailyBonusManager.LastDay, "days");
        for (var i = 0; i < t.DailyAmounts.Count; i++)
        {
            Above(problems, F($"rewards: daily bonus day {i + 1}"), "amount", t.DailyAmounts[i], "coins");
        }

        Count(problems, "rewards: seven-day reward", t.SevenDayRewards.Count, SevenDays, "days");
        for (var i = 0; i < t.SevenDayRewards.Count; i++)
        {
            var (cash, gems) = t.SevenDayRewards[i];
            if (cash < 0 || gems < 0 || cash + gems == 0)
            {
                problems.Add(F($"rewards: seven-day reward day {i + 1} gives {cash} cash and {gems} gems"));
            }
        }
    }

    private static void CheckLighting(IReadOnlyList<LightingPreset> presets, List<string> problems)
    {
        var kinds = Enum.GetValues<DayOrNight>();
        Count(problems, "lighting: presets", presets.Count, kinds.Length, "lightings");
        for (var i = 0; i < presets.Count; i++)
        {
            var p = presets[i];
            if ((int)p.Lighting != i)
            {
                problems.Add(F($"lighting: preset {i} is for {p.Lighting}, not {(DayOrNight)i}"));
            }

            if (!(p.FogStart >= 0f && p.FogEnd > p.FogStart))
            {
                problems.Add(F($"lighting: {p.Lighting} fog from {p.FogStart} m to {p.FogEnd} m does not start at 0 or beyond and end after it starts"));
            }

            if (!(p.SunDirection.LengthSquared() > 0f))
            {
                problems.Add(F($"lighting: {p.Lighting} sun has no direction"));
            }
        }
    }

    private static void Above(List<string> problems, string entry, string what, float value, string unit)
    {
        // Written to catch NaN too.
        if (!(value > 0f))
        {
            problems.Add(F($"{entry} {what} {value} {unit} is not above 0"));
        }
    }

    private static void Count(List<string> problems, string table, int count, int wanted, string of)
    {
        if (count != wanted)
        {
            problems.Add(F($"{table} has {count} {of}, not {wanted}"));
        }
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
