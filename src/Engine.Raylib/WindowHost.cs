using Lanesplit.Engine.Raylib.Audio;
using System.Diagnostics;
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanesplit.Engine.Raylib;

/// <summary>How the window host opens its window.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public string Title { get; init; } = "Lanesplit";

    /// <summary>Folder holding DejaVuSans.ttf and DejaVuSans-Bold.ttf.</summary>
    public string AssetsDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Four-sample anti-aliasing; worth turning off only on very slow software renderers.</summary>
    public bool Antialiasing { get; init; } = true;
}

/// <summary>
/// Runs an engine in a raylib window: reads the keyboard, the first gamepad and the mouse into the engine's input,
/// steps the frame loop with real frame times, draws the 3D scene and then the interface. One window per process.
/// <para>Use: create the engine, then the host, then call <see cref="Step"/> until <see cref="ShouldClose"/>. The
/// constructor throws <see cref="WindowUnavailableException"/> when there is no display to open a window on.</para>
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly RaylibInput _input = new();
    private readonly SceneRenderer _scene;
    private readonly RaylibFonts _fonts;
    private readonly RaylibPainter _painter;
    private long _lastFrameStamp;
    private int _appliedFrameRate = -1;
    private bool _disposed;

    public WindowHost(GameEngine engine, WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        Engine = engine;
        if (DisplayProbe.FindProblem() is { } problem)
        {
            throw new WindowUnavailableException($"no window can be opened: {problem}");
        }

        RaylibLog.Attach(engine.Log);

        var flags = ConfigFlags.ResizableWindow;
        if (options.Antialiasing)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        SetConfigFlags(flags);
        InitWindow(Math.Max(320, options.Width), Math.Max(180, options.Height), options.Title);
        if (!IsWindowReady())
        {
            RaylibLog.Detach();
            throw new WindowUnavailableException("the window could not be opened");
        }

        // Escape pauses the game; raylib would otherwise close the window on it.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        if (options.Fullscreen)
        {
            var monitor = GetCurrentMonitor();
            SetWindowSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            ToggleFullscreen();
        }

        _fonts = new RaylibFonts(options.AssetsDirectory, engine.Log);
        _painter = new RaylibPainter(_fonts);
        _scene = new SceneRenderer();
        TextMetrics.Current = _fonts;
        // Sound when the machine has a device; otherwise the silent backend stays and the log says so once.
        if (RaylibAudioBackend.TryCreate(engine.Log) is { } audio)
        {
            engine.Audio.SetBackend(audio);
        }

        engine.ScreenSize = new Vector2(GetRenderWidth(), GetRenderHeight());
        engine.Log.Info($"window {GetRenderWidth()}x{GetRenderHeight()} opened");
    }

    public GameEngine Engine { get; }

    /// <summary>The player closed the window or the game asked to quit.</summary>
    public bool ShouldClose => Engine.QuitRequested || WindowShouldClose();

    /// <summary>Mesh instances and draw calls of the last frame's 3D pass.</summary>
    public int InstancesDrawn => _scene.InstancesDrawn;

    public int DrawCalls => _scene.DrawCalls;

    /// <summary>Runs one frame: input, the frame loop with the real time since the last frame, then drawing.</summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Engine.MakeCurrent();
        if (Engine.TargetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = Engine.TargetFrameRate;
            SetTargetFPS(Math.Max(0, _appliedFrameRate));
        }

        var now = Stopwatch.GetTimestamp();
        var delta = _lastFrameStamp == 0 ? 1f / Math.Max(1, Engine.TargetFrameRate) : (float)Stopwatch.GetElapsedTime(_lastFrameStamp, now).TotalSeconds;
        _lastFrameStamp = now;

        Engine.HasFocus = IsWindowFocused();
        Engine.ScreenSize = new Vector2(GetRenderWidth(), GetRenderHeight());
        Engine.Input.BeginFrame();
        _input.Read(Engine.Input);
        Engine.Step(delta);
        Render(null);
    }

    /// <summary>Draws the current frame again and saves it as an image (PNG by its extension); false on failure.</summary>
    public bool SaveScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var saved = Render(full);
            if (saved)
            {
                Engine.Log.Info($"screenshot saved to {full}");
            }
            else
            {
                Engine.Log.Warning($"screenshot could not be saved to {full}");
            }

            return saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Engine.Log.Warning($"screenshot could not be saved to {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        TextMetrics.Current = DejaVuTextMetrics.Instance;
        _scene.Dispose();
        _fonts.Dispose();
        CloseWindow();
        RaylibLog.Detach();
    }

    private bool Render(string? capturePath)
    {
        var width = GetRenderWidth();
        var height = GetRenderHeight();
        var saved = false;
        BeginDrawing();
        _scene.Draw(Engine.Rendering, width, height);
        _painter.BeginFrame(width, height);
        Engine.DrawInterface(_painter);
        _painter.EndFrame();
        if (capturePath != null)
        {
            // Read the picture before the buffers swap: afterwards the back buffer holds nothing defined.
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            saved = ExportImage(image, capturePath);
            UnloadImage(image);
        }

        EndDrawing();
        return saved;
    }
}
