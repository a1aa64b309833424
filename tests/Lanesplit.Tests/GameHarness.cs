using System.Numerics;
using System.Runtime.CompilerServices;
using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Storage;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Tests;

/// <summary>
/// The headless game that every game test drives: run-wide state reset on both ends, a fresh engine made current
/// with the game's scene table (a test registers stand-ins over the entries it wants empty), scripted input with
/// clicks by element, and stepping that waits on the services a test hands it and fails with a reason.
/// </summary>
internal sealed partial class GameHarness : IDisposable
{
    /// <summary>Prefs in memory and no log on stderr: what most game tests run with.</summary>
    public static readonly HeadlessOptions InMemory = new() { PersistPrefs = false };

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly List<Service> _services = [];
    private readonly List<IDisposable> _owned = [];

    /// <param name="options">The host's options; <see cref="InMemory"/> unless given.</param>
    /// <param name="sceneTable">Whether the game's scenes are registered before the test adds its own.</param>
    /// <param name="app">Run-wide options to start with instead of the defaults (autoplay, for one).</param>
    public GameHarness(HeadlessOptions? options = null, bool sceneTable = true, AppOptions? app = null)
    {
        ResetState();
        Host = TestHosts.Create(options ?? InMemory);
        Engine.MakeCurrent();
        if (app != null)
        {
            Engine.Services.Set(app);
        }

        if (sceneTable)
        {
            SceneTable.Register(Engine.Scenes);
        }
    }

    public GameHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public ScriptedInput Input => Host.Input;

    /// <summary>What the game asked of the window; only a headless host records it.</summary>
    public RecordingWindow Window => (Host as HeadlessHost)?.Window
        ?? throw new InvalidOperationException("a watched test has a real window, which records nothing");

    public PreferenceStore Prefs => Engine.Prefs;

    /// <summary>The host's clock: the fake one a test passed in, or a manual one that moves with the frames.</summary>
    public TimeProvider Clock => Host.Clock;

    /// <summary>A temporary folder removed with the host, unless the options named one.</summary>
    public string DataDirectory => Engine.DataDirectory;

    public float FrameTime
    {
        get => Host.FrameTime;
        set => Host.FrameTime = value;
    }

    public int ActiveScene => Engine.Scenes.Active?.BuildIndex ?? -1;

    /// <summary>Whether each frame first waits for the services handed to <see cref="Await"/>, so runs are exact.</summary>
    public bool AwaitServicesEachFrame { get; set; }

    /// <summary>Has <see cref="WaitForServices"/> and <see cref="Settle"/> wait for a service's threads.</summary>
    /// <param name="idle">Waits up to the timeout for the service to go quiet; false when it did not.</param>
    /// <param name="handedOver">Work the service has handed to the main thread and a frame has yet to run.</param>
    public void Await(string name, Func<TimeSpan, bool> idle, Func<int>? handedOver = null) =>
        _services.Add(new Service(name, idle, handedOver));

    /// <summary>Disposes <paramref name="thing"/> with the harness, before the host and in reverse order of handing.</summary>
    public T Own<T>(T thing)
        where T : IDisposable
    {
        _owned.Add(thing);
        return thing;
    }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        if (AwaitServicesEachFrame)
        {
            WaitForServices();
        }

        Host.Step();
    }

    /// <summary>Runs frames, stopping early when the game asked to quit.</summary>
    public void Step(int frames)
    {
        while (frames-- > 0 && !Engine.QuitRequested)
        {
            Step();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Runs frames until the condition holds or the budget is used up; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var frames = 0; !condition(); frames++)
        {
            if (frames == maxFrames)
            {
                return false;
            }

            Step();
        }

        return true;
    }

    /// <summary>Steps until the condition holds; fails the test, naming the condition, when it never does.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 2000, [CallerArgumentExpression(nameof(condition))] string what = "condition") =>
        Assert.True(RunUntil(condition, maxFrames), $"{what} never held in {maxFrames} frames (at frame {Engine.Time.FrameCount}, scene {ActiveScene})");

    /// <summary>Waits for every awaited service's threads to go quiet, or fails.</summary>
    public void WaitForServices()
    {
        foreach (var s in _services)
        {
            Assert.True(s.Idle(Patience), s.Name + " did not settle");
        }
    }

    /// <summary>Runs frames until every awaited service is quiet and none has handed-over work left.</summary>
    public void Settle()
    {
        for (var i = 0; i < 100; i++)
        {
            WaitForServices();
            if (!HandedOverWork())
            {
                return;
            }

            Host.Step();
        }

        Assert.Fail("service callbacks kept coming");
    }

    /// <summary>The component of the active object with this name.</summary>
    public T Find<T>(string name)
        where T : class =>
        Engine.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no active '{name}' with a {typeof(T).Name}");

    /// <summary>A player's click in the middle of an element as last laid out: down one frame, up the next.</summary>
    public void Click(Component element)
    {
        var rect = UiRect.Of(element.SceneObject);
        Assert.True(rect.IsLaidOut, $"'{element.Name}' is not on screen");
        Click(rect.ScreenRect.Center);
    }

    /// <summary>Clicks the active element with this name.</summary>
    public void Click(string name) => Click(Find<UiRect>(name));

    public void Click(Vector2 at)
    {
        Input.Click(at);
        Step();
        Step();
    }

    public int LogCount(string text) => Engine.Log.Captured.Count(e => e.Text == text);

    public void Dispose()
    {
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }

        Host.Dispose();
        ResetState();
    }

    private bool HandedOverWork()
    {
        foreach (var s in _services)
        {
            if (s.HandedOver?.Invoke() > 0)
            {
                return true;
            }
        }

        return false;
    }

    private sealed record Service(string Name, Func<TimeSpan, bool> Idle, Func<int>? HandedOver);
}
