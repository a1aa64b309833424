namespace Lanesplit.Ui.Stats;

/// <summary>
/// The value scale of a chart: a round step (1, 2, 2.5 or 5 times a power of ten) and the smallest multiple of it
/// at or above the largest value, so the gridlines fall on figures a player reads at a glance.
/// </summary>
public readonly record struct ChartScale(double Step, double Top)
{
    /// <summary>Gridlines above the baseline.</summary>
    public int Lines => Step > 0d ? (int)Math.Round(Top / Step) : 0;

    /// <summary>A scale for values up to <paramref name="max"/> with about <paramref name="lines"/> gridlines.</summary>
    public static ChartScale For(double max, int lines = 4, double least = 1d)
    {
        lines = Math.Max(1, lines);
        if (!double.IsFinite(max) || max < least)
        {
            max = least;
        }

        var raw = max / lines;
        var power = Math.Pow(10d, Math.Floor(Math.Log10(raw)));
        var norm = raw / power;
        var step = (norm <= 1d ? 1d : norm <= 2d ? 2d : norm <= 2.5d ? 2.5d : norm <= 5d ? 5d : 10d) * power;
        return new ChartScale(step, Math.Ceiling((max / step) - 1e-9) * step);
    }

    /// <summary>Where a value lies on the scale, 0 at the baseline and 1 at the top, clamped.</summary>
    public float Fraction(double value) => Top > 0d && double.IsFinite(value) ? (float)Math.Clamp(value / Top, 0d, 1d) : 0f;
}
