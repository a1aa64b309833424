using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Ui;

/// <summary>
/// Text in the element's rectangle: size in reference units, colour, alignment, optional wrapping at spaces, bold,
/// and optional shrinking to fit. "\n" breaks a line. Labels let the pointer through unless asked to take it.
/// </summary>
public sealed class Label : Graphic
{
    private readonly TextLayout _layout = new();
    private string _text = string.Empty;
    private float _fontSize = 36f;
    private int _lastInt;
    private float _lastFloat = float.NaN;
    private string? _lastFormat;
    private string? _numberText;

    // Numbers are written into strings of the label's own, two of each length used in turn so the layout still sees a
    // new text when the number changes; a new one is made only the first time a length is shown. A counter that keeps climbing
    // (a score past any cache, a long ride's distance) so allocates nothing once it has its digits.
    private const int MaxOwnLength = 24;
    private const int PreparedLength = 12;
    private string?[]? _ownDigits;
    private bool _wrap;
    private bool _bold;
    private bool _autoShrink;
    private float _minFontSize = 12f;
    private float _lineSpacing = 1.15f;
    private Color _shadowColor = Color.Clear;

    // What the text was last measured with for a painter that draws nothing; the same again needs no look at it.
    private int _measuredChanges;
    private IPainter2D? _measuredPainter;
    private Vector2 _measuredBox;
    private float _measuredAlpha;

    /// <summary>Where the interface keeps this label among those it measures, for the layout <see cref="MeasureStamp"/>.</summary>
    internal int MeasureSlot { get; set; }

    internal int MeasureStamp { get; set; } = -1;

    /// <summary>Whether the interface already holds this label among those changed since they were last measured.</summary>
    internal bool ChangeNoted { get; set; }

    public string Text
    {
        // The label's own digit strings are rewritten later, so a caller gets a copy that keeps its value.
        get => ShowsOwnDigits ? new string(_text) : _text;
        set
        {
            _text = value ?? string.Empty;
            Changes++;
        }
    }

    private bool ShowsOwnDigits =>
        _ownDigits != null && _text.Length <= MaxOwnLength && (ReferenceEquals(_text, _ownDigits[2 * _text.Length]) || ReferenceEquals(_text, _ownDigits[(2 * _text.Length) + 1]));

    /// <summary>Height of a line's letters in reference units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = float.IsFinite(value) && value > 0f ? value : _fontSize;
            Changes++;
        }
    }

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public bool Wrap
    {
        get => _wrap;
        set
        {
            _wrap = value;
            Changes++;
        }
    }

    public bool Bold
    {
        get => _bold;
        set
        {
            _bold = value;
            Changes++;
        }
    }

    /// <summary>Shrinks the text, down to <see cref="MinFontSize"/>, until it fits the rectangle.</summary>
    public bool AutoShrink
    {
        get => _autoShrink;
        set
        {
            _autoShrink = value;
            Changes++;
        }
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set
        {
            _minFontSize = value;
            Changes++;
        }
    }

    /// <summary>Distance between line tops as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            _lineSpacing = value;
            Changes++;
        }
    }

    /// <summary>A drop shadow under the letters, for text over busy backgrounds; clear draws none.</summary>
    public Color ShadowColor
    {
        get => _shadowColor;
        set
        {
            _shadowColor = value;
            Changes++;
        }
    }

    /// <summary>Shadow offset in reference units.</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, 2f);

    public override bool RaycastTarget { get; set; }

    /// <summary>The size the text was last drawn at (smaller than <see cref="FontSize"/> after shrinking).</summary>
    public float DrawnFontSize => _layout.FontSize;

    /// <summary>Width and height of the text as last laid out, in reference units.</summary>
    public Vector2 TextSize => _layout.Size;

    /// <summary>Shows a whole number; builds the text only when the number changed.</summary>
    public void SetNumber(int value)
    {
        if (_numberText != null && _lastFormat == null && value == _lastInt && ReferenceEquals(_text, _numberText))
        {
            return;
        }

        _lastInt = value;
        _lastFormat = null;
        Span<char> digits = stackalloc char[16];
        _numberText = value.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture)
            ? OwnDigits(digits[..written])
            : value.ToString(CultureInfo.InvariantCulture);
        _text = _numberText;
        Changes++;
    }

    /// <summary>Shows a number in a .NET format such as "F0" or "F2"; builds the text only when the number or format changed.</summary>
    public void SetNumber(float value, string format)
    {
        if (_numberText != null && ReferenceEquals(format, _lastFormat) && value.Equals(_lastFloat) && ReferenceEquals(_text, _numberText))
        {
            return;
        }

        _lastFloat = value;
        _lastFormat = format;

        Span<char> digits = stackalloc char[64];
        _numberText = value.TryFormat(digits, out var written, format, CultureInfo.InvariantCulture)
            ? OwnDigits(digits[..written])
            : value.ToString(format, CultureInfo.InvariantCulture);

        _text = _numberText;
        Changes++;
    }

    // Every length a counter commonly reaches is made up front, so a score first reaching five digits in the middle
    // of a run still allocates nothing.
    private static string?[] NewOwnDigits()
    {
        var own = new string?[2 * (MaxOwnLength + 1)];
        for (var length = 1; length <= PreparedLength; length++)
        {
            own[2 * length] = new string('0', length);
            own[(2 * length) + 1] = new string('0', length);
        }

        return own;
    }

    private string OwnDigits(ReadOnlySpan<char> digits)
    {
        if (digits.Length > MaxOwnLength)
        {
            return new string(digits);
        }

        // Two strings of each length, so a number going back and forth between two lengths (a speed about 100)
        // reuses them; the one not shown now is rewritten.
        _ownDigits ??= NewOwnDigits();
        var i = 2 * digits.Length;
        if (ReferenceEquals(_text, _ownDigits[i]))
        {
            i++;
        }

        var own = _ownDigits[i];
        if (own == null)
        {
            own = new string(digits);
            _ownDigits[i] = own;
            return own;
        }

        // Nothing outside the label holds these strings (Text hands out copies), so rewriting one is safe.
        digits.CopyTo(MemoryMarshal.AsMemory(own.AsMemory()).Span);
        _layout.Invalidate();
        return own;
    }

    private protected override void Changed()
    {
        if (!ChangeNoted && SceneObjectOrNull is { } o)
        {
            o.Engine.Ui.LabelChanged(this);
        }
    }

    /// <summary>
    /// What <see cref="Paint"/> does for a painter that draws nothing: the text is laid out for its sizes, unless it
    /// would not show at all.
    /// </summary>
    internal void Measure(IPainter2D painter, UiRect element)
    {
        var alpha = element.Alpha;
        var local = element.LocalRect;
        var box = new Vector2(local.Width, local.Height);
        if (ReferenceEquals(painter, _measuredPainter) && _measuredChanges == Changes && alpha == _measuredAlpha && box == _measuredBox)
        {
            return;
        }

        MeasureNow(painter, alpha, box);
        _measuredPainter = painter;
        _measuredChanges = Changes;
        _measuredAlpha = alpha;
        _measuredBox = box;
    }

    private void MeasureNow(IPainter2D painter, float alpha, Vector2 box)
    {
        if (_text.Length == 0)
        {
            return;
        }

        var color = UiPaint.Multiply(Color, Tint);
        var shadow = ShadowColor;
        if (alpha < 1f)
        {
            color = color.WithAlpha(alpha);
            shadow = shadow.WithAlpha(alpha);
        }

        if (color.A == 0 && shadow.A == 0)
        {
            return;
        }

        _layout.Ensure(painter, _text, _fontSize, Bold, Wrap, box, AutoShrink, MinFontSize, LineSpacing);
    }

    public override void Paint(in UiPaint paint)
    {
        // Whatever this lays the text out for, the next measure looks again.
        _measuredPainter = null;
        if (_text.Length == 0)
        {
            return;
        }

        var color = DrawColor(paint);
        var shadow = paint.Fade(ShadowColor);
        if (color.A == 0 && shadow.A == 0)
        {
            return;
        }

        var local = paint.LocalRect;
        _layout.Ensure(paint.Painter, _text, _fontSize, Bold, Wrap, new Vector2(local.Width, local.Height), AutoShrink, MinFontSize, LineSpacing);
        if (paint.Painter.DrawsNothing)
        {
            return;
        }

        if (shadow.A > 0)
        {
            var o = ShadowOffset * paint.Scale;
            var r = paint.Rect;
            _layout.Draw(paint.Painter, r with { X = r.X + o.X, Y = r.Y + o.Y }, paint.Scale, shadow, Alignment, Bold, LineSpacing);
        }

        _layout.Draw(paint.Painter, paint.Rect, paint.Scale, color, Alignment, Bold, LineSpacing);
    }
}
