using System.Globalization;
using System.Numerics;
using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Raylib;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Save;

namespace Lanesplit.Ui.Display;

/// <summary>
/// The display page of the options: window size, fullscreen, frame-rate cap, vsync, quality and the frame-rate
/// counter, each a row of choices with the one in force lit. A choice is saved and applied at once. The page sits on a
/// canvas of its own over the scene's interface, so the main menu and the pause menu open the same page; it is built
/// the first time it opens in a scene. Escape closes it through the scene's own back handling (see
/// <see cref="CloseIfOpen"/>), so a back press never also leaves the panel underneath.
/// </summary>
public sealed class DisplayPage : Component
{
    public const string CanvasName = "Display Canvas";
    public const string PageName = "Display Page";
    public const string OpenButtonName = "Display Button";
    public const string BackButtonName = "Display Back";
    public const string NoteName = "Display Note";
    public const string RestartNote = "Anti-aliasing comes with high quality and applies at next start.";
    public const string KeysNote = "F11 or Alt+Enter: fullscreen      F12: screenshot";

    private const float LabelX = 60f;
    private const float ChoicesX = 460f;
    private const float ChoiceWidth = 183f;
    private const float ChoiceGap = 16f;
    private const float RowTop = 130f;
    private const float RowPitch = 92f;

    private static readonly Color Ink = new(238, 241, 247);
    private static readonly Color Muted = new(160, 168, 188);
    private static readonly Color Lit = new(245, 150, 30);
    private static readonly Color Unlit = new(62, 68, 86);
    private static readonly Color CardColor = new(18, 22, 32, 248);
    private static readonly Color Edge = new(255, 170, 40, 210);

    private readonly List<Choice> _choices = [];
    private Action? _refresh;
    private Label? _note;

    /// <summary>The display whose choices the page shows and changes.</summary>
    public GameDisplay? Display { get; private set; }

    /// <summary>The buttons of the page's choices, by their object name (for example "Size 1280x720").</summary>
    public IEnumerable<Button> ChoiceButtons
    {
        get
        {
            foreach (var c in _choices)
            {
                yield return c.Button;
            }
        }
    }

    /// <summary>A button that opens the page, for an options panel to place; its caption is "DISPLAY".</summary>
    public static Button OpenButton(Component parent, float fontSize, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var engine = parent.Engine;
        return UiBuilder.Button(parent, OpenButtonName, "DISPLAY", () => Open(engine), fontSize, color);
    }

    /// <summary>Opens the page over the scene, building it the first time.</summary>
    public static DisplayPage Open(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var page = engine.FindObjectOfType<DisplayPage>() ?? Build(engine);
        page.Show();
        return page;
    }

    /// <summary>The engine's page when it is showing, else null.</summary>
    public static DisplayPage? ShowingIn(GameEngine engine) =>
        engine.Services.Find<DisplayPage>() is { IsDestroyed: false } page && page.SceneObject.ActiveInHierarchy ? page : null;

    /// <summary>Closes the engine's page when it is showing; false when it was not (the back press belongs to someone else).</summary>
    public static bool CloseIfOpen(GameEngine engine)
    {
        if (ShowingIn(engine) is { } page)
        {
            page.Close();
            return true;
        }

        return false;
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        Engine.Services.Set(this);
        Refresh();
        var focus = FirstLit();
        Engine.Ui.SetFocus(focus, Engine.Ui.FocusVisible);
    }

    public void Close()
    {
        SceneObject.SetActive(false);
        Engine.Services.Remove(this);

        // Focus goes back to the button that opened the page, when it is still there.
        var opener = Engine.Find(OpenButtonName)?.GetComponent<Button>();
        Engine.Ui.SetFocus(opener, Engine.Ui.FocusVisible);
    }

    protected override void OnEnabled()
    {
        _refresh ??= Refresh;
        Display = GameDisplay.Ensure(Engine);
        Display.Changed += _refresh;
    }

    protected override void OnDisabled()
    {
        Display?.Changed -= _refresh;
        Engine.Services.Remove(this);
    }

    private static DisplayPage Build(GameEngine e)
    {
        var canvas = UiBuilder.Canvas(e, CanvasName, sortOrder: 40);
        var backdrop = UiBuilder.Panel(canvas, PageName, new Color(4, 6, 14, 200));
        var page = backdrop.SceneObject.AddComponent<DisplayPage>();
        var card = UiBuilder.Panel(backdrop, "Card", CardColor, 28f).At(Anchor.Center, Vector2.Zero, new Vector2(1500f, 860f));
        card.OutlineColor = Edge;
        card.OutlineThickness = 3f;
        var title = UiBuilder.Label(card, "Title", "DISPLAY", 60f, Ink, TextAlign.Center, bold: true).At(Anchor.Top, new Vector2(0f, 28f), new Vector2(1200f, 80f));
        title.ShadowColor = new Color(0, 0, 0, 150);

        var row = 0;
        Row(card, row++, "WINDOW SIZE");
        foreach (var (w, h) in DisplaySettings.Sizes)
        {
            page.Add(card, 0, string.Create(CultureInfo.InvariantCulture, $"Size {w}x{h}"), string.Create(CultureInfo.InvariantCulture, $"{w} x {h}"),
                d => !d.Settings.Fullscreen && d.Settings.Width == w && d.Settings.Height == h,
                d => d.SetSize(w, h),
                d => Fits(d, w, h));
        }

        Row(card, row++, "FULLSCREEN");
        Toggle(page, card, 1, "Fullscreen", d => d.Settings.Fullscreen, static (d, on) => d.SetFullscreen(on));

        Row(card, row++, "FRAME-RATE CAP");
        foreach (var cap in DisplaySettings.FrameCaps)
        {
            page.Add(card, 2, "Cap " + DisplaySettings.CapName(cap), DisplaySettings.CapName(cap), d => d.Settings.FrameRateCap == cap, d => d.SetFrameRateCap(cap));
        }

        Row(card, row++, "VSYNC");
        Toggle(page, card, 3, "Vsync", d => d.Settings.Vsync, static (d, on) => d.SetVsync(on));

        Row(card, row++, "QUALITY");
        foreach (var quality in (RenderQuality[])[RenderQuality.Low, RenderQuality.Medium, RenderQuality.High])
        {
            var name = RenderQualities.Name(quality);
            page.Add(card, 4, "Quality " + name, name.ToUpperInvariant(), d => d.EffectiveQuality == quality, d => d.SetQuality(quality));
        }

        Row(card, row, "SHOW FPS");
        Toggle(page, card, 5, "Show FPS", d => d.Settings.ShowFps, static (d, on) => d.SetShowFps(on));

        page._note = UiBuilder.Label(card, NoteName, KeysNote, 28f, Muted, TextAlign.Left).At(LabelX, RowTop + (6 * RowPitch) + 6f, 1380f, 44f);
        page._note.AutoShrink = true;
        var back = UiBuilder.Button(card, BackButtonName, "BACK", page.Close, 36f, Unlit).At(Anchor.Bottom, new Vector2(0f, -34f), new Vector2(320f, 84f));
        if (back.TargetGraphic is Image img)
        {
            img.OutlineColor = new Color(255, 255, 255, 60);
            img.OutlineThickness = 2f;
        }

        backdrop.SceneObject.SetActive(false);
        return page;
    }

    /// <summary>Whether the monitor has room for a window of this size (any size does when the monitor is unknown).</summary>
    private static bool Fits(GameDisplay display, int width, int height)
    {
        var monitor = display.Engine.Window.MonitorSize;
        return monitor == Vector2.Zero || (width <= monitor.X && height <= monitor.Y);
    }

    private static void Row(Image card, int row, string caption) =>
        UiBuilder.Label(card, caption + " Caption", caption, 32f, Ink, TextAlign.Left, bold: true).At(LabelX, RowTop + (row * RowPitch) + 12f, ChoicesX - LabelX - 20f, 44f);

    private static void Toggle(DisplayPage page, Image card, int row, string name, Func<GameDisplay, bool> on, Action<GameDisplay, bool> set)
    {
        page.Add(card, row, name + " Off", "OFF", d => !on(d), d => set(d, false));
        page.Add(card, row, name + " On", "ON", on, d => set(d, true));
    }

    private void Add(Image card, int row, string name, string caption, Func<GameDisplay, bool> lit, Action<GameDisplay> choose, Func<GameDisplay, bool>? allowed = null)
    {
        var column = 0;
        foreach (var c in _choices)
        {
            if (c.Row == row)
            {
                column++;
            }
        }

        var button = UiBuilder.Button(card, name, caption, () =>
        {
            if (Display is { } d)
            {
                choose(d);
            }
        }, 28f, Unlit).At(ChoicesX + (column * (ChoiceWidth + ChoiceGap)), RowTop + (row * RowPitch), ChoiceWidth, 68f);
        _choices.Add(new Choice(row, button, lit, allowed));
    }

    private void Refresh()
    {
        if (Display is not { } d)
        {
            return;
        }

        foreach (var c in _choices)
        {
            var lit = c.Lit(d);
            c.Button.Interactable = c.Allowed?.Invoke(d) ?? true;
            if (c.Button.TargetGraphic is Image img)
            {
                img.Color = lit ? Lit : Unlit;
                img.OutlineColor = lit ? new Color(255, 230, 170) : new Color(255, 255, 255, 40);
                img.OutlineThickness = 2f;
            }
        }

        _note?.Text = d.AntialiasingWaitsForRestart ? RestartNote : KeysNote;
    }

    private Selectable? FirstLit()
    {
        if (Display is { } d)
        {
            foreach (var c in _choices)
            {
                if (c.Lit(d) && c.Button.IsInteractable)
                {
                    return c.Button;
                }
            }
        }

        return _choices.Count > 0 ? _choices[0].Button : null;
    }

    private sealed record Choice(int Row, Button Button, Func<GameDisplay, bool> Lit, Func<GameDisplay, bool>? Allowed);
}
