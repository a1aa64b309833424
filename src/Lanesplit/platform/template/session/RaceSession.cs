using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Template;

/// <summary>
/// What the template's pieces (traffic, road, camera) need to know about the run in progress. The gameplay
/// controller provides it during a run; the free-ride scene provides a simple one of its own.
/// </summary>
public interface IRaceSession
{
    /// <summary>Traffic moves and scoring runs only while this is true.</summary>
    bool GameStarted { get; }

    /// <summary>The game mode of the run.</summary>
    Mode Mode { get; }

    /// <summary>Lighting of the scene.</summary>
    DayOrNight DayOrNight { get; }

    /// <summary>The level being ridden, 1..10 (other values mean no level).</summary>
    int LevelNo { get; }

    /// <summary>The traffic vehicles in play; the traffic pool adds its vehicles' objects here.</summary>
    List<SceneObject> TrafficSpawned { get; }
}

/// <summary>The session of the loaded scene, if any.</summary>
public static class RaceSession
{
    public static IRaceSession? Current { get; set; }
}
