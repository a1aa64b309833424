using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Ui;

/// <summary>How immediate-mode buttons and labels look. Sizes are in window pixels.</summary>
public sealed class GuiStyle
{
    public float FontSize { get; set; } = 24f;

    public bool Bold { get; set; }

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public float LineSpacing { get; set; } = 1.15f;

    public Color TextColor { get; set; } = Color.White;

    public Color Normal { get; set; } = new(48, 52, 62, 235);

    public Color Hover { get; set; } = new(70, 76, 92, 240);

    public Color Pressed { get; set; } = new(30, 32, 40, 245);

    public float CornerRadius { get; set; } = 8f;

    /// <summary>Height of an automatically placed row; 0 sizes it from the font and the number of lines.</summary>
    public float Height { get; set; }
}

/// <summary>
/// The immediate-mode interface: valid only during <see cref="Component.OnGui"/>, it draws what is asked for at once
/// and says whether a button was pressed. A button reports one press when the pointer goes down on it and is released
/// over it, or when Enter (Space, the pad's south button) is pressed while it has keyboard focus; arrows move that focus
/// when the retained interface has nothing to focus. Rectangles are in window pixels. These buttons draw over the
/// retained interface; a press that lands on a retained element that takes the pointer is left to that element.
/// </summary>
public sealed class ImmediateGui
{
    private const int LineCacheLimit = 512;
    private readonly GameEngine _engine;
    private readonly UiSystem _ui;
    private readonly Dictionary<string, string[]> _lines = new(StringComparer.Ordinal);
    private Rect[] _rects = new Rect[16];
    private Rect[] _previous = new Rect[16];
    private int _count;
    private int _previousCount;
    private IPainter2D? _painter;
    private long _passFrame = -1;
    private bool _edges;
    private int _pressed = -1;
    private Rect _pressedRect;
    private int _focus = -1;
    private bool _focusVisible;
    private bool _submit;
    private bool _inArea;
    private Rect _area;
    private float _cursor;

    internal ImmediateGui(GameEngine engine, UiSystem ui)
    {
        _engine = engine;
        _ui = ui;
    }

    public GuiStyle ButtonStyle { get; } = new();

    public GuiStyle LabelStyle { get; } = new() { Normal = Color.Clear, Hover = Color.Clear, Pressed = Color.Clear, Alignment = TextAlign.Left };

    /// <summary>Gap between automatically placed rows, in window pixels.</summary>
    public float Spacing { get; set; } = 8f;

    /// <summary>Whether an immediate-mode pass is running (calls outside one draw nothing and report no press).</summary>
    public bool InPass => _painter != null;

    /// <summary>The window size in pixels.</summary>
    public Vector2 ScreenSize => _engine.ScreenSize;

    /// <summary>The painter during the pass, for drawing anything else; null outside one.</summary>
    public IPainter2D? Painter => _painter;

    /// <summary>A button at a window rectangle; true in the pass that reports its press.</summary>
    public bool Button(Rect rect, string text)
    {
        var painter = _painter;
        if (painter == null)
        {
            return false;
        }

        var id = _count++;
        Remember(id, rect);
        var input = _engine.Input;
        var over = !input.IsCaptured && rect.Contains(input.PointerPosition);
        var pressed = false;
        if (_edges)
        {
            if (input.PointerPressed && over && !_ui.PressBeganOnInterface)
            {
                _pressed = id;
                _pressedRect = rect;
                _focusVisible = false;
            }

            if (input.PointerReleased && over && _pressed == id && _pressedRect == rect)
            {
                pressed = true;
            }

            if (_submit && _focus == id)
            {
                _submit = false;
                pressed = true;
            }
        }

        var style = ButtonStyle;
        var held = _pressed == id && input.PointerHeld && over;
        var back = held ? style.Pressed : over && !_ui.PointerOverUi ? style.Hover : style.Normal;
        Box(painter, rect, back, style.CornerRadius);
        DrawText(painter, rect, text ?? string.Empty, style);
        if (_focusVisible && _focus == id)
        {
            var g = _ui.FocusThickness;
            painter.StrokeRoundedRect(new Rect(rect.X - g, rect.Y - g, rect.Width + (2f * g), rect.Height + (2f * g)), style.CornerRadius + g, g, _ui.FocusColor);
        }

        return pressed;
    }

    /// <summary>Text in a window rectangle, in <see cref="LabelStyle"/>.</summary>
    public void Label(Rect rect, string text)
    {
        if (_painter == null)
        {
            return;
        }

        Box(_painter, rect, LabelStyle.Normal, LabelStyle.CornerRadius);
        DrawText(_painter, rect, text ?? string.Empty, LabelStyle);
    }

    /// <summary>A filled rectangle.</summary>
    public void Box(Rect rect, Color color, float cornerRadius = 0f)
    {
        if (_painter != null)
        {
            Box(_painter, rect, color, cornerRadius);
        }
    }

    /// <summary>Starts a column: <see cref="Button(string)"/>, <see cref="Label(string)"/> and <see cref="Space"/> then stack down inside the area.</summary>
    public void BeginArea(Rect area)
    {
        _inArea = true;
        _area = area;
        _cursor = area.Y;
    }

    public void EndArea() => _inArea = false;

    /// <summary>A full-width button on the next row of the current area (or of the whole window).</summary>
    public bool Button(string text) => Button(NextRow(ButtonStyle, text), text);

    public void Label(string text) => Label(NextRow(LabelStyle, text), text);

    /// <summary>Leaves a gap in the current column.</summary>
    public void Space(float pixels)
    {
        if (float.IsFinite(pixels))
        {
            _cursor += pixels;
        }
    }

    internal void Begin(IPainter2D painter)
    {
        _painter = painter;
        _count = 0;
        _inArea = false;
        _area = new Rect(0f, 0f, ScreenSize.X, ScreenSize.Y);
        _cursor = 0f;

        // Input edges count once per frame, however many times a host draws it.
        var frame = _engine.Time.FrameCount;
        _edges = frame != _passFrame;
        _passFrame = frame;
        if (!_edges)
        {
            return;
        }

        var move = _ui.TakeImmediateMove();
        if (move != MoveDirection.None && _previousCount > 0)
        {
            _focus = _focus < 0 || _focus >= _previousCount || !_focusVisible ? Math.Clamp(_focus, 0, _previousCount - 1) : Neighbour(_focus, move);
            _focusVisible = true;
        }

        if (_ui.TakeImmediateSubmit() && _previousCount > 0)
        {
            if (_focusVisible && _focus >= 0 && _focus < _previousCount)
            {
                _submit = true;
            }
            else
            {
                _focus = 0;
                _focusVisible = true;
            }
        }
    }

    internal void End()
    {
        var input = _engine.Input;
        if (_edges && !input.PointerHeld)
        {
            _pressed = -1;
        }

        _submit = false;
        (_previous, _rects) = (_rects, _previous);
        _previousCount = _count;
        _painter = null;
        _inArea = false;
    }

    private static void Box(IPainter2D painter, Rect rect, Color color, float radius)
    {
        if (color.A == 0)
        {
            return;
        }

        if (radius > 0f)
        {
            painter.FillRoundedRect(rect, radius, color);
        }
        else
        {
            painter.FillRect(rect, color);
        }
    }

    private Rect NextRow(GuiStyle style, string text)
    {
        var lines = Lines(text ?? string.Empty).Length;
        var height = style.Height > 0f ? style.Height : (style.FontSize * ((lines * style.LineSpacing) + 1f));
        var area = _inArea ? _area : new Rect(0f, 0f, ScreenSize.X, ScreenSize.Y);
        var rect = new Rect(area.X, _cursor, area.Width, height);
        _cursor += height + Spacing;
        return rect;
    }

    private void DrawText(IPainter2D painter, Rect rect, string text, GuiStyle style)
    {
        if (text.Length == 0 || style.TextColor.A == 0 || style.FontSize < 1f)
        {
            return;
        }

        var lines = Lines(text);
        var px = style.FontSize;
        var lineHeight = px * style.LineSpacing;
        var total = ((lines.Length - 1) * lineHeight) + px;
        var y = TextLayout.Vertical(style.Alignment) switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - total) / 2f),
            _ => rect.Bottom - total,
        };
        var h = TextLayout.Horizontal(style.Alignment);
        foreach (var line in lines)
        {
            var x = rect.X;
            if (h != 0)
            {
                var w = painter.MeasureText(line, px, style.Bold).X;
                x = h == 1 ? rect.X + ((rect.Width - w) / 2f) : rect.Right - w;
            }

            if (line.Length > 0)
            {
                painter.DrawText(line, new Vector2(MathF.Round(x), MathF.Round(y)), px, style.TextColor, style.Bold);
            }

            y += lineHeight;
        }
    }

    // Captions are the same strings every pass; their lines are split once and kept.
    private string[] Lines(string text)
    {
        if (_lines.TryGetValue(text, out var lines))
        {
            return lines;
        }

        if (_lines.Count >= LineCacheLimit)
        {
            _lines.Clear();
        }

        lines = text.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n');
        _lines[text] = lines;
        return lines;
    }

    private void Remember(int id, Rect rect)
    {
        if (id >= _rects.Length)
        {
            Array.Resize(ref _rects, _rects.Length * 2);
            Array.Resize(ref _previous, _rects.Length);
        }

        _rects[id] = rect;
    }

    private int Neighbour(int from, MoveDirection move)
    {
        var dir = move switch
        {
            MoveDirection.Left => new Vector2(-1f, 0f),
            MoveDirection.Right => new Vector2(1f, 0f),
            MoveDirection.Up => new Vector2(0f, -1f),
            _ => new Vector2(0f, 1f),
        };
        var origin = _previous[from].Center;
        var best = from;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _previousCount; i++)
        {
            var d = _previous[i].Center - origin;
            var along = Vector2.Dot(d, dir);
            var across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            if (i == from || along <= 1f || across > along)
            {
                continue;
            }

            var score = along + (2f * across);
            if (score < bestScore)
            {
                best = i;
                bestScore = score;
            }
        }

        return best;
    }
}

/// <summary>
/// The running engine's immediate-mode interface, for <see cref="Component.OnGui"/> code:
/// <c>if (Gui.Button(new Rect(x, y, w, h), "Show\nInterstitial")) { ... }</c>.
/// </summary>
public static class Gui
{
    public static ImmediateGui Current => GameEngine.Require.Ui.Immediate;

    /// <summary>The default button style; its font size may be set at every pass.</summary>
    public static GuiStyle ButtonStyle => Current.ButtonStyle;

    public static GuiStyle LabelStyle => Current.LabelStyle;

    public static Vector2 ScreenSize => Current.ScreenSize;

    public static bool Button(Rect rect, string text) => Current.Button(rect, text);

    public static bool Button(string text) => Current.Button(text);

    public static void Label(Rect rect, string text) => Current.Label(rect, text);

    public static void Label(string text) => Current.Label(text);

    public static void Box(Rect rect, Color color, float cornerRadius = 0f) => Current.Box(rect, color, cornerRadius);

    public static void BeginArea(Rect area) => Current.BeginArea(area);

    public static void EndArea() => Current.EndArea();

    public static void Space(float pixels) => Current.Space(pixels);
}
