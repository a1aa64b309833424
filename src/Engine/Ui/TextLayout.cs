using System.Numerics;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Ui;

/// <summary>
/// Lines of a text broken at line feeds and, when wrapping, at spaces, measured in reference units. It is rebuilt
/// only when the text, the size or the box changes, so a steady label costs no allocation.
/// </summary>
internal sealed class TextLayout
{
    private const int MaxShrinkSteps = 24;
    // Sized for the usual one or two lines, so a label first shown mid-ride (a pop-up) allocates nothing.
    private readonly List<string> _lines = new(2);
    private readonly List<(int Start, int Length, float Width)> _words = [];
    private string? _text;
    private float _size;
    private bool _bold;
    private bool _wrap;
    private bool _shrink;
    private float _minSize;
    private float _lineSpacing;
    private Vector2 _box;
    private IPainter2D? _painter;

    public int Count => _lines.Count;

    public string this[int index] => _lines[index];

    /// <summary>The size the text is drawn at, in reference units, after any shrinking.</summary>
    public float FontSize { get; private set; }

    /// <summary>Width of the widest line and height of all lines, in reference units.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Makes the next <see cref="Ensure"/> lay the text out again, for a text rewritten in place.</summary>
    public void Invalidate() => _text = null;

    public void Ensure(IPainter2D painter, string text, float size, bool bold, bool wrap, Vector2 box, bool autoShrink, float minSize, float lineSpacing)
    {
        // The box only matters when it can change the lines; half a unit of slack keeps animated boxes from rebuilding.
        var boxMatters = wrap || autoShrink;
        if (painter == _painter && size == _size && bold == _bold && wrap == _wrap && autoShrink == _shrink &&
            minSize == _minSize && lineSpacing == _lineSpacing && string.Equals(text, _text, StringComparison.Ordinal) &&
            (!boxMatters || (MathF.Abs(box.X - _box.X) < 0.5f && MathF.Abs(box.Y - _box.Y) < 0.5f)))
        {
            return;
        }

        _painter = painter;
        _text = text;
        _size = size;
        _bold = bold;
        _wrap = wrap;
        _shrink = autoShrink;
        _minSize = minSize;
        _lineSpacing = lineSpacing;
        _box = box;
        Build(painter, text, size, box.X);
        if (!autoShrink)
        {
            return;
        }

        var floor = MathF.Max(1f, MathF.Min(minSize, size));
        for (var i = 0; i < MaxShrinkSteps && FontSize > floor && (Size.X > box.X || Size.Y > box.Y); i++)
        {
            Build(painter, text, MathF.Max(floor, FontSize * 0.9f), box.X);
        }
    }

    /// <summary>Draws the lines inside a window rectangle, <paramref name="scale"/> pixels per reference unit.</summary>
    public void Draw(IPainter2D painter, Rect rect, float scale, Color color, TextAlign align, bool bold, float lineSpacing)
    {
        if (_lines.Count == 0 || color.A == 0)
        {
            return;
        }

        var px = FontSize * scale;
        if (px < 1f)
        {
            return;
        }

        var lineHeight = px * lineSpacing;
        var total = ((_lines.Count - 1) * lineHeight) + px;
        var y = Vertical(align) switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - total) / 2f),
            _ => rect.Bottom - total,
        };
        var horizontal = Horizontal(align);
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (line.Length > 0)
            {
                var x = rect.X;
                if (horizontal != 0)
                {
                    var w = painter.MeasureText(line, px, bold).X;
                    x = horizontal == 1 ? rect.X + ((rect.Width - w) / 2f) : rect.Right - w;
                }

                painter.DrawText(line, new Vector2(MathF.Round(x), MathF.Round(y)), px, color, bold);
            }

            y += lineHeight;
        }
    }

    /// <summary>0 left, 1 centre, 2 right.</summary>
    public static int Horizontal(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0,
        TextAlign.Top or TextAlign.Center or TextAlign.Bottom => 1,
        _ => 2,
    };

    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    public static int Vertical(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0,
        TextAlign.Left or TextAlign.Center or TextAlign.Right => 1,
        _ => 2,
    };

    private void Build(IPainter2D painter, string text, float size, float width)
    {
        FontSize = size;
        _lines.Clear();
        var widest = 0f;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            var last = end;
            if (last > start && text[last - 1] == '\r')
            {
                last--;
            }

            var paragraph = text[start..last];
            if (_wrap)
            {
                widest = MathF.Max(widest, Wrap(painter, paragraph, size, width));
            }
            else
            {
                _lines.Add(paragraph);
                widest = MathF.Max(widest, paragraph.Length == 0 ? 0f : painter.MeasureText(paragraph, size, _bold).X);
            }

            start = end + 1;
        }

        var height = _lines.Count == 0 ? 0f : ((_lines.Count - 1) * size * _lineSpacing) + size;
        Size = new Vector2(widest, height);
    }

    // Greedy: as many words on a line as fit; a word wider than the box gets a line of its own.
    private float Wrap(IPainter2D painter, string paragraph, float size, float width)
    {
        _words.Clear();
        foreach (var range in paragraph.AsSpan().Split(' '))
        {
            var (offset, length) = range.GetOffsetAndLength(paragraph.Length);
            if (length > 0)
            {
                _words.Add((offset, length, painter.MeasureText(paragraph.Substring(offset, length), size, _bold).X));
            }
        }

        if (_words.Count == 0)
        {
            _lines.Add(string.Empty);
            return 0f;
        }

        var space = painter.MeasureText(" ", size, _bold).X;
        var widest = 0f;
        var first = 0;
        var lineWidth = _words[0].Width;
        for (var i = 1; i < _words.Count; i++)
        {
            var w = _words[i].Width;
            if (lineWidth + space + w <= width)
            {
                lineWidth += space + w;
                continue;
            }

            AddLine(paragraph, first, i - 1);
            widest = MathF.Max(widest, lineWidth);
            first = i;
            lineWidth = w;
        }

        AddLine(paragraph, first, _words.Count - 1);
        return MathF.Max(widest, lineWidth);
    }

    private void AddLine(string paragraph, int firstWord, int lastWord)
    {
        var start = _words[firstWord].Start;
        var end = _words[lastWord].Start + _words[lastWord].Length;
        _lines.Add(paragraph[start..end]);
    }
}
