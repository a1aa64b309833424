using System.Diagnostics.CodeAnalysis;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Physics;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Storage;
using Lanesplit.Engine.Ui;
using System.Runtime.CompilerServices;

namespace Lanesplit.Engine.Core;

/// <summary>How a host sets up an engine.</summary>
public sealed record EngineOptions
{
    /// <summary>Folder for prefs.json, logs/ and analytics/.</summary>
    public required string DataDirectory { get; init; }

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Seed of the engine's random source (traffic, ad outcomes), so a run can be repeated.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>Whether the log writes DATA/logs/lanesplit.log.</summary>
    public bool LogToFile { get; init; } = true;

    public bool LogToStderr { get; init; } = true;

    /// <summary>Whether info lines reach stderr too (--verbose); warnings and errors always do.</summary>
    public bool VerboseLog { get; init; }

    /// <summary>Whether the preference store reads and writes prefs.json (tests may keep it in memory).</summary>
    public bool PersistPrefs { get; init; } = true;

    public bool Headless { get; init; }

    /// <summary>
    /// Whether nothing will ever look at the scene: effects that only change how it looks (weather particles, say)
    /// may then skip moving their pieces. The game's own headless runs set it; tests leave it off to check the looks.
    /// </summary>
    public bool Unwatched { get; init; }
}

/// <summary>
/// The engine: time, scenes, objects, physics, audio, input, prefs, log and clock, and the frame loop that calls
/// every component. A host creates one and calls <see cref="Step"/> once per frame. Game code reaches the running
/// engine through <see cref="Current"/>; engine tests make engines of their own and may run side by side.
/// </summary>
public sealed partial class GameEngine : IDisposable
{
    private readonly List<SceneObject> _objects = [];
    private readonly List<SceneObject> _toDestroy = [];
    private readonly List<Component> _componentsToDestroy = [];
    private int _destroyedInList;
    private bool _inFrame;
    private bool _disposed;
    private ITextMetrics? _textMetrics;

    public GameEngine(EngineOptions options)
    {
        Options = options;
        DataDirectory = Path.GetFullPath(options.DataDirectory);
        Directory.CreateDirectory(DataDirectory);
        Clock = options.Clock;
        Log = new Log { Clock = options.Clock, WriteToStderr = options.LogToStderr, StderrLevel = options.VerboseLog ? LogLevel.Info : LogLevel.Warning };
        if (options.LogToFile)
        {
            Log.AttachFile(Path.Combine(DataDirectory, "logs", "lanesplit.log"));
        }

        Random = new Random(options.Seed);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Prefs = new PreferenceStore(options.PersistPrefs ? Path.Combine(DataDirectory, "prefs.json") : null, Log);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this);
        Rendering = new RenderWorld();
        Ui = new UiSystem(this);
    }

    /// <summary>The engine that the running game uses.</summary>
    public static GameEngine? Current { get; private set; }

    /// <summary>The current engine; throws when none runs, which is a wiring fault.</summary>
    public static GameEngine Require => Current ?? throw new InvalidOperationException("no engine is running");

    public EngineOptions Options { get; }

    public string DataDirectory { get; }

    public GameTime Time { get; } = new();

    public Log Log { get; }

    public TimeProvider Clock { get; }

    public Random Random { get; }

    public MainThreadQueue MainThread { get; } = new();

    public InputState Input { get; } = new();

    /// <summary>The actions the game declared, read by name by the pieces that do not know the game.</summary>
    public ActionMap Actions { get; } = new();

    public SceneManager Scenes { get; }

    public PreferenceStore Prefs { get; }

    public PhysicsWorld Physics { get; }

    public AudioSystem Audio { get; }

    public RenderWorld Rendering { get; }

    public UiSystem Ui { get; }

    /// <summary>The game's run-wide services; main thread only. Disposed with the engine.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>
    /// Measures text for layout outside the drawing pass: the window host sets its loaded fonts' metrics while it is
    /// open; otherwise (or set null to go back) the game's bundled ones.
    /// </summary>
    [AllowNull]
    public ITextMetrics TextMetrics
    {
        get => _textMetrics ?? Lanesplit.Engine.Rendering.TextMetrics.Bundled;
        set => _textMetrics = value;
    }

    /// <summary>Size of the window (or the headless screen) in pixels.</summary>
    public System.Numerics.Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Frame rate the host aims for; game code may change it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The window's size, frame cap and quality as game code may change them; a recorder without a window.</summary>
    public Hosting.IWindowControl Window { get; set; } = new Hosting.RecordingWindow();

    public bool QuitRequested { get; private set; }

    /// <summary>Whether the window has the keyboard focus (always true headless).</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Opens links for the game; the host sets it. Returns false when nothing could open it.</summary>
    public Func<string, bool> OpenLink { get; set; } = static _ => false;

    internal Lifecycle Lifecycle { get; }

    internal Scheduler Scheduler { get; }

    public int ObjectCount => _objects.Count;

    public void MakeCurrent() => Current = this;

    /// <summary>Asks the host to end the program after this frame.</summary>
    public void Quit() => QuitRequested = true;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name, parent?.SceneObject.Scene ?? Scenes.Active);
        _objects.Add(o);
        if (parent != null)
        {
            o.Transform.SetParent(parent, keepWorldPose: false);
        }

        return o;
    }

    /// <summary>Marks an object and its children for destruction at the end of this frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (o.IsDestroyed || _toDestroy.Contains(o))
        {
            return;
        }

        _toDestroy.Add(o);
        if (!_inFrame)
        {
            RunDestruction();
        }
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed || _componentsToDestroy.Contains(c))
        {
            return;
        }

        _componentsToDestroy.Add(c);
        if (!_inFrame)
        {
            RunDestruction();
        }
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds; see <see cref="Component"/> for the order.</summary>
    public void Step(float realDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var previous = Current;
        Current = this;
        _inFrame = true;
        try
        {
            Time.BeginFrame(realDelta);
            MainThread.RunPending(Log);
            Lifecycle.RunFirstFrames();
            RunPhysics();
            Lifecycle.RunFirstFrames();
            Ui.Update();
            Walk(Lifecycle.Frame, static c => c.OnFrame(), "OnFrame");
            Scheduler.Run();
            Walk(Lifecycle.LateFrame, static c => c.OnLateFrame(), "OnLateFrame");
            Audio.Update();
            RunDestruction();
            Scenes.EndOfFrame();
            Prefs.OnFrame(Time.UnscaledTime);
        }
        finally
        {
            _inFrame = false;
            Current = previous ?? this;
        }
    }

    /// <summary>
    /// Lays out and draws the interface, runs the immediate-mode pass, then draws what lies over everything
    /// (<see cref="UiSystem.AfterInterface"/>). Hosts call it after the 3D view.
    /// </summary>
    public void DrawInterface(IPainter2D painter)
    {
        var previous = Current;
        Current = this;
        try
        {
            Ui.Draw(painter);
            Ui.BeginImmediate(painter);
            Walk(Lifecycle.Gui, static c => c.OnGui(), "OnGui");
            Ui.EndImmediate();
            Ui.DrawAfterInterface(painter);
        }
        finally
        {
            Current = previous ?? this;
        }
    }

    /// <summary>Saves what must be saved and releases files. Hosts call it once at quit.</summary>
    public void Shutdown()
    {
        if (_disposed)
        {
            return;
        }

        Prefs.Close();
        Audio.Shutdown();
        Log.Info("engine stopped");
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Shutdown();
        _disposed = true;
        Services.Dispose();
        Prefs.Dispose();
        Log.Dispose();
        if (Current == this)
        {
            Current = null;
        }
    }

    /// <summary>Any live component of the type in the loaded objects, or null.</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed)
            {
                continue;
            }

            foreach (var c in o.ComponentList)
            {
                if (c is T t && c.IsLive)
                {
                    return t;
                }
            }
        }

        return null;
    }

    /// <summary>Every live component of the type, into a list the caller owns.</summary>
    public void FindObjectsOfType<T>(List<T> into)
        where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed)
            {
                continue;
            }

            foreach (var c in o.ComponentList)
            {
                if (c is T t && c.IsLive)
                {
                    into.Add(t);
                }
            }
        }
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
        {
            if (o.Tag == tag && !o.IsDestroyed && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    public void FindObjectsWithTag(string tag, List<SceneObject> into)
    {
        foreach (var o in _objects)
        {
            if (o.Tag == tag && !o.IsDestroyed && o.ActiveInHierarchy)
            {
                into.Add(o);
            }
        }
    }

    /// <summary>The first active root or child object with this name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RefreshHierarchy(SceneObject root)
    {
        foreach (var c in root.ComponentList)
        {
            Lifecycle.Refresh(c);
        }

        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            RefreshHierarchy(root.Transform.GetChild(i).SceneObject);
        }
    }

    internal void BuildScene(Scene scene, Action<GameEngine> build)
    {
        var previous = Current;
        Current = this;
        Lifecycle.BeginBatch();
        try
        {
            build(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"building scene {scene}");
        }
        finally
        {
            Lifecycle.EndBatch();
            Current = previous ?? this;
        }
    }

    internal void UnloadSceneObjects(Scene scene)
    {
        foreach (var o in _objects)
        {
            if (o.Scene == scene && o.Transform.Parent == null)
            {
                _toDestroy.Add(o);
            }
        }

        RunDestruction();
        Prefs.SaveSoon(immediately: true);
    }

    private void RunPhysics()
    {
        var step = Time.FixedDeltaTime;
        var acc = Time.Accumulator + Time.FrameDeltaTime;
        var steps = 0;
        while (acc >= step && steps < Time.MaxPhysicsStepsPerFrame)
        {
            if (Time.PhysicsSteps >= Time.StepLimit)
            {
                Time.Accumulator = MathF.Min(acc, step);
                return;
            }

            Time.InPhysicsStep = true;
            try
            {
                Walk(Lifecycle.PhysicsStep, static c => c.OnPhysicsStep(), "OnPhysicsStep");
                Physics.Step(step);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }

            Time.AdvanceFixed();
            acc -= step;
            steps++;
        }

        // A frame too long for the step budget drops the rest rather than owing it to later frames.
        Time.Accumulator = steps == Time.MaxPhysicsStepsPerFrame ? MathF.Min(acc, step) : acc;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Walk(ComponentList list, Action<Component> hook, string name)
    {
        list.BeginWalk();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c == null || !c.IsLive)
                {
                    continue;
                }

                try
                {
                    hook(c);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{name} of {c.GetType().Name} on '{c.SceneObjectOrNull?.Name}'");
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    private void RunDestruction()
    {
        // Destroying may destroy more (an OnDestroyed hook); keep going until nothing is left.
        while (_toDestroy.Count > 0 || _componentsToDestroy.Count > 0)
        {
            if (_componentsToDestroy.Count > 0)
            {
                var c = _componentsToDestroy[^1];
                _componentsToDestroy.RemoveAt(_componentsToDestroy.Count - 1);
                DestroyComponentNow(c);
                continue;
            }

            var o = _toDestroy[^1];
            _toDestroy.RemoveAt(_toDestroy.Count - 1);
            DestroyObjectNow(o);
        }

        // Taken out in one pass, in order: removing them one by one rescanned the list for each of a scene's thousands.
        if (_destroyedInList > 0)
        {
            _destroyedInList = 0;
            _objects.RemoveAll(static o => o.IsDestroyed);
        }
    }

    private void DestroyObjectNow(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        // Children first go with their parent; they get their disabled and destroyed calls too.
        while (o.Transform.ChildCount > 0)
        {
            var child = o.Transform.GetChild(o.Transform.ChildCount - 1).SceneObject;
            o.Transform.DetachChildForDestroy(child.Transform);
            DestroyObjectNow(child);
        }

        o.IsDestroyed = true;
        Ui.Invalidate();
        foreach (var c in o.ComponentList)
        {
            FinishComponent(c);
        }

        o.Transform.Parent?.DetachChildForDestroy(o.Transform);
        _destroyedInList++;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        FinishComponent(c);
        c.SceneObjectOrNull?.RemoveComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        var wasCreated = c.IsCreated;
        Ui.Invalidate();
        if (c is UiRect)
        {
            Ui.ElementGone();
        }

        Lifecycle.Destroyed(c);
        Scheduler.StopEverythingOf(c);
        if (wasCreated)
        {
            try
            {
                c.OnDestroyed();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"OnDestroyed of {c.GetType().Name}");
            }
        }
    }
}
