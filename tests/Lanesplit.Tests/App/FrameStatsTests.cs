using Lanesplit.App;

namespace Lanesplit.Tests.App;

public sealed class FrameStatsTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(10, 5)]
    [InlineData(120, 60)]
    [InlineData(600, 150)]
    public void The_steady_state_skips_start_up_but_leaves_frames_to_measure(int frames, int expectedStart) =>
        Assert.Equal(expectedStart, FrameStats.SteadyStateStart(frames));

    [Theory]
    [InlineData(50, 50)]
    [InlineData(95, 95)]
    [InlineData(99, 99)]
    [InlineData(100, 100)]
    [InlineData(0.5, 1)]
    public void Percentiles_are_nearest_rank(double p, float expected)
    {
        var sorted = new float[100];
        for (var i = 0; i < sorted.Length; i++)
        {
            sorted[i] = i + 1;
        }

        Assert.Equal(expected, FrameStats.Percentile(sorted, p));
        Assert.Equal(7f, FrameStats.Percentile([7f], p));
        Assert.Equal(0, FrameStats.Percentile([], p));
    }

    [Fact]
    public void Frames_past_the_capacity_are_counted_but_not_kept()
    {
        var stats = new FrameStats(capacity: 4);
        stats.BeginRun();
        for (var i = 0; i < 10; i++)
        {
            stats.BeginFrame();
            stats.EndFrame();
        }

        stats.EndRun();

        var summary = stats.Summarize();
        Assert.Equal(10, summary.Frames);
        Assert.True(summary.P99Ms >= summary.P50Ms);
    }
}
