using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Hosting;

/// <summary>
/// Runs the engine with no window and no sound device: fixed frame time, scripted input, a temporary data directory
/// (unless one is given) and a manual clock that moves with the frames. Used by tests and by --headless.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataDirectory;
    private readonly HeadlessPainter _painter;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        FrameTime = options.FrameTime;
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
            Headless = true,
        })
        {
            ScreenSize = options.ScreenSize,
        };
        Engine.Window = Window;
        _painter = new HeadlessPainter(options.ScreenSize);
    }

    public GameEngine Engine { get; }

    public ScriptedInput Input { get; } = new();

    /// <summary>What game code asked of the window it does not have.</summary>
    public RecordingWindow Window { get; } = new();

    public TimeProvider Clock { get; }

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameTime { get; set; }

    /// <summary>Called after every frame (stats, screenshots, autoplay checks).</summary>
    public event Action? FrameDone;

    /// <summary>
    /// How long a frame waits for service callbacks that fell due before it (see
    /// <see cref="MainThreadQueue.WaitForDeliveries"/>); past it the frame goes on with a warning rather than hang.
    /// </summary>
    public TimeSpan DeliveryPatience { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Runs one frame: the callbacks due by now have posted their work, then input, the frame loop and the interface
    /// pass; the manual clock then moves by the frame time, which may set more callbacks due.
    /// </summary>
    public void Step()
    {
        Engine.MakeCurrent();
        if (!Engine.MainThread.WaitForDeliveries(DeliveryPatience))
        {
            Engine.Log.Warning($"frame {Engine.Time.FrameCount}: {Engine.MainThread.DeliveriesInFlight} service callbacks still running after {DeliveryPatience.TotalSeconds:0.#} s; the frame goes on without them");
        }

        Engine.Input.BeginFrame();
        Input.ApplyTo(Engine.Input);
        Engine.Step(FrameTime);
        Engine.DrawInterface(_painter);
        if (Clock is ManualClock manual)
        {
            manual.Advance(TimeSpan.FromSeconds(FrameTime));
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

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Runs frames until the condition holds or the frame budget is used up; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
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

    public void Dispose()
    {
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

public sealed record HeadlessOptions
{
    public float FrameTime { get; init; } = 1f / 60f;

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
}
