using System.Numerics;
using System.Runtime.CompilerServices;
using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Template;

/// <summary>
/// The highway's traffic: a fixed set of vehicles, made once when the scene is built, that drive their lanes and are
/// placed again ahead of <see cref="Target"/> (the player) when they fall behind it or drive too far ahead. Every
/// vehicle is moved here in one loop, in physics steps and only while the run has started; each keeps a safe gap to
/// the vehicle ahead of it in its lane (a simple car-following law) and to the player. Nothing is allocated per frame.
/// </summary>
public sealed class TrafficPool : Component
{
    public const int DefaultCount = 60;

    // Car-following law: wanted acceleration, comfortable braking, standstill gap and time gap.
    private const float Acceleration = 1.6f;
    private const float ComfortBrake = 3f;
    private const float HardBrake = 9f;
    private const float StandstillGap = 3f;
    private const float TimeGap = 1.2f;

    // Passing: look this far ahead, wish to be this much faster (m/s), try about once a second while held up.
    private const float OvertakeLook = 30f;
    private const float OvertakeMargin = 2.5f;
    private const float OvertakeChancePerStep = 0.02f;

    // Room kept free around a spot where a vehicle is placed, beyond the two vehicles' half lengths.
    private const float PlacementClearance = 8f;
    private const int PlacementTries = 12;

    // Engine hums: only the few vehicles nearest the player play one, so sixty vehicles never use up the voices.
    private const int MaxHums = 6;
    private const float HumOn = 40f;
    private const float HumOff = 55f;

    /// <summary>Metres from the player beyond which vehicles drop their wheels and trim.</summary>
    public const float DetailDistance = 110f;

    // Metres of rounding allowed for when the walk along the road decides where to start and stop.
    private const float OrderSlack = 1f;

    private TrafficVehicle[] _vehicles = [];

    // The vehicles by position along the road at the start of the step, that position, and each one's place in it.
    private int[] _order = [];
    private float[] _orderZ = [];
    private int[] _rank = [];
    private float _longest;

    // What the leader search reads of each vehicle, by its place in that order, kept up to date as the step drives
    // them: the walk along the road then reads flat runs of memory rather than a vehicle object per step. The key
    // holds the lanes a vehicle takes up, one bit each, shifted by its direction, so one AND tells whether another
    // vehicle drives the same way in a lane this one takes up.
    private float[] _placeZ = [];
    private float[] _placeLength = [];
    private float[] _placeSpeed = [];
    private uint[] _placeKey = [];

    // The farthest any vehicle has moved in this step since the order was made.
    private float _drift;

    // Set from the end of a step's drive until the next step: the places then hold every vehicle as it is, and the
    // recycling reads them there rather than a vehicle object each.
    private bool _placesCurrent;

    // Where the nearest and the farthest vehicle along the road stand after the drive, and whether any stands nowhere:
    // on most steps all are in range and nothing needs to be placed again.
    private float _nearestZ;
    private float _farthestZ;
    private bool _anyLost;
    private IRaceSession? _filledSession;
    private DayOrNight? _lightsState;
    private float _targetZ;
    private float _targetSpeed;
    private bool _hasTargetSample;
    private bool _placed;
    private bool _sounds = true;
    private int _hums;

    /// <summary>The transform the traffic keeps around: the player's vehicle. Null leaves the traffic where it is.</summary>
    public Transform? Target { get; set; }

    /// <summary>Metres behind the target at which a vehicle is placed ahead again.</summary>
    public float RecycleBehind { get; set; } = 30f;

    /// <summary>Nearest and farthest distance ahead of the target where a recycled vehicle is placed.</summary>
    public float SpawnAheadMin { get; set; } = 200f;

    public float SpawnAheadMax { get; set; } = 420f;

    /// <summary>Metres ahead of the target beyond which a vehicle (one that outran a slow player) is placed again.</summary>
    public float FarAhead { get; set; } = 600f;

    /// <summary>Where the first placement starts, ahead of the target.</summary>
    public float InitialAhead { get; set; } = 30f;

    public IReadOnlyList<TrafficVehicle> Vehicles => _vehicles;

    /// <summary>Whether the vehicles near the player may play their engine hum and horn.</summary>
    public bool SoundsEnabled
    {
        get => _sounds;
        set
        {
            _sounds = value;
            if (!value)
            {
                StopHums();
            }
        }
    }

    /// <summary>How many engine hums play now.</summary>
    public int HumsPlaying => _hums;

    /// <summary>How many times a vehicle has been placed ahead again.</summary>
    public int Recycled { get; private set; }

    /// <summary>
    /// Builds a pool of <paramref name="count"/> vehicles (cars, vans, trucks and buses in several colours) under a new
    /// "Traffic Pool" object. Call it while a scene is built; the vehicles are placed on the pool's first frame.
    /// </summary>
    public static TrafficPool Create(GameEngine engine, int count = DefaultCount, Transform? target = null, Transform? parent = null)
    {
        Layers.Configure(engine.Physics);
        var root = engine.CreateObject("Traffic Pool", parent);
        var pool = root.AddComponent<TrafficPool>();
        pool.Target = target;
        count = Math.Max(0, count);
        var vehicles = new TrafficVehicle[count];
        var rng = RunRandom.Traffic(engine);
        for (var i = 0; i < count; i++)
        {
            var kind = KindFor(i);
            vehicles[i] = TrafficVehicleFactory.Build(engine, root.Transform, pool, kind, i, rng);
        }

        pool._vehicles = vehicles;
        return pool;
    }

    /// <summary>The mix of the pool: six cars, two vans, a truck and a bus in every ten.</summary>
    public static TrafficKind KindFor(int index) => (index % 10) switch
    {
        6 or 7 => TrafficKind.Van,
        8 => TrafficKind.Truck,
        9 => TrafficKind.Bus,
        _ => TrafficKind.Car,
    };

    /// <summary>Places every vehicle again around the target, as at the start.</summary>
    public void PlaceAll()
    {
        var origin = TargetZ();
        var mode = CurrentMode();
        var perLane = Math.Max(1, (_vehicles.Length + RoadLanes.Count - 1) / RoadLanes.Count);
        var spacing = (FarAhead - 20f - InitialAhead) / perLane;
        var jitter = MathF.Max(0f, (spacing - 12f - PlacementClearance) / 2f);

        // Staggered rows keep the first placement free of overlaps however many vehicles there are.
        for (var i = 0; i < _vehicles.Length; i++)
        {
            var v = _vehicles[i];
            var lane = i % RoadLanes.Count;
            var row = i / RoadLanes.Count;
            var z = origin + InitialAhead + ((row + (lane * 0.25f) + 0.5f) * spacing) + ((RunRandom.Traffic(Engine).NextSingle() * 2f) - 1f) * jitter;
            var dir = RoadLanes.IsOncoming(lane, mode) ? -1 : 1;
            v.CruiseSpeed = RollCruise(v.Data);
            v.PlaceAt(lane, z, dir, v.CruiseSpeed);
        }

        _placed = true;
    }

    /// <summary>Whether <paramref name="lane"/> has no vehicle alongside <paramref name="vehicle"/>, so it may move over.</summary>
    public bool IsFreeBeside(TrafficVehicle vehicle, int lane)
    {
        foreach (var o in _vehicles)
        {
            if (o != vehicle && o.Occupies(lane) && MathF.Abs(o.Z - vehicle.Z) < ((o.Length + vehicle.Length) / 2f) + 2f)
            {
                return false;
            }
        }

        return true;
    }

    protected override void OnFirstFrame()
    {
        var session = RaceSession.Of(Engine);
        FillSession(session);
        if (!_placed)
        {
            PlaceAll();
        }

        SampleTarget(0f);
        RefreshLights(session);
        SortAlongRoad(); // makes the order arrays now rather than on the first step of the race
    }

    protected override void OnFrame()
    {
        var session = RaceSession.Of(Engine);
        FillSession(session);
        RefreshLights(session);
        if (Engine.Time.FrameCount % 10 == 0)
        {
            UpdateDetail();
            if (_sounds)
            {
                UpdateHums();
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        var dt = Engine.Time.DeltaTime;
        _placesCurrent = false;
        SampleTarget(dt);
        if (RaceSession.Of(Engine) is { GameStarted: true } session && dt > 0f)
        {
            Drive(dt, RainWeather.IsWet(session.DayOrNight));
        }
        else
        {
            foreach (var v in _vehicles)
            {
                v.Stop();
            }
        }

        RecycleAll();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Drive(float dt, bool wet)
    {
        SortAlongRoad();
        var target = Target;
        var hasTarget = target != null && target.SceneObject.ActiveInHierarchy;
        var tx = hasTarget ? target!.Position.X : 0f;
        var gapScale = wet ? RainWeather.TrafficGapFactor : 1f;

        // Looked up once a step, at the first draw: nothing in the loop sets another source.
        Random? rng = null;
        var nearest = float.PositiveInfinity;
        var farthest = float.NegativeInfinity;
        var lost = false;
        for (var i = 0; i < _vehicles.Length; i++)
        {
            var v = _vehicles[i];
            var gap = FindLeaderAlongRoad(i, v, out var leaderSpeed);
            if (hasTarget && v.Direction > 0)
            {
                // Drivers behind a slow or stopped player brake for it rather than run it down.
                var ahead = _targetZ - v.Z;
                if (ahead > 0f && ahead - (v.Length / 2f) - 1.5f < gap && InBand(v, tx))
                {
                    gap = ahead - (v.Length / 2f) - 1.5f;
                    leaderSpeed = MathF.Max(0f, _targetSpeed);
                    if (gap < 8f && v.Speed > leaderSpeed + 3f && _sounds)
                    {
                        v.Honk();
                    }
                }
            }
            else if (hasTarget && _sounds)
            {
                // An oncoming driver who finds the player in its lane leans on the horn.
                var ahead = v.Z - _targetZ;
                if (ahead > 0f && ahead < 70f && InBand(v, tx))
                {
                    v.Honk();
                }
            }

            // Held up well below its own pace, a driver now and then pulls out to pass, so the traffic does not
            // settle into convoys behind the slowest truck; ChangeLines refuses a lane with a vehicle alongside.
            // Never close to the player, who could not see it coming.
            var nearPlayer = hasTarget && MathF.Abs(v.Z - _targetZ - 10f) < 35f;
            if (!nearPlayer && gap < OvertakeLook && leaderSpeed < v.CruiseSpeed - OvertakeMargin && !v.IsChangingLane
                && (rng ??= RunRandom.Traffic(Engine)).NextSingle() < OvertakeChancePerStep)
            {
                v.ChangeLines();
            }

            var speed = v.Speed;
            var free = 1f - Pow4(speed / MathF.Max(v.CruiseSpeed, 0.1f));
            var accel = Acceleration * free;
            if (gap < float.PositiveInfinity)
            {
                var wanted = (StandstillGap * gapScale) + MathF.Max(0f, (speed * TimeGap * gapScale) + (speed * (speed - leaderSpeed) / (2f * MathF.Sqrt(Acceleration * ComfortBrake))));
                var s = MathF.Max(gap, 0.1f);
                accel -= Acceleration * (wanted / s) * (wanted / s);
            }

            accel = Math.Clamp(accel, -HardBrake, Acceleration);
            speed = MathF.Max(0f, speed + (accel * dt));
            var move = speed * dt;
            if (gap < float.PositiveInfinity)
            {
                // Never into the vehicle ahead, whatever the law says.
                move = MathF.Min(move, MathF.Max(0f, gap - 0.5f));
            }

            v.Speed = speed;
            v.Advance(move, dt);
            SetPlace(_rank[i], v);
            _drift = MathF.Max(_drift, move);
            var z = v.Z;
            nearest = MathF.Min(nearest, z);
            farthest = MathF.Max(farthest, z);
            lost |= float.IsNaN(z);
        }

        _placesCurrent = true;
        _nearestZ = nearest;
        _farthestZ = farthest;
        _anyLost = lost;
    }

    /// <summary>
    /// Keeps the vehicles in order along the road, by where they were at the start of this step. The order hardly
    /// changes from one step to the next, so the insertion sort is close to one pass. A vehicle whose position is not a
    /// number sorts last: it can be no one's leader.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortAlongRoad()
    {
        var n = _vehicles.Length;
        if (_order.Length != n)
        {
            _order = new int[n];
            _orderZ = new float[n];
            _rank = new int[n];
            _placeZ = new float[n];
            _placeLength = new float[n];
            _placeSpeed = new float[n];
            _placeKey = new uint[n];
            _longest = 0f;
            for (var i = 0; i < n; i++)
            {
                _order[i] = i;
                _rank[i] = i;
                _longest = MathF.Max(_longest, _vehicles[i].Length);
            }
        }

        // Each vehicle is read once, at its place in the last order; what the search reads of it moves with it
        // through the sort, and only the places the sort moved are ranked again.
        var order = _order;
        var orderZ = _orderZ;
        var vehicles = _vehicles;
        for (var k = 0; k < n; k++)
        {
            var v = vehicles[order[k]];
            var z = v.Z;
            orderZ[k] = float.IsNaN(z) ? float.PositiveInfinity : z;
            _placeZ[k] = z;
            _placeLength[k] = v.Length;
            _placeSpeed[k] = v.Speed;
            _placeKey[k] = KeyOf(v);
        }

        var firstMoved = n;
        for (var k = 1; k < n; k++)
        {
            var z = orderZ[k];
            if (!(orderZ[k - 1] > z))
            {
                continue;
            }

            var j = k - 1;
            var index = order[k];
            var placeZ = _placeZ[k];
            var length = _placeLength[k];
            var speed = _placeSpeed[k];
            var key = _placeKey[k];
            while (j >= 0 && orderZ[j] > z)
            {
                order[j + 1] = order[j];
                orderZ[j + 1] = orderZ[j];
                _placeZ[j + 1] = _placeZ[j];
                _placeLength[j + 1] = _placeLength[j];
                _placeSpeed[j + 1] = _placeSpeed[j];
                _placeKey[j + 1] = _placeKey[j];
                j--;
            }

            order[j + 1] = index;
            orderZ[j + 1] = z;
            _placeZ[j + 1] = placeZ;
            _placeLength[j + 1] = length;
            _placeSpeed[j + 1] = speed;
            _placeKey[j + 1] = key;
            firstMoved = Math.Min(firstMoved, j + 1);
        }

        for (var k = firstMoved; k < n; k++)
        {
            _rank[order[k]] = k;
        }

        _drift = 0f;
    }

    /// <summary>
    /// The same leader as <see cref="FindLeader"/> (the nearest vehicle ahead in either lane the vehicle takes up, the
    /// lowest index among equals), found by walking the order along the road outwards from the vehicle. Vehicles
    /// driven earlier in this step have moved by at most <see cref="_drift"/> since the order was made, so the walk
    /// starts that far behind and stops once nothing farther on could be nearer than the best gap found.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float FindLeaderAlongRoad(int index, TrafficVehicle v, out float leaderSpeed)
    {
        if (!float.IsFinite(v.Z))
        {
            FindLeader(v, out var farGap, out leaderSpeed);
            return farGap;
        }

        // The best so far is kept in locals, not in the caller's variables, so the walk keeps it in registers.
        var gap = float.PositiveInfinity;
        var speed = 0f;
        var best = int.MaxValue;
        var slack = _drift + OrderSlack;
        var length = v.Length;
        var reach = (_longest + length) / 2f;
        var n = _order.Length;
        var dir = v.Direction;
        var k = _rank[index];

        // What the walk compares is read once, into locals: the loops below then touch only the order's arrays.
        var z = v.Z;
        float along = dir;
        var key = KeyOf(v);
        var orderZ = _orderZ;
        var order = _order;
        var placeZ = _placeZ;
        var placeLength = _placeLength;
        var placeKey = _placeKey;

        // Step back past everything that may have moved level with or beyond the vehicle since the sort.
        while (k - dir >= 0 && k - dir < n && (orderZ[k - dir] - z) * along >= -slack)
        {
            k -= dir;
        }

        for (; k >= 0 && k < n; k += dir)
        {
            var bound = ((orderZ[k] - z) * along) - slack - reach;
            if (bound > gap)
            {
                break;
            }

            // As GapBehind: another vehicle, the same way, in a lane this one takes up, and ahead of it.
            if ((placeKey[k] & key) == 0)
            {
                continue;
            }

            var ahead = (placeZ[k] - z) * along;
            var o = order[k];
            if (ahead <= 0f || o == index)
            {
                continue;
            }

            var g = ahead - ((placeLength[k] + length) / 2f);
            if (g < gap || (g == gap && o < best))
            {
                gap = g;
                speed = _placeSpeed[k];
                best = o;
            }
        }

        leaderSpeed = speed;
        return gap;
    }

    /// <summary>Whether <paramref name="o"/> drives ahead of <paramref name="v"/> in a lane it takes up; the bumper gap.</summary>
    private static bool GapBehind(TrafficVehicle v, TrafficVehicle o, out float gap)
    {
        gap = 0f;
        if (o == v || o.Direction != v.Direction || !(o.Occupies(v.Lane) || o.Occupies(v.TargetLane)))
        {
            return false;
        }

        var ahead = (o.Z - v.Z) * v.Direction;
        if (ahead <= 0f)
        {
            return false;
        }

        gap = ahead - ((o.Length + v.Length) / 2f);
        return true;
    }

    private void FindLeader(TrafficVehicle v, out float gap, out float leaderSpeed)
    {
        gap = float.PositiveInfinity;
        leaderSpeed = 0f;
        foreach (var o in _vehicles)
        {
            if (!GapBehind(v, o, out var g))
            {
                continue;
            }

            if (g < gap)
            {
                gap = g;
                leaderSpeed = o.Speed;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool InBand(TrafficVehicle v, float x) =>
        MathF.Abs(x - RoadLanes.LaneX(v.Lane)) < 2f || MathF.Abs(x - RoadLanes.LaneX(v.TargetLane)) < 2f;

    private void RecycleAll()
    {
        if (Target == null)
        {
            return;
        }

        var fromPlaces = _placesCurrent;
        if (fromPlaces && !_anyLost && float.IsFinite(_targetZ) && !(_nearestZ - _targetZ < -RecycleBehind) && !(_farthestZ - _targetZ > FarAhead))
        {
            return;
        }

        for (var i = 0; i < _vehicles.Length; i++)
        {
            // A vehicle placed again here keeps its old place until the next sort; it is not read again in this loop.
            var rel = (fromPlaces ? _placeZ[_rank[i]] : _vehicles[i].Z) - _targetZ;
            if (rel < -RecycleBehind || rel > FarAhead || float.IsNaN(rel))
            {
                TryRespawn(_vehicles[i]);
            }
        }
    }

    private bool TryRespawn(TrafficVehicle v)
    {
        var mode = CurrentMode();
        var rng = RunRandom.Traffic(Engine);
        for (var attempt = 0; attempt < PlacementTries * 2; attempt++)
        {
            // The first tries use the near band; later ones reach toward the far end when the near band is full.
            var far = attempt >= PlacementTries;
            var min = far ? SpawnAheadMax : SpawnAheadMin;
            var max = far ? FarAhead - 10f : SpawnAheadMax;
            var z = _targetZ + min + (rng.NextSingle() * (max - min));
            var lane = rng.Next(RoadLanes.Count);
            if (!IsFreeAt(v, lane, z))
            {
                continue;
            }

            var dir = RoadLanes.IsOncoming(lane, mode) ? -1 : 1;
            v.CruiseSpeed = RollCruise(v.Data);
            var speed = v.CruiseSpeed;
            v.PlaceAt(lane, z, dir, speed);
            FindLeader(v, out var gap, out var leaderSpeed);
            if (gap < 60f)
            {
                v.Speed = MathF.Min(speed, leaderSpeed);
            }

            Recycled++;
            return true;
        }

        return false;
    }

    private bool IsFreeAt(TrafficVehicle v, int lane, float z)
    {
        foreach (var o in _vehicles)
        {
            if (o != v && o.Occupies(lane) && MathF.Abs(o.Z - z) < ((o.Length + v.Length) / 2f) + PlacementClearance)
            {
                return false;
            }
        }

        return true;
    }

    // The same draw wet or dry, so the rain changes how fast the traffic goes and not what the random source gives next.
    private float RollCruise(TrafficKindData d) =>
        (d.MinSpeedKmh + (RunRandom.Traffic(Engine).NextSingle() * (d.MaxSpeedKmh - d.MinSpeedKmh))) / 3.6f * (RainWeather.IsWet(Engine) ? RainWeather.TrafficSpeedFactor : 1f);

    private void SampleTarget(float dt)
    {
        if (Target == null)
        {
            return;
        }

        var z = Target.Position.Z;
        if (_hasTargetSample && dt > 0f)
        {
            _targetSpeed = (z - _targetZ) / dt;
        }

        _targetZ = z;
        _hasTargetSample = true;
    }

    private float TargetZ() => Target?.Position.Z ?? Transform.Position.Z;

    private Mode CurrentMode() => RaceSession.Of(Engine)?.Mode ?? Mode.OneWay;

    private static float Pow4(float x)
    {
        var x2 = x * x;
        return x2 * x2;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateDetail()
    {
        foreach (var v in _vehicles)
        {
            v.ShowDetail(MathF.Abs(v.Z - _targetZ) < DetailDistance);
        }
    }

    private void UpdateHums()
    {
        if (Target == null)
        {
            return;
        }

        var p = Target.Position;
        foreach (var v in _vehicles)
        {
            var src = v.EngineSound;
            if (src == null)
            {
                continue;
            }

            var d = MathF.Abs(v.Z - p.Z) + MathF.Abs(v.X - p.X);
            var playing = v.HumPlaying;
            if (!playing && d < HumOn && _hums < MaxHums)
            {
                src.Play();
                v.HumPlaying = true;
                _hums++;
            }
            else if (playing && d > HumOff)
            {
                src.Stop();
                v.HumPlaying = false;
                _hums--;
            }
        }
    }

    private void StopHums()
    {
        foreach (var v in _vehicles)
        {
            if (v.HumPlaying)
            {
                v.EngineSound?.Stop();
                v.HumPlaying = false;
            }
        }

        _hums = 0;
    }

    private void FillSession(IRaceSession? session)
    {
        if (session == null || session == _filledSession)
        {
            return;
        }

        _filledSession = session;
        var list = session.TrafficSpawned;
        foreach (var v in _vehicles)
        {
            if (!list.Contains(v.SceneObject))
            {
                list.Add(v.SceneObject);
            }
        }
    }

    private void RefreshLights(IRaceSession? session)
    {
        var state = session?.DayOrNight ?? DayOrNight.Day;
        if (state == _lightsState)
        {
            return;
        }

        _lightsState = state;
        var on = WorldLighting.LightsOn(state);
        foreach (var v in _vehicles)
        {
            v.SetLights(on);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SetPlace(int k, TrafficVehicle v)
    {
        _placeZ[k] = v.Z;
        _placeLength[k] = v.Length;
        _placeSpeed[k] = v.Speed;
        _placeKey[k] = KeyOf(v);
    }

    // Lanes are 0..3; one out of range shares the top bit of its direction's half, which no real lane uses.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint KeyOf(TrafficVehicle v)
    {
        var lanes = LaneBit(v.Lane) | LaneBit(v.TargetLane);
        return v.Direction > 0 ? lanes : lanes << 16;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint LaneBit(int lane) => (uint)lane < 15u ? 1u << lane : 1u << 15;
}
