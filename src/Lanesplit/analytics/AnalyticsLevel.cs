using Lanesplit.Engine.Core;
using Lanesplit.Game.Save;

namespace Lanesplit.Analytics;

/// <summary>
/// Where the analytics read the number of the level being played. The gameplay controller points <see cref="Current"/>
/// at its own level number; until it does, the saved "CurrentLevelNo" is read, which the controller's number is
/// taken from anyway.
/// </summary>
public static class AnalyticsLevel
{
    private static Func<int> _current = FromPrefs;

    /// <summary>Gives the 1-based level being played. Setting null goes back to the saved level number.</summary>
    public static Func<int> Current
    {
        get => _current;
        set => _current = value ?? FromPrefs;
    }

    /// <summary>The saved "CurrentLevelNo" of the running engine, 0 when absent or when no engine runs.</summary>
    public static int FromPrefs() => GameEngine.Current?.Prefs.GetInt(SaveKeys.CurrentLevelNo) ?? 0;

    public static void Reset() => _current = FromPrefs;

    /// <summary>
    /// The level number for an event. A source that throws falls back to the saved number: analytics run inside the
    /// gameplay routines and must not stop them.
    /// </summary>
    internal static int Read(Log log)
    {
        try
        {
            return _current();
        }
        catch (Exception e)
        {
            log.Warning($"analytics: the level number could not be read ({e.GetType().Name}: {e.Message}); the saved one is used");
            return FromPrefs();
        }
    }
}
