using System.Globalization;

namespace Lanesplit.Ui.Stats;

/// <summary>How the stats page writes its figures: the same in every culture, so a screenshot reads the same anywhere.</summary>
public static class StatsText
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>A whole number with thousands separated: "12,345".</summary>
    public static string Count(double value) => Math.Round(Finite(value)).ToString("#,0", Invariant);

    /// <summary>A score as the best-score keys keep it, the fraction dropped: "4,741".</summary>
    public static string Score(double score) => Math.Truncate(Finite(score)).ToString("#,0", Invariant);

    /// <summary>Kilometres with one decimal: "12.3 km".</summary>
    public static string Km(double km) => Finite(km).ToString("#,0.0", Invariant) + " km";

    /// <summary>Whole km/h: "143 km/h".</summary>
    public static string Speed(double kmh) => Count(kmh) + " km/h";

    /// <summary>Seconds as hours, minutes and seconds: "1:02:05"; the hours go on past a day.</summary>
    public static string Duration(double seconds)
    {
        var total = (long)Math.Floor(Math.Clamp(Finite(seconds), 0d, 1e12));
        var h = total / 3600;
        var m = (total / 60) % 60;
        var s = total % 60;
        return string.Create(Invariant, $"{h}:{m:00}:{s:00}");
    }

    /// <summary>A short axis figure: "0", "0.5", "750", "1.5k", "20k", "1.2M".</summary>
    public static string Axis(double value)
    {
        value = Finite(value);
        var size = Math.Abs(value);
        return size >= 1e6 ? Trim(value / 1e6) + "M"
            : size >= 1e3 ? Trim(value / 1e3) + "k"
            : Trim(value);
    }

    /// <summary>A day as the table shows it: "25 Dec", with the year when it is not this one's.</summary>
    public static string Day(DateOnly day, DateOnly today) =>
        day.ToString(day.Year == today.Year ? "d MMM" : "d MMM yyyy", Invariant);

    private static string Trim(double v) => Math.Round(v, 1).ToString("0.#", Invariant);

    private static double Finite(double v) => double.IsFinite(v) ? v : 0d;
}
