using System.Numerics;
using System.Runtime.CompilerServices;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Platform.Template;

/// <summary>
/// One traffic vehicle: its lane, direction, speed and lights. The <see cref="TrafficPool"/> drives every vehicle in
/// one loop (so a vehicle costs nothing per frame of its own) and places it again when the player leaves it behind.
/// Other code asks it to change lanes with the message "ChangeLines".
/// </summary>
public sealed class TrafficVehicle : Component
{
    /// <summary>Seconds a lane change takes.</summary>
    public const float LaneChangeTime = 2.2f;

    public static readonly Color HeadLightDay = new(200, 200, 190);
    public static readonly Color HeadLightNight = new(255, 250, 215);
    public static readonly Color TailLightDay = new(120, 20, 20);
    public static readonly Color TailLightNight = new(255, 35, 25);

    private readonly List<MeshRenderer> _headLights = [];
    private readonly List<MeshRenderer> _tailLights = [];
    private readonly List<MeshRenderer> _details = [];
    private readonly List<MeshRenderer> _farParts = [];

    // The heading last set, the turn it gave and the parent it was set under (see ApplyPose).
    private float _setHeading = float.NaN;
    private Quaternion _setTurn;
    private Transform? _setParent;
    private int _setParentVersion;

    // The inverse of the parent's turn when the pose was last set, kept with it: the pool never turns, so a vehicle
    // changing lanes need not ask for it and invert it again every step.
    private Quaternion _parentInverse = Quaternion.Identity;

    // The object's transform, kept: a component never changes objects, and the pose is set every step.
    private Transform? _transform;

    public TrafficKind Kind { get; internal set; }

    public TrafficKindData Data { get; internal set; }

    public float Length => Data.Length;

    public TrafficPool? Pool { get; internal set; }

    /// <summary>The lane the vehicle drives in, or leaves while it changes lanes.</summary>
    public int Lane { get; internal set; }

    /// <summary>The lane it is moving into; equal to <see cref="Lane"/> when it drives straight.</summary>
    public int TargetLane { get; internal set; }

    public bool IsChangingLane => TargetLane != Lane;

    /// <summary>0..1 through the current lane change.</summary>
    public float LaneChangeProgress { get; internal set; }

    /// <summary>+1 along +Z (with the player), -1 toward the player.</summary>
    public int Direction { get; internal set; } = 1;

    public bool IsOncoming => Direction < 0;

    /// <summary>Speed in metres per second along its heading.</summary>
    public float Speed { get; internal set; }

    public float SpeedKmh => Speed * 3.6f;

    /// <summary>The speed it drives at on a free road, metres per second.</summary>
    public float CruiseSpeed { get; internal set; }

    /// <summary>Position along the road.</summary>
    public float Z { get; internal set; }

    /// <summary>Lateral position, between lane centres during a change.</summary>
    public float X { get; internal set; }

    public bool LightsOn { get; private set; }

    /// <summary>How many lane changes this vehicle has started.</summary>
    public int LaneChangesStarted { get; private set; }

    /// <summary>The kinematic body the pool drives by its velocity, so contacts see how fast the vehicle moves.</summary>
    public Rigidbody? Body { get; internal set; }

    /// <summary>The quiet engine hum; the pool plays it only for the vehicles nearest the player.</summary>
    public AudioSource? EngineSound { get; internal set; }

    public AudioSource? HornSound { get; internal set; }

    internal bool HumPlaying { get; set; }

    /// <summary>Whether the horn has sounded since the vehicle was last placed.</summary>
    public bool Honked { get; internal set; }

    internal List<MeshRenderer> HeadLights => _headLights;

    internal List<MeshRenderer> TailLights => _tailLights;

    internal List<MeshRenderer> Details => _details;

    internal List<MeshRenderer> FarParts => _farParts;

    /// <summary>Whether wheels and trim are drawn; far off they are not, which the fog hides.</summary>
    public bool DetailShown { get; private set; } = true;

    public void ShowDetail(bool show)
    {
        if (show == DetailShown)
        {
            return;
        }

        DetailShown = show;
        foreach (var r in _details)
        {
            r.Visible = show;
        }

        foreach (var r in _farParts)
        {
            r.Visible = !show;
        }
    }

    /// <summary>
    /// Starts a lane change to the left or right at random, unless one is under way. A side that would leave the road
    /// or, in the two-way mode, cross into the other direction's carriageway is not taken; nor is a lane where a
    /// vehicle drives alongside. Then the other side is tried, and when neither will do the request is dropped
    /// (the player's high beams repeat it every physics step, so the change comes as soon as there is room).
    /// </summary>
    public void ChangeLines()
    {
        if (IsChangingLane || !IsActiveAndEnabled)
        {
            return;
        }

        var mode = RaceSession.Of(Engine)?.Mode ?? Mode.OneWay;
        var first = RunRandom.Traffic(Engine).Next(2) == 0 ? -1 : 1;
        if (!TryStartChange(Lane + first, mode))
        {
            TryStartChange(Lane - first, mode);
        }
    }

    /// <summary>Switches the head and tail lights for night (on) or day (off).</summary>
    public void SetLights(bool on)
    {
        LightsOn = on;
        foreach (var r in _headLights)
        {
            r.Unlit = on;
            r.Color = on ? HeadLightNight : HeadLightDay;
        }

        foreach (var r in _tailLights)
        {
            r.Unlit = on;
            r.Color = on ? TailLightNight : TailLightDay;
        }
    }

    /// <summary>Whether the vehicle takes up <paramref name="lane"/> (it takes up both lanes while it changes).</summary>
    public bool Occupies(int lane) => Lane == lane || TargetLane == lane;

    internal void PlaceAt(int lane, float z, int direction, float speed)
    {
        Lane = lane;
        TargetLane = lane;
        LaneChangeProgress = 0f;
        Direction = direction;
        Z = z;
        X = RoadLanes.LaneX(lane);
        Speed = speed;
        Honked = false;
        var heading = Direction > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Transform.SetPositionAndRotation(new Vector3(X, 0f, Z), heading);
        Stop();
    }

    /// <summary>Holds the vehicle where it is (the run has not started, or is over).</summary>
    internal void Stop()
    {
        if (Body != null)
        {
            Body.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Sounds the horn once, unless it already has since the vehicle was placed.</summary>
    public void Honk()
    {
        if (Honked || HornSound == null)
        {
            return;
        }

        Honked = true;
        HornSound.Play();
    }

    /// <summary>Moves the vehicle <paramref name="distance"/> metres along its heading and on through a lane change.</summary>
    /// <remarks>Compiled into the pool's step, with the pose: two calls per vehicle and step cost more than the work.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Advance(float distance, float dt)
    {
        Z += distance * Direction;
        var lateral = 0f;
        if (IsChangingLane)
        {
            var from = RoadLanes.LaneX(Lane);
            var to = RoadLanes.LaneX(TargetLane);
            var before = X;
            LaneChangeProgress = MathF.Min(1f, LaneChangeProgress + (dt / LaneChangeTime));
            var t = LaneChangeProgress;
            X = from + ((to - from) * t * t * (3f - (2f * t)));
            lateral = dt > 0f ? (X - before) / dt : 0f;
            if (LaneChangeProgress >= 1f)
            {
                Lane = TargetLane;
                LaneChangeProgress = 0f;
                X = to;
            }
        }

        ApplyPose(lateral, dt);
    }

    private bool TryStartChange(int to, Mode mode)
    {
        if (!RoadLanes.CanChange(Lane, to, mode) || (Pool != null && !Pool.IsFreeBeside(this, to)))
        {
            return false;
        }

        TargetLane = to;
        LaneChangeProgress = 0f;
        LaneChangesStarted++;
        return true;
    }

    /// <summary>
    /// Turns the vehicle along its path and gives its body the velocity that brings it to (X, 0, Z) in this physics
    /// step; the physics world then moves it, and a crash sees its real speed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ApplyPose(float lateralSpeed, float dt)
    {
        var heading = Direction > 0 ? 0f : MathF.PI;
        if (lateralSpeed != 0f)
        {
            heading += MathF.Atan2(lateralSpeed, MathF.Max(Speed, 2f)) * Direction;
        }

        // Driving straight, the heading is the one set last step and would set the same turn again: the turn is worked
        // out only when the heading, the turn itself or the pool it drives in changed since.
        var t = _transform ??= Transform;
        var parent = t.Parent;
        var parentMoved = parent != _setParent || (parent != null && parent.Version != _setParentVersion);
        if (BitConverter.SingleToInt32Bits(heading) != BitConverter.SingleToInt32Bits(_setHeading) || !SameBits(t.LocalRotation, _setTurn) ||
            parentMoved)
        {
            // The turn as the world-space setter would work it out, with the parent's inverse worked out only when
            // the parent has moved since (reading its turn brings it up to date, so a later move counts again).
            if (parentMoved && parent != null)
            {
                _parentInverse = Quaternion.Inverse(parent.Rotation);
            }

            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
            t.LocalRotation = parent == null ? turn : _parentInverse * turn;
            _setHeading = heading;
            _setTurn = t.LocalRotation;
            _setParent = parent;
            _setParentVersion = parent?.Version ?? 0;
        }

        var wanted = new Vector3(X, 0f, Z);
        if (Body is { } body && dt > 0f)
        {
            body.Velocity = (wanted - t.Position) / dt;
        }
        else
        {
            t.Position = wanted;
        }
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
