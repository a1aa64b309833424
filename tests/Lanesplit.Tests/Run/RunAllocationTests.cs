using System.Globalization;
using System.Numerics;
using System.Runtime;
using Lanesplit.Engine.Input;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Platform.Autoplay;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;
using Lanesplit.Tests.Ads;
using Lanesplit.Tests.Template;
using Lanesplit.Ui;

namespace Lanesplit.Tests.Run;

/// <summary>
/// A warmed-up run allocates nothing per step of its own, nor on the frames of what happens in it: its start, near
/// misses, gates, a crash, the continue offer and a continue, a pause, an ad's countdown; nor does a free ride as it
/// takes coins.
/// </summary>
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
    public void A_run_allocates_nothing_from_its_start_through_near_misses_the_crash_the_offer_and_a_continue()
    {
        // The start, the first near miss, the crash, the offer and a continue come once a run, so whole runs are
        // measured, each in a fresh scene.
        AllocatesNothingOnceCompiled("rides from the start through the crash, the offer and a continue", () =>
        {
            using var f = RunFixture.Start(Mode.TwoWay, level: 2, car: 4, seed: 77);
            var rider = AutoRider.Attach(f.Engine);

            // Measured from the scene's third frame, so the services' answers to the scene's start, a few frames in
            // on the test's clock, are measured too.
            f.Host.Step(2);
            var input = f.Host.Input;
            input.Hold(Key.Up);
            input.Hold(Key.Left);
            input.Release(Key.Left);
            input.Release(Key.Up);
            var offer = f.Controller.rewardedPanal!;
            var dashboard = f.Controller.gameplayCanvas!.SceneObject;
            var taken = false;
            var allocation = Measure(() =>
            {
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

                // The crash plays on until the offer opens over the hidden dashboard, and counts down a while.
                input.Release(Key.Left);
                input.Release(Key.Up);
                for (var i = 0; i < 200 && !offer.ActiveSelf; i++)
                {
                    f.Host.Step();
                }

                f.Host.Step(90);
                if (!offer.ActiveSelf || dashboard.ActiveSelf)
                {
                    return;
                }

                // Taken straight, as a replay takes it (a player's press shows an ad first, which makes its own
                // objects), then ridden on with the dashboard back.
                f.Controller.ContinueRun();
                taken = true;
                rider.Enabled = true;
                f.Host.Step(120);
            });

            Assert.True(f.Player.nearMisses > 0, "the ride passed no car close");
            Assert.True(taken, "the offer never opened over the hidden dashboard");
            Assert.False(offer.ActiveSelf);
            Assert.True(dashboard.ActiveSelf);
            return allocation;
        });
    }

    [Fact]
    public void Pausing_a_run_and_resuming_it_again_and_again_allocate_nothing()
    {
        AllocatesNothingOnceCompiled("pauses and resumes", () =>
        {
            using var f = RunFixture.Running();
            var input = f.Host.Input;

            // The script makes its set of tapped keys at its first tap: that is the test's allocation, not the game's.
            input.Tap(Key.Q);
            f.Host.Step(120);
            var allocation = Measure(() =>
            {
                for (var k = 0; k < 3; k++)
                {
                    input.Tap(Key.Escape);
                    f.Host.Step(30);
                    input.Tap(Key.Escape);
                    f.Host.Step(30);
                }
            });

            Assert.False(f.Controller.paused);
            Assert.Equal(3, f.Engine.Log.Captured.Count(l => l.Text == "BGM"));
            return allocation;
        });
    }

    [Fact]
    public void A_free_ride_allocates_nothing_as_it_takes_its_first_coins_and_shows_its_first_near_misses()
    {
        AllocatesNothingOnceCompiled("free rides through their first coins and near misses", () =>
        {
            using var host = WorldFixture.Host(seed: 7);
            AutoRider.Attach(host.Engine);
            WorldFixture.LoadFreeRide(host);
            host.Step(30);
            var pickups = host.Engine.FindObjectOfType<FreeRidePickups>()!;
            var allocation = Measure(() =>
            {
                for (var i = 0; i < 4000 && (pickups.CoinsTaken < 2 || pickups.NearMisses < 2); i++)
                {
                    host.Step();
                }
            });

            Assert.True(pickups.CoinsTaken >= 2, $"{pickups.CoinsTaken} coins taken");
            Assert.True(pickups.NearMisses >= 2, $"{pickups.NearMisses} near misses");
            return allocation;
        });
    }

    [Theory]
    [InlineData(Mode.TimeAttack, GameplayScene.DayBuildIndex)]
    [InlineData(Mode.Bomb, GameplayScene.DayBuildIndex)]
    [InlineData(Mode.OneWay, GameplayScene.NightBuildIndex)]
    [InlineData(Mode.TwoWay, GameplayScene.RainBuildIndex)]
    public void A_ridden_run_allocates_nothing_in_any_mode_up_to_the_frame_it_ends(Mode mode, int scene)
    {
        // Gates, the bomb, near misses, coins and the traffic as the rider meets them; the frame the run ends on
        // starts the results and the save, and is left out.
        AllocatesNothingOnceCompiled($"{mode} rides in scene {scene}", () =>
        {
            using var f = RunFixture.Start(mode, level: 1, scene, car: 4, seed: 7);
            AutoRider.Attach(f.Engine);
            f.Host.Step(2);
            long bytes = 0;
            var frames = 0;
            var allocation = Measure(() =>
            {
                for (; frames < 6000; frames++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    f.Host.Step();
                    if (f.Player.gameOver || f.Player.isCrashedAnimPlayed)
                    {
                        break;
                    }

                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            });

            Assert.True(frames > 1000, $"the run ended after {frames} frames");
            return allocation with { Bytes = bytes };
        });
    }

    [Fact]
    public void Near_misses_in_the_rain_show_their_better_pay_without_allocating()
    {
        // The rain pays 1.2 times as much, past the dry table's highest points at a long combo.
        AllocatesNothingOnceCompiled("near misses in the rain", () =>
        {
            using var f = NearMissTests.Held(SharedProperties.Default.minimumSpeedForGainScore + 20f, scene: GameplayScene.RainBuildIndex);
            var car = NearMissTests.Car(f, "Passed", new Vector3(-1.4f, 0f, 0f));
            car.SetActive(false);
            f.Host.Step(60);
            var popup = f.Engine.FindObjectOfType<NearMissPopup>()!;
            var allocation = Measure(() =>
            {
                for (var combo = 1; combo <= 31; combo += 2)
                {
                    f.Player.combo = combo - 1;
                    car.Transform.Position = f.Player.Transform.Position + new Vector3(-1.4f, 0f, 0f);
                    car.SetActive(true);
                    f.Host.Step();
                    car.SetActive(false);
                    f.Host.Step();
                }
            });

            Assert.Equal(16, f.Player.nearMisses);
            Assert.Contains(popup.pointLabels, l => l.Text == "+2400");
            return allocation;
        });
    }

    [Fact]
    public void A_rewarded_ad_over_a_run_counts_down_without_allocating()
    {
        // Its opening and closing make the ad; the seconds between only count down.
        AllocatesNothingOnceCompiled("a rewarded ad's countdown", () =>
        {
            using var bed = new AdsTestBed(consent: 1);
            bed.Settle();
            using var f = bed.LoadDayRun(Mode.OneWay);
            f.StepUntil(() => f.Controller.gameStarted, 400);
            bed.Network.RewardedSeconds = 8f;
            bed.Facade.ShowRewardedAd();
            f.Host.Step(2);
            var frames = (int)(bed.Network.RewardedSeconds / f.Host.FrameTime) - 30;
            var allocation = Measure(() => f.Host.Step(frames));

            Assert.True(frames > 120, $"{frames} frames of the ad measured");
            Assert.NotNull(bed.Network.Showing);
            return allocation;
        });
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

    /// <summary>
    /// Runs <paramref name="ride"/> (a fresh scene, measured in part) until it allocates nothing. The first ride
    /// compiles what it touches, so a ride that allocated while the JIT was at work anywhere is ridden again; one that
    /// allocated while the JIT was idle fails at once, since then only the game can have allocated.
    /// </summary>
    private static void AllocatesNothingOnceCompiled(string what, Func<Allocation> ride)
    {
        var seen = new List<string>();
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var allocation = ride();
            if (allocation.Bytes == 0)
            {
                return;
            }

            seen.Add($"{allocation.Bytes} B with {allocation.Compiled} methods compiled meanwhile");
            if (allocation.Compiled == 0)
            {
                break;
            }
        }

        Assert.Fail($"{what} allocated: {string.Join("; ", seen)}");
    }

    private static Allocation Measure(Action part)
    {
        var compiledBefore = JitInfo.GetCompiledMethodCount(currentThread: false);
        var before = GC.GetAllocatedBytesForCurrentThread();
        part();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Allocation(bytes, JitInfo.GetCompiledMethodCount(currentThread: false) - compiledBefore);
    }

    private readonly record struct Allocation(long Bytes, long Compiled);
}
