using System.Globalization;

namespace Lanesplit.Analytics;

/// <summary>
/// The texts the level events carry ("3" and "level3"), made once for every level a game can have, so an event
/// sent as a run starts builds no text. The table is made by <see cref="Warm"/>, which the analytics components call
/// as their scene loads.
/// </summary>
internal static class LevelTexts
{
    private const int Count = 256;

    private static string[]? s_numbers;
    private static string[]? s_levels;

    public static void Warm()
    {
        if (Volatile.Read(ref s_levels) != null)
        {
            return;
        }

        var numbers = new string[Count];
        var levels = new string[Count];
        for (var i = 0; i < Count; i++)
        {
            numbers[i] = i.ToString(CultureInfo.InvariantCulture);
            levels[i] = "level" + numbers[i];
        }

        s_numbers = numbers;
        Volatile.Write(ref s_levels, levels);
    }

    /// <summary>The level number as invariant text.</summary>
    public static string Number(int level) =>
        (uint)level < Count && Volatile.Read(ref s_levels) != null ? s_numbers![level] : level.ToString(CultureInfo.InvariantCulture);

    /// <summary>"level" and the number.</summary>
    public static string Level(int level)
    {
        var levels = Volatile.Read(ref s_levels);
        return levels != null && (uint)level < Count ? levels[level] : "level" + level.ToString(CultureInfo.InvariantCulture);
    }
}
