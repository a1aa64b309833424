using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Lanesplit.Platform.Autoplay;

/// <summary>A traffic vehicle as the autoplay rider sees it: centre, speed along the road, half sizes, lane target.</summary>
public readonly record struct Obstacle(float X, float Z, float SpeedZ, float HalfLength, float HalfWidth, float TargetX);

/// <summary>The bike as the planner sees it (top speed, acceleration and braking in m/s and m/s²).</summary>
public readonly record struct RiderState(float X, float Z, float Speed, float LateralSpeed, float SteerSpeed)
{
    public float TopSpeed { get; init; } = 45f;

    public float Acceleration { get; init; } = 8f;

    public float Braking { get; init; } = 13f;
}

/// <summary>What the planner wants pressed.</summary>
public readonly record struct RideDecision(float TargetX, bool Left, bool Right, bool Throttle, bool Brake, bool HighBeam);

/// <summary>
/// Decides where on the road the autoplay rider goes and whether it holds the throttle. Every plan tries a few moves
/// (each lane centre, each line between two lanes, staying put, a pass close to a car for a near miss) with full throttle, a closed throttle or the
/// brake, rolls each forward for three seconds against the traffic carried on at its own speed, and keeps the move that
/// stays clear longest. Ties go to the throttle, to the move already under way and to the near side of the road,
/// which keeps the rider fast and steady rather than twitchy.
/// </summary>
public sealed class RidePlanner
{
    public const int LaneCount = 4;
    public const float LaneWidth = 3.5f;

    private const float Horizon = 3f;
    private const float RollStep = 0.1f;
    private const float BikeHalfLength = 1.1f;
    private const float BikeHalfWidth = 0.45f;

    // Room kept around the bike in the roll-out: more along the road, where speed makes mistakes costly.
    private const float SideMargin = 0.35f;
    private const float LengthMargin = 1.2f;

    // How fast the roll-out's sideways speed follows the steering, per second; the bike itself is a little quicker.
    private const float SideResponse = 5f;

    // The roll-out looks this far ahead and behind; farther traffic cannot matter within the horizon.
    private const float LookBehind = 25f;
    private const float LookAhead = 170f;
    private const int MaxConsidered = 48;

    // Side ray is 2 m from the centre of mass; pass about 1.2 m from the car's flank.
    private const float NearMissGap = 1.2f;

    private const int Throttle = 0;
    private const int Coast = 1;
    private const int Brake = 2;

    // The ticks of a roll-out and the room kept around the bike at each, the same for every plan.
    private static readonly float[] _tickTimes = TickTimes();
    private static readonly int Ticks = _tickTimes.Length;
    private static readonly float[] _sideMargins = Array.ConvertAll(_tickTimes, t => 0.08f + ((SideMargin - 0.08f) * MathF.Min(1f, t / 0.6f)));
    private static readonly float[] _lengthMargins = Array.ConvertAll(_tickTimes, t => 0.3f + ((LengthMargin - 0.3f) * MathF.Min(1f, t / 0.6f)));
    private static readonly float Follow = 1f - MathF.Exp(-SideResponse * RollStep);

    private readonly Obstacle[] _near = new Obstacle[MaxConsidered];
    private readonly float[] _carX = new float[Ticks * MaxConsidered];
    private readonly float[] _bikeZ = new float[3 * Ticks];
    private readonly int[] _alongside = new int[3 * Ticks * MaxConsidered];
    private readonly int[] _alongsideCount = new int[3 * Ticks];
    private readonly float[] _steerScale = new float[3 * Ticks];

    // One block of moves being rolled out: where each steers, and when each meets traffic under each mode.
    private readonly float[] _blockTargets = new float[Vector256<float>.Count];
    private readonly float[] _blockClear = new float[3 * Vector256<float>.Count];

    // The speed modes' roll-outs along the road, worked out tick by tick as the roll-outs need them (see Prepare).
    private float _topSpeed;
    private float _acceleration;
    private float _braking;
    private float _throttleSpeed;
    private float _throttleZ;
    private float _coastSpeed;
    private float _coastZ;
    private float _brakeSpeed;
    private float _brakeZ;
    private int _padded;
    private int _advanced;
    private int _listed;

    // Per car: half its length plus the bike's, half its width plus the bike's; padded to whole vector blocks.
    private readonly float[] _reach = new float[MaxConsidered];
    private readonly float[] _startX = new float[MaxConsidered];
    private readonly float[] _laneSign = new float[MaxConsidered];
    private readonly float[] _laneAway = new float[MaxConsidered];
    private readonly float[] _startZ = new float[MaxConsidered];
    private readonly float[] _speedZ = new float[MaxConsidered];
    private readonly float[] _width = new float[MaxConsidered];
    private readonly float[] _clear = new float[3 * ((2 * LaneCount) + 2)];
    private readonly int[] _uniqueMoves = new int[(2 * LaneCount) + 2];
    private readonly float[] _candidates = new float[(2 * LaneCount) + 1];
    private float _target = float.NaN;
    private float _nearMissClock;
    private float _beamCooldown;
    private float _beamHeld;

    /// <summary>Seconds on and off of the near-miss mood (the rider looks for near misses half the time); 0 never.</summary>
    public float NearMissPeriod { get; set; } = 6f;

    /// <summary>Road edge the rider keeps inside, from the centre line.</summary>
    public float RoadHalfWidth { get; set; } = 7f;

    /// <summary>Seconds the chosen move stays clear of traffic in the last plan (3 means clear all the way).</summary>
    public float ClearTime { get; private set; }

    public int Lane => LaneAt(float.IsNaN(_target) ? 0f : _target);

    public static float LaneX(int lane) => (Math.Clamp(lane, 0, LaneCount - 1) - ((LaneCount - 1) / 2f)) * LaneWidth;

    public static int LaneAt(float x) => Math.Clamp((int)MathF.Floor((x / LaneWidth) + (LaneCount / 2f)), 0, LaneCount - 1);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public RideDecision Plan(ReadOnlySpan<Obstacle> traffic, in RiderState bike, float dt)
    {
        var count = Gather(traffic, bike);
        var near = new ReadOnlySpan<Obstacle>(_near, 0, count);
        if (float.IsNaN(_target))
        {
            _target = LaneX(LaneAt(bike.X));
        }

        _nearMissClock += dt;
        var hunting = NearMissPeriod > 0f && (_nearMissClock % (2f * NearMissPeriod)) < NearMissPeriod;
        var limit = RoadHalfWidth - BikeHalfWidth - 0.25f;
        var n = 0;
        for (var i = 0; i < LaneCount; i++)
        {
            _candidates[n++] = LaneX(i);
        }

        // Splitting the lanes: the lines between them, where a bike fits between two cars but not two trucks.
        for (var i = 1; i < LaneCount; i++)
        {
            _candidates[n++] = (LaneX(i - 1) + LaneX(i)) * 0.5f;
        }

        _candidates[n++] = Math.Clamp(_target, -limit, limit);
        var nearMiss = hunting ? NearMissTarget(near, bike) : float.NaN;
        if (!float.IsNaN(nearMiss))
        {
            _candidates[n++] = Math.Clamp(nearMiss, -limit, limit);
        }

        PrepareRollOuts(near, bike);
        var bestScore = float.NegativeInfinity;
        var bestX = _target;
        var bestMode = Throttle;
        var bestClear = 0f;
        RollOutAll(bike, n);
        for (var c = 0; c < n; c++)
        {
            var x = _candidates[c];
            for (var mode = Throttle; mode <= Brake; mode++)
            {
                var clear = _clear[(c * 3) + mode];

                // Clear time first; then small preferences that only break ties between safe moves.
                var score = clear;
                score -= mode * 0.3f;
                score -= MathF.Abs(x - _target) < 0.3f ? 0f : 0.25f;
                score -= 0.02f * MathF.Abs(x);
                if (c >= LaneCount && c < (2 * LaneCount) - 1)
                {
                    score -= 0.1f;
                }

                if (c == n - 1 && !float.IsNaN(nearMiss))
                {
                    score += 0.35f;
                }

                if (score > bestScore)
                {
                    bestScore = score;
                    bestX = x;
                    bestMode = mode;
                    bestClear = clear;
                }
            }
        }

        _target = bestX;
        ClearTime = bestClear;

        // The side-to-side controller looks ahead by the time the steering takes to settle.
        var predicted = bike.X + (bike.LateralSpeed * 0.3f);
        var error = bestX - predicted;
        var left = error < -0.15f;
        var right = error > 0.15f;
        var beam = UpdateBeam(near, bike, dt);
        return new RideDecision(bestX, left, right, bestMode == Throttle, bestMode == Brake, beam);
    }

    /// <summary>
    /// Rolls every candidate move out under every speed mode into <see cref="_clear"/>. The moves go side by side, eight
    /// at a time, each stopping where it first meets traffic; a move already rolled out (the one under way is often a
    /// lane centre) ends the same way again and is not rolled out twice.
    /// </summary>
    private void RollOutAll(in RiderState bike, int n)
    {
        var unique = 0;
        for (var c = 0; c < n; c++)
        {
            if (SameCandidate(c) < 0)
            {
                _uniqueMoves[unique++] = c;
            }
        }

        for (var first = 0; first < unique; first += Vector256<float>.Count)
        {
            RollOutBlock(bike, first, Math.Min(Vector256<float>.Count, unique - first));
        }

        for (var c = 0; c < n; c++)
        {
            var same = SameCandidate(c);
            if (same >= 0)
            {
                for (var mode = Throttle; mode <= Brake; mode++)
                {
                    _clear[(c * 3) + mode] = _clear[(same * 3) + mode];
                }
            }
        }
    }

    /// <summary>
    /// Seconds until the bike, steering to each of up to eight moves under each speed mode, meets traffic: one move per
    /// lane of a vector, each lane doing the arithmetic a single roll-out would, in the same order. The three speed
    /// modes step together, as three chains of arithmetic that do not wait on one another.
    /// <para>The bike's sideways speed follows the steering with a lag (the keys ramp the bars, the bars the lean), so
    /// a bike already moving one way needs time to go the other: the roll-out follows the same lag, a little slower.
    /// The room kept around the bike grows with time: the near future is known, the far one less so.</para>
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RollOutBlock(in RiderState bike, int first, int count)
    {
        var targets = _blockTargets;
        for (var i = 0; i < targets.Length; i++)
        {
            targets[i] = i < count ? _candidates[_uniqueMoves[first + i]] : bike.X;
        }

        var target = Vector256.Create((ReadOnlySpan<float>)targets);
        var start = Vector256.Create(bike.X);
        var startLateral = Vector256.Create(float.IsFinite(bike.LateralSpeed) ? bike.LateralSpeed : 0f);
        var steerSpeed = Vector256.Create(MathF.Max(1.5f, bike.SteerSpeed));
        var (xThrottle, xCoast, xBrake) = (start, start, start);
        var (lateralThrottle, lateralCoast, lateralBrake) = (startLateral, startLateral, startLateral);
        var all = (1u << count) - 1u;
        var (openThrottle, openCoast, openBrake) = (all, all, all);
        var clear = _blockClear.AsSpan();
        clear.Fill(Horizon);
        var coastAlike = true;
        var brakeAlike = true;
        for (var k = 0; k < Ticks && (openThrottle | openCoast | openBrake) != 0; k++)
        {
            Prepare(k);
            var throttleScale = _steerScale[(Throttle * Ticks) + k];
            var coastScale = _steerScale[(Coast * Ticks) + k];
            var brakeScale = _steerScale[(Brake * Ticks) + k];
            SteerStep(ref xThrottle, ref lateralThrottle, target, steerSpeed, throttleScale);

            // Fast enough for full steering, the modes steer alike: a mode that has steered as the throttle did so far
            // and steers alike again ends the tick where the throttle does.
            coastAlike &= SameBits(coastScale, throttleScale);
            if (coastAlike)
            {
                (xCoast, lateralCoast) = (xThrottle, lateralThrottle);
            }
            else
            {
                SteerStep(ref xCoast, ref lateralCoast, target, steerSpeed, coastScale);
            }

            brakeAlike &= SameBits(brakeScale, throttleScale);
            if (brakeAlike)
            {
                (xBrake, lateralBrake) = (xThrottle, lateralThrottle);
            }
            else
            {
                SteerStep(ref xBrake, ref lateralBrake, target, steerSpeed, brakeScale);
            }

            openThrottle = Meet(Throttle, k, xThrottle, openThrottle, clear);
            openCoast = Meet(Coast, k, xCoast, openCoast, clear);
            openBrake = Meet(Brake, k, xBrake, openBrake, clear);
        }

        for (var i = 0; i < count; i++)
        {
            var c = _uniqueMoves[first + i] * 3;
            for (var mode = Throttle; mode <= Brake; mode++)
            {
                _clear[c + mode] = clear[(mode * Vector256<float>.Count) + i];
            }
        }
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>One tick of the roll-out's steering: the sideways speed follows the steering toward the target, the bike follows the sideways speed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SteerStep(ref Vector256<float> x, ref Vector256<float> lateral, Vector256<float> target, Vector256<float> steerSpeed, float scale)
    {
        var one = Vector256.Create(1f);
        var minusOne = Vector256.Create(-1f);
        var steer = (target - x) / Vector256.Create(0.6f);
        steer = Vector256.ConditionalSelect(Vector256.LessThan(steer, minusOne), minusOne, Vector256.ConditionalSelect(Vector256.GreaterThan(steer, one), one, steer));
        var wanted = steer * steerSpeed * Vector256.Create(scale);
        lateral += (wanted - lateral) * Vector256.Create(Follow);
        x += lateral * Vector256.Create(RollStep);
    }

    /// <summary>
    /// Checks the moves still open under <paramref name="mode"/> against the cars alongside at tick <paramref name="k"/>;
    /// a move that meets one ends a tick before. Returns the moves still open.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint Meet(int mode, int k, Vector256<float> x, uint open, Span<float> clear)
    {
        if (open == 0)
        {
            return 0;
        }

        var slot = (mode * Ticks) + k;
        var side = _sideMargins[k];
        var row = k * MaxConsidered;
        var start = slot * MaxConsidered;
        var n = _alongsideCount[slot];
        var met = 0u;
        for (var j = 0; j < n; j++)
        {
            var i = _alongside[start + j];
            var gap = Vector256.Abs(Vector256.Create(_carX[row + i]) - x);
            met |= Vector256.LessThan(gap, Vector256.Create(_width[i] + side)).ExtractMostSignificantBits();
        }

        met &= open;
        if (met != 0)
        {
            var ends = _tickTimes[k] - RollStep;
            var lanes = mode * Vector256<float>.Count;
            for (var bits = met; bits != 0; bits &= bits - 1)
            {
                clear[lanes + BitOperations.TrailingZeroCount(bits)] = ends;
            }
        }

        return open & ~met;
    }

    private int SameCandidate(int c)
    {
        var x = _candidates[c];
        for (var i = 0; i < c; i++)
        {
            if (_candidates[i].Equals(x))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Copies the traffic that can matter within the horizon, nearest first when there is too much.</summary>
    private int Gather(ReadOnlySpan<Obstacle> traffic, in RiderState bike)
    {
        var count = 0;
        foreach (var o in traffic)
        {
            var dz = o.Z - bike.Z;
            if (dz < -LookBehind - o.HalfLength || dz > LookAhead + o.HalfLength || !float.IsFinite(o.X + o.Z + o.SpeedZ))
            {
                continue;
            }

            if (count < MaxConsidered)
            {
                _near[count++] = o;
                continue;
            }

            // Full: replace the farthest one if this is nearer.
            var far = 0;
            for (var i = 1; i < count; i++)
            {
                if (MathF.Abs(_near[i].Z - bike.Z) > MathF.Abs(_near[far].Z - bike.Z))
                {
                    far = i;
                }
            }

            if (MathF.Abs(dz) < MathF.Abs(_near[far].Z - bike.Z))
            {
                _near[far] = o;
            }
        }

        return count;
    }

    /// <summary>
    /// Sets up, once per plan, what every roll-out shares: the bike's speed and distance along the road under each
    /// speed mode (they do not depend on where it steers), where each car is at each tick, and which cars overlap
    /// the bike along the road at each tick. A roll-out then only checks the sideways gap to those few. The ticks are
    /// worked out as the first roll-outs reach them (see <see cref="Prepare"/>), so none is worked out past the tick
    /// where every move has met traffic.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PrepareRollOuts(ReadOnlySpan<Obstacle> traffic, in RiderState bike)
    {
        var reachable = Reachable(bike, out var nearest, out var farthest);
        var count = 0;
        foreach (var o in traffic)
        {
            // A car whose whole path over the horizon stays clear of everywhere the bike can be then is never alongside.
            if (reachable)
            {
                var first = o.Z + (o.SpeedZ * _tickTimes[0]);
                var last = o.Z + (o.SpeedZ * _tickTimes[^1]);
                var room = o.HalfLength + BikeHalfLength + LengthMargin + ReachSlack;
                if (MathF.Max(first, last) + room < nearest || MathF.Min(first, last) - room > farthest)
                {
                    continue;
                }
            }

            var i = count++;
            _startX[i] = o.X;
            _laneSign[i] = MathF.Sign(o.TargetX - o.X);
            _laneAway[i] = MathF.Abs(o.TargetX - o.X);
            _startZ[i] = o.Z;
            _speedZ[i] = o.SpeedZ;
            _reach[i] = o.HalfLength + BikeHalfLength;
            _width[i] = o.HalfWidth + BikeHalfWidth;
        }

        // The rest of the last block never overlaps anything, so the blocks below need no tail.
        var padded = Padded(count);
        for (var i = count; i < padded; i++)
        {
            _reach[i] = float.NegativeInfinity;
            _startZ[i] = 0f;
            _speedZ[i] = 0f;
        }

        _padded = padded;
        _topSpeed = bike.TopSpeed;
        _acceleration = bike.Acceleration;
        _braking = bike.Braking;
        (_throttleSpeed, _coastSpeed, _brakeSpeed) = (bike.Speed, bike.Speed, bike.Speed);
        (_throttleZ, _coastZ, _brakeZ) = (bike.Z, bike.Z, bike.Z);
        _advanced = 0;
        _listed = 0;
    }

    // How many ticks the speed modes are worked out ahead of the roll-outs.
    private const int SpeedLead = 3;

    /// <summary>
    /// Makes tick <paramref name="tick"/> ready for the roll-outs: the cars alongside listed, and the speed modes worked
    /// out a few ticks further. The full-throttle speed is a chain of slow steps, each waiting on the last; run ahead
    /// of the roll-outs, each step overlaps their arithmetic instead of holding it up.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Prepare(int tick)
    {
        var ahead = Math.Min(tick + SpeedLead, Ticks - 1);
        while (_advanced <= ahead)
        {
            AdvanceSpeeds(_advanced++);
        }

        while (_listed <= tick)
        {
            Alongside(_padded, _listed++);
        }
    }

    /// <summary>The bike's speed and distance along the road one tick on, under each speed mode.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AdvanceSpeeds(int k)
    {
        var v = _throttleSpeed;
        var a = _acceleration * MathF.Max(0f, 1f - PowerTwoAndAHalf(MathF.Min(v / _topSpeed, 1.2f)));
        v = MathF.Max(0f, v + (a * RollStep));
        _throttleSpeed = v;
        _throttleZ += v * RollStep;
        _bikeZ[(Throttle * Ticks) + k] = _throttleZ;
        _steerScale[(Throttle * Ticks) + k] = MathF.Min(1f, v / 12f);

        v = MathF.Max(0f, _coastSpeed + (-2f * RollStep));
        _coastSpeed = v;
        _coastZ += v * RollStep;
        _bikeZ[(Coast * Ticks) + k] = _coastZ;
        _steerScale[(Coast * Ticks) + k] = MathF.Min(1f, v / 12f);

        v = MathF.Max(0f, _brakeSpeed + (-_braking * RollStep));
        _brakeSpeed = v;
        _brakeZ += v * RollStep;
        _bikeZ[(Brake * Ticks) + k] = _brakeZ;
        _steerScale[(Brake * Ticks) + k] = MathF.Min(1f, v / 12f);
    }

    // Metres allowed for rounding when the roll-outs' reach along the road is bounded ahead of them: plenty.
    private const float ReachSlack = 1f;

    /// <summary>
    /// Bounds where along the road the bike can be over the horizon under any speed mode: never behind where it is,
    /// and under full throttle never beyond what the pull it has now would give all the way, since the pull only
    /// fades as it speeds up. False when the bike's numbers do not allow the bound.
    /// </summary>
    private static bool Reachable(in RiderState bike, out float nearest, out float farthest)
    {
        var v = bike.Speed;
        var pull = bike.Acceleration * MathF.Max(0f, 1f - PowerTwoAndAHalf(MathF.Min(v / bike.TopSpeed, 1.2f)));

        // After tick k the speed is at most v + k * pull * step; the distance over all the ticks at most the sum.
        float ticks = Ticks;
        nearest = bike.Z - ReachSlack - (MathF.Abs(bike.Z) * 1e-4f);
        farthest = bike.Z + (ticks * RollStep * v) + (pull * RollStep * RollStep * ticks * (ticks + 1f) / 2f);
        farthest += ReachSlack + (MathF.Abs(farthest) * 1e-4f);
        return v >= 0f && bike.Acceleration >= 0f && bike.Braking >= 0f && float.IsFinite(pull) && float.IsFinite(nearest) && float.IsFinite(farthest);
    }

    /// <summary>
    /// <paramref name="x"/> to the power 2.5, as x² √x: the throttle's pull is worked out thirty times a plan, one tick
    /// after another, and a square root costs a fraction of a general power. It rises with x, as the bound on the
    /// roll-outs' reach needs. Below zero (a bike rolling back) it is the general power's.
    /// </summary>
    private static float PowerTwoAndAHalf(float x) => x >= 0f ? x * x * MathF.Sqrt(x) : MathF.Pow(x, 2.5f);

    private static int Padded(int count) => (count + Vector256<float>.Count - 1) & ~(Vector256<float>.Count - 1);

    /// <summary>
    /// Lists, for each speed mode, the cars whose extent along the road, grown by the tick's margin, holds the bike's
    /// centre at one tick, and works out where those few are across the road then: the roll-outs look at no other car.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Alongside(int padded, int tick)
    {
        var row = tick * MaxConsidered;
        var t = _tickTimes[tick];
        var laneRate = LaneWidth / 2.2f;
        var throttleSlot = (Throttle * Ticks) + tick;
        var coastSlot = (Coast * Ticks) + tick;
        var brakeSlot = (Brake * Ticks) + tick;
        var throttleZ = Vector256.Create(_bikeZ[throttleSlot]);
        var coastZ = Vector256.Create(_bikeZ[coastSlot]);
        var brakeZ = Vector256.Create(_bikeZ[brakeSlot]);
        var margin = Vector256.Create(_lengthMargins[tick]);
        var time = Vector256.Create(t);
        var throttleCount = 0;
        var coastCount = 0;
        var brakeCount = 0;
        ref var startZ = ref MemoryMarshal.GetArrayDataReference(_startZ);
        ref var speedZ = ref MemoryMarshal.GetArrayDataReference(_speedZ);
        ref var reach = ref MemoryMarshal.GetArrayDataReference(_reach);
        for (var i = 0; i < padded; i += Vector256<float>.Count)
        {
            // Each lane does the product and the sum a single car would.
            var z = Vector256.LoadUnsafe(ref startZ, (nuint)i) + (Vector256.LoadUnsafe(ref speedZ, (nuint)i) * time);
            var room = Vector256.LoadUnsafe(ref reach, (nuint)i) + margin;
            var throttleBits = Vector256.LessThan(Vector256.Abs(z - throttleZ), room).ExtractMostSignificantBits();
            var coastBits = Vector256.LessThan(Vector256.Abs(z - coastZ), room).ExtractMostSignificantBits();
            var brakeBits = Vector256.LessThan(Vector256.Abs(z - brakeZ), room).ExtractMostSignificantBits();
            var any = throttleBits | coastBits | brakeBits;
            if (any == 0)
            {
                continue;
            }

            throttleCount = List(throttleBits, i, throttleSlot * MaxConsidered, throttleCount);
            coastCount = List(coastBits, i, coastSlot * MaxConsidered, coastCount);
            brakeCount = List(brakeBits, i, brakeSlot * MaxConsidered, brakeCount);
            for (; any != 0; any &= any - 1)
            {
                var car = i + BitOperations.TrailingZeroCount(any);
                _carX[row + car] = _startX[car] + (_laneSign[car] * MathF.Min(_laneAway[car], laneRate * t));
            }
        }

        _alongsideCount[throttleSlot] = throttleCount;
        _alongsideCount[coastSlot] = coastCount;
        _alongsideCount[brakeSlot] = brakeCount;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int List(uint bits, int first, int start, int count)
    {
        for (; bits != 0; bits &= bits - 1)
        {
            _alongside[start + count++] = first + BitOperations.TrailingZeroCount(bits);
        }

        return count;
    }

    private static float[] TickTimes()
    {
        var times = new List<float>();
        for (var t = RollStep; t <= Horizon + 1e-4f; t += RollStep)
        {
            times.Add(t);
        }

        return [.. times];
    }

    private float NearMissTarget(ReadOnlySpan<Obstacle> traffic, in RiderState bike)
    {
        // The car in a neighbouring lane that the bike reaches soonest: same direction, driving straight, slower.
        var laneX = LaneX(LaneAt(_target));
        var bestDz = float.MaxValue;
        var target = float.NaN;
        foreach (var o in traffic)
        {
            var dx = o.X - laneX;
            if (MathF.Abs(MathF.Abs(dx) - LaneWidth) > 0.6f || o.SpeedZ < 0f || MathF.Abs(o.TargetX - o.X) > 0.1f)
            {
                continue;
            }

            var dz = o.Z - bike.Z;
            if (dz < 0f || dz > 30f || bike.Speed - o.SpeedZ < 4f)
            {
                continue;
            }

            if (dz < bestDz)
            {
                bestDz = dz;
                target = o.X - (MathF.Sign(dx) * (o.HalfWidth + BikeHalfWidth + NearMissGap - 0.45f));
            }
        }

        return float.IsNaN(target) ? target : Math.Clamp(target, laneX - 1.4f, laneX + 1.4f);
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
            if (dz > 6f && dz < 38f && o.SpeedZ > 0f && o.SpeedZ < bike.Speed && MathF.Abs(o.X - bike.X) < o.HalfWidth + 0.3f)
            {
                _beamHeld = 0.3f;
                _beamCooldown = 3f;
                return true;
            }
        }

        return false;
    }
}
