using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;

namespace Lanesplit.Tests.Template;

/// <summary>A session whose flags the test sets.</summary>
internal sealed class TestSession : IRaceSession
{
    public bool GameStarted { get; set; } = true;

    public int Mode { get; set; }

    public int DayOrNight { get; set; }

    public int LevelNo { get; set; } = 1;

    public List<SceneObject> TrafficSpawned { get; } = [];
}

/// <summary>Headless hosts with a scene built by the test, and the free-ride scene.</summary>
internal static class WorldFixture
{
    public static HeadlessHost Host(int seed = 12345) =>
        new(new HeadlessOptions { PersistPrefs = false, LogToStderr = false, Seed = seed });

    /// <summary>Builds a scene from <paramref name="build"/> and makes it current.</summary>
    public static void Load(HeadlessHost host, Action<GameEngine> build)
    {
        host.Engine.MakeCurrent();
        host.Engine.Scenes.Register(90, "Test World", build);
        host.Engine.Scenes.LoadNow(90);
    }

    public static void LoadFreeRide(HeadlessHost host)
    {
        host.Engine.MakeCurrent();
        host.Engine.Scenes.Register(FreeRideScene.BuildIndex, FreeRideScene.SceneName, FreeRideScene.Build);
        host.Engine.Scenes.LoadNow(FreeRideScene.BuildIndex);
    }

    /// <summary>A traffic pool around a fixed target object at the origin.</summary>
    public static (TrafficPool Pool, SceneObject Target) Traffic(HeadlessHost host, TestSession session, int count)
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

/// <summary>Base of the world tests: each test leaves none of the game's statics behind.</summary>
public abstract class WorldTest : IDisposable
{
    public void Dispose()
    {
        GameState.Reset();
        GC.SuppressFinalize(this);
    }
}
