/*
 * Draws one bar per day from a copy of the player's figures. Show copies the distances, picks the
 * value scale and sets the axis labels, and Paint then only reads that state, so a change of data
 * needs another Show. Place from the base class has to run before Show, because it sets the size
 * the plot is measured from and makes the day labels that Show indexes.
 */
using System.Globalization;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Save;

namespace Lanesplit.Ui.Stats;

/// <summary>The kilometres of each of the last days as bars, today at the right in the accent colour.</summary>
public sealed class DistanceChart : ChartView
{
    private readonly float[] _values = new float[RunStats.ChartDays];

    public Color BarColor { get; set; } = new(90, 180, 255);

    public Color TodayColor { get; set; } = new(245, 150, 30);

    /// <summary>A day ridden for no distance still shows a sliver on the baseline.</summary>
    public Color EmptyColor { get; set; } = new(255, 255, 255, 64);

    public void Show(RunStats stats, Color ink, Color muted)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var days = stats.DistancePerDay;
        var max = 0f;
        // Days the list lacks count as 0, and each slot is rewritten, so no bar from the tab shown
        // before lingers.
        for (var i = 0; i < _values.Length; i++)
        {
            _values[i] = i < days.Count ? days[i] : 0f;
            max = MathF.Max(max, _values[i]);
        }

        // The floor of 1 keeps the scale usable when nothing was ridden: a maximum of 0 gives
        // steps of 0.25 up to 1, and 37 gives steps of 10 up to 40.
        Scale = ChartScale.For(max, 4, least: 1d);
        LabelScale(StatsText.Axis);
        // Counting back one day less than the number of bars puts the last bar on today.
        var first = stats.Today.AddDays(1 - _values.Length);
        for (var i = 0; i < _values.Length; i++)
        {
            var day = first.AddDays(i);
            var today = i == _values.Length - 1;
            LabelPlace(i, Centre(i), day.Day.ToString(CultureInfo.InvariantCulture), today ? TodayColor : (_values[i] > 0f ? ink : muted));
        }

        HidePlaces(_values.Length);
    }

    public override void Paint(in UiPaint paint)
    {
        PaintGrid(paint);
        var plot = Plot;
        var slot = plot.Width / _values.Length;
        var width = slot * 0.64f;
        for (var i = 0; i < _values.Length; i++)
        {
            var h = plot.Height * Scale.Fraction(_values[i]);
            var x = Centre(i) - (width / 2f);
            var color = i == _values.Length - 1 ? TodayColor : BarColor;
            // Zero and tiny distances are both raised to 3 units, and the colour tells them apart:
            // only a true 0 takes EmptyColor, today's bar included.
            if (h < 3f)
            {
                h = 3f;
                color = _values[i] > 0f ? color : EmptyColor;
            }

            var top = At(paint, x, plot.Bottom - h);
            var rect = new Rect(top.X, top.Y, width * paint.Scale, h * paint.Scale);
            paint.Fill(rect, MathF.Min(paint.Px(6f), rect.Width / 2f), color);
        }
    }

    private float Centre(int index)
    {
        var plot = Plot;
        return plot.X + ((index + 0.5f) * plot.Width / _values.Length);
    }
}
