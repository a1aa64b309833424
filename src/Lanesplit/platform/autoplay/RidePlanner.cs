namespace Lanesplit.Platform.Autoplay;

/// <summary>A traffic vehicle as the autoplay rider sees it: centre, speed along the road, half sizes.</summary>
public readonly record struct Obstacle(float X, float Z, float SpeedZ, float HalfLength, float HalfWidth, float TargetX);

/// <summary>The bike as the planner sees it.</summary>
public readonly record struct RiderState(float X, float Z, float Speed, float LateralSpeed, float SteerSpeed);

/// <summary>What the planner wants pressed.</summary>
public readonly record struct RideDecision(float TargetX, bool Left, bool Right, bool Throttle, bool Brake, bool HighBeam);

/// <summary>
/// Picks where on the road the autoplay rider should be. Each lane gets a clear time: how long until the bike would
/// reach the nearest vehicle in it. The rider stays in its lane while that is long, moves to a clearly better lane
/// when every lane on the way is clear long enough to cross it, brakes only when nothing helps, and now and then
/// slides toward a car it is passing so the side ray catches it for a near miss.
/// </summary>
public sealed class RidePlanner
{
    public const int LaneCount = 4;
    public const float LaneWidth = 3.5f;

    // Clear times are capped: beyond this, every lane is as good as empty.
    private const float Horizon = 6f;
    private const float BikeHalfLength = 1.1f;
    private const float BikeHalfWidth = 0.45f;
    private const float Margin = 0.45f;
    private const float SwitchGain = 0.5f;

    // Near misses: the side ray is 2 m from the centre of mass; aim to pass 1.25 m from the car's flank.
    private const float NearMissGap = 1.25f;

    private readonly float[] _clear = new float[LaneCount];
    private int _lane = -1;
    private float _nearMissClock;
    private float _beamCooldown;
    private float _beamHeld;

    /// <summary>Seconds on and off of the near-miss mood; the rider goes looking for near misses half the time.</summary>
    public float NearMissPeriod { get; set; } = 7f;

    /// <summary>Road edge the rider keeps inside, from the centre line.</summary>
    public float RoadHalfWidth { get; set; } = 7f;

    public int Lane => _lane;

    /// <summary>Clear time of each lane from the last plan, seconds (capped at 6).</summary>
    public ReadOnlySpan<float> ClearTimes => _clear;

    public static float LaneX(int lane) => (Math.Clamp(lane, 0, LaneCount - 1) - ((LaneCount - 1) / 2f)) * LaneWidth;

    public static int LaneAt(float x) => Math.Clamp((int)MathF.Floor((x / LaneWidth) + (LaneCount / 2f)), 0, LaneCount - 1);

    public RideDecision Plan(ReadOnlySpan<Obstacle> traffic, in RiderState bike, float dt)
    {
        var here = LaneAt(bike.X);
        if (_lane < 0)
        {
            _lane = here;
        }

        for (var i = 0; i < LaneCount; i++)
        {
            _clear[i] = ClearTime(traffic, bike, LaneX(i), LaneWidth * 0.5f);
        }

        var best = _lane;
        var bestScore = Score(_lane, bike, here) + SwitchGain;
        for (var i = 0; i < LaneCount; i++)
        {
            if (i == _lane || !CanReach(traffic, bike, i))
            {
                continue;
            }

            var s = Score(i, bike, here);
            if (s > bestScore)
            {
                best = i;
                bestScore = s;
            }
        }

        _lane = best;
        var targetX = LaneX(_lane);

        _nearMissClock += dt;
        var hunting = (_nearMissClock % (2f * NearMissPeriod)) < NearMissPeriod;
        if (hunting && here == _lane && _clear[_lane] > 2.5f)
        {
            targetX = NearMissTarget(traffic, bike, targetX);
        }

        targetX = Math.Clamp(targetX, -RoadHalfWidth + BikeHalfWidth + 0.3f, RoadHalfWidth - BikeHalfWidth - 0.3f);

        // Ahead in the bike's own path, whichever lane it is in: that is what it would hit.
        var path = ClearTime(traffic, bike, bike.X, BikeHalfWidth + Margin);
        var brake = path < 0.9f && !(best != here && CanReach(traffic, bike, best) && _clear[best] > 1.5f);
        var throttle = !brake && path > 1.1f;

        // The side-to-side controller looks ahead by the time the steering takes to settle.
        var predicted = bike.X + (bike.LateralSpeed * 0.32f);
        var error = targetX - predicted;
        var left = error < -0.18f;
        var right = error > 0.18f;

        var beam = UpdateBeam(traffic, bike, dt);
        return new RideDecision(targetX, left, right, throttle, brake, beam);
    }

    private float Score(int lane, in RiderState bike, int here)
    {
        // Prefer the clear lane, then fewer lanes to cross, then the near side of the road.
        var s = _clear[lane] - (0.25f * Math.Abs(lane - here));
        return s - (0.02f * MathF.Abs(LaneX(lane)));
    }

    /// <summary>Every lane from the bike's to <paramref name="lane"/> must stay clear while the bike crosses it.</summary>
    private bool CanReach(ReadOnlySpan<Obstacle> traffic, in RiderState bike, int lane)
    {
        var speed = MathF.Max(2f, bike.SteerSpeed * 0.8f);
        var step = lane > LaneAt(bike.X) ? 1 : -1;
        for (var j = LaneAt(bike.X); j != lane + step; j += step)
        {
            var crossTime = (MathF.Abs(LaneX(j) - bike.X) + LaneWidth) / speed;
            if (ClearTime(traffic, bike, LaneX(j), LaneWidth * 0.5f) < crossTime + 0.35f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Seconds until the bike reaches the nearest vehicle in a band around <paramref name="x"/>.</summary>
    private static float ClearTime(ReadOnlySpan<Obstacle> traffic, in RiderState bike, float x, float halfBand)
    {
        var best = Horizon;
        foreach (var o in traffic)
        {
            // A vehicle changing lanes is in the way of both lanes.
            var dx = MathF.Min(MathF.Abs(o.X - x), MathF.Abs(o.TargetX - x));
            if (dx > halfBand + o.HalfWidth + BikeHalfWidth - 0.2f)
            {
                continue;
            }

            var gap = o.Z - o.HalfLength - bike.Z - BikeHalfLength;
            if (o.Z + o.HalfLength < bike.Z - BikeHalfLength)
            {
                continue;
            }

            float t;
            if (gap <= 0f)
            {
                t = 0f;
            }
            else
            {
                var closing = bike.Speed - o.SpeedZ;
                t = closing > 0.3f ? gap / closing : Horizon;

                // Something close is a threat even when slow to close: speeds change.
                t = MathF.Min(t, gap / 4f);
            }

            if (t < best)
            {
                best = t;
            }
        }

        return best;
    }

    private static float NearMissTarget(ReadOnlySpan<Obstacle> traffic, in RiderState bike, float laneX)
    {
        // The car being passed soonest in a neighbouring lane, same direction, not changing lanes.
        var bestDz = float.MaxValue;
        var target = laneX;
        foreach (var o in traffic)
        {
            var dx = o.X - laneX;
            if (MathF.Abs(MathF.Abs(dx) - LaneWidth) > 0.6f || o.SpeedZ < 0f || MathF.Abs(o.TargetX - o.X) > 0.1f)
            {
                continue;
            }

            var dz = o.Z - bike.Z;
            if (dz < -o.HalfLength || dz > 25f || bike.Speed - o.SpeedZ < 3f)
            {
                continue;
            }

            if (dz < bestDz)
            {
                bestDz = dz;
                target = o.X - (MathF.Sign(dx) * (o.HalfWidth + NearMissGap));
            }
        }

        // Never more than a metre and a half off the lane centre.
        return Math.Clamp(target, laneX - 1.5f, laneX + 1.5f);
    }

    private bool UpdateBeam(ReadOnlySpan<Obstacle> traffic, in RiderState bike, float dt)
    {
        _beamCooldown -= dt;
        if (_beamHeld > 0f)
        {
            _beamHeld -= dt;
            return true;
        }

        if (_beamCooldown > 0f)
        {
            return false;
        }

        // Flash a slower car ahead in the bike's path so it moves over.
        foreach (var o in traffic)
        {
            var dz = o.Z - bike.Z;
            if (dz > 4f && dz < 38f && o.SpeedZ > 0f && MathF.Abs(o.X - bike.X) < o.HalfWidth + 0.3f)
            {
                _beamHeld = 0.35f;
                _beamCooldown = 3.5f;
                return true;
            }
        }

        return false;
    }
}
