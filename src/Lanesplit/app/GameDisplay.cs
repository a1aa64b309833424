using System.Globalization;
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Raylib;
using Lanesplit.Engine.Rendering;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;

namespace Lanesplit.App;

/// <summary>
/// The display choices in force for the whole program: it applies them to the engine's window, saves what the player
/// changes, answers F11 and Alt+Enter (fullscreen) and F12 (screenshot) in every scene, and draws the frame-rate
/// counter and the screenshot notice over everything. One lives on an object that survives scene loads.
/// </summary>
public sealed class GameDisplay : Component
{
    public const string ObjectName = "Display";

    /// <summary>Seconds the screenshot notice stays, the last of them fading.</summary>
    public const float NoticeSeconds = 3f;

    private const float FadeSeconds = 0.5f;
    private const float FpsInterval = 0.5f;
    private const int CachedFpsTexts = 1000;

    private static readonly Color NoticeBack = new(10, 12, 20, 215);
    private static readonly Color FpsBack = new(0, 0, 0, 150);
    private static readonly Color FpsInk = new(140, 255, 140);

    private readonly string?[] _fpsTexts = new string?[CachedFpsTexts];
    private Action<IPainter2D>? _draw;
    private float _noticeLeft;
    private float _fpsClock;
    private int _fpsFrames;
    private int _fps;

    /// <summary>The display of <paramref name="engine"/>, or null before one is installed.</summary>
    public static GameDisplay? Of(GameEngine engine) => engine.Services.Find<GameDisplay>() is { IsDestroyed: false } d ? d : null;

    /// <summary>The choices in force: the saved ones, with the command line's over them for this start.</summary>
    public DisplaySettings Settings { get; private set; } = DisplaySettings.Default;

    /// <summary>The quality in force: the chosen one, or the renderer's default when none was chosen.</summary>
    public RenderQuality EffectiveQuality => Settings.Quality ?? RendererQuality;

    /// <summary>The quality the window started with when the player had chosen none.</summary>
    public RenderQuality RendererQuality { get; private set; } = RenderQuality.High;

    /// <summary>The text of the notice on screen, or empty.</summary>
    public string Notice { get; private set; } = "";

    /// <summary>The counter's text while it shows, or empty.</summary>
    public string FpsText => Settings.ShowFps ? FpsLabel(_fps) : "";

    /// <summary>Raised after a choice changed (the page redraws its buttons).</summary>
    public event Action? Changed;

    /// <summary>
    /// Makes the program's display with <paramref name="settings"/> in force and applies them to the window
    /// (<paramref name="rendererQuality"/> stands in when no quality was chosen). A display already there is replaced.
    /// </summary>
    public static GameDisplay Install(GameEngine engine, DisplaySettings settings, RenderQuality rendererQuality)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        if (Of(engine) is { } old)
        {
            engine.Destroy(old.SceneObject);
        }

        var o = engine.CreateObject(ObjectName);
        o.SurviveSceneLoads();
        var display = o.AddComponent<GameDisplay>();
        display.Settings = settings;
        display.RendererQuality = rendererQuality;
        engine.Services.Set(display);
        display.ApplyToWindow();
        return display;
    }

    /// <summary>The engine's display, made from the saved choices when none was installed (scenes built in tests).</summary>
    public static GameDisplay Ensure(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Of(engine) is { } d)
        {
            return d;
        }

        return Install(engine, DisplaySettings.Load(engine.Prefs, engine.Log), RenderQuality.High);
    }

    public void SetSize(int width, int height)
    {
        DisplaySettings.SaveSize(Engine.Prefs, width, height);
        Change(Settings with { Width = width, Height = height });
    }

    public void SetFullscreen(bool on)
    {
        DisplaySettings.SaveFlag(Engine.Prefs, SaveKeys.Fullscreen, on);
        Change(Settings with { Fullscreen = on });
    }

    public void ToggleFullscreen() => SetFullscreen(!Settings.Fullscreen);

    public void SetFrameRateCap(int cap)
    {
        cap = Math.Max(0, cap);
        Engine.Prefs.SetInt(SaveKeys.FpsCap, cap);
        Change(Settings with { FrameRateCap = cap });
    }

    public void SetVsync(bool on)
    {
        DisplaySettings.SaveFlag(Engine.Prefs, SaveKeys.Vsync, on);
        Change(Settings with { Vsync = on });
    }

    public void SetQuality(RenderQuality quality)
    {
        Engine.Prefs.SetString(SaveKeys.RenderQuality, RenderQualities.Name(quality));
        Change(Settings with { Quality = quality });
    }

    public void SetShowFps(bool on)
    {
        DisplaySettings.SaveFlag(Engine.Prefs, SaveKeys.ShowFps, on);
        Change(Settings with { ShowFps = on });
    }

    /// <summary>
    /// Whether the window's anti-aliasing differs from what the quality in force would open with, which only a new
    /// start can change.
    /// </summary>
    public bool AntialiasingWaitsForRestart => Engine.Window.MonitorSize != Vector2.Zero && Engine.Window.Antialiased != (EffectiveQuality == RenderQuality.High);

    /// <summary>
    /// Saves the next frame as DATA/screenshots/lanesplit-DATE_TIME.png (the engine's clock, local time; a number is
    /// added rather than overwrite a file) and shows a notice saying where. Returns the path asked for.
    /// </summary>
    public string TakeScreenshot()
    {
        var path = NextScreenshotPath(Engine.DataDirectory, Engine.Clock.GetLocalNow());
        Engine.Window.CaptureNextFrame(path, saved =>
        {
            ShowNotice(saved ? "Screenshot saved: " + path : "Screenshot could not be saved: " + path);
            if (!saved)
            {
                Engine.Log.Info("no screenshot without a window: nothing is drawn");
            }
        });
        return path;
    }

    /// <summary>A screenshot path in DATA/screenshots that no file has yet.</summary>
    public static string NextScreenshotPath(string dataDirectory, DateTimeOffset now)
    {
        var folder = Path.Combine(dataDirectory, "screenshots");
        var stem = "lanesplit-" + now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}.png"));
        }

        return path;
    }

    protected override void OnEnabled()
    {
        _draw ??= Draw;
        Engine.Ui.AfterInterface += _draw;
    }

    protected override void OnDisabled() => Engine.Ui.AfterInterface -= _draw;

    protected override void OnDestroyed()
    {
        Engine.Services.Remove(this);
    }

    protected override void OnFrame()
    {
        // Raw keys: these work over a full-screen advertisement too, which holds the game's input.
        var keys = Engine.Input.Raw;
        var alt = keys.IsDown(Key.LeftAlt) || keys.IsDown(Key.RightAlt);
        if (keys.WasPressed(Key.F11) || (alt && keys.WasPressed(Key.Enter)))
        {
            ToggleFullscreen();
        }

        if (keys.WasPressed(Key.F12))
        {
            TakeScreenshot();
        }

        var dt = Engine.Time.UnscaledDeltaTime;
        if (_noticeLeft > 0f)
        {
            _noticeLeft -= dt;
            if (_noticeLeft <= 0f)
            {
                Notice = "";
            }
        }

        _fpsFrames++;
        _fpsClock += dt;
        if (_fpsClock >= FpsInterval)
        {
            _fps = (int)MathF.Round(_fpsFrames / _fpsClock);
            _fpsFrames = 0;
            _fpsClock = 0f;
        }
    }

    private void Change(DisplaySettings settings)
    {
        Settings = settings;
        ApplyToWindow();
        Changed?.Invoke();
    }

    private void ApplyToWindow()
    {
        Engine.Window.Apply(Settings.ToWindow(RendererQuality));
        SceneryQuality.Set(Engine, (int)EffectiveQuality);
    }

    private void ShowNotice(string text)
    {
        Notice = text;
        _noticeLeft = NoticeSeconds;
    }

    private string FpsLabel(int fps)
    {
        if (fps < 0 || fps >= CachedFpsTexts)
        {
            return fps.ToString(CultureInfo.InvariantCulture) + " FPS";
        }

        return _fpsTexts[fps] ??= fps.ToString(CultureInfo.InvariantCulture) + " FPS";
    }

    private void Draw(IPainter2D painter)
    {
        var screen = painter.ScreenSize;
        var unit = MathF.Max(0.6f, screen.Y / 1080f);
        if (Settings.ShowFps)
        {
            var text = FpsLabel(_fps);
            var size = 24f * unit;
            var measured = painter.MeasureText(text, size, bold: true);
            var pad = 6f * unit;
            painter.FillRoundedRect(new Rect(8f * unit, 8f * unit, measured.X + (2f * pad), measured.Y + (2f * pad)), 6f * unit, FpsBack);
            painter.DrawText(text, new Vector2((8f * unit) + pad, (8f * unit) + pad), size, FpsInk, bold: true);
        }

        if (_noticeLeft > 0f && Notice.Length > 0)
        {
            var alpha = Math.Clamp(_noticeLeft / FadeSeconds, 0f, 1f);
            var size = 28f * unit;
            var measured = painter.MeasureText(Notice, size);
            var pad = 14f * unit;
            var width = MathF.Min(measured.X + (2f * pad), screen.X - (16f * unit));
            var box = new Rect((screen.X - width) / 2f, screen.Y * 0.12f, width, measured.Y + (2f * pad));
            painter.FillRoundedRect(box, 10f * unit, Fade(NoticeBack, alpha));
            painter.PushClip(box.Inset(pad / 2f));
            painter.DrawText(Notice, new Vector2(box.X + pad, box.Y + pad), size, Fade(Color.White, alpha));
            painter.PopClip();
        }
    }

    private static Color Fade(Color c, float alpha) => c with { A = (byte)(c.A * alpha) };
}
