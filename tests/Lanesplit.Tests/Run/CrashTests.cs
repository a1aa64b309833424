/*
 * Decides which hits count as crashes and follows a crash through its effects to the continue
 * offer. Running starts a run and calls Hold, which detaches the controller and makes sure that
 * there is a body and a collider; Ram then sends a box into the bike at a chosen speed and layer.
 * The tests read the player, the camera and the recorder afterwards. Hold, Ram and Running are
 * internal because the continue offer tests build on them too, and Hold has to come before Ram.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Platform.Template;

namespace Lanesplit.Tests.Run;

/// <summary>Which collisions crash, and the crash sequence up to the continue offer.</summary>
[Collection("Game")]
public sealed class CrashTests
{
    private const float M = 7f;

    [Theory]
    [InlineData(6.99f, 0f, false)]
    [InlineData(7f, 0f, true)]
    [InlineData(20f, 0f, true)]
    [InlineData(20f, 1f, false)]
    [InlineData(10f, 0.5f, false)]
    public void Impact_counts_without_its_part_along_the_vehicle_up_axis(float speed, float upness, bool hard)
    {
        // A head-on normal tilted towards up by `upness` (0 flat, 1 straight up).
        var normal = Vector3.Normalize(new Vector3(0f, upness, -(1f - upness)));
        Assert.Equal(hard, TZ_PlayerHandler.IsHardCollision(new Vector3(0f, 0f, speed), normal, normal, Vector3.UnitY, M));
    }

    [Fact]
    public void A_crash_freezes_the_bike_plays_its_effects_once_and_opens_the_offer_in_real_time()
    {
        using var f = Running();
        f.Player.combo = 4;
        Ram(f, 20f);
        Assert.True(f.Player.rigid!.IsKinematic);
        Assert.True(f.Player.isCrashedAnimPlayed);
        Assert.False(f.Player.gameOver);
        Assert.Equal(0, f.Player.combo);
        Assert.True(f.Controller.crashPng!.ActiveSelf);
        Assert.True(Chase(f).GameOver);
        Assert.Equal(1, f.Engine.Audio.Recorder!.CountPlayed("Crash"));
        Assert.Equal(1, Chase(f).Animator.TriggerCount);

        // Pausing right after the crash does not hold the offer back: the wait is in real time.
        f.Engine.Time.TimeScale = 0f;
        f.Host.RunFor(1.2f);
        // The offer is still closed after 1.2 real seconds and open after 1.6, although game time
        // is stopped throughout.
        Assert.False(f.Controller.rewardedPanal!.ActiveSelf);
        f.Host.RunFor(0.4f);
        Assert.True(f.Controller.rewardedPanal.ActiveSelf);
        Assert.False(f.Controller.gameplayCanvas!.SceneObject.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_second_hit_while_crashed_repeats_nothing_but_the_camera_flag()
    {
        using var f = Running();
        Ram(f, 20f);
        // Cleared by hand, so finding it true again proves that the second hit reached the handler
        // and was not just missed.
        Chase(f).GameOver = false;
        Ram(f, 20f);
        Assert.True(Chase(f).GameOver);
        // Long enough for the offer to open, so a second sequence would show up as a second crash
        // sound, camera trigger or panel sound.
        f.Host.RunFor(2f);
        Assert.Equal(1, f.Engine.Audio.Recorder!.CountPlayed("Crash"));
        Assert.Equal(1, Chase(f).Animator.TriggerCount);
        Assert.Equal(1, f.Engine.Audio.Recorder.CountPlayed("PanelWhoosh"));
    }

    [Fact]
    public void A_run_that_ended_while_the_crash_played_gets_no_offer()
    {
        using var f = Running(Mode.TimeAttack);
        Ram(f, 20f);
        // Leaves almost no time on the clock, so the run ends while the crash is still playing.
        // The two seconds that follow go past the moment when the offer would have opened.
        f.Player.timeLeft = 0.001f;
        f.Host.RunFor(2f);
        Assert.True(f.Player.gameOver);
        Assert.False(f.Controller.rewardedPanal!.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void In_bomb_mode_a_crash_only_wears_the_bomb_down()
    {
        using var f = Running(Mode.Bomb);
        Ram(f, 30f);
        // Compared to the nearest whole number, since the wear is worked out in floats.
        Assert.Equal(85f, f.Player.bombHealth, 0);
        Assert.False(f.Player.rigid!.IsKinematic);
        Assert.False(f.Player.isCrashedAnimPlayed);
    }

    [Fact]
    public void A_hard_hit_off_the_traffic_layer_only_breaks_the_combo()
    {
        using var f = Running();
        f.Player.combo = 3;
        // Same speed as a real crash, only the layer differs: hardness alone breaks the combo,
        // while the crash also needs the traffic layer.
        Ram(f, 20f, Layers.Default);
        Assert.Equal(0, f.Player.combo);
        Assert.False(f.Player.isCrashedAnimPlayed);
        Assert.False(f.Player.rigid!.IsKinematic);
    }

    [Fact]
    public void A_soft_touch_changes_nothing_not_even_the_combo()
    {
        using var f = Running();
        f.Player.combo = 3;
        // A speed of 3 is below the hard limit of 7, so the hit is dropped before the combo is
        // touched.
        Ram(f, 3f);
        Assert.Equal(3, f.Player.combo);
        Assert.False(f.Player.isCrashedAnimPlayed);
    }

    [Fact]
    public void A_traffic_mask_of_two_layers_never_matches()
    {
        using var f = Running();
        // The rammer's layer is one of the two in this mask, yet the hit isn't a crash: the mask
        // has to equal the single layer's bit, not merely contain it.
        f.Engine.Services.Set(new SharedProperties { trafficCarsLayer = Layers.TrafficMask | Layers.RoadMask });
        Ram(f, 20f);
        Assert.False(f.Player.isCrashedAnimPlayed);
    }

    internal static RunFixture Running(Mode mode = Mode.OneWay)
    {
        var f = RunFixture.Running(mode);
        Hold(f);
        return f;
    }

    /// <summary>Holds the bike still with a body and a box, its handler reading 60 km/h.</summary>
    internal static void Hold(RunFixture f)
    {
        var controller = f.Player.carController!;
        controller.Enabled = false;
        // Cleared so that the 60 written next stays a fixed reading while the body stands still.
        // Call this once per run, since the line above needs the controller that is removed here.
        f.Player.carController = null;
        f.Player.speed = 60f;
        EnsureBody(f);
    }

    /// <summary>Drives a solid box into the bike from ahead at <paramref name="speed"/> and steps until it has hit.</summary>
    internal static void Ram(RunFixture f, float speed, int layer = Layers.Traffic)
    {
        var car = f.Engine.CreateObject("Rammer");
        car.Layer = layer;
        // The start distance grows with speed so that the approach takes about the same time. At
        // 20 the box starts 3.4 ahead and is 2.6 ahead after 0.04 seconds; reaching 2 in front of
        // its centre, it then overlaps the bike's added box, which reaches 1.05.
        car.Transform.Position = f.Player.Transform.Position + new Vector3(0f, 0f, 2.6f + (speed * 0.04f));
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, -speed);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.6f, 4f);
        f.Host.Step(6);
        // Removed after the hit, with one more step to let that take effect, so the box can't
        // strike again during the waits that follow.
        car.Destroy();
        f.Host.Step();
    }

    private static ChaseCamera Chase(RunFixture f) => f.Engine.FindObjectOfType<ChaseCamera>()!;

    /// <summary>Gives the bike a body and a box if the vehicle template has none of its own.</summary>
    private static void EnsureBody(RunFixture f)
    {
        var bike = f.Player.SceneObject;
        var body = bike.GetComponent<Rigidbody>() ?? bike.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        // A box on a child object counts too, so a template that brings its own collider doesn't
        // get a second one.
        if (bike.GetComponentInChildren<BoxCollider>() == null)
        {
            bike.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.4f, 2.1f);
        }

        // The player must hold the same body that takes the hit, because the tests read the freeze
        // from its IsKinematic.
        f.Player.rigid = body;
    }
}
