using System.Globalization;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Save;

namespace Lanesplit.Ui.Stats;

/// <summary>The scores of the last runs as a line over a shaded area, oldest at the left, the latest run ringed.</summary>
public sealed class ScoreChart : ChartView
{
    /// <summary>Run numbers along the bottom.</summary>
    public const int Places = 6;

    // Room at each end, so the first and last points and their numbers stay clear of the axis and the edge.
    private const float Inset = 22f;

    private readonly float[] _values = new float[RunStats.ChartRuns];
    private int _count;

    public Color LineColor { get; set; } = new(245, 150, 30);

    public Color AreaColor { get; set; } = new(245, 150, 30, 46);

    /// <summary>Points drawn.</summary>
    public int Count => _count;

    public void Show(RunStats stats, Color ink)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var runs = stats.LastRuns;
        _count = Math.Min(runs.Count, _values.Length);
        var max = 0f;
        for (var i = 0; i < _count; i++)
        {
            var v = runs[i].Score;
            _values[i] = float.IsFinite(v) && v > 0f ? v : 0f;
            max = MathF.Max(max, _values[i]);
        }

        Scale = ChartScale.For(max, 4, least: 10d);
        LabelScale(StatsText.Axis);

        // A run number under the first point, then every so many runs, and under the latest, none crowding it.
        var step = Math.Max(1, (int)MathF.Ceiling((_count - 1) / (float)(Places - 1)));
        var places = 0;
        for (var index = 0; _count > 0 && index < _count - 1 - (step * 0.5f); index += step)
        {
            Number(places++, index, stats, ink);
        }

        if (_count > 0)
        {
            Number(places++, _count - 1, stats, ink);
        }
        HidePlaces(places);
    }

    private void Number(int place, int index, RunStats stats, Color ink)
    {
        var number = stats.FirstChartedRun + index;
        LabelPlace(place, X(index), "#" + number.ToString(CultureInfo.InvariantCulture), ink);
    }

    public override void Paint(in UiPaint paint)
    {
        PaintGrid(paint);
        if (_count == 0)
        {
            return;
        }

        var plot = Plot;
        var painter = paint.Painter;
        var area = paint.Fade(AreaColor);
        var line = paint.Fade(LineColor);
        var thick = MathF.Max(1.5f, paint.Px(4f));
        var bottom = plot.Bottom;
        for (var i = 0; i + 1 < _count; i++)
        {
            var a = At(paint, X(i), Y(_values[i]));
            var b = At(paint, X(i + 1), Y(_values[i + 1]));
            var a0 = At(paint, X(i), bottom);
            var b0 = At(paint, X(i + 1), bottom);
            UiPaint.FillTriangle(painter, a, b, b0, area);
            UiPaint.FillTriangle(painter, a, b0, a0, area);
        }

        for (var i = 0; i + 1 < _count; i++)
        {
            painter.Line(At(paint, X(i), Y(_values[i])), At(paint, X(i + 1), Y(_values[i + 1])), thick, line);
        }

        var dot = MathF.Max(2f, paint.Px(5f));
        var bg = paint.Fade(new Color(18, 22, 32));
        for (var i = 0; i < _count; i++)
        {
            var p = At(paint, X(i), Y(_values[i]));
            painter.FillCircle(p, dot, line);
            painter.FillCircle(p, dot * 0.45f, bg);
        }

        // The latest run stands out.
        var last = At(paint, X(_count - 1), Y(_values[_count - 1]));
        painter.FillCircle(last, dot * 2f, paint.Fade(Color.White));
        painter.FillCircle(last, dot * 1.3f, line);
    }

    private float X(int index)
    {
        var plot = Plot;
        var left = plot.X + Inset;
        var width = plot.Width - (2f * Inset);
        return _count <= 1 ? left + (width / 2f) : left + (width * index / (_count - 1));
    }

    private float Y(float value) => Plot.Bottom - (Plot.Height * Scale.Fraction(value));
}
