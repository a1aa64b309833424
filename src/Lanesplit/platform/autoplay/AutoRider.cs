using System.Numerics;
using System.Runtime.CompilerServices;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Physics;
using Lanesplit.Game.Flow;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Platform.Autoplay;

/// <summary>
/// The built-in rider of --autoplay. It watches the player's bike and the traffic of the race session, lets the
/// planner choose, and presses the controls bound to the ride's actions, as a player would, so the controller's
/// input path is what gets exercised. It plans and presses in its physics step, after the host has written the frame's
/// keyboard state and (by its <see cref="UpdateOrders.Rider"/> order) before the bike it rides reads the keys.
/// <see cref="Attach"/> puts one on the engine that survives every scene load.
/// </summary>
public sealed class AutoRider : Component
{
    private const int MaxTraffic = 128;

    private readonly RidePlanner _planner = new();
    private readonly Obstacle[] _obstacles = new Obstacle[MaxTraffic];
    private readonly Dictionary<SceneObject, float> _lastZ = new(MaxTraffic);

    // The traffic pool's vehicle on each object of the session's list, as last looked up: the list hardly changes.
    private readonly SceneObject?[] _listed = new SceneObject?[MaxTraffic];
    private readonly TrafficVehicle?[] _listedVehicles = new TrafficVehicle?[MaxTraffic];
    private RideDecision _decision;
    private IRaceSession? _session;
    private bool _pressing;
    private readonly NamedAction _throttle = new(RideActions.Throttle);
    private readonly NamedAction _brake = new(RideActions.Brake);
    private readonly NamedAction _left = new(RideActions.SteerLeft);
    private readonly NamedAction _right = new(RideActions.SteerRight);
    private readonly NamedAction _highBeam = new(RideActions.HighBeam);

    public AutoRider() => UpdateOrder = UpdateOrders.Rider;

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

    protected override void OnPhysicsStep()
    {
        var bike = Vehicle is { IsDestroyed: false } v ? v : VehicleController.PlayerOf(Engine);
        // While a full-screen ad holds the input the keys must come up: the ad lets go only once everything is released.
        if (bike == null || bike.IsDestroyed || !bike.IsActiveAndEnabled || !bike.CanControl || bike.IsFrozen || Engine.Input.IsCaptured)
        {
            if (_pressing)
            {
                _decision = default;
                ApplyKeys();
            }

            return;
        }

        var dt = Engine.Time.FixedDeltaTime;

        var count = GatherTraffic(dt);
        var p = bike.Transform.Position;
        var e = bike.Effective;
        var lateral = bike.Body?.Velocity.X ?? 0f;

        // On a wet road fast, the rider keeps the bars short of the lock that starts a slide, so it plans with the
        // slower sideways speed that gives, and with the brakes the wet road leaves.
        var careful = bike.WetRoad && bike.ForwardSpeed > BikeDynamics.SlideSpeed;
        var state = new RiderState(p.X, p.Z, bike.ForwardSpeed, lateral, e.SteerSpeed * (careful ? WetSteer : 1f))
        {
            TopSpeed = e.TopSpeed,
            Acceleration = e.Acceleration,
            Braking = e.BrakeDeceleration * bike.Grip,
        };
        _planner.RoadHalfWidth = MathF.Min(bike.RoadHalfWidth, 7f);
        _decision = _planner.Plan(new ReadOnlySpan<Obstacle>(_obstacles, 0, count), state, dt);
        _decision = Careful(_decision, bike, careful);
        ApplyKeys();
    }

    // Share of full lock the rider holds to on a wet road, below where a slide starts.
    private const float WetSteer = 0.85f;

    /// <summary>
    /// The wet road's changes to a plan: a slide is caught by steering against it off the brake; otherwise a key is
    /// let go once the bars reach the careful lock, except when the plan brakes to dodge, when full lock is worth it.
    /// </summary>
    private static RideDecision Careful(RideDecision d, VehicleController bike, bool careful)
    {
        if (bike.Sliding)
        {
            return d with { Left = bike.SlideDirection > 0, Right = bike.SlideDirection < 0, Brake = false };
        }

        if (!careful || d.Brake)
        {
            return d;
        }

        var steer = bike.Steer;
        return d with { Left = d.Left && steer > -WetSteer, Right = d.Right && steer < WetSteer };
    }

    protected override void OnDisabled()
    {
        if (_pressing)
        {
            _decision = default;
            ApplyKeys();
        }
    }

    private void ApplyKeys()
    {
        // Whatever the player bound is pressed, so a changed binding never leaves --autoplay riding blind.
        var e = Engine;
        var d = _decision;
        _throttle.Press(e, d.Throttle);
        _brake.Press(e, d.Brake);
        _left.Press(e, d.Left);
        _right.Press(e, d.Right);
        _highBeam.Press(e, d.HighBeam);
        _pressing = d.Throttle || d.Brake || d.Left || d.Right || d.HighBeam;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int GatherTraffic(float dt)
    {
        var session = RaceSession.Of(Engine);
        if (!ReferenceEquals(session, _session))
        {
            // The rider outlives every run: the last run's traffic must not be kept alive by its positions.
            _session = session;
            _lastZ.Clear();
            Array.Clear(_listed);
            Array.Clear(_listedVehicles);
        }

        if (session == null)
        {
            return 0;
        }

        var list = session.TrafficSpawned;
        var count = 0;
        for (var i = 0; i < list.Count && count < MaxTraffic; i++)
        {
            var o = list[i];
            if (o == null || o.IsDestroyed || !o.ActiveSelf)
            {
                continue;
            }

            // A live vehicle's object is shown all the way up (the engine keeps that flag as objects are shown and
            // hidden), which saves the walk up its parents for nearly every car.
            var traffic = VehicleOn(i, o);
            if (traffic is not { IsActiveAndEnabled: true } && !o.ActiveInHierarchy)
            {
                continue;
            }

            // The traffic pool's own vehicles say exactly where they are going; anything else is judged by its box.
            if (traffic != null)
            {
                _obstacles[count++] = new Obstacle(traffic.X, traffic.Z, traffic.Speed * traffic.Direction, traffic.Length * 0.5f, traffic.Data.Width * 0.5f, RoadLanes.LaneX(traffic.TargetLane));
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

            // Speed along the road from the last frame's position; a jump (placed again ahead) reads as standing still.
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

    /// <summary>The traffic vehicle on <paramref name="o"/>, the <paramref name="i"/>th of the session's list, looked up again only when the list or the vehicle changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private TrafficVehicle? VehicleOn(int i, SceneObject o)
    {
        if (i < MaxTraffic && ReferenceEquals(_listed[i], o) && _listedVehicles[i] is { IsDestroyed: false } known)
        {
            return known;
        }

        var found = o.GetComponent<TrafficVehicle>();
        if (i < MaxTraffic)
        {
            _listed[i] = o;
            _listedVehicles[i] = found;
        }

        return found;
    }
}
