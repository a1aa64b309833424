using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Physics;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Platform.Autoplay;

/// <summary>
/// The built-in rider of --autoplay. It watches the player's bike and the traffic of the race session, lets the
/// planner choose, and presses the same keys a player would (Up, Down, Left, Right, H), so the controller's input
/// path is what gets exercised. The keys are written at the start of the next frame through the main-thread queue,
/// after the host has read the real keyboard and before the physics steps read the input.
/// </summary>
public sealed class AutoRider : Component
{
    private const int MaxTraffic = 128;

    private readonly RidePlanner _planner = new();
    private readonly Obstacle[] _obstacles = new Obstacle[MaxTraffic];
    private readonly Dictionary<SceneObject, float> _lastZ = new(MaxTraffic);
    private readonly Action _applyKeys;
    private RideDecision _decision;
    private bool _pressing;
    private bool _posted;

    public AutoRider() => _applyKeys = ApplyKeys;

    /// <summary>The bike ridden; the player's vehicle when not set.</summary>
    public VehicleController? Vehicle { get; set; }

    public RidePlanner Planner => _planner;

    /// <summary>The last choice, for overlays and tests.</summary>
    public RideDecision Decision => _decision;

    /// <summary>Puts a rider on the engine that survives scene loads and rides whatever bike the player gets.</summary>
    public static AutoRider Attach(GameEngine engine)
    {
        var o = engine.CreateObject("AutoRider");
        o.SurviveSceneLoads();
        return o.AddComponent<AutoRider>();
    }

    protected override void OnFrame()
    {
        var bike = Vehicle is { IsDestroyed: false } v ? v : VehicleController.PlayerVehicle;
        if (bike == null || bike.IsDestroyed || !bike.IsActiveAndEnabled || !bike.CanControl || bike.IsFrozen)
        {
            if (_pressing)
            {
                _decision = default;
                Post();
            }

            return;
        }

        var dt = Engine.Time.FrameDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var count = GatherTraffic(dt);
        var p = bike.Transform.Position;
        var e = bike.Effective;
        var lateral = bike.Body?.Velocity.X ?? 0f;
        var state = new RiderState(p.X, p.Z, bike.ForwardSpeed, lateral, e.SteerSpeed)
        {
            TopSpeed = e.TopSpeed,
            Acceleration = e.Acceleration,
            Braking = e.BrakeDeceleration,
        };
        _planner.RoadHalfWidth = MathF.Min(bike.RoadHalfWidth, 7f);
        _decision = _planner.Plan(new ReadOnlySpan<Obstacle>(_obstacles, 0, count), state, dt);
        _pressing = true;
        Post();
    }

    protected override void OnDisabled()
    {
        if (_pressing)
        {
            _decision = default;
            ApplyKeys();
        }
    }

    private void Post()
    {
        if (!_posted)
        {
            _posted = true;
            Engine.MainThread.Post(_applyKeys);
        }
    }

    private void ApplyKeys()
    {
        _posted = false;
        var input = GameEngine.Current?.Input;
        if (input == null)
        {
            return;
        }

        var d = _decision;
        input.SetKey(Key.Up, d.Throttle);
        input.SetKey(Key.Down, d.Brake);
        input.SetKey(Key.Left, d.Left);
        input.SetKey(Key.Right, d.Right);
        input.SetKey(Key.H, d.HighBeam);
        _pressing = d.Throttle || d.Brake || d.Left || d.Right || d.HighBeam;
    }

    private int GatherTraffic(float dt)
    {
        var session = RaceSession.Current;
        if (session == null)
        {
            return 0;
        }

        var list = session.TrafficSpawned;
        var count = 0;
        for (var i = 0; i < list.Count && count < MaxTraffic; i++)
        {
            var o = list[i];
            if (o == null || o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }

            var position = o.Transform.Position;
            var halfLength = 2.3f;
            var halfWidth = 0.95f;
            if (o.GetComponent<BoxCollider>() is { } box)
            {
                box.GetWorldBox(out var centre, out var size, out _);
                position = new Vector3(centre.X, position.Y, centre.Z);
                halfLength = size.Z * 0.5f;
                halfWidth = size.X * 0.5f;
            }

            // Speed along the road from the last frame's position; a jump (the pool placing it again) reads as still.
            var speed = 0f;
            if (_lastZ.TryGetValue(o, out var lastZ))
            {
                speed = (position.Z - lastZ) / dt;
                if (MathF.Abs(speed) > 70f)
                {
                    speed = 0f;
                }
            }

            _lastZ[o] = position.Z;
            _obstacles[count++] = new Obstacle(position.X, position.Z, speed, halfLength, halfWidth, position.X);
        }

        return count;
    }
}
