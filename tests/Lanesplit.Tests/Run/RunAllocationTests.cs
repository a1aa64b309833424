using System.Globalization;
using System.Runtime;
using Lanesplit.Engine.Input;
using Lanesplit.Game.Flow;
using Lanesplit.Platform.Autoplay;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;
using Lanesplit.Ui;

namespace Lanesplit.Tests.Run;

/// <summary>A warmed-up run allocates nothing per step of its own, nor on the frames of its start, near misses and crash.</summary>
[Collection("Game")]
public sealed class RunAllocationTests
{
    [Fact]
    public void The_near_miss_rays_and_the_recovery_check_allocate_nothing()
    {
        using var f = NearMissTests.Held(120f, keepController: true);
        f.Host.Step(120);
        f.Player.CheckNearMiss();
        f.Player.CheckStatus();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            f.Player.CheckNearMiss();
            f.Player.CheckStatus();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_steady_run_allocates_no_more_than_its_changing_labels_need()
    {
        using var f = NearMissTests.Held(120f);
        f.Host.FrameTime = 1f / 60f;
        f.Host.Step(600);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(600);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;

        // At 120 km/h the score and the high-speed seconds change their shown digits 16 times a second.
        Assert.InRange(perFrame, 0.0, 24.0);
    }

    [Fact]
    public void A_run_past_ten_thousand_points_allocates_nothing_per_frame()
    {
        using var f = NearMissTests.Held(120f);
        f.Host.FrameTime = 1f / 60f;
        f.Host.Step(600);

        // Past the range of any table of number texts: the score crosses into five digits while measured.
        f.Player.score = 9_990f;
        f.Host.Step(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(1200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(f.Player.score > 10_050f);
        var dashboard = TZ_UIDashboardDisplay.Live!;
        Assert.Equal(f.Player.score.ToString("F0", CultureInfo.InvariantCulture), dashboard.score!.Text);
    }

    [Fact]
    public void A_run_allocates_nothing_from_its_start_through_near_misses_and_the_crash()
    {
        // The start, the first near miss and the crash come once a run, so whole runs are measured. The first ride
        // compiles what they touch; a ride that allocated while the JIT was at work anywhere is ridden again, and
        // one that allocated while the JIT was idle fails at once, since then only the game can have allocated.
        var seen = new List<string>();
        for (var ride = 0; ride < 5; ride++)
        {
            using var f = RunFixture.Start(Mode.TwoWay, level: 2, car: 4, seed: 77);
            var rider = AutoRider.Attach(f.Engine);

            // The services answer the scene's start a few frames in, on the test's clock; measuring starts after.
            f.Host.Step(30);
            var input = f.Host.Input;
            input.Hold(Key.Up);
            input.Hold(Key.Left);
            input.Release(Key.Left);
            input.Release(Key.Up);
            var compiledBefore = JitInfo.GetCompiledMethodCount(currentThread: false);
            var before = GC.GetAllocatedBytesForCurrentThread();

            // The start wait and its analytics, the rider hunting near misses, then a swerve across the centre
            // line into the oncoming traffic.
            for (var i = 0; i < 6000 && f.Player.nearMisses < 3 && !f.Player.isCrashedAnimPlayed; i++)
            {
                f.Host.Step();
            }

            rider.Enabled = false;
            input.Hold(Key.Up);
            input.Hold(Key.Left);
            for (var i = 0; i < 900 && !f.Player.isCrashedAnimPlayed; i++)
            {
                f.Host.Step();
            }

            // The crash plays on, up to just before the continue offer opens.
            f.Host.Step(60);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var compiled = JitInfo.GetCompiledMethodCount(currentThread: false) - compiledBefore;
            Assert.True(f.Player.isCrashedAnimPlayed, "the ride never crashed");
            Assert.True(f.Player.nearMisses > 0, "the ride passed no car close");
            if (allocated == 0)
            {
                return;
            }

            seen.Add($"{allocated} B with {compiled} methods compiled meanwhile");
            if (compiled == 0)
            {
                break;
            }
        }

        Assert.Fail($"rides from the start through the crash allocated: {string.Join("; ", seen)}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_rain_run_allocates_nothing_per_frame_behind_the_rider_or_through_the_visor(int view)
    {
        using var f = NearMissTests.Held(120f, scene: GameplayScene.RainBuildIndex);
        f.Host.FrameTime = 1f / 60f;
        f.Host.Step(600);
        f.Engine.FindObjectOfType<ChaseCamera>()!.View = view;
        f.Player.score = 9_990f;
        f.Host.Step(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(1200);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(f.Engine.FindObjectOfType<RainEffects>()!.ShownStreaks > 0);
        Assert.Equal(view == 1, f.Engine.FindObjectOfType<RainDrops>()!.ShownDrops > 0);
    }
}
