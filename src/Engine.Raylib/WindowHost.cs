using Lanesplit.Engine.Raylib.Audio;
using System.Diagnostics;
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Input;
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

    /// <summary>The TrueType files text is drawn with; raylib's built-in font stands in for a missing one.</summary>
    public FontFiles Fonts { get; init; } = FontFiles.None;

    /// <summary>
    /// Four-sample anti-aliasing. It must be asked for before the window opens, that is before the renderer's
    /// name is known, so the caller decides it (from the quality it was given or the renderer of the last start).
    /// </summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>Detail and draw distance of the 3D pass; null takes the default of the renderer the window gets.</summary>
    public RenderQuality? Quality { get; init; }

    /// <summary>Frames per second the window is held to, 0 for no limit; null leaves it to the game.</summary>
    public int? FrameRateCap { get; init; }

    /// <summary>Waits for the monitor's refresh before each swap.</summary>
    public bool Vsync { get; init; }

    /// <summary>
    /// Paints the window's icon; null keeps the desktop's default. It runs on a worker thread while the window opens,
    /// which takes far longer, so painting it costs the first frame nothing.
    /// </summary>
    public Func<WindowIcon>? Icon { get; init; }

    /// <summary>Plays through the machine's sound device when it has one; off keeps the engine's recorder.</summary>
    public bool Sound { get; init; } = true;
}

/// <summary>A square picture in RGBA bytes, row by row from the top.</summary>
public sealed record WindowIcon(int Size, byte[] Rgba);

/// <summary>
/// Runs an engine in a raylib window: reads the keyboard, the first gamepad and the mouse into the engine's input,
/// steps the frame loop with real frame times, draws the 3D scene and then the interface. One window per process.
/// <para>Use: create the host (which makes the engine), read what the window needs from the engine, <see cref="Open"/>
/// it, then <see cref="GameHost.Run"/> or step it until <see cref="ShouldClose"/>. <see cref="Open"/> throws
/// <see cref="WindowUnavailableException"/> when there is no display to open a window on.</para>
/// <para>Given fixed steps (a headless test's options), it runs the script's input, the manual clock and the callback
/// barrier exactly as the headless host does, so a scenario can be watched as it plays.</para>
/// </summary>
public sealed class WindowHost : GameHost, IWindowControl
{
    private readonly RaylibInput _input = new();
    private SceneRenderer? _scene;
    private RaylibFonts? _fonts;
    private RaylibPainter? _painter;
    private int? _frameRateCap;
    private WindowSettings _settings;
    private WindowSettings _shown;
    private string? _capturePath;
    private Action<bool>? _captureDone;
    private FramePacer _pacer;
    private bool _open;
    private bool _closed;
    private float _sceneMs;
    private float _interfaceMs;
    private float _presentMs;
    private float _waitMs;

    public WindowHost(HostOptions options)
        : base(options, headless: false)
    {
    }

    /// <summary>Opens the window; call once, before the first frame.</summary>
    public void Open(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        ObjectDisposedException.ThrowIf(_closed, this);
        if (_open)
        {
            throw new InvalidOperationException("the window is open already");
        }

        var engine = Engine;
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

        if (options.Vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        var icon = options.Icon is { } paint ? Task.Run(paint) : null;
        SetConfigFlags(flags);
        RaylibLog.ListenForRenderer(true);
        InitWindow(Math.Max(320, options.Width), Math.Max(180, options.Height), options.Title);
        RaylibLog.ListenForRenderer(false);
        RendererName = RaylibLog.Renderer ?? "";
        Antialiased = options.Antialiasing;
        _frameRateCap = options.FrameRateCap is int cap ? Math.Max(0, cap) : null;
        if (!IsWindowReady())
        {
            RaylibLog.Detach();
            throw new WindowUnavailableException("the window could not be opened");
        }

        _open = true;

        // The host paces frames itself (see Pace); raylib's own wait would come on top.
        SetTargetFPS(0);

        // Escape pauses the game; raylib would otherwise close the window on it.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        if (icon != null)
        {
            SetIcon(icon.GetAwaiter().GetResult());
        }

        if (options.Fullscreen)
        {
            var monitor = GetCurrentMonitor();
            SetWindowSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            ToggleFullscreen();
        }

        _fonts = new RaylibFonts(options.Fonts, engine.Log);
        _painter = new RaylibPainter(_fonts);
        _scene = new SceneRenderer { Quality = options.Quality ?? RenderQualities.DefaultFor(RendererName) };
        engine.TextMetrics = _fonts;
        if (options.Sound)
        {
            UseSoundDevice(engine);
        }

        engine.ScreenSize = new Vector2(GetRenderWidth(), GetRenderHeight());
        _settings = new WindowSettings(options.Width, options.Height, options.Fullscreen, FrameRateCap, options.Vsync, RenderQualities.Name(_scene.Quality));
        _shown = _settings;
        engine.Window = this;
        engine.Log.Info($"window {GetRenderWidth()}x{GetRenderHeight()} opened");
    }

    public override IWindowControl Window => this;

    /// <summary>The player closed the window or the game asked to quit.</summary>
    public override bool ShouldClose => base.ShouldClose || (_open && WindowShouldClose());

    /// <summary>Mesh instances and draw calls of the last frame's 3D pass.</summary>
    public int InstancesDrawn => _scene?.InstancesDrawn ?? 0;

    public int DrawCalls => _scene?.DrawCalls ?? 0;

    public long TrianglesDrawn => _scene?.TrianglesDrawn ?? 0;

    public long VerticesDrawn => _scene?.VerticesDrawn ?? 0;

    public int InstancesCulled => _scene?.InstancesCulled ?? 0;

    /// <summary>GL_RENDERER of the window's context as raylib reported it; empty when it did not.</summary>
    public string RendererName { get; private set; } = "";

    /// <summary>Whether the window was opened with four-sample anti-aliasing.</summary>
    public bool Antialiased { get; private set; }

    public RenderQuality Quality
    {
        get => Scene.Quality;
        set
        {
            Scene.Quality = value;
            _settings = _settings with { Quality = RenderQualities.Name(value) };
            _shown = _settings;
        }
    }

    public Vector2 MonitorSize
    {
        get
        {
            var monitor = GetCurrentMonitor();
            return new Vector2(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        }
    }

    public WindowSettings Settings => _settings;

    /// <summary>The frame cap in force: the command line's, else the game's target; 0 for none.</summary>
    public int FrameRateCap => _frameRateCap ?? Math.Max(0, Engine.TargetFrameRate);

    protected override bool Presents => true;

    private SceneRenderer Scene => _scene ?? throw new InvalidOperationException("the window is not open");

    /// <summary>Draws the current frame again and saves it as an image (PNG by its extension); false on failure.</summary>
    public override bool SaveScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var saved = Render(full);
            LogCapture(saved, full);
            return saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Engine.Log.Warning($"screenshot could not be saved to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Settings take effect at the start of the next frame, before the window's size is read for the layout.</summary>
    public void Apply(WindowSettings settings) => _settings = settings;

    public void CaptureNextFrame(string path, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            _captureDone?.Invoke(false);
            _capturePath = full;
            _captureDone = done;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Engine.Log.Warning($"screenshot could not be saved to {path}: {e.Message}");
            done(false);
        }
    }

    protected override void BeginFrame()
    {
        if (_settings != _shown)
        {
            Show(_settings);
        }

        Engine.HasFocus = IsWindowFocused();
        Engine.ScreenSize = new Vector2(GetRenderWidth(), GetRenderHeight());
    }

    /// <summary>The devices; a run on fixed steps plays its script instead, so a stray mouse cannot change it.</summary>
    protected override void ReadInput(InputState input)
    {
        if (FixedSteps)
        {
            base.ReadInput(input);
        }
        else
        {
            _input.Read(input);
        }
    }

    protected override void Draw(long frameStart)
    {
        var simulated = Stopwatch.GetTimestamp();
        var capture = _capturePath;
        var done = _captureDone;
        _capturePath = null;
        _captureDone = null;
        var saved = Render(capture);
        if (capture != null)
        {
            LogCapture(saved, capture);
            done?.Invoke(saved);
        }

        var simulationMs = (float)Stopwatch.GetElapsedTime(frameStart, simulated).TotalMilliseconds;
        LastPhases = new FramePhases(simulationMs, _sceneMs, _interfaceMs, _presentMs, _waitMs);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && !_closed)
        {
            _closed = true;
            if (Engine.Window == this)
            {
                Engine.Window = new RecordingWindow();
            }

            if (_open)
            {
                if (Engine.TextMetrics == _fonts)
                {
                    Engine.TextMetrics = null;
                }

                _scene?.Dispose();
                _fonts?.Dispose();
                CloseWindow();
                RaylibLog.Detach();
            }
        }

        base.Dispose(disposing);
    }

    private void LogCapture(bool saved, string path)
    {
        if (saved)
        {
            Engine.Log.Info($"screenshot saved to {path}");
        }
        else
        {
            Engine.Log.Warning($"screenshot could not be saved to {path}");
        }
    }

    /// <summary>Sound when the machine has a device; otherwise the silent backend stays and the log says so once.</summary>
    private static void UseSoundDevice(GameEngine engine)
    {
        if (RaylibAudioBackend.TryCreate(engine.Log) is { } audio)
        {
            engine.Audio.SetBackend(audio);
        }
        else if (engine.Audio.Recorder is { } silent)
        {
            // Nobody reads what a window's silent backend played; keeping it would allocate as the log grows.
            silent.LogLimit = 0;
        }
    }

    private static unsafe void SetIcon(WindowIcon icon)
    {
        if (icon.Size <= 0 || icon.Rgba.Length < icon.Size * icon.Size * 4)
        {
            return;
        }

        // The desktop copies the pixels while the call runs, so pinning them for its length is enough.
        fixed (byte* pixels = icon.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = icon.Size,
                Height = icon.Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            SetWindowIcon(image);
        }
    }

    /// <summary>Brings the window to the settings: fullscreen or the windowed size (kept on the monitor), vsync, cap, quality.</summary>
    private void Show(WindowSettings s)
    {
        var monitor = GetCurrentMonitor();
        var monitorW = GetMonitorWidth(monitor);
        var monitorH = GetMonitorHeight(monitor);
        var width = Math.Max(320, monitorW > 0 ? Math.Min(s.Width, monitorW) : s.Width);
        var height = Math.Max(180, monitorH > 0 ? Math.Min(s.Height, monitorH) : s.Height);
        if (s.Fullscreen != IsWindowFullscreen())
        {
            if (s.Fullscreen)
            {
                SetWindowSize(monitorW, monitorH);
                ToggleFullscreen();
            }
            else
            {
                ToggleFullscreen();
                SetWindowSize(width, height);
                SetWindowPosition(Math.Max(0, (monitorW - width) / 2), Math.Max(0, (monitorH - height) / 2));
            }
        }
        else if (!s.Fullscreen && (s.Width != _shown.Width || s.Height != _shown.Height))
        {
            SetWindowSize(width, height);
            SetWindowPosition(Math.Max(0, (monitorW - width) / 2), Math.Max(0, (monitorH - height) / 2));
        }

        if (s.Vsync != _shown.Vsync)
        {
            if (s.Vsync)
            {
                SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        _frameRateCap = Math.Max(0, s.FrameRateCap);
        if (RenderQualities.TryParse(s.Quality, out var quality))
        {
            Scene.Quality = quality;
        }

        _shown = s;
        Engine.Log.Info($"window set to {(s.Fullscreen ? "fullscreen" : $"{width}x{height}")}, cap {(s.FrameRateCap > 0 ? s.FrameRateCap : "none")}, vsync {(s.Vsync ? "on" : "off")}, quality {RenderQualities.Name(Scene.Quality)}");
    }

    private bool Render(string? capturePath)
    {
        var width = GetRenderWidth();
        var height = GetRenderHeight();
        var saved = false;
        var start = Stopwatch.GetTimestamp();
        BeginDrawing();
        Scene.Draw(Engine.Rendering, width, height);
        var drawn = Stopwatch.GetTimestamp();
        var painter = _painter!;
        painter.BeginFrame(width, height);
        Engine.DrawInterface(painter);
        painter.EndFrame();

        // Hand the interface's batch over now, so its cost counts here and not in the swap.
        Rlgl.DrawRenderBatchActive();
        var painted = Stopwatch.GetTimestamp();
        if (capturePath != null)
        {
            // Read the picture before the buffers swap: afterwards the back buffer holds nothing defined.
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            saved = ExportImage(image, capturePath);
            UnloadImage(image);
        }

        var waited = Pace(capturePath == null ? FrameRateCap : 0);
        EndDrawing();
        var presented = Stopwatch.GetTimestamp();
        _sceneMs = (float)Stopwatch.GetElapsedTime(start, drawn).TotalMilliseconds;
        _interfaceMs = (float)Stopwatch.GetElapsedTime(drawn, painted).TotalMilliseconds;
        _waitMs = (float)Stopwatch.GetElapsedTime(painted, waited).TotalMilliseconds;
        _presentMs = (float)Stopwatch.GetElapsedTime(waited, presented).TotalMilliseconds;
        return saved;
    }

    /// <summary>
    /// Waits for the cap's next beat (see <see cref="FramePacer"/>). The wait comes before the swap, so the picture
    /// shows on the beat and the input raylib reads right after the swap is fresh. Returns when it stopped waiting.
    /// </summary>
    private long Pace(int cap)
    {
        var now = Stopwatch.GetTimestamp();
        var wait = _pacer.Next(now, cap > 0 ? Stopwatch.Frequency / cap : 0);
        if (wait > 0)
        {
            // raylib sleeps most of it and spins the last few percent, as sleeps overshoot.
            WaitTime(wait / (double)Stopwatch.Frequency);
            now = Stopwatch.GetTimestamp();
        }

        return now;
    }
}
