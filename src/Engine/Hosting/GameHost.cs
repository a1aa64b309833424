using System.Diagnostics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;

namespace Lanesplit.Engine.Hosting;

/// <summary>
/// Drives an engine frame by frame: makes the engine, times each frame (a fixed step or the real time since the last
/// one), holds back a fixed step until the service callbacks due by then have posted their work, reads input, runs
/// the frame loop, draws, moves a manual clock with the frames, and runs a number of frames with stats around each.
/// Subclasses say what a frame is drawn on and where input comes from: nothing and a script (headless), or a window
/// and the devices.
/// </summary>
public abstract class GameHost : IDisposable
{
    private readonly bool _ownsDataDirectory;
    private long _lastFrameStamp;
    private bool _presented;
    private bool _disposed;

    protected GameHost(HostOptions options, bool headless)
    {
        ArgumentNullException.ThrowIfNull(options);
        FixedSteps = options.FrameTime != null;
        FrameTime = options.FrameTime ?? 0f;
        var dir = options.DataDirectory;
        if (dir == null)
        {
            dir = Path.Combine(Path.GetTempPath(), "lanesplit-" + Guid.NewGuid().ToString("N"));
            _ownsDataDirectory = true;
        }

        Clock = options.Clock ?? new ManualClock(new DateTimeOffset(2026, 1, 5, 9, 0, 0, TimeSpan.Zero));
        Engine = new GameEngine(new EngineOptions
        {
            DataDirectory = dir,
            Clock = Clock,
            Seed = options.Seed,
            LogToFile = options.LogToFile,
            LogToStderr = options.LogToStderr,
            VerboseLog = options.VerboseLog,
            PersistPrefs = options.PersistPrefs,
            Headless = headless,
            Unwatched = headless && options.Unwatched,
        })
        {
            ScreenSize = options.ScreenSize,
        };
    }

    public GameEngine Engine { get; }

    /// <summary>Keys, buttons and the pointer as a script sets them; read in place of the devices on fixed steps.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>The window game code may change; a host without one records what was asked of it.</summary>
    public abstract IWindowControl Window { get; }

    public TimeProvider Clock { get; }

    /// <summary>
    /// Whether every frame lasts <see cref="FrameTime"/>, which makes a run repeatable, rather than the real time since
    /// the last frame.
    /// </summary>
    public bool FixedSteps { get; }

    /// <summary>Seconds each fixed step lasts; unused when frames take the real time.</summary>
    public float FrameTime { get; set; }

    /// <summary>
    /// How long a fixed step waits for service callbacks that fell due before it (see
    /// <see cref="MainThreadQueue.WaitForDeliveries"/>); past it the frame goes on with a warning rather than hang.
    /// </summary>
    public TimeSpan DeliveryPatience { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The player closed the window or the game asked to quit.</summary>
    public virtual bool ShouldClose => Engine.QuitRequested;

    /// <summary>Where the last frame's time went; null for a host that does not measure it.</summary>
    public FramePhases? LastPhases { get; protected set; }

    /// <summary>Called after every frame (stats, screenshots, autoplay checks).</summary>
    public event Action? FrameDone;

    /// <summary>Called once, when the first picture reached the screen; never for a host that shows none.</summary>
    public event Action? FirstFramePresented;

    /// <summary>
    /// Runs one frame: the callbacks due by now have posted their work (on fixed steps), then input, the frame loop and
    /// drawing; a manual clock then moves by the frame's time, which may set more callbacks due.
    /// </summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Engine.MakeCurrent();
        var start = Stopwatch.GetTimestamp();
        float delta;
        if (FixedSteps)
        {
            delta = FrameTime;
            if (!Engine.MainThread.WaitForDeliveries(DeliveryPatience))
            {
                Engine.Log.Warning($"frame {Engine.Time.FrameCount}: {Engine.MainThread.DeliveriesInFlight} service callbacks still running after {DeliveryPatience.TotalSeconds:0.#} s; the frame goes on without them");
            }
        }
        else
        {
            delta = _lastFrameStamp == 0 ? 1f / Math.Max(1, Engine.TargetFrameRate) : (float)Stopwatch.GetElapsedTime(_lastFrameStamp, start).TotalSeconds;
        }

        _lastFrameStamp = start;
        BeginFrame();
        Engine.Input.BeginFrame();
        ReadInput(Engine.Input);
        Engine.Step(delta);
        Draw(start);
        if (Clock is ManualClock manual)
        {
            manual.Advance(TimeSpan.FromSeconds(delta));
        }

        if (!_presented && Presents)
        {
            _presented = true;
            FirstFramePresented?.Invoke();
        }

        FrameDone?.Invoke();
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames && !Engine.QuitRequested; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of fixed steps have passed.</summary>
    public void RunFor(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Runs frames until the condition holds or the frame budget is used up; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>
    /// Runs frames until <paramref name="frames"/> are done (null for no limit) or <see cref="ShouldClose"/>, telling
    /// <paramref name="stats"/> about each; returns the frames run.
    /// </summary>
    public int Run(int? frames, IFrameObserver? stats = null)
    {
        var done = 0;
        stats?.BeginRun();
        while ((frames == null || done < frames) && !ShouldClose)
        {
            stats?.BeginFrame();
            Step();
            if (LastPhases is { } phases)
            {
                stats?.RecordPhases(phases);
            }

            stats?.EndFrame();
            done++;
        }

        stats?.EndRun();
        return done;
    }

    /// <summary>Draws the current frame again and saves it as an image; false when it was not written.</summary>
    public virtual bool SaveScreenshot(string path)
    {
        Engine.Log.Warning($"screenshot could not be saved to {path}: nothing is drawn");
        return false;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Whether the frames drawn reach a screen.</summary>
    protected virtual bool Presents => false;

    /// <summary>Before input is read: the place to bring the window to its settings and read its size.</summary>
    protected virtual void BeginFrame()
    {
    }

    /// <summary>Fills the engine's input for this frame; the script's by default.</summary>
    protected virtual void ReadInput(InputState input) => Input.ApplyTo(input);

    /// <summary>Draws the frame the loop just ran, and shows it; <paramref name="frameStart"/> is when the frame began.</summary>
    protected abstract void Draw(long frameStart);

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing)
        {
            return;
        }

        Engine.Dispose();
        if (_ownsDataDirectory)
        {
            try
            {
                Directory.Delete(Engine.DataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}

/// <summary>How a host makes its engine and times its frames.</summary>
public record HostOptions
{
    /// <summary>Seconds each frame lasts; null takes the real time since the last frame.</summary>
    public float? FrameTime { get; init; }

    /// <summary>Null makes a temporary folder that is removed with the host.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Null uses a manual clock starting on a fixed date.</summary>
    public TimeProvider? Clock { get; init; }

    public int Seed { get; init; } = 12345;

    public bool LogToFile { get; init; }

    public bool LogToStderr { get; init; }

    /// <summary>Whether info lines reach stderr too.</summary>
    public bool VerboseLog { get; init; }

    public bool PersistPrefs { get; init; } = true;

    public System.Numerics.Vector2 ScreenSize { get; init; } = new(1280, 720);

    /// <summary>Headless only: nothing will ever look at the scene (see <see cref="EngineOptions.Unwatched"/>).</summary>
    public bool Unwatched { get; init; }
}

/// <summary>What a frame loop's stats hear of each frame a host runs.</summary>
public interface IFrameObserver
{
    void BeginRun();

    void BeginFrame();

    void RecordPhases(in FramePhases phases);

    void EndFrame();

    void EndRun();
}

/// <summary>Milliseconds one window frame spent in each of its phases.</summary>
/// <param name="SimulationMs">Input and the engine's frame loop: game code and physics.</param>
/// <param name="SceneMs">Gathering the 3D scene and handing it to the renderer, which does the vertex work then.</param>
/// <param name="InterfaceMs">Drawing the interface, up to the renderer taking its batch.</param>
/// <param name="PresentMs">Swapping buffers, with the renderer finishing the picture, and reading raylib's input.</param>
/// <param name="WaitMs">Waiting for the frame cap's next beat.</param>
public readonly record struct FramePhases(float SimulationMs, float SceneMs, float InterfaceMs, float PresentMs, float WaitMs = 0f);
