using Lanesplit.Engine.Core;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;

namespace Lanesplit.Tests.Template;

/// <summary>A session whose flags the test sets.</summary>
internal sealed class TestSession : IRaceSession
{
    public bool GameStarted { get; set; } = true;

    public Mode Mode { get; set; }

    public DayOrNight DayOrNight { get; set; }

    public int LevelNo { get; set; } = 1;

    public List<SceneObject> TrafficSpawned { get; } = [];
}

/// <summary>Game harnesses with a scene built by the test, and the free-ride scene.</summary>
internal static class WorldFixture
{
    public static GameHarness Host(int seed = 12345) => new(GameHarness.InMemory with { Seed = seed });

    /// <summary>Builds a scene from <paramref name="build"/> and loads it.</summary>
    public static void Load(GameHarness host, Action<GameEngine> build)
    {
        host.Engine.Scenes.Register(90, "Test World", build);
        host.Engine.Scenes.LoadNow(90);
    }

    public static void LoadFreeRide(GameHarness host) => host.Engine.Scenes.LoadNow(FreeRideScene.BuildIndex);

    /// <summary>A traffic pool around a fixed target object at the origin.</summary>
    public static (TrafficPool Pool, SceneObject Target) Traffic(GameHarness host, TestSession session, int count)
    {
        TrafficPool? pool = null;
        SceneObject? target = null;
        RaceSession.Begin(host.Engine, session);
        Load(host, e =>
        {
            target = e.CreateObject("Target");
            pool = TrafficPool.Create(e, count, target.Transform);
        });
        host.Step();
        return (pool!, target!);
    }
}
