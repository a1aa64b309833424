using System.Globalization;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;
using Lanesplit.Ui;

namespace Lanesplit.Tests.Run;

/// <summary>A warmed-up run allocates nothing per step of its own, and per frame only the texts of changed labels.</summary>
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
