using System.Globalization;
using System.Numerics;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Ui.Stats;

/// <summary>
/// What the two charts of the stats page share: the plot area inside the axes, the gridlines of the value scale, and
/// the axis figures as labels of their own (set when the data changes, never while drawing), so they are measured,
/// scaled and checked like every other text of the menu.
/// </summary>
public abstract class ChartView : UiComponent, IUiDrawable
{
    public const float AxisFont = 24f;

    protected const float LeftAxis = 80f;
    protected const float BottomAxis = 40f;
    protected const float TopPad = 16f;
    protected const float RightPad = 14f;

    protected static readonly Color Grid = new(255, 255, 255, 22);
    protected static readonly Color Baseline = new(255, 255, 255, 90);

    private readonly List<Label> _valueLabels = [];
    private readonly List<Label> _placeLabels = [];

    /// <summary>The chart's size in reference units, as placed.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The scale of the values drawn.</summary>
    public ChartScale Scale { get; protected set; } = ChartScale.For(1d);

    /// <summary>The labels along the bottom, left to right; those in use are active.</summary>
    public IReadOnlyList<Label> PlaceLabels => _placeLabels;

    /// <summary>The figures of the value scale, the baseline's first; those in use are active.</summary>
    public IReadOnlyList<Label> ValueLabels => _valueLabels;

    /// <summary>The plot area inside the axes, in reference units from the chart's top left.</summary>
    protected Rect Plot => new(LeftAxis, TopPad, Size.X - LeftAxis - RightPad, Size.Y - TopPad - BottomAxis);

    /// <summary>Takes the size the chart was placed at and makes its axis labels: the value figures and <paramref name="places"/> along the bottom.</summary>
    public void Place(Vector2 size, int places, Color ink, Color muted)
    {
        Size = size;
        for (var i = 0; i < 8; i++)
        {
            var l = UiBuilder.Label(this, "Value " + i.ToString(CultureInfo.InvariantCulture), "", AxisFont, muted, TextAlign.Right);
            l.SceneObject.SetActive(false);
            _valueLabels.Add(l);
        }

        for (var i = 0; i < places; i++)
        {
            var l = UiBuilder.Label(this, "Place " + i.ToString(CultureInfo.InvariantCulture), "", AxisFont, ink);
            l.SceneObject.SetActive(false);
            _placeLabels.Add(l);
        }
    }

    public abstract void Paint(in UiPaint paint);

    /// <summary>Puts the value figures beside their gridlines for the current scale.</summary>
    protected void LabelScale(Func<double, string> text)
    {
        var plot = Plot;
        var lines = Math.Min(Scale.Lines, _valueLabels.Count - 1);
        for (var i = 0; i < _valueLabels.Count; i++)
        {
            var l = _valueLabels[i];
            var on = i <= lines;
            l.SceneObject.SetActive(on);
            if (on)
            {
                var y = plot.Bottom - (plot.Height * i / Math.Max(1, lines));
                l.Text = text(Scale.Step * i);
                l.At(0f, y - 16f, LeftAxis - 14f, 32f);
            }
        }
    }

    /// <summary>Shows place label <paramref name="index"/> centred under <paramref name="x"/> (reference units).</summary>
    protected void LabelPlace(int index, float x, string text, Color color)
    {
        var l = _placeLabels[index];
        l.SceneObject.SetActive(true);
        l.Text = text;
        l.Color = color;
        l.At(x - 40f, Plot.Bottom + 8f, 80f, 30f);
    }

    protected void HidePlaces(int from)
    {
        for (var i = from; i < _placeLabels.Count; i++)
        {
            _placeLabels[i].SceneObject.SetActive(false);
        }
    }

    /// <summary>A point in reference units from the chart's top left, in window pixels.</summary>
    protected static Vector2 At(in UiPaint paint, float x, float y) => new(paint.Rect.X + (x * paint.Scale), paint.Rect.Y + (y * paint.Scale));

    /// <summary>The gridlines of the scale and the baseline.</summary>
    protected void PaintGrid(in UiPaint paint)
    {
        var plot = Plot;
        var lines = Math.Min(Scale.Lines, _valueLabels.Count - 1);
        var thin = MathF.Max(1f, paint.Px(1.5f));
        for (var i = 1; i <= lines; i++)
        {
            var y = plot.Bottom - (plot.Height * i / Math.Max(1, lines));
            paint.Painter.Line(At(paint, plot.X, y), At(paint, plot.Right, y), thin, paint.Fade(Grid));
        }

        paint.Painter.Line(At(paint, plot.X, plot.Bottom), At(paint, plot.Right, plot.Bottom), MathF.Max(1f, paint.Px(2f)), paint.Fade(Baseline));
    }
}
