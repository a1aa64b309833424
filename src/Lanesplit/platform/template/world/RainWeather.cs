using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Template;

/// <summary>
/// The rain as the ride feels it, in one place: whether the session's road is wet, how much slower and further apart
/// the traffic drives on it, the score it pays, and whether the rain falls by night. The night choice is a saved
/// value written before the rain scene is loaded (by the level screen, the free ride, or a replay); the scene reads
/// it when it is built.
/// </summary>
public static class RainWeather
{
    /// <summary>1 when the rain scene is to be ridden by night.</summary>
    public const string NightKey = "RainAtNight";

    /// <summary>1 while the level screen's rain toggle is on.</summary>
    public const string ChosenKey = "RainChosen";

    /// <summary>What speed and near misses pay in the rain.</summary>
    public const float ScoreFactor = 1.2f;

    /// <summary>The dashboard's note of it.</summary>
    public const string DashboardText = "RAIN ×1.2";

    /// <summary>Traffic cruises this share of its dry speed on a wet road.</summary>
    public const float TrafficSpeedFactor = 0.85f;

    /// <summary>And keeps this many times its dry gap to the vehicle ahead.</summary>
    public const float TrafficGapFactor = 1.25f;

    public static bool IsWet(DayOrNight light) => light == DayOrNight.Rainy;

    /// <summary>Whether the session on <paramref name="engine"/> rides in the rain.</summary>
    public static bool IsWet(GameEngine engine) => RaceSession.Of(engine)?.DayOrNight == DayOrNight.Rainy;

    /// <summary>The factor on speed and near-miss score: <see cref="ScoreFactor"/> in the rain, 1 otherwise.</summary>
    public static float ScoreMultiplier(GameEngine engine) => IsWet(engine) ? ScoreFactor : 1f;

    /// <summary>Whether the next (or current) rain scene is dark.</summary>
    public static bool AtNight(GameEngine engine) => engine.Prefs.GetInt(NightKey) == 1;

    /// <summary>Chooses day or night for the rain scene; call before loading it.</summary>
    public static void SetNight(GameEngine engine, bool night) => engine.Prefs.SetInt(NightKey, night ? 1 : 0);
}
