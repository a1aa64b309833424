/*
 * Tests the planner's decisions in two ways. The short tests hand it one fixed traffic picture and
 * check the single plan that comes back. The long ride runs RoadSim, a closed loop in which each
 * step plans, feeds the decision to the real bike dynamics, moves the bike, then moves the cars
 * and counts crashes and near misses. The simulation draws its chances from one seeded random, so
 * a failing ride can be repeated.
 */
using Lanesplit.Platform.Autoplay;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;
using Xunit.Abstractions;

namespace Lanesplit.Tests.Vehicles;

/// <summary>The autoplay rider's choices, on a small road simulation with no engine: same bike maths, simple traffic.</summary>
public sealed class RidePlannerTests(ITestOutputHelper output)
{
    private readonly ITestOutputHelper _output = output;

    [Fact]
    public void ItMovesOutOfABlockedLaneIntoTheClearOne()
    {
        var planner = new RidePlanner { NearMissPeriod = 0f };
        // The car in the bike's lane is 30 m ahead and 20 m/s slower, so it is reached in about
        // 1.5 s. Lanes 0 and 1 hold cars too, which leaves lane 3 as the only empty one.
        Obstacle[] traffic =
        [
            new(RidePlanner.LaneX(2), 30f, 15f, 2.3f, 0.95f, RidePlanner.LaneX(2)),
            new(RidePlanner.LaneX(1), 45f, 15f, 2.3f, 0.95f, RidePlanner.LaneX(1)),
            new(RidePlanner.LaneX(0), 20f, 15f, 2.3f, 0.95f, RidePlanner.LaneX(0)),
        ];
        var bike = new RiderState(RidePlanner.LaneX(2), 0f, 35f, 0f, 7f);

        var d = planner.Plan(traffic, bike, 0.02f);

        Assert.True(RidePlanner.LaneAt(d.TargetX) == 3, d.ToString());
        Assert.True(d.Right);
        Assert.True(d.Throttle);
        Assert.False(d.Brake);

    }

    [Fact]
    public void ItBrakesWhenEveryLaneIsBlockedAhead()
    {
        var planner = new RidePlanner();
        var traffic = new Obstacle[RidePlanner.LaneCount];
        for (var i = 0; i < traffic.Length; i++)
        {
            traffic[i] = new Obstacle(RidePlanner.LaneX(i), 30f, 10f, 2.3f, 0.95f, RidePlanner.LaneX(i));
        }

        // Closing at 15 m/s on a wall of cars 30 m ahead: only the brake stops in time.
        var d = planner.Plan(traffic, new RiderState(RidePlanner.LaneX(1), 0f, 25f, 0f, 7f), 0.02f);

        Assert.True(d.Brake, d.ToString());
        Assert.False(d.Throttle);
    }

    /// <summary>
    /// Cars that only come alongside at the far end of what the bike can reach in the roll-outs still count: a
    /// standing wall just inside the full-throttle reach, and cars closing fast from behind.
    /// </summary>
    [Theory]
    [InlineData(40f, 130f, 0f)]
    [InlineData(20f, -24f, 45f)]
    public void TrafficAtTheEdgeOfTheRollOutsReachIsSeen(float bikeSpeed, float carZ, float carSpeed)
    {
        // In the first case 40 m/s held for 3 s covers 120 m, so the wall at 130 m is met only by
        // speeding up. In the second the cars close at 25 m/s from 24 m behind and are alongside
        // within a second.
        var planner = new RidePlanner { NearMissPeriod = 0f };
        var traffic = new Obstacle[RidePlanner.LaneCount * 2];
        for (var i = 0; i < traffic.Length; i++)
        {
            // The lanes and the lines between them, so no move slips past.
            var x = (i - 3.5f) * RidePlanner.LaneWidth / 2f;
            traffic[i] = new Obstacle(x, carZ, carSpeed, 2.3f, 0.95f, x);
        }

        planner.Plan(traffic, new RiderState(RidePlanner.LaneX(1), 0f, bikeSpeed, 0f, 7f), 0.02f);

        // A roll-out that meets nothing is clear for 3 s, so a value up to 2.95 proves that the
        // chosen move did see the cars.
        Assert.InRange(planner.ClearTime, 0.5f, 2.95f);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 3)]
    [InlineData(7, 2)]
    public void ALongRideInDenseTrafficHasNoCrashKeepsUpAndScoresNearMisses(int bikeIndex, int seed)
    {
        // Sixty vehicles over the 450 m the traffic pool covers, as in a run.
        var sim = new RoadSim(VehicleCatalogue.Get(bikeIndex).tuning, seed, 60);
        sim.Run(360f);

        _output.WriteLine($"bike {bikeIndex} seed {seed}: crashes {sim.Crashes} {sim.FirstCrash}, near misses {sim.NearMisses}, average {sim.AverageSpeed * 3.6f:F0} km/h, traffic {sim.TrafficSpeed * 3.6f:F0} km/h");
        Assert.True(sim.Crashes == 0, $"{sim.Crashes} crashes, first: {sim.FirstCrash}");
        Assert.True(sim.NearMisses > 5, $"near misses {sim.NearMisses}");
        // The pace is measured against the nearby traffic, since how fast the bike can go depends
        // on what surrounds it.
        Assert.True(sim.AverageSpeed > 0.95f * sim.TrafficSpeed, $"average {sim.AverageSpeed * 3.6f} km/h");
    }

    /// <summary>
    /// Four one-way lanes; traffic at 50..90 km/h that follows the vehicle ahead, brakes for the bike, moves over when
    /// flashed and now and then on its own, and is recycled ahead.
    /// </summary>
    private sealed class RoadSim
    {
        private const float Dt = 0.02f;
        private readonly BikeDynamics _bike = new();
        private readonly EffectiveTuning _tuning;
        private readonly RidePlanner _planner = new();
        private readonly Random _random;
        private readonly Obstacle[] _traffic;
        /// <summary>
        /// Seconds until each car next tries a lane change on its own.
        /// </summary>
        private readonly float[] _changeClock;
        /// <summary>
        /// The speed in m/s that each car climbs back to when nothing holds it up.
        /// </summary>
        private readonly float[] _cruise;
        /// <summary>
        /// Whether each car was alongside the bike at the previous step; a near miss is counted
        /// when this turns from true to false.
        /// </summary>
        private readonly bool[] _beside;
        private float _x;
        private float _z;
        private float _distance;
        private float _time;
        private float _trafficSpeedSum;
        private int _trafficSamples;

        public RoadSim(BikeTuning tuning, int seed, int count)
        {
            _tuning = EffectiveTuning.From(tuning, 0, 0, 0);
            _random = new Random(seed);
            _traffic = new Obstacle[count];
            _changeClock = new float[count];
            _cruise = new float[count];
            _beside = new bool[count];
            _bike.Speed = 20f / 1.75f;
            _bike.Reset(_tuning);
            _x = 0f;
            for (var i = 0; i < count; i++)
            {
                // With 60 cars the starting points lie about 6.3 m apart from 30 m ahead; Place
                // moves a car further on when its spot is taken.
                Place(i, 30f + (i * 380f / count));
            }
        }

        public int Crashes { get; private set; }

        public string FirstCrash { get; private set; } = "";

        public int NearMisses { get; private set; }

        /// <summary>
        /// Meaningful only after Run: before the first step it is 0 / 0, which is NaN.
        /// </summary>
        public float AverageSpeed => _distance / _time;

        /// <summary>Mean speed of the traffic within 100 m of the bike, over the ride.</summary>
        public float TrafficSpeed => _trafficSpeedSum / MathF.Max(1f, _trafficSamples);

        public void Run(float seconds)
        {
            for (var t = 0f; t < seconds; t += Dt)
            {
                Step();
            }
        }

        /// <summary>
        /// The plan is made from the traffic as the last step left it, then the bike moves, then
        /// the cars in index order. Each car is written back before the next one is handled, so
        /// later cars react to the new positions of earlier ones.
        /// </summary>
        private void Step()
        {
            var d = _planner.Plan(_traffic, new RiderState(_x, _z, _bike.Speed, _bike.LateralSpeed, _tuning.SteerSpeed) { TopSpeed = _tuning.TopSpeed, Acceleration = _tuning.Acceleration, Braking = _tuning.BrakeDeceleration }, Dt);
            var input = new BikeInput(d.Throttle ? 1f : 0f, d.Brake ? 1f : 0f, (d.Right ? 1f : 0f) - (d.Left ? 1f : 0f));
            _bike.Step(input, _tuning, engineRunning: true, Dt);
            _z += _bike.Speed * Dt;
            _x = Math.Clamp(_x + (_bike.LateralSpeed * Dt), -7.05f, 7.05f);
            _time += Dt;
            _distance += _bike.Speed * Dt;

            for (var i = 0; i < _traffic.Length; i++)
            {
                var o = _traffic[i];

                // Drivers follow the vehicle ahead in their lane, and brake for a slow bike in front of them.
                var speed = MathF.Min(o.SpeedZ + (2f * Dt), _cruise[i]);
                // The largest float stands for an empty road ahead, which never passes the
                // following test below.
                var gap = float.MaxValue;
                var leaderSpeed = 0f;
                for (var j = 0; j < _traffic.Length; j++)
                {
                    var q = _traffic[j];
                    var ahead = q.Z - o.Z;
                    if (j != i && ahead > 0f && MathF.Abs(q.X - o.X) < 2f && ahead - q.HalfLength - o.HalfLength < gap)
                    {
                        gap = ahead - q.HalfLength - o.HalfLength;
                        leaderSpeed = q.SpeedZ;
                    }
                }

                // The bike becomes the leader when it is in front of this car and nearer than any
                // car found. The 1.5 m allows for the bike's own length behind its centre.
                if (_z > o.Z && MathF.Abs(_x - o.X) < 1.8f && _z - o.Z - o.HalfLength - 1.5f < gap)
                {
                    gap = _z - o.Z - o.HalfLength - 1.5f;
                    leaderSpeed = _bike.Speed;
                }

                // At 20 m/s a car starts to follow at a gap under 27 m. Behind a leader doing 15
                // it drops to 15 at once, and to 13 when the gap is under 3 m, so that the gap
                // opens again.
                if (gap < 3f + (speed * 1.2f))
                {
                    speed = MathF.Max(0f, MathF.Min(speed, leaderSpeed - (gap < 3f ? 2f : 0f)));
                }

                // One full lane takes 2.2 s, and the car stops on its target without overshooting.
                var x = o.X + (MathF.Sign(o.TargetX - o.X) * MathF.Min(MathF.Abs(o.TargetX - o.X), RidePlanner.LaneWidth / 2.2f * Dt));
                o = o with { X = x, Z = o.Z + (speed * Dt), SpeedZ = speed };

                // Lane changes: the car ahead moves over when flashed; now and then one moves over on its own.
                _changeClock[i] -= Dt;
                var flashed = d.HighBeam && o.Z - _z is > 0f and < 40f && MathF.Abs(o.X - _x) < 1.5f;
                // A car must have finished its last change, to within 1 cm, before it may begin
                // another.
                if ((flashed || _changeClock[i] < 0f) && MathF.Abs(o.TargetX - o.X) < 0.01f)
                {
                    // The clock restarts even when the change is refused below, so a car on its
                    // own waits another 20 to 60 s, while a flashed one may try again on the next
                    // step.
                    _changeClock[i] = 20f + ((float)_random.NextDouble() * 40f);
                    // Adds -1 or +1, which can give a lane beyond either edge; the range test
                    // below turns that down before IsFree is asked.
                    var lane = RidePlanner.LaneAt(o.X) + (_random.Next(2) * 2) - 1;
                    // A driver moving over on its own checks for the bike; one flashed from behind just goes.
                    var bikeBeside = !flashed && MathF.Abs(_x - RidePlanner.LaneX(lane)) < 2.5f && MathF.Abs(_z - o.Z) < o.HalfLength + 6f;
                    if (lane is >= 0 and < RidePlanner.LaneCount && IsFree(i, RidePlanner.LaneX(lane), o.Z) && !bikeBeside)
                    {
                        o = o with { TargetX = RidePlanner.LaneX(lane) };
                    }
                }

                _traffic[i] = o;
                if (MathF.Abs(o.Z - _z) < 100f)
                {
                    _trafficSpeedSum += o.SpeedZ;
                    _trafficSamples++;
                }
                var dx = MathF.Abs(o.X - _x);
                var dz = MathF.Abs(o.Z - _z);
                // For a car 1.8 m wide and 4.4 m long, contact means centres closer than 1.3 m
                // sideways and 3.2 m lengthwise.
                if (dx < o.HalfWidth + 0.4f && dz < o.HalfLength + 1.0f)
                {
                    // The details are written for the first crash only, because later ones start
                    // from a bike that has been stopped.
                    if (Crashes == 0)
                    {
                        var near = "";
                        foreach (var q in _traffic)
                        {
                            if (MathF.Abs(q.Z - _z) < 40f)
                            {
                                near += $" [{q.X:F1},{q.Z - _z:F1},v{q.SpeedZ:F0},t{q.TargetX:F1}]";
                            }
                        }

                        FirstCrash = $"t={_time:F1} bike x={_x:F2} v={_bike.Speed:F1} lat={_bike.LateralSpeed:F1} lane={_planner.Lane} target={d.TargetX:F1} brake={d.Brake} hit x={o.X:F2} dz={o.Z - _z:F1} v={o.SpeedZ:F1} tx={o.TargetX:F1} clear={_planner.ClearTime:F1} near:{near}";
                    }

                    Crashes++;
                    _bike.Speed = 0f;
                    // Moves the car that was hit far ahead, so that the same contact is not
                    // counted again on the next step.
                    Place(i, 200f);
                    continue;
                }

                var beside = dz < o.HalfLength && dx - o.HalfWidth < 2f;
                // Counted once, as the car stops being alongside, and only above 40 km/h.
                // Alongside means less than 2 m from the car's side to the bike's centre.
                if (_beside[i] && !beside && _bike.Speed > 40f / 3.6f)
                {
                    NearMisses++;
                }

                _beside[i] = beside;
                // Cars left 30 m behind or more than 420 m ahead return 150 to 300 m ahead, or
                // further if no spot is free, which keeps the road populated.
                if (o.Z < _z - 30f || o.Z > _z + 420f)
                {
                    Place(i, 150f + ((float)_random.NextDouble() * 150f));
                }
            }
        }

        /// <summary>
        /// A spot is free when no other car is within 2 m sideways and 14 m lengthwise, centre to
        /// centre. The car's own entry is skipped, since it still holds its old position.
        /// </summary>
        private bool IsFree(int self, float x, float z)
        {
            for (var j = 0; j < _traffic.Length; j++)
            {
                if (j != self && MathF.Abs(_traffic[j].X - x) < 2f && MathF.Abs(_traffic[j].Z - z) < 14f)
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>
        /// Draws a new lane for each of up to twenty tries and goes 9 m further each time, so the
        /// last try lies 171 m beyond the first.
        /// </summary>
        private void Place(int i, float ahead)
        {
            for (var attempt = 0; attempt < 20; attempt++)
            {
                var lane = _random.Next(RidePlanner.LaneCount);
                var x = RidePlanner.LaneX(lane);
                var z = _z + ahead + (attempt * 9f);
                if (IsFree(i, x, z))
                {
                    // Cars, vans, trucks and buses in the proportions and sizes of the traffic pool.
                    var kind = _random.Next(10);
                    var (length, width, min, max) = kind < 6 ? (4.4f, 1.8f, 55f, 90f) : kind < 8 ? (5f, 2f, 50f, 80f) : kind < 9 ? (10f, 2.5f, 35f, 65f) : (12f, 2.55f, 40f, 60f);
                    // Drawn in km/h and stored in m/s: 55 to 90 becomes about 15.3 to 25.
                    _cruise[i] = (min + ((float)_random.NextDouble() * (max - min))) / 3.6f;
                    _changeClock[i] = 20f + ((float)_random.NextDouble() * 40f);
                    _traffic[i] = new Obstacle(x, z, _cruise[i], length / 2f, width / 2f, x);
                    // Clears the old state, so that the jump to a new place is not taken for a
                    // near miss.
                    _beside[i] = false;
                    return;
                }
            }

            // With no free spot the car is parked far off the road. At 1000 m ahead it is past the
            // 420 m limit, so the next step tries to place it again.
            _traffic[i] = new Obstacle(100f, _z + 1000f, 20f, 2.3f, 0.95f, 100f);
        }
    }
}
