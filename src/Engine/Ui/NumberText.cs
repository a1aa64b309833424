using System.Globalization;

namespace Lanesplit.Engine.Ui;

/// <summary>
/// Texts of numbers, made once and shared, so labels that count (speed, coins, timers, distances) do not build a new
/// string every time their value changes. Values outside the cached range are formatted as usual.
/// </summary>
public static class NumberText
{
    /// <summary>How many steps of each format are kept: 0..9999, 0.0..999.9 and 0.00..99.99.</summary>
    public const int Cached = 10_000;

    private static readonly string?[][] _texts = [new string?[Cached], new string?[Cached], new string?[Cached]];
    private static readonly string[] _formats = ["F0", "F1", "F2"];
    private static readonly double[] _scales = [1.0, 10.0, 100.0];

    /// <summary>The invariant-culture text of <paramref name="value"/>.</summary>
    public static string Of(int value)
    {
        if ((uint)value >= Cached)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        return _texts[0][value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The text of <paramref name="value"/> in "F0", "F1" or "F2" when it is in the cached range, else null.</summary>
    public static string? TryFixed(float value, string format)
    {
        var decimals = Array.IndexOf(_formats, format);
        if (decimals < 0 || !float.IsFinite(value))
        {
            return null;
        }

        // Formatting the double of the same float gives the same digits as the float itself.
        var step = Math.Round(value * _scales[decimals], MidpointRounding.AwayFromZero);
        if (step < 0 || step >= Cached)
        {
            return null;
        }

        var i = (int)step;
        return _texts[decimals][i] ??= (i / _scales[decimals]).ToString(format, CultureInfo.InvariantCulture);
    }
}
