/*
 * Checks the run's per-step rules at their boundaries, by setting the player handler's fields and
 * stepping a frame or a short while. Most tests start from Held, which detaches the vehicle
 * controller, fixes the speed, clears the counters and makes a frame as long as a physics step.
 * Expected values are worked out from FixedDeltaTime, so they follow the engine's step length.
 * Place shifts the bike sideways for the rules that depend on its position across the road.
 */
using System.Numerics;
using Lanesplit.Engine.Physics;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Platform.Template;

namespace Lanesplit.Tests.Run;

/// <summary>
/// The counted physics steps of a run: speed score, high-speed and oncoming-side time, the time-attack clock, the bomb, the
/// combo clock and the recovery step. The bike's controller is switched off and detached, so the bike stays where the
/// test puts it and the handler reads the speed the test sets; a frame is one physics step long, so a frame counts once.
/// </summary>
[Collection("Game")]
public sealed class RunLoopTests
{
    private static readonly SharedProperties Props = SharedProperties.Default;

    /// <summary>
    /// The threshold itself scores: an offset of 0 earns points and one of -1 earns none.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(30, true)]
    public void Speed_scores_from_the_threshold_up(int aboveThreshold, bool scores)
    {
        using var f = Held(Mode.OneWay, Props.minimumSpeedForGainScore + aboveThreshold);
        f.Host.Step();
        var dt = f.Engine.Time.FixedDeltaTime;
        // One step earns speed times step length times 0.05; at a speed of 100 and a step of 0.02
        // s that is 0.1 points.
        var expected = scores ? f.Player.speed * (dt * 0.05f) : 0f;
        Assert.Equal(expected, f.Player.score, 4);
    }

    [Fact]
    public void High_speed_time_runs_from_its_threshold_and_drops_to_zero_below_it()
    {
        using var f = Held(Mode.OneWay, Props.minimumSpeedForHighSpeed);
        f.Host.RunFor(1f);
        Assert.InRange(f.Player.highSpeedCurrent, 0.95f, 1.05f);
        f.Player.speed = Props.minimumSpeedForHighSpeed - 1;
        // A single step below the threshold must clear the whole second gathered above, not wear
        // it down gradually.
        f.Host.Step();
        Assert.Equal(0f, f.Player.highSpeedCurrent);
    }

    /// <summary>
    /// The centre line, x = 0, counts as the oncoming side, and a one-way road has no such side
    /// even at x = -3.
    /// </summary>
    [Theory]
    [InlineData(Mode.TwoWay, -3f, true)]
    [InlineData(Mode.TwoWay, 0f, true)]
    [InlineData(Mode.TwoWay, 3f, false)]
    [InlineData(Mode.OneWay, -3f, false)]
    public void Oncoming_time_counts_only_on_the_left_of_the_two_way_road(Mode mode, float x, bool counts)
    {
        // Half the high-speed threshold shows that oncoming time does not depend on riding at high
        // speed.
        using var f = Held(mode, Props.minimumSpeedForHighSpeed / 2f);
        Place(f, x);
        f.Host.Step();
        // Put back before the second step, so both frames start from the same x.
        Place(f, x);
        f.Host.Step();
        Assert.Equal(counts, f.Player.opposideDirectionCurrent > 0f);
    }

    [Fact]
    public void First_counted_frame_adds_the_way_from_the_world_origin()
    {
        using var f = RunFixture.Start();
        f.StepUntil(() => f.Controller.gameStarted, 400);
        f.Host.Step();
        Assert.True(f.Player.distance > 0f);
        // The distance is kept in thousandths of a world unit's sum: a bike 50 units from the
        // origin after this frame must show 0.05.
        Assert.Equal(Vector3.Distance(Vector3.Zero, f.Player.previousPosition) / 1000f, f.Player.distance, 3);
    }

    [Fact]
    public void Time_attack_clock_ends_the_run_once_and_shows_zero()
    {
        using var f = Held(Mode.TimeAttack, 60f, level: 4);
        // Level 4 has 45 seconds in the table; the one-decimal tolerance allows for time already
        // counted while the run was starting.
        Assert.Equal(45f, f.Player.timeLeft, 1);
        var died = 0;
        TZ_PlayerHandler.OnPlayerDied += _ => died++;
        // Less than one step is left, so the clock runs out at once, and the rest of the two
        // seconds shows that it stays at zero and reports no second death.
        f.Player.timeLeft = 0.001f;
        f.Host.RunFor(2f);
        Assert.Equal(0f, f.Player.timeLeft);
        Assert.True(f.Player.gameOver);
        Assert.Equal(1, died);

        // The offer's answer after a timeout is the second game over of the run; it changes nothing.
        f.Player.OnGameOver(0f);
        Assert.Equal(1, died);
    }

    [Fact]
    public void A_level_outside_the_table_keeps_eighty_seconds()
    {
        using var f = Held(Mode.TimeAttack, 60f, level: 12);
        Assert.Equal(80f, f.Player.timeLeft, 1);
    }

    [Fact]
    public void Bomb_arms_in_one_frame_and_grows_from_the_next()
    {
        // Just above the limit of 80, where the bomb arms and then gains health.
        using var f = Held(Mode.Bomb, 81f);
        f.Player.bombHealth = 50f;
        f.Host.Step();
        Assert.True(f.Player.bombTriggered);
        // The arming frame leaves the health alone; growth of 5 a second begins one frame later,
        // so a step of 0.02 s then gives 50.1.
        Assert.Equal(50f, f.Player.bombHealth);
        f.Host.Step();
        Assert.Equal(50f + (5f * f.Engine.Time.FixedDeltaTime), f.Player.bombHealth, 4);
    }

    /// <summary>
    /// Exactly 80 belongs to the burning side. With a step of 0.02 s an armed bomb goes from 50 to
    /// 49.8, at 60 just as at 80, while an unarmed one stays at 50.
    /// </summary>
    [Theory]
    [InlineData(true, 80f, -10f)]
    [InlineData(true, 60f, -10f)]
    [InlineData(false, 80f, 0f)]
    public void At_eighty_and_below_an_armed_bomb_burns_and_an_unarmed_one_waits(bool armed, float speed, float perSecond)
    {
        using var f = Held(Mode.Bomb, speed);
        f.Player.bombTriggered = armed;
        f.Player.bombHealth = 50f;
        f.Host.Step();
        Assert.Equal(50f + (perSecond * f.Engine.Time.FixedDeltaTime), f.Player.bombHealth, 4);
    }

    /// <summary>
    /// At 120 an armed bomb gains 5 a second, so a step of 0.02 s would take 99.99 to 100.09
    /// without the upper bound. A start of -5 stays negative after that gain and must be raised to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(99.99f, 100f)]
    [InlineData(-5f, 0f)]
    public void Bomb_health_stays_within_zero_and_a_hundred(float start, float expected)
    {
        using var f = Held(Mode.Bomb, 120f);
        f.Player.bombTriggered = true;
        f.Player.bombHealth = start;
        f.Host.Step();
        Assert.Equal(expected, f.Player.bombHealth);
    }

    [Fact]
    public void Bomb_explodes_in_the_frame_its_health_reaches_zero_even_unarmed()
    {
        using var f = Held(Mode.Bomb, 60f);
        var died = 0;
        TZ_PlayerHandler.OnPlayerDied += _ => died++;

        // Worn down by collisions without ever being armed.
        f.Player.bombHealth = 0f;
        f.Host.Step();
        Assert.True(f.Player.gameOver);
        Assert.Equal(1, died);
        Assert.NotNull(f.Engine.Find(SharedProperties.Default.explosionEffect.Name));
        // After the explosion the body is either gone or frozen, and both are accepted.
        Assert.True(f.Player.rigid == null || f.Player.rigid.IsKinematic);
    }

    /// <summary>
    /// The step is added before the comparison: with 0.02 s, 1.95 becomes 1.97 and keeps the combo,
    /// while 1.99 becomes 2.01 and clears it.
    /// </summary>
    [Theory]
    [InlineData(1.95f, 3)]
    [InlineData(1.99f, 0)]
    public void Combo_survives_under_two_seconds_and_clears_at_two(float comboTime, int comboAfter)
    {
        using var f = Held(Mode.OneWay, 60f);
        f.Player.combo = 3;
        f.Player.comboTime = comboTime;
        f.Host.Step();
        Assert.Equal(comboAfter, f.Player.combo);
    }

    /// <summary>
    /// Each row breaks one rule only: too slow on the centre line, or fast enough but beyond the
    /// road's edge on either side.
    /// </summary>
    [Theory]
    [InlineData(4f, 0f)]
    [InlineData(60f, 10.5f)]
    [InlineData(60f, -10.5f)]
    public void A_stalled_or_off_road_vehicle_is_put_back_on_the_centre_line(float speed, float x)
    {
        using var f = Held(Mode.OneWay, speed);
        var z = Place(f, x);
        f.Host.Step();
        var p = f.Player.Transform.Position;
        Assert.Equal(0f, p.X, 1);
        // Recovery also moves the bike about 10 units forward from where it stood, and the range
        // allows one unit either way.
        Assert.InRange(p.Z, z + 9f, z + 11f);
        Assert.Equal(Quaternion.Identity, f.Player.Transform.Rotation);
    }

    [Fact]
    public void A_frozen_vehicle_is_never_moved()
    {
        using var f = CrashTests.Running();
        // Standing still and 12 units off centre would each call for recovery, so only the
        // kinematic body can be what holds the bike in place.
        f.Player.speed = 0f;
        f.Player.rigid!.IsKinematic = true;
        var before = Place(f, 12f);
        f.Host.Step();
        Assert.Equal(12f, f.Player.Transform.Position.X, 3);
        Assert.Equal(before, f.Player.Transform.Position.Z, 3);
    }

    [Fact]
    public void Nothing_counts_while_time_stands_still()
    {
        using var f = Held(Mode.TimeAttack, 120f);
        f.Player.bombTriggered = true;
        var (score, time) = (f.Player.score, f.Player.timeLeft);
        // The host still runs frames for three seconds, but a time scale of zero must keep them
        // from counting.
        f.Engine.Time.TimeScale = 0f;
        f.Host.RunFor(3f);
        Assert.Equal(score, f.Player.score);
        Assert.Equal(time, f.Player.timeLeft);
    }

    /// <summary>A running run whose handler reads a fixed speed: its vehicle controller is detached.</summary>
    private static RunFixture Held(Mode mode, float speed, int level = 1)
    {
        var f = RunFixture.Running(mode, level);
        // The start wait is over by now. The controller is disabled before the reference is
        // dropped, because afterwards it can no longer be reached through the player.
        f.Player.carController!.Enabled = false;
        f.Player.carController = null;
        f.Player.speed = speed;
        // Cleared because the frames run before this point may already have counted something.
        f.Player.score = 0f;
        f.Player.highSpeedCurrent = 0f;
        f.Player.opposideDirectionCurrent = 0f;
        f.Host.FrameTime = f.Engine.Time.FixedDeltaTime;
        return f;
    }

    /// <summary>
    /// Moves the bike across the road only, keeping its height and its place along it, and returns
    /// that z as the baseline for checking later movement.
    /// </summary>
    private static float Place(RunFixture f, float x)
    {
        var t = f.Player.Transform;
        var p = t.Position;
        t.Position = new Vector3(x, p.Y, p.Z);
        return p.Z;
    }
}
