/*
 * Frames are timed between BeginFrame and EndFrame, and the tests check the summary and the JSON
 * file made from them. Start-up frames are left out of the steady figures, and frames beyond the
 * fixed capacity are counted without keeping their samples. Real timings vary, so the tests
 * compare counts, ranges and signs, and use exact values only for phase times they supply
 * themselves. Riding figures come from a callback, and window figures are written only when window
 * facts are given.
 */
using System.Text.Json;
using Lanesplit.App;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Raylib;

namespace Lanesplit.Tests.App;

public sealed class FrameStatsTests
{
    /// <summary>
    /// Storing the arrays in a static field keeps the compiler from removing the allocations that
    /// the tests count.
    /// </summary>
    private static byte[]? s_sink;

    /// <summary>
    /// In the short runs half the frames, rounded down, are skipped: 1 gives 0 and 120 gives 60.
    /// The run of 600 skips 150, not 300, so a long run keeps a larger share.
    /// </summary>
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
            // The value at rank k is k itself, so the expected number is the rank. Nearest rank
            // rounds p/100 times the count up: 0.5 percent of 100 is 0.5, which becomes rank 1.
            sorted[i] = i + 1;
        }

        Assert.Equal(expected, FrameStats.Percentile(sorted, p));
        Assert.Equal(7f, FrameStats.Percentile([7f], p));
        // An empty list gives 0 instead of failing, so a run without samples can still be summed
        // up.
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
        // All ten frames are counted although only four samples fit.
        Assert.Equal(10, summary.Frames);
        Assert.True(summary.P99Ms >= summary.P50Ms);
    }

    [Fact]
    public void The_steady_state_tells_how_many_frames_allocated_and_the_most_one_did()
    {
        var stats = new FrameStats(capacity: 8);
        stats.BeginRun();
        for (var i = 0; i < 8; i++)
        {
            stats.BeginFrame();

            // Frames 0 to 3 are start-up; of the steady 4 to 7, two allocate.
            if (i is 1 or 5 or 7)
            {
                // Frame 1 allocates during start-up and must not count. Frames 5 and 7 allocate
                // 5000 and 7000 bytes, plus a small array header each.
                s_sink = new byte[i * 1000];
            }

            stats.EndFrame();
        }

        stats.EndRun();

        var summary = stats.Summarize();
        Assert.Equal(4, summary.SteadyStateFrom);
        Assert.Equal(2, summary.AllocatingSteadyFrames);
        Assert.InRange(summary.MaxSteadyFrameAllocatedBytes, 7000, 7100);
        // The mean is taken over all four steady frames, not just the two that allocate: (5000 +
        // 7000) / 4 = 3000 bytes. The upper bound leaves room for the array headers.
        Assert.InRange(summary.AllocatedBytesPerFrame, 12000 / 4.0, 12200 / 4.0);
    }

    [Fact]
    public void Riding_figures_count_only_the_steady_frames_stepped_while_a_run_was_ridden()
    {
        var stats = new FrameStats(capacity: 8);
        // The callback captures this variable, so the loop below must advance it and not declare
        // its own. It moves on only after EndFrame, so the callback sees the right index
        // throughout the frame.
        var frame = 0;

        // Frames 0 to 3 are start-up; of the steady 4 to 7, only 5 and 6 are ridden (7 is a results panel, say).
        stats.Riding = () => frame is 1 or 5 or 6;
        stats.BeginRun();
        for (; frame < 8; frame++)
        {
            stats.BeginFrame();
            // The sleep gives each frame a measurable length, without which the checks for times
            // above zero could fail.
            Thread.Sleep(1);

            // One ridden frame allocates, and one in start-up, which is not counted.
            if (frame is 1 or 6)
            {
                s_sink = new byte[64];
            }

            stats.EndFrame();
        }

        stats.EndRun();

        var summary = stats.Summarize();
        Assert.Equal(2, summary.SteadyRidingFrames);
        // Frame 6 is the only one that is steady, ridden and allocating; frame 1 allocates while
        // ridden but belongs to start-up.
        Assert.Equal(1, summary.AllocatingRidingFrames);
        Assert.True(summary.RidingP50Ms > 0 && summary.RidingMeanMs > 0);
        var path = Path.Combine(Path.GetTempPath(), $"lanesplit-riding-{Guid.NewGuid():N}.json");
        try
        {
            stats.Write(path, new RunFacts(true, 3, "Gameplay", 1, 1, 0, 0, 0, 0, 0));
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            Assert.Equal(2, json.RootElement.GetProperty("steadyRidingFrames").GetInt32());
            Assert.True(json.RootElement.GetProperty("ridingTimesRealTime").GetDouble() > 0);
        }
        finally
        {
            File.Delete(path);
        }

        // No callback is set here, so the one steady frame counts as not ridden. Mean and median
        // must then be 0 and not the result of a division by zero.
        var unridden = new FrameStats(capacity: 4);
        unridden.BeginFrame();
        unridden.EndFrame();
        Assert.Equal((0, 0.0, 0.0), (unridden.Summarize().SteadyRidingFrames, unridden.Summarize().RidingMeanMs, unridden.Summarize().RidingP50Ms));
    }

    [Fact]
    public void Window_phases_are_summed_up_per_phase_and_written_with_the_window_facts()
    {
        var stats = new FrameStats(capacity: 3);
        stats.BeginRun();
        for (var i = 1; i <= 5; i++)
        {
            stats.BeginFrame();
            // The four values are the phases in order: simulation, 3D scene, interface and
            // present, as the names in the JSON checks below show.
            stats.RecordPhases(new FramePhases(i, 10 * i, 0.5f, 100));
            stats.EndFrame();
        }

        stats.EndRun();

        // Only the first three frames fit; the median and the 99th of 10, 20, 30 are 20 and 30.
        Assert.Equal((20.0, 20.0, 30.0), stats.Phase(1));
        // An index beyond the four phases gives zeros and does not throw.
        Assert.Equal((0.0, 0.0, 0.0), stats.Phase(7));
        var path = Path.Combine(Path.GetTempPath(), $"lanesplit-phases-{Guid.NewGuid():N}.json");
        try
        {
            var facts = new RunFacts(false, 3, "Gameplay", 1, 1, 0, 0, 0, 10, 100)
            {
                Window = new WindowFacts("medium", false, "llvmpipe", 0, 2000, 3000, 7),
            };
            stats.Write(path, facts);
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            var root = json.RootElement;
            Assert.Equal(0, root.GetProperty("fpsCap").GetInt32());
            Assert.Equal("medium", root.GetProperty("quality").GetString());
            Assert.Equal(2000, root.GetProperty("trianglesDrawn").GetInt64());
            var phases = root.GetProperty("phaseMs");
            // The kept simulation times are 1, 2 and 3, so their median is 2. Frames 4 and 5 would
            // have raised it to 3.
            Assert.Equal(2.0, phases.GetProperty("simulation").GetProperty("p50").GetDouble());
            Assert.Equal(100.0, phases.GetProperty("present").GetProperty("p99").GetDouble());
            Assert.Equal(0.5, phases.GetProperty("interface").GetProperty("mean").GetDouble());
            Assert.True(phases.TryGetProperty("scene3d", out _));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_headless_run_writes_no_phases()
    {
        var stats = new FrameStats(capacity: 2);
        var path = Path.Combine(Path.GetTempPath(), $"lanesplit-phases-{Guid.NewGuid():N}.json");
        try
        {
            // No window facts are set and no frame was recorded. Writing must still work, and the
            // window entries must be missing altogether, not present as null.
            stats.Write(path, new RunFacts(true, 3, "Gameplay", 1, 1, 0, 0, 0, 0, 0));
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            Assert.False(json.RootElement.TryGetProperty("phaseMs", out _));
            Assert.False(json.RootElement.TryGetProperty("fpsCap", out _));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
