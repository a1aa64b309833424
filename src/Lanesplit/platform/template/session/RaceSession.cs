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

/// <summary>The session of the loaded scene, if any, kept on the engine that runs it.</summary>
public static class RaceSession
{
    public static IRaceSession? Of(GameEngine engine) => engine.Services.Find<IRaceSession>();

    /// <summary>Makes <paramref name="session"/> the one the template's pieces read.</summary>
    public static void Begin(GameEngine engine, IRaceSession session) => engine.Services.Set(session);

    /// <summary>Forgets <paramref name="session"/> unless another one has taken its place since.</summary>
    public static void End(GameEngine engine, IRaceSession session) => engine.Services.Remove(session);
}
