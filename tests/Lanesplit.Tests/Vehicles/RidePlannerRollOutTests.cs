/*
 * Compares the planner with a plain reference on seeded random scenes. One planner plans twice per
 * scene, and Plain works out both plans again: it lists the moves, has RollOut time each one in
 * three speed modes and keeps the best score. The planner remembers its first target for the
 * second call, while Plain keeps no state and has to be handed it. Results are compared by their
 * bits, so the order and grouping of the float operations here are part of the check.
 */
using Lanesplit.Platform.Autoplay;

namespace Lanesplit.Tests.Vehicles;

/// <summary>
/// The planner's roll-outs are worked out eight moves at a time, with the parts every move shares worked out once and
/// shortcuts where a step cannot change; its choices must be those of the plain roll-out, one move and one car at a
/// time, to the bit.
/// </summary>
public sealed class RidePlannerRollOutTests
{
    private const float RollStep = 0.1f;
    private static readonly float[] Times = TickTimes();
    /// <summary>
    /// The share of the gap between wanted and actual sideways speed that closes in one step: 1 -
    /// e^-0.5, about 0.39.
    /// </summary>
    private static readonly float Follow = 1f - MathF.Exp(-5f * RollStep);

    /// <summary>
    /// Random roads, from open to packed, with bikes fast and slow, rolling back, sliding sideways or braking weakly.
    /// Each bike plans on an open road, where it often takes a near miss's line off the lanes, and then from that move
    /// on another road: nine moves to try, and on a packed road the first eight may all meet traffic before the last
    /// one has been rolled out far.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ChoicesMatchThePlainRollOut(int seed)
    {
        // A fixed seed makes a failing scene repeatable. Adding, removing or reordering a draw
        // changes all the scenes after it.
        var random = new Random(seed);
        for (var scene = 0; scene < 150; scene++)
        {
            var open = Road(random, packed: false);
            var next = Road(random, packed: random.Next(2) == 0);
            // One bike in eight rolls back, one in ten has no valid sideways speed, which RollOut
            // takes as zero, and one in four brakes weakly.
            var bike = new RiderState(
                Pick(random, -6f, 6f),
                Pick(random, -50f, 50f),
                random.Next(8) == 0 ? Pick(random, -3f, 0f) : Pick(random, 2f, 48f),
                random.Next(10) == 0 ? float.NaN : Pick(random, -3f, 3f),
                Pick(random, 4f, 9f))
            {
                TopSpeed = Pick(random, 30f, 50f),
                Acceleration = Pick(random, 4f, 10f),
                Braking = random.Next(4) == 0 ? Pick(random, 0.5f, 2f) : Pick(random, 8f, 14f),
            };

            var planner = new RidePlanner();
            var first = planner.Plan(open, bike, 0.02f);
            // A new planner has no earlier target, so the reference starts from the centre of the
            // lane the bike is in.
            AssertSame(Plain(open, bike, RidePlanner.LaneX(RidePlanner.LaneAt(bike.X))), first, planner.ClearTime, scene);

            var second = planner.Plan(next, bike, 0.02f);
            AssertSame(Plain(next, bike, first.TargetX), second, planner.ClearTime, scene);
        }
    }

    private static void AssertSame((RideDecision Decision, float Clear) expected, RideDecision actual, float clear, int scene)
    {
        var e = expected.Decision;
        // Comparing bits tells 0 from -0 and lets equal NaNs match, which == would not do.
        Assert.True(
            BitConverter.SingleToInt32Bits(e.TargetX) == BitConverter.SingleToInt32Bits(actual.TargetX) &&
            e.Throttle == actual.Throttle && e.Brake == actual.Brake && e.Left == actual.Left && e.Right == actual.Right &&
            BitConverter.SingleToInt32Bits(expected.Clear) == BitConverter.SingleToInt32Bits(clear),
            $"scene {scene}: expected {e} clear {expected.Clear:R}, got {actual} clear {clear:R}");
    }

    private static float Pick(Random random, float min, float max) => min + ((max - min) * random.NextSingle());

    /// <summary>
    /// A packed road has 20 to 40 vehicles close to the bike, an open one 0 to 40 spread from -40
    /// to 190 m, so that some fall outside the range Plain looks at. One in five may stand off its
    /// lane centre, one in six draws a lane to move to, and one in five is oncoming.
    /// </summary>
    private static Obstacle[] Road(Random random, bool packed)
    {
        var traffic = new Obstacle[random.Next(packed ? 20 : 0, 41)];
        for (var i = 0; i < traffic.Length; i++)
        {
            var x = RidePlanner.LaneX(random.Next(RidePlanner.LaneCount)) + (random.Next(5) == 0 ? Pick(random, -1.5f, 1.5f) : 0f);
            var target = random.Next(6) == 0 ? RidePlanner.LaneX(random.Next(RidePlanner.LaneCount)) : x;
            var z = packed ? Pick(random, -10f, 60f) : Pick(random, -40f, 190f);
            var speed = random.Next(5) == 0 ? Pick(random, -25f, -10f) : Pick(random, 0f, 30f);
            traffic[i] = new Obstacle(x, z, speed, Pick(random, 2f, 6f), Pick(random, 0.8f, 1.3f), target);
        }

        return traffic;
    }

    /// <summary>The plan, worked out one move, one speed mode and one car at a time.</summary>
    private static (RideDecision Decision, float Clear) Plain(Obstacle[] traffic, RiderState bike, float target)
    {
        // A car with a half length of 3 counts from 28 m behind to 173 m ahead. Adding the three
        // values checks them together, as one NaN or infinity makes the sum non-finite.
        var near = traffic.Where(o => o.Z - bike.Z >= -25f - o.HalfLength && o.Z - bike.Z <= 170f + o.HalfLength && float.IsFinite(o.X + o.Z + o.SpeedZ)).ToArray();
        var limit = 7f - 0.45f - 0.25f;
        var candidates = new List<float>();
        for (var i = 0; i < RidePlanner.LaneCount; i++)
        {
            candidates.Add(RidePlanner.LaneX(i));
        }

        for (var i = 1; i < RidePlanner.LaneCount; i++)
        {
            candidates.Add((RidePlanner.LaneX(i - 1) + RidePlanner.LaneX(i)) * 0.5f);
        }

        // Order matters, because the scoring below knows a move by its index: with four lanes, 0
        // to 3 are lane centres, 4 to 6 the lines between them, 7 the present target and 8 the
        // near miss, if there is one.
        candidates.Add(Math.Clamp(target, -limit, limit));
        var nearMiss = NearMiss(near, bike, target);
        if (!float.IsNaN(nearMiss))
        {
            candidates.Add(Math.Clamp(nearMiss, -limit, limit));
        }

        var bestScore = float.NegativeInfinity;
        var (bestX, bestMode, bestClear) = (target, 0, 0f);
        for (var c = 0; c < candidates.Count; c++)
        {
            var x = candidates[c];
            for (var mode = 0; mode <= 2; mode++)
            {
                var clear = RollOut(near, bike, x, mode);
                // The score is clear seconds less small costs. Full throttle on a target at x =
                // 1.75 with 3 s clear scores 3 - 0.035 = 2.965, and braking there 2.365, so on the
                // same line the brake wins only when it buys more than 0.6 s.
                var score = clear;
                score -= mode * 0.3f;
                score -= MathF.Abs(x - target) < 0.3f ? 0f : 0.25f;
                score -= 0.02f * MathF.Abs(x);
                score -= c >= RidePlanner.LaneCount && c < (2 * RidePlanner.LaneCount) - 1 ? 0.1f : 0f;
                score += c == candidates.Count - 1 && !float.IsNaN(nearMiss) ? 0.35f : 0f;
                // A strict comparison, so on a tie the earlier move wins.
                if (score > bestScore)
                {
                    (bestScore, bestX, bestMode, bestClear) = (score, x, mode, clear);
                }
            }
        }

        // Looks 0.3 s ahead to stop steering before the line is crossed. With the target at 1.75,
        // x at 1.0 and 1 m/s sideways the error is 0.45, so it steers right. A NaN sideways speed
        // fails both comparisons and steers neither way.
        var error = bestX - (bike.X + (bike.LateralSpeed * 0.3f));
        return (new RideDecision(bestX, error < -0.15f, error > 0.15f, bestMode == 0, bestMode == 2, false), bestClear);
    }

    /// <summary>
    /// Returns the seconds the move stays clear, up to 3. On contact it gives the time of the step
    /// before, so meeting a car on the first step returns 0.
    /// </summary>
    private static float RollOut(Obstacle[] near, RiderState bike, float target, int mode)
    {
        var x = bike.X;
        var lateral = float.IsFinite(bike.LateralSpeed) ? bike.LateralSpeed : 0f;
        var steerSpeed = MathF.Max(1.5f, bike.SteerSpeed);
        var v = bike.Speed;
        var z = bike.Z;
        foreach (var t in Times)
        {
            if (mode == 0)
            {
                var ratio = MathF.Min(v / bike.TopSpeed, 1.2f);
                var power = ratio >= 0f ? ratio * ratio * MathF.Sqrt(ratio) : MathF.Pow(ratio, 2.5f);
                var pull = bike.Acceleration * MathF.Max(0f, 1f - power);
                v = MathF.Max(0f, v + (pull * RollStep));
            }
            else
            {
                v = MathF.Max(0f, v + ((mode == 1 ? -2f : -bike.Braking) * RollStep));
            }

            z += v * RollStep;
            var steer = (target - x) / 0.6f;
            steer = steer < -1f ? -1f : steer > 1f ? 1f : steer;
            // Steering weakens below 12 m/s; at 6 m/s it has half its effect.
            var wanted = steer * steerSpeed * MathF.Min(1f, v / 12f);
            lateral += (wanted - lateral) * Follow;
            x += lateral * RollStep;

            // The safety margin grows over the first 0.6 s. At t = 0.3 it is halfway, 0.215 m at
            // the side and 0.75 m lengthwise, so a car already close does not rule out every way
            // past it.
            var grown = MathF.Min(1f, t / 0.6f);
            foreach (var o in near)
            {
                var carZ = o.Z + (o.SpeedZ * t);
                // Written as a negated less-than so that a NaN distance also skips the car.
                if (!(MathF.Abs(carZ - z) < (o.HalfLength + 1.1f) + (0.3f + ((1.2f - 0.3f) * grown))))
                {
                    continue;
                }

                // A car changing lanes drifts at about 1.59 m/s and stops at its target, without
                // passing it.
                var carX = o.X + (MathF.Sign(o.TargetX - o.X) * MathF.Min(MathF.Abs(o.TargetX - o.X), 3.5f / 2.2f * t));
                if (MathF.Abs(carX - x) < (o.HalfWidth + 0.45f) + (0.08f + ((0.35f - 0.08f) * grown)))
                {
                    return t - RollStep;
                }
            }
        }

        return 3f;
    }

    /// <summary>
    /// Finds a line that passes close to the nearest suitable car: in a lane next to the target's,
    /// at most 30 m ahead, holding its lane, not oncoming and at least 4 m/s slower than the bike.
    /// Returns NaN when there is none, and Plain then adds no ninth move.
    /// </summary>
    private static float NearMiss(Obstacle[] near, RiderState bike, float target)
    {
        var laneX = RidePlanner.LaneX(RidePlanner.LaneAt(target));
        var bestDz = float.MaxValue;
        var x = float.NaN;
        foreach (var o in near)
        {
            var dx = o.X - laneX;
            var dz = o.Z - bike.Z;
            if (MathF.Abs(MathF.Abs(dx) - RidePlanner.LaneWidth) > 0.6f || o.SpeedZ < 0f || MathF.Abs(o.TargetX - o.X) > 0.1f ||
                dz < 0f || dz > 30f || bike.Speed - o.SpeedZ < 4f || dz >= bestDz)
            {
                continue;
            }

            bestDz = dz;
            // With a half width of 0.95 the line runs 2.15 m from the car's centre. For a car 3.5
            // m to the right that is 1.35 m right of the lane centre, just inside the 1.4 m limit
            // below.
            x = o.X - (MathF.Sign(dx) * (o.HalfWidth + 0.45f + 1.2f - 0.45f));
        }

        return float.IsNaN(x) ? x : Math.Clamp(x, laneX - 1.4f, laneX + 1.4f);
    }

    private static float[] TickTimes()
    {
        var times = new List<float>();
        // The times are summed, not multiplied, so they carry rounding; the small slack keeps the
        // thirtieth tick at 3 s from being lost to it.
        for (var t = RollStep; t <= 3f + 1e-4f; t += RollStep)
        {
            times.Add(t);
        }

        return [.. times];
    }
}
