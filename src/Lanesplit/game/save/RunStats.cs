using Lanesplit.Game.Player;

namespace Lanesplit.Game.Save;

/// <summary>
/// The figures the stats page shows for one mode, or for every mode together: totals, bests, the scores of the last
/// runs, the distance of each of the last days and the best runs. Worked out once from the records as the file holds
/// them (oldest first) and the day it is, so the page reads nothing while it draws.
/// </summary>
public sealed class RunStats
{
    /// <summary>Runs in the score chart.</summary>
    public const int ChartRuns = 30;

    /// <summary>Days in the distance chart, today the last.</summary>
    public const int ChartDays = 14;

    /// <summary>Rows of the best-runs table.</summary>
    public const int TableRows = 10;

    private RunStats(Mode? mode, DateOnly today)
    {
        Mode = mode;
        Today = today;
    }

    /// <summary>The mode the figures are for; null for every mode.</summary>
    public Mode? Mode { get; }

    /// <summary>The last day of <see cref="DistancePerDay"/>.</summary>
    public DateOnly Today { get; }

    public int Runs { get; private set; }

    /// <summary>Kilometres.</summary>
    public double Distance { get; private set; }

    /// <summary>Game seconds.</summary>
    public double TimeRidden { get; private set; }

    public long NearMisses { get; private set; }

    /// <summary>Money banked, doublings included.</summary>
    public long Money { get; private set; }

    /// <summary>Runs that reached the end of a level, in the modes with levels.</summary>
    public int LevelsCompleted { get; private set; }

    public float BestScore { get; private set; }

    public int BestCombo { get; private set; }

    /// <summary>km/h.</summary>
    public float TopSpeed { get; private set; }

    /// <summary>The longest distance of one run, in km.</summary>
    public float LongestRun { get; private set; }

    /// <summary>The last runs ridden, at most <see cref="ChartRuns"/>, oldest first.</summary>
    public IReadOnlyList<RunRecord> LastRuns { get; private set; } = [];

    /// <summary>The number of the first of <see cref="LastRuns"/> among all the runs counted, from 1.</summary>
    public int FirstChartedRun => Runs - LastRuns.Count + 1;

    /// <summary>Kilometres ridden on each of the last <see cref="ChartDays"/> days (UTC), oldest first, today last.</summary>
    public IReadOnlyList<float> DistancePerDay { get; private set; } = [];

    /// <summary>The best runs by score, at most <see cref="TableRows"/>, best first; a tie goes to the earlier run.</summary>
    public IReadOnlyList<RunRecord> Top { get; private set; } = [];

    /// <summary>The UTC day a record was ridden on, the day the charts put it in.</summary>
    public static DateOnly DayOf(RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return DateOnly.FromDateTime(record.Date.UtcDateTime);
    }

    /// <summary>The figures of <paramref name="mode"/> (null: all modes) from the records, oldest first.</summary>
    public static RunStats Of(IReadOnlyList<RunRecord> records, Mode? mode, DateOnly today)
    {
        ArgumentNullException.ThrowIfNull(records);
        var s = new RunStats(mode, today);
        var runs = new List<RunRecord>();
        var perDay = new float[ChartDays];
        var firstDay = today.AddDays(1 - ChartDays);
        foreach (var r in records)
        {
            if (r is null || (mode is { } m && r.Mode != m))
            {
                continue;
            }

            runs.Add(r);
            var distance = Sane(r.Distance);
            s.Distance += distance;
            s.TimeRidden += Sane(r.TimeRidden);
            s.NearMisses += Math.Max(0, r.NearMisses);
            s.Money += Math.Max(0L, r.Money);
            if (r.End == RunEnd.Finished && r.Mode is Lanesplit.Mode.OneWay or Lanesplit.Mode.TimeAttack)
            {
                s.LevelsCompleted++;
            }

            s.BestScore = MathF.Max(s.BestScore, Sane(r.Score));
            s.BestCombo = Math.Max(s.BestCombo, r.BestCombo);
            s.TopSpeed = MathF.Max(s.TopSpeed, Sane(r.TopSpeed));
            s.LongestRun = MathF.Max(s.LongestRun, distance);

            // A record dated after today (a clock put back since) belongs to no day of the chart.
            var day = DayOf(r);
            if (day >= firstDay && day <= today)
            {
                perDay[day.DayNumber - firstDay.DayNumber] += distance;
            }
        }

        s.Runs = runs.Count;
        s.LastRuns = runs.GetRange(Math.Max(0, runs.Count - ChartRuns), Math.Min(ChartRuns, runs.Count));
        s.DistancePerDay = perDay;

        // OrderBy is stable, so equal scores keep the order they were ridden in.
        s.Top = [.. runs.OrderByDescending(static r => Sane(r.Score)).Take(TableRows)];
        return s;
    }

    // A hand-edited file may hold anything: a negative figure counts as none.
    private static float Sane(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}
