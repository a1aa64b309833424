using Lanesplit.Game.Player;
using Lanesplit.Game.Save;
using Lanesplit.Ui.Stats;

namespace Lanesplit.Tests.Save;

/// <summary>The stats page's figures worked out from a small file of runs.</summary>
public sealed class RunStatsTests
{
    internal static readonly DateOnly Today = new(2026, 12, 25);

    /// <summary>Six runs in the order the file holds them, chosen so every figure has an edge to get wrong.</summary>
    internal static readonly RunRecord[] Fixture =
    [
        Run(Mode.OneWay, 500f, 2.0f, end: RunEnd.Finished, at: "2026-12-25T10:00:00Z", time: 100f, nearMisses: 3, combo: 2, top: 120f, money: 200),
        // 22:00 UTC on the 24th, written with an offset that makes it the 25th locally.
        Run(Mode.TwoWay, 900.7f, 1.5f, end: RunEnd.Crashed, at: "2026-12-25T01:00:00+03:00", time: 60f, nearMisses: 5, combo: 4, top: 150f, money: 300),
        Run(Mode.TimeAttack, 700f, 3.0f, end: RunEnd.Finished, at: "2026-12-20T12:00:00Z", time: 3725f, nearMisses: 1, combo: 7, top: 130f, money: 400),
        // Older than the chart's fourteen days, and a tie with the first run's score.
        Run(Mode.OneWay, 500f, 1.0f, end: RunEnd.Crashed, at: "2026-12-11T23:59:59Z", time: 30f, nearMisses: 0, combo: 1, top: 110f, money: 50),
        // The chart's first day.
        Run(Mode.Bomb, 300f, 0.5f, end: RunEnd.BombExploded, at: "2026-12-12T00:00:00Z", time: 20f, nearMisses: 2, combo: 3, top: 160f, money: 25),
        // A finish in an endless mode is no level; a date past today (the clock was put back) is on no day.
        Run(Mode.TwoWay, 100f, 4.0f, end: RunEnd.Finished, at: "2026-12-27T09:00:00Z", time: 200f, nearMisses: 4, combo: 2, top: 140f, money: 100),
    ];

    // mode, runs, km, seconds, near misses, money, levels, best score, best combo, top speed, longest run
    public static IEnumerable<object?[]> Totals =>
    [
        [null, 6, 12.0, 4135.0, 15L, 1075L, 2, 900.7f, 7, 160f, 4.0f],
        [Mode.OneWay, 2, 3.0, 130.0, 3L, 250L, 1, 500f, 2, 120f, 2.0f],
        [Mode.TwoWay, 2, 5.5, 260.0, 9L, 400L, 0, 900.7f, 4, 150f, 4.0f],
        [Mode.TimeAttack, 1, 3.0, 3725.0, 1L, 400L, 1, 700f, 7, 130f, 3.0f],
        [Mode.Bomb, 1, 0.5, 20.0, 2L, 25L, 0, 300f, 3, 160f, 0.5f],
    ];

    [Theory]
    [MemberData(nameof(Totals))]
    public void Totals_and_bests_count_the_runs_of_the_mode(Mode? mode, int runs, double km, double seconds, long nearMisses, long money, int levels, float score, int combo, float speed, float longest)
    {
        var s = RunStats.Of(Fixture, mode, Today);
        Assert.Equal((runs, nearMisses, money, levels), (s.Runs, s.NearMisses, s.Money, s.LevelsCompleted));
        Assert.Equal(km, s.Distance, 4);
        Assert.Equal(seconds, s.TimeRidden, 2);
        Assert.Equal((score, combo, speed, longest), (s.BestScore, s.BestCombo, s.TopSpeed, s.LongestRun));
    }

    [Fact]
    public void Each_day_holds_its_UTC_distance_today_last_and_outside_days_count_nowhere()
    {
        var perDay = RunStats.Of(Fixture, null, Today).DistancePerDay;
        var expected = new float[RunStats.ChartDays];
        expected[13] = 2.0f; // the 25th
        expected[12] = 1.5f; // the 24th in UTC
        expected[8] = 3.0f;  // the 20th
        expected[0] = 0.5f;  // the 12th; the 11th and the 27th are outside
        Assert.Equal(expected, perDay);

        Assert.All(RunStats.Of([], Mode.Bomb, Today).DistancePerDay, d => Assert.Equal(0f, d));
        Assert.Equal(RunStats.ChartDays, RunStats.Of([], null, Today).DistancePerDay.Count);
    }

    [Fact]
    public void The_table_ranks_by_score_with_ties_to_the_earlier_run()
    {
        var top = RunStats.Of(Fixture, null, Today).Top;
        Assert.Equal([900.7f, 700f, 500f, 500f, 300f, 100f], top.Select(r => r.Score));
        Assert.Same(Fixture[0], top[2]);
        Assert.Same(Fixture[3], top[3]);
    }

    [Fact]
    public void Many_runs_chart_the_last_thirty_in_order_and_list_the_best_ten()
    {
        var many = Enumerable.Range(1, 45)
            .Select(i => Run(i % 2 == 0 ? Mode.OneWay : Mode.Bomb, i * 10f, 1f, RunEnd.Crashed, "2026-12-25T08:00:00Z"))
            .ToArray();
        var all = RunStats.Of(many, null, Today);
        Assert.Equal(Enumerable.Range(16, 30).Select(i => i * 10f), all.LastRuns.Select(r => r.Score));
        Assert.Equal(16, all.FirstChartedRun);
        Assert.Equal(Enumerable.Range(36, 10).Reverse().Select(i => i * 10f), all.Top.Select(r => r.Score));

        // A mode's runs are numbered among that mode's own.
        var bomb = RunStats.Of(many, Mode.Bomb, Today);
        Assert.Equal(23, bomb.Runs);
        Assert.Equal(23, bomb.LastRuns.Count);
        Assert.Equal(1, bomb.FirstChartedRun);
        Assert.Equal(450f, bomb.LastRuns[^1].Score);
    }

    [Theory]
    [InlineData(0d, 1d)]
    [InlineData(double.NaN, 1d)]
    [InlineData(-5d, 1d)]
    [InlineData(6000d, 6000d)]
    [InlineData(87d, 100d)]
    [InlineData(0.3d, 1d)]
    [InlineData(4741d, 6000d)]
    public void A_scale_tops_the_largest_value_at_a_round_figure(double max, double top)
    {
        var scale = ChartScale.For(max, 4, least: 1d);
        Assert.Equal(top, scale.Top, 6);
        Assert.InRange(scale.Lines, 2, 5);
        Assert.InRange(scale.Fraction(max), 0f, 1f);
    }

    [Theory]
    [InlineData(0d, "0:00:00")]
    [InlineData(59.9d, "0:00:59")]
    [InlineData(3725d, "1:02:05")]
    [InlineData(90000d, "25:00:00")]
    [InlineData(double.NaN, "0:00:00")]
    [InlineData(-3d, "0:00:00")]
    public void Time_ridden_reads_as_hours_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, StatsText.Duration(seconds));

    internal static RunRecord Run(Mode mode, float score, float km, RunEnd end, string at, float time = 60f, int nearMisses = 0, int combo = 0, float top = 100f, long money = 0) => new()
    {
        Mode = mode,
        Level = 1,
        Score = score,
        Distance = km,
        End = end,
        Date = DateTimeOffset.Parse(at, System.Globalization.CultureInfo.InvariantCulture),
        TimeRidden = time,
        NearMisses = nearMisses,
        BestCombo = combo,
        TopSpeed = top,
        Money = money,
        BikeName = "City Scoot 125",
    };
}
