using Lanesplit.Engine.Storage;

namespace Lanesplit.Game.Save;

/// <summary>
/// Additions to saved whole numbers. A counter or balance that reaches the end of the integer range stays there: a
/// wrapped value would turn a rich player poor (or the other way round) and never recover.
/// </summary>
public static class SavedInts
{
    /// <summary><paramref name="value"/> + <paramref name="amount"/>, held at <see cref="int.MaxValue"/> or <see cref="int.MinValue"/> instead of wrapping.</summary>
    public static int SaturatingAdd(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);

    /// <summary>
    /// Adds <paramref name="amount"/> to the integer saved under <paramref name="key"/> (absent reads 0) and writes the
    /// sum at once, held at the ends of the integer range. Returns the value written.
    /// </summary>
    public static int AddSaturating(this PreferenceStore prefs, string key, int amount)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var sum = SaturatingAdd(prefs.GetInt(key), amount);
        prefs.SetInt(key, sum);
        return sum;
    }
}
