/*
 * Checks what scene changes and object removal leave behind in the engine. The load tests share
 * Register, which gives scene 0 one object that survives loads and one that does not, and scene 1
 * a single object. They load scene 0 at once, ask for another scene and step the host, then look
 * at the live objects, the active scene and the log.
 */
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Tests.Core;

public sealed class SceneTests
{
    private sealed class Marker : Component;

    private static void Register(GameEngine e)
    {
        e.Scenes.Register(0, "First", g =>
        {
            g.CreateObject("stays").SurviveSceneLoads();
            g.CreateObject("goes").AddComponent<Marker>();
        });
        e.Scenes.Register(1, "Second", g => g.CreateObject("second"));
    }

    [Fact]
    public void LoadKeepsSurvivorsAndDropsTheRest()
    {
        using var host = TestHost.Create();
        var e = host.Engine;
        Register(e);
        e.Scenes.LoadNow(0);
        host.Step();
        var goes = e.Find("goes")!;

        e.Scenes.Load("Second");
        // Load by name only files a request: the old object is still found here and goes during
        // the next step.
        Assert.NotNull(e.Find("goes"));
        host.Step();

        Assert.True(goes.IsDestroyed);
        Assert.NotNull(e.Find("stays"));
        Assert.NotNull(e.Find("second"));
        Assert.Null(e.FindObjectOfType<Marker>());
        // The two left are "stays" from the first scene and "second" from the new one.
        Assert.Equal(2, e.ObjectCount);
        Assert.Equal("Second", e.Scenes.Active!.Name);
        Assert.True(e.Log.Contains("scene 1 \"Second\" loaded"));
    }

    [Fact]
    public void DestroyedObjectsLeaveTheRestInCreationOrder()
    {
        using var host = TestHost.Create();
        var e = host.Engine;
        var objects = new SceneObject[6];
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i] = e.CreateObject("o" + i);
            objects[i].AddComponent<Marker>();
            e.CreateObject("child", objects[i].Transform);
        }

        // Out of a frame each goes at once; the first survivor is then the first match.
        e.Destroy(objects[0]);
        e.Destroy(objects[3]);
        // Six parents with a child each make 12 objects; destroying two parents takes their
        // children too, leaving 8.
        Assert.Equal(8, e.ObjectCount);
        Assert.Same(objects[1], e.FindObjectOfType<Marker>()!.SceneObject);

        var found = new List<Marker>();
        e.FindObjectsOfType(found);
        Assert.Equal(["o1", "o2", "o4", "o5"], found.Select(m => m.SceneObject.Name));
    }

    [Fact]
    public void BackgroundLoadReportsRisingProgressThenSwitches()
    {
        using var host = TestHost.Create();
        var e = host.Engine;
        Register(e);
        e.Scenes.LoadNow(0);
        var op = e.Scenes.LoadInBackground(1);
        var seen = new List<float>();
        // The cap of 100 frames makes a load that never finishes fail the checks below instead of
        // hanging the run.
        while (!op.IsDone && seen.Count < 100)
        {
            host.Step();
            seen.Add(op.Progress);
        }

        Assert.True(seen.Count >= 5, "a background load spreads over several frames");
        Assert.Equal(1f, seen[^1]);
        // Progress stays at or below 0.9 until the load is done, so 1 is seen only in the last
        // frame, together with IsDone.
        Assert.All(seen.SkipLast(1), p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(1, e.Scenes.Active!.BuildIndex);
    }

    [Fact]
    public void UnknownSceneIsLoggedAndIgnored()
    {
        using var host = TestHost.Create();
        var e = host.Engine;
        Register(e);
        e.Scenes.LoadNow(0);
        e.Scenes.Load(42);
        e.Scenes.Load("Nowhere");
        host.Step();
        // Neither the unknown index nor the unknown name may disturb the active scene; each adds
        // one error to the log.
        Assert.Equal(0, e.Scenes.Active!.BuildIndex);
        Assert.Equal(2, e.Log.ErrorCount);
    }
}
