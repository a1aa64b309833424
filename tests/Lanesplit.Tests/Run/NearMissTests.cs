/*
 * Places collider boxes beside or ahead of a bike that stands still and checks what the player
 * makes of its rays. Held prepares the run, Car puts a box on the traffic layer, Listen records
 * the near miss events, and Pass plays a whole near miss in two frames: one where the box is seen
 * and one where it is gone. The score comes with the second frame, so the order of those steps
 * matters. Other test classes in this namespace use the same helpers.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;

namespace Lanesplit.Tests.Run;

/// <summary>
/// Near misses seen by the side rays: a solid traffic box beside the bike is kept by name and scores when the ray no
/// longer sees it. The bike is held still (its controller off) and one physics step runs per frame.
/// </summary>
[Collection("Game")]
public sealed class NearMissTests
{
    /// <summary>
    /// Clearly above the limit, because at the limit itself nothing scores.
    /// </summary>
    private static readonly float Fast = SharedProperties.Default.minimumSpeedForGainScore + 20f;

    /// <summary>
    /// The points are 100 times the combo divided by 1.5, never under 100 nor over 2000. A combo of
    /// 1 would give 66.7 and is raised to 100, 2 gives 133.3, 30 gives exactly 2000, and 45 would
    /// give 3000 but is held at 2000. The announced number has its fraction cut off, so 266.67 is
    /// announced as 266.
    /// </summary>
    [Theory]
    [InlineData(1, 100f, 100)]
    [InlineData(2, 133.33333f, 133)]
    [InlineData(3, 200f, 200)]
    [InlineData(4, 266.66666f, 266)]
    [InlineData(5, 333.33334f, 333)]
    [InlineData(6, 400f, 400)]
    [InlineData(30, 2000f, 2000)]
    [InlineData(45, 2000f, 2000)]
    public void Points_grow_with_the_combo(int comboAfter, float points, int announced)
    {
        using var f = Held(Fast);
        var events = Listen();
        // Set one lower, because the near miss raises the combo before its points are worked out.
        f.Player.combo = comboAfter - 1;
        var before = f.Player.score;
        Pass(f, Side.Left);
        Assert.Equal([(announced, Side.Left)], events);

        // The two frames of the pass also earn a little from speed.
        var speedScore = 2f * Fast * f.Engine.Time.FrameDeltaTime * 0.05f;
        // Measured as a difference from the score before the pass, to two decimals, so the small
        // amount for speed has to be included.
        Assert.Equal(points + speedScore, f.Player.score - before, 2);
        Assert.Equal(comboAfter, f.Player.combo);
        Assert.Equal(comboAfter, f.Player.maxCombo);
        Assert.Equal(1, f.Player.nearMisses);
        Assert.True(f.Player.comboTime <= f.Engine.Time.FrameDeltaTime, "the combo clock restarts");
    }

    [Fact]
    public void A_vehicle_that_stays_beside_scores_once_when_it_goes()
    {
        using var f = Held(Fast);
        var events = Listen();
        // The default box is 1.8 wide, so at -1.4 it reaches from -2.3 to -0.5: beside the bike
        // without touching its centre line. Being seen for 20 frames must not score; the name is
        // kept until the vehicle goes.
        var car = Car(f, "Alongside", new Vector3(-1.4f, 0f, 0f));
        f.Host.Step(20);
        Assert.Empty(events);
        Assert.Equal("Alongside", f.Player.currentTrafficCarNameLeft);
        car.SetActive(false);
        f.Host.Step(20);
        Assert.Single(events);
        Assert.Null(f.Player.currentTrafficCarNameLeft);
    }

    [Fact]
    public void At_exactly_the_score_speed_nothing_scores_and_the_vehicle_is_forgotten()
    {
        // The speed has to be above the limit, not equal to it. The remembered name must be
        // cleared all the same, or the vehicle could still score once the bike is faster.
        using var f = Held(SharedProperties.Default.minimumSpeedForGainScore);
        var events = Listen();
        Pass(f, Side.Right);
        Assert.Empty(events);
        Assert.Null(f.Player.currentTrafficCarNameRight);
        Assert.Equal(0, f.Player.nearMisses);
    }

    [Fact]
    public void A_trigger_in_front_of_the_vehicle_counts_as_seeing_nothing()
    {
        using var f = Held(Fast);
        var events = Listen();
        Car(f, "Kept", new Vector3(1.6f, 0f, 0f));
        f.Host.Step();
        Assert.Equal("Kept", f.Player.currentTrafficCarNameRight);

        // The trigger covers 0.6 to 1.0 on the right and the car begins at 0.7, so a ray from the
        // bike meets the trigger first. The car is still there, yet it scores as if it had gone.
        var trigger = Car(f, "Proximity", new Vector3(0.8f, 0f, 0f), size: new Vector3(0.4f, 2f, 2f));
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        f.Host.Step();
        Assert.Equal([(100, Side.Right)], events);
    }

    [Fact]
    public void Objects_off_the_traffic_layer_are_never_seen()
    {
        using var f = Held(Fast);
        // Car puts the box on the traffic layer, so the layer is changed back before the first
        // step.
        Car(f, "Barrier", new Vector3(-1.4f, 0f, 0f)).Layer = Layers.Default;
        f.Host.Step(3);
        Assert.Null(f.Player.currentTrafficCarNameLeft);
    }

    [Fact]
    public void Left_and_right_in_one_step_score_left_first()
    {
        using var f = Held(Fast);
        var events = Listen();
        var left = Car(f, "Left Car", new Vector3(-1.4f, 0f, 0f));
        var right = Car(f, "Right Car", new Vector3(1.4f, 0f, 0f));
        f.Host.Step();
        left.SetActive(false);
        right.SetActive(false);
        f.Host.Step();
        // Both vehicles vanish in the same step, and the order shows in the points: the left one
        // makes the combo 1 for 100, the right one makes it 2 for 133.
        Assert.Equal([(100, Side.Left), (133, Side.Right)], events);
    }

    [Fact]
    public void Near_misses_stop_once_the_run_is_over()
    {
        using var f = Held(Fast);
        var events = Listen();
        var car = Car(f, "Late", new Vector3(-1.4f, 0f, 0f));
        f.Host.Step();
        // The car has already been seen and remembered, so its disappearance would score if the
        // end of the run did not stop it.
        f.Player.OnGameOver(0f);
        car.SetActive(false);
        f.Host.Step(3);
        Assert.Empty(events);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void High_beams_ask_the_vehicle_ahead_to_change_lanes_every_step(bool highBeams, int requests)
    {
        using var f = Held(Fast, keepController: true);
        f.Player.carController!.HighBeamHeadlightsOn = highBeams;
        var ahead = Car(f, "Ahead", new Vector3(0f, 0f, 25f));
        // The counter stands in for a vehicle's own component. The request reaches it through the
        // method name, so renaming ChangeLines there would leave the count at zero. Three steps
        // must give three requests, not one for switching the beams on.
        var counter = ahead.AddComponent<LaneChangeCounter>();
        f.Host.Step(3);
        Assert.Equal(requests, counter.Requests);
    }

    /// <summary>A run under way with the bike held still; the handler reads <paramref name="speed"/>.</summary>
    internal static RunFixture Held(float speed, bool keepController = false, int scene = GameplayScene.DayBuildIndex, bool unwatched = false)
    {
        var f = RunFixture.Running(scene: scene, unwatched: unwatched);
        var controller = f.Player.carController!;
        controller.Enabled = false;
        if (!keepController)
        {
            f.Player.carController = null;
        }
        else
        {
            // The controller takes metres per second while the player's speed is in km/h, hence
            // the division: 90 becomes 25. Keeping the reference matters for the high beam test,
            // which reads the switch from it.
            controller.SetForwardSpeed(speed / 3.6f);
        }

        f.Player.speed = speed;
        // Clears what the start of the run has earned, so that tests can compare the score with
        // exact sums.
        f.Player.score = 0f;
        f.Host.FrameTime = f.Engine.Time.FixedDeltaTime;
        return f;
    }

    /// <summary>A solid box on the traffic layer, placed relative to the bike.</summary>
    internal static SceneObject Car(RunFixture f, string name, Vector3 offset, Vector3? size = null)
    {
        var car = f.Engine.CreateObject(name);
        car.Layer = Layers.Traffic;
        // The offset is applied once, to where the bike is now; the box does not follow it. That
        // is enough because the bike is held still.
        car.Transform.Position = f.Player.Transform.Position + offset;
        var box = car.AddComponent<BoxCollider>();
        box.Size = size ?? new Vector3(1.8f, 1.6f, 4.2f);
        return car;
    }

    /// <summary>
    /// Call it before the frames to be watched, as earlier events are not recorded. The list keeps
    /// the order in which the events are raised, which the left-before-right test relies on.
    /// </summary>
    internal static List<(int Score, Side Side)> Listen()
    {
        var events = new List<(int, Side)>();
        TZ_PlayerHandler.OnNearMiss += (_, score, side) => events.Add((score, side));
        return events;
    }

    /// <summary>
    /// Takes exactly two frames, and callers that add up the score for speed count on that number.
    /// </summary>
    internal static void Pass(RunFixture f, Side side)
    {
        var car = Car(f, "Passed", new Vector3(side == Side.Left ? -1.4f : 1.4f, 0f, 0f));
        f.Host.Step();
        car.SetActive(false);
        f.Host.Step();
    }

    private sealed class LaneChangeCounter : Component
    {
        public int Requests { get; private set; }

        public void ChangeLines() => Requests++;
    }
}
