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
    private readonly float[] _bikeZ = new float[3 * Ticks];

    // Per speed mode and tick, the cars alongside: where each is across the road then, and how close the bike may
    // come to its centre line (its half width, the bike's and the tick's margin).
    // Each list ends in two entries no move can meet, so the two looked at first need no test of the count.
    private const int AlongsideRow = MaxConsidered + 2;
    private readonly float[] _alongsideX = new float[3 * Ticks * AlongsideRow];
    private readonly float[] _alongsideRoom = new float[3 * Ticks * AlongsideRow];
    private readonly int[] _alongsideCount = new int[3 * Ticks];
    private readonly float[] _steerScale = new float[3 * Ticks];

    // One block of moves being rolled out: where each steers, and when each meets traffic under each mode.
    private readonly float[] _blockTargets = new float[Vector256<float>.Count];
    private readonly float[] _blockClear = new float[3 * Vector256<float>.Count];

    // The part of the roll-outs every move shares, worked out tick by tick as the first block of moves reaches it:
    // how many ticks are ready, and the speed modes' speeds and distances along the road at the last of them.
    private int _prepared;
    private bool _pullOfNonNegative;
    private int _padded;
    private float _topSpeed;
    private float _acceleration;
    private float _braking;
    private float _throttleSpeed;
    private float _throttleZ;
    private float _coastSpeed;
    private float _coastZ;
    private float _brakeSpeed;
    private float _brakeZ;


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
    // The earlier move each move repeats (-1 for none), found once a plan.
    private readonly int[] _sameMove = new int[(2 * LaneCount) + 2];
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
            var same = SameCandidate(c);
            _sameMove[c] = same;
            if (same < 0)
            {
                _uniqueMoves[unique++] = c;
            }
        }

        for (var first = 0; first < unique; first += Vector256<float>.Count)
        {
            if (_pullOfNonNegative)
            {
                RollOutBlock<NonNegativePull>(bike, first, Math.Min(Vector256<float>.Count, unique - first));
            }
            else
            {
                RollOutBlock<AnyPull>(bike, first, Math.Min(Vector256<float>.Count, unique - first));
            }
        }

        for (var c = 0; c < n; c++)
        {
            var same = _sameMove[c];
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
    /// <para>The first block works out each tick's shared part as it reaches it, in the
    /// same loop and calling nothing, so its vectors stay in registers from one tick to the next and the full-throttle
    /// speed, a chain of slow steps each waiting on the last, runs alongside the steering's chain rather than before
    /// it. No tick is worked out past the one where every move has met traffic.</para>
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RollOutBlock<TPull>(in RiderState bike, int first, int count)
        where TPull : struct, IPull
    {
        var targets = _blockTargets;
        for (var i = 0; i < targets.Length; i++)
        {
            targets[i] = i < count ? _candidates[_uniqueMoves[first + i]] : bike.X;
        }

        // Filled before any vector is made: a call with vectors live keeps them in memory through the loop.
        _blockClear.AsSpan().Fill(Horizon);
        var target = Vector256.Create((ReadOnlySpan<float>)targets);
        var start = Vector256.Create(bike.X);
        var startLateral = Vector256.Create(float.IsFinite(bike.LateralSpeed) ? bike.LateralSpeed : 0f);
        var steerSpeed = Vector256.Create(MathF.Max(1.5f, bike.SteerSpeed));
        var (xThrottle, xCoast, xBrake) = (start, start, start);
        var (lateralThrottle, lateralCoast, lateralBrake) = (startLateral, startLateral, startLateral);
        var all = (1u << count) - 1u;
        var (openThrottle, openCoast, openBrake) = (all, all, all);
        var clear = _blockClear;
        ref var clearAt = ref MemoryMarshal.GetArrayDataReference(clear);
        ref var scales = ref MemoryMarshal.GetArrayDataReference(_steerScale);
        ref var counts = ref MemoryMarshal.GetArrayDataReference(_alongsideCount);
        ref var alongsideX = ref MemoryMarshal.GetArrayDataReference(_alongsideX);
        ref var alongsideRoom = ref MemoryMarshal.GetArrayDataReference(_alongsideRoom);
        ref var times = ref MemoryMarshal.GetArrayDataReference(_tickTimes);
        ref var bikeZ = ref MemoryMarshal.GetArrayDataReference(_bikeZ);
        ref var startZ = ref MemoryMarshal.GetArrayDataReference(_startZ);
        ref var speedZ = ref MemoryMarshal.GetArrayDataReference(_speedZ);
        ref var reach = ref MemoryMarshal.GetArrayDataReference(_reach);
        ref var startX = ref MemoryMarshal.GetArrayDataReference(_startX);
        ref var laneSign = ref MemoryMarshal.GetArrayDataReference(_laneSign);
        ref var laneAway = ref MemoryMarshal.GetArrayDataReference(_laneAway);
        ref var width = ref MemoryMarshal.GetArrayDataReference(_width);
        var laneRate = LaneWidth / 2.2f;
        var padded = _padded;
        var (topSpeed, acceleration, braking) = (_topSpeed, _acceleration, _braking);
        var ticks = Ticks;
        var coastAlike = true;
        var brakeAlike = true;
        var prepared = _prepared;
        var (throttleSpeed, coastSpeed, brakeSpeed) = (_throttleSpeed, _coastSpeed, _brakeSpeed);
        var (throttleZ, coastZ, brakeZ) = (_throttleZ, _coastZ, _brakeZ);
        for (var k = 0; k < ticks && (openThrottle | openCoast | openBrake) != 0; k++)
        {
            if (k == prepared)
            {
                // This tick's shared part: the speed modes one tick on, and the cars alongside under each.
                var throttleSlot = (Throttle * ticks) + k;
                var coastSlot = (Coast * ticks) + k;
                var brakeSlot = (Brake * ticks) + k;

                var v = throttleSpeed;
                var a = acceleration * TPull.AtLeastZero(1f - TPull.PowerTwoAndAHalf(TPull.AtMost(v / topSpeed, 1.2f)));
                v = TPull.AtLeastZero(v + (a * RollStep));
                throttleSpeed = v;
                throttleZ += v * RollStep;
                Unsafe.Add(ref bikeZ, throttleSlot) = throttleZ;
                Unsafe.Add(ref scales, throttleSlot) = SteerScale(v);

                v = MathF.Max(0f, coastSpeed + (-2f * RollStep));
                coastSpeed = v;
                coastZ += v * RollStep;
                Unsafe.Add(ref bikeZ, coastSlot) = coastZ;
                Unsafe.Add(ref scales, coastSlot) = SteerScale(v);

                v = MathF.Max(0f, brakeSpeed + (-braking * RollStep));
                brakeSpeed = v;
                brakeZ += v * RollStep;
                Unsafe.Add(ref bikeZ, brakeSlot) = brakeZ;
                Unsafe.Add(ref scales, brakeSlot) = SteerScale(v);

                var t = _tickTimes[k];
                var drift = laneRate * t;
                var side = _sideMargins[k];
                var throttleAt = Vector256.Create(throttleZ);
                var coastAt = Vector256.Create(coastZ);
                var brakeAt = Vector256.Create(brakeZ);
                var margin = Vector256.Create(_lengthMargins[k]);
                var time = Vector256.Create(t);
                ref var throttleX = ref Unsafe.Add(ref alongsideX, throttleSlot * AlongsideRow);
                ref var coastX = ref Unsafe.Add(ref alongsideX, coastSlot * AlongsideRow);
                ref var brakeX = ref Unsafe.Add(ref alongsideX, brakeSlot * AlongsideRow);
                ref var throttleRoom = ref Unsafe.Add(ref alongsideRoom, throttleSlot * AlongsideRow);
                ref var coastRoom = ref Unsafe.Add(ref alongsideRoom, coastSlot * AlongsideRow);
                ref var brakeRoom = ref Unsafe.Add(ref alongsideRoom, brakeSlot * AlongsideRow);
                var throttleCount = 0;
                var coastCount = 0;
                var brakeCount = 0;
                for (var i = 0; i < padded; i += Vector256<float>.Count)
                {
                    // Each lane does the product and the sum a single car would.
                    var z = Vector256.LoadUnsafe(ref startZ, (nuint)i) + (Vector256.LoadUnsafe(ref speedZ, (nuint)i) * time);
                    var near = Vector256.LoadUnsafe(ref reach, (nuint)i) + margin;
                    var throttleBits = Vector256.LessThan(Vector256.Abs(z - throttleAt), near).ExtractMostSignificantBits();
                    var coastBits = Vector256.LessThan(Vector256.Abs(z - coastAt), near).ExtractMostSignificantBits();
                    var brakeBits = Vector256.LessThan(Vector256.Abs(z - brakeAt), near).ExtractMostSignificantBits();

                    // Every car alongside is written at the end of each mode's list and kept by the modes it is alongside
                    // under; a list never holds more than the cars before it, so the writes stay inside the row.
                    for (var any = throttleBits | coastBits | brakeBits; any != 0; any &= any - 1)
                    {
                        var lane = BitOperations.TrailingZeroCount(any);
                        var car = i + lane;
                        var carAt = Unsafe.Add(ref startX, car) + (Unsafe.Add(ref laneSign, car) * MathF.Min(Unsafe.Add(ref laneAway, car), drift));
                        var roomAt = Unsafe.Add(ref width, car) + side;
                        Unsafe.Add(ref throttleX, throttleCount) = carAt;
                        Unsafe.Add(ref throttleRoom, throttleCount) = roomAt;
                        throttleCount += (int)((throttleBits >> lane) & 1u);
                        Unsafe.Add(ref coastX, coastCount) = carAt;
                        Unsafe.Add(ref coastRoom, coastCount) = roomAt;
                        coastCount += (int)((coastBits >> lane) & 1u);
                        Unsafe.Add(ref brakeX, brakeCount) = carAt;
                        Unsafe.Add(ref brakeRoom, brakeCount) = roomAt;
                        brakeCount += (int)((brakeBits >> lane) & 1u);
                    }
                }

                Unsafe.Add(ref counts, throttleSlot) = throttleCount;
                Unsafe.Add(ref counts, coastSlot) = coastCount;
                Unsafe.Add(ref counts, brakeSlot) = brakeCount;
                Unmet(ref throttleX, throttleCount);
                Unmet(ref coastX, coastCount);
                Unmet(ref brakeX, brakeCount);

                prepared++;
            }

            var throttleScale = Unsafe.Add(ref scales, (Throttle * ticks) + k);
            var coastScale = Unsafe.Add(ref scales, (Coast * ticks) + k);
            var brakeScale = Unsafe.Add(ref scales, (Brake * ticks) + k);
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

            // A move that meets a car ends a tick before.
            var ends = Unsafe.Add(ref times, k) - RollStep;
            var met = Meet((Throttle * ticks) + k, xThrottle, openThrottle, ref counts, ref alongsideX, ref alongsideRoom);
            openThrottle = End(met, Throttle, openThrottle, ends, ref clearAt);
            met = Meet((Coast * ticks) + k, xCoast, openCoast, ref counts, ref alongsideX, ref alongsideRoom);
            openCoast = End(met, Coast, openCoast, ends, ref clearAt);
            met = Meet((Brake * ticks) + k, xBrake, openBrake, ref counts, ref alongsideX, ref alongsideRoom);
            openBrake = End(met, Brake, openBrake, ends, ref clearAt);
        }

        _prepared = prepared;
        (_throttleSpeed, _coastSpeed, _brakeSpeed) = (throttleSpeed, coastSpeed, brakeSpeed);
        (_throttleZ, _coastZ, _brakeZ) = (throttleZ, coastZ, brakeZ);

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

    /// <summary>The moves of <paramref name="open"/> that come within a car's room of one of the cars alongside in <paramref name="slot"/> (a speed mode's tick).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Meet(int slot, Vector256<float> x, uint open, ref int counts, ref float carX, ref float room)
    {
        if (open == 0)
        {
            return 0;
        }

        var n = Unsafe.Add(ref counts, slot);
        ref var xs = ref Unsafe.Add(ref carX, slot * AlongsideRow);
        ref var rooms = ref Unsafe.Add(ref room, slot * AlongsideRow);

        // Rarely more than two cars are alongside: the first two are looked at whatever the count, so the loop below
        // is seldom entered and its branch seldom guessed wrong.
        var met = Vector256.LessThan(Vector256.Abs(Vector256.Create(xs) - x), Vector256.Create(rooms)).ExtractMostSignificantBits();
        met |= Vector256.LessThan(Vector256.Abs(Vector256.Create(Unsafe.Add(ref xs, 1)) - x), Vector256.Create(Unsafe.Add(ref rooms, 1))).ExtractMostSignificantBits();
        for (var j = 2; j < n; j++)
        {
            var gap = Vector256.Abs(Vector256.Create(Unsafe.Add(ref xs, j)) - x);
            met |= Vector256.LessThan(gap, Vector256.Create(Unsafe.Add(ref rooms, j))).ExtractMostSignificantBits();
        }

        return met & open;
    }

    /// <summary>Closes a list of cars alongside after <paramref name="count"/> with two entries that meet no move: NaN compares false.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Unmet(ref float carX, int count)
    {
        Unsafe.Add(ref carX, count) = float.NaN;
        Unsafe.Add(ref carX, count + 1) = float.NaN;
    }

    /// <summary>Ends the moves of <paramref name="met"/> under <paramref name="mode"/> at <paramref name="ends"/> seconds; returns the moves still open.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint End(uint met, int mode, uint open, float ends, ref float clear)
    {
        // Only open moves can meet, and no more than a block's lanes are ever open.
        for (var bits = met; bits != 0; bits &= bits - 1)
        {
            Unsafe.Add(ref clear, (mode * Vector256<float>.Count) + BitOperations.TrailingZeroCount(bits)) = ends;
        }

        return open & ~met;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
    /// the bike along the road at each tick. A roll-out then only checks the sideways gap to those few.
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
        _prepared = 0;

        // A bike not rolling back, with a positive top speed and a finite pull, has a speed ratio of zero or more at
        // every tick under full throttle: the power needs no case for a ratio below zero.
        _pullOfNonNegative = bike.Speed >= 0f && bike.TopSpeed > 0f && float.IsFinite(bike.Acceleration);
    }

    /// <summary>
    /// Share of full steering at <paramref name="speed"/>, full from 12 m/s: the smaller of 1 and speed / 12 to the bit
    /// (from 12 up the quotient is 1 or more; below 12 it rounds to less than 1), without the division at riding speeds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SteerScale(float speed) => speed >= 12f ? 1f : speed / 12f;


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

    /// <summary>
    /// The full-throttle speed's steps as the roll-out loop works them out. The loop is compiled once for each kind:
    /// with the general power's call in it, the loop's vectors would be kept in memory across every tick for the rare
    /// bike rolling back.
    /// </summary>
    private interface IPull
    {
        static abstract float PowerTwoAndAHalf(float x);

        static abstract float AtLeastZero(float x);

        static abstract float AtMost(float x, float limit);
    }

    /// <summary>
    /// For a bike whose numbers keep every step finite and the speed ratio zero or more: the power is the general one's
    /// first case, and with no NaN about (nor a negative zero, which no step here makes) a compare that the branch
    /// predictor gets right takes the bounds off the chain of steps, where the IEEE minimum and maximum sit in it.
    /// </summary>
    private readonly struct NonNegativePull : IPull
    {
        public static float PowerTwoAndAHalf(float x) => x * x * MathF.Sqrt(x);

        public static float AtLeastZero(float x) => x > 0f ? x : 0f;

        public static float AtMost(float x, float limit) => x < limit ? x : limit;
    }

    private readonly struct AnyPull : IPull
    {
        public static float PowerTwoAndAHalf(float x) => RidePlanner.PowerTwoAndAHalf(x);

        public static float AtLeastZero(float x) => MathF.Max(0f, x);

        public static float AtMost(float x, float limit) => MathF.Min(x, limit);
    }

    private static int Padded(int count) => (count + Vector256<float>.Count - 1) & ~(Vector256<float>.Count - 1);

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
