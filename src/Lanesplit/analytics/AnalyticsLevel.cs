using Lanesplit.Engine.Core;
using Lanesplit.Game.Save;

namespace Lanesplit.Analytics;

/// <summary>
/// Where the analytics read the number of the level being played: the saved "CurrentLevelNo", which the gameplay
/// controller's number is taken from anyway, unless a source has been connected on the engine.
/// </summary>
public static class AnalyticsLevel
{
    /// <summary>Connects the source of the 1-based level being played on <paramref name="engine"/>; null goes back to the saved level number.</summary>
    public static void Connect(GameEngine engine, Func<int>? source) =>
        engine.Services.Set(source == null ? null : new Source(source));

    /// <summary>The saved "CurrentLevelNo" of <paramref name="engine"/>, 0 when absent.</summary>
    private static int FromPrefs(GameEngine engine) => engine.Prefs.GetInt(SaveKeys.CurrentLevelNo);

    /// <summary>
    /// The level number for an event. A source that throws falls back to the saved number: analytics run inside the
    /// gameplay routines and must not stop them.
    /// </summary>
    internal static int Read(GameEngine engine)
    {
        if (engine.Services.Find<Source>() is not { } source)
        {
            return FromPrefs(engine);
        }

        try
        {
            return source.Level();
        }
        catch (Exception e)
        {
            engine.Log.Warning($"analytics: the level number could not be read ({e.GetType().Name}: {e.Message}); the saved one is used");
            return FromPrefs(engine);
        }
    }

    private sealed record Source(Func<int> Level);
}
