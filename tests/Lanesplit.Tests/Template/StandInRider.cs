using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Engine.Rendering;
using Lanesplit.Game.Input;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;

namespace Lanesplit.Tests.Template;

/// <summary>The world without the bike's physics: a box rider for long rides of the road and traffic alone.</summary>
internal static class StandInWorld
{
    /// <summary>
    /// Builds the free ride with the stand-in in place of the bike: a box that rides along +Z at about 100 km/h and
    /// steers with the horizontal axis, with a follow camera; the road and traffic follow it.
    /// </summary>
    public static void BuildFreeRide(GameEngine e) => FreeRideScene.Build(e, Spawn);

    private static Transform Spawn(GameEngine e)
    {
        var player = e.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = Layers.Player;
        player.Transform.Position = new Vector3(RoadLanes.LaneX(2), 0f, 0f);
        ModelKit.Box(player, "Body", new Vector3(0, 0.75f, 0), new Vector3(0.7f, 0.9f, 2.0f), new Color(240, 120, 30));
        ModelKit.Wheel(player, "Front Wheel", new Vector3(0, 0.33f, 0.75f), 0.66f, 0.18f, TrafficModels.Tyre);
        ModelKit.Wheel(player, "Rear Wheel", new Vector3(0, 0.33f, -0.75f), 0.66f, 0.18f, TrafficModels.Tyre);
        ModelKit.Sphere(player, "Helmet", new Vector3(0, 1.6f, -0.1f), 0.45f, new Color(30, 30, 34));
        var body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = player.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.8f, 0f);
        box.Size = new Vector3(0.8f, 1.6f, 2.1f);
        player.AddComponent<StandInRider>();

        var cam = e.CreateObject("Main Camera");
        cam.Transform.Position = player.Transform.Position + new Vector3(0f, 3.2f, -7.5f);
        cam.AddComponent<Camera>().Far = 1200f;
        cam.AddComponent<StandInFollowCamera>().Target = player.Transform;
        return player.Transform;
    }
}

/// <summary>
/// Rides the stand-in along +Z: the vertical axis changes speed, the horizontal axis steers. Hands off the keys, it
/// picks the lane with the most room ahead and slows behind traffic it cannot pass, so it rides unattended.
/// </summary>
internal sealed class StandInRider : Component
{
    private GameControls? _controls;

    public float SpeedKmh { get; set; } = 100f;

    /// <summary>The speed it rides at when nothing is in the way.</summary>
    public float CruiseKmh { get; set; } = 100f;

    public float MinSpeedKmh { get; set; } = 40f;

    public float MaxSpeedKmh { get; set; } = 220f;

    /// <summary>Sideways speed at full steer, metres per second.</summary>
    public float SteerSpeed { get; set; } = 6f;

    /// <summary>The traffic it looks at when it rides by itself; null rides blind.</summary>
    public TrafficPool? Traffic { get; set; }

    public int TargetLane { get; private set; } = -1;

    private FreeRidePickups Pickups => GetComponent<FreeRidePickups>()!;

    public int NearMisses => Pickups.NearMisses;

    public int CoinsTaken => Pickups.CoinsTaken;

    public int GemsTaken => Pickups.GemsTaken;

    /// <summary>Whether a generator volume has placed the level's landmark in this ride.</summary>
    public bool IconicDone => Pickups.IconicDone;

    protected override void OnPhysicsStep()
    {
        var dt = Engine.Time.DeltaTime;
        var input = Engine.Input;
        var p = Transform.Position;
        var controls = _controls ??= GameControls.Of(Engine);
        var steer = controls.Steer(input);
        var throttle = controls.Throttle.Value(input) - controls.Brake.Value(input);
        if (steer == 0f && throttle == 0f && Traffic != null)
        {
            Drive(p, dt, out steer);
        }
        else
        {
            CruiseKmh = Math.Clamp(CruiseKmh + (throttle * 30f * dt), MinSpeedKmh, MaxSpeedKmh);
            SpeedKmh = CruiseKmh;
            TargetLane = -1;
        }

        p.X = Math.Clamp(p.X + (steer * SteerSpeed * dt), -RoadLanes.HalfWidth + 0.6f, RoadLanes.HalfWidth - 0.6f);
        p.Z += SpeedKmh / 3.6f * dt;
        Transform.Position = p;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -steer * 0.35f);
    }

    private void Drive(Vector3 p, float dt, out float steer)
    {
        var lane = RoadLanes.LaneAt(p.X);
        if (TargetLane < 0)
        {
            TargetLane = lane;
        }

        // Only switch once the last move is done, and only to a neighbour with clearly more room.
        if (MathF.Abs(p.X - RoadLanes.LaneX(TargetLane)) < 0.3f)
        {
            var here = Room(TargetLane, p.Z, out _);
            for (var side = -1; side <= 1; side += 2)
            {
                var next = TargetLane + side;
                if (RoadLanes.IsValid(next) && here < 60f && Room(next, p.Z, out _) > here + 15f && !Beside(next, p.Z))
                {
                    TargetLane = next;
                    here = Room(next, p.Z, out _);
                }
            }
        }

        steer = Math.Clamp((RoadLanes.LaneX(TargetLane) - p.X) * 0.9f, -1f, 1f);
        var room = MathF.Min(Room(lane, p.Z, out var leadKmh), Room(TargetLane, p.Z, out var leadKmh2));
        var lead = MathF.Min(leadKmh, leadKmh2);
        var wanted = room < 30f ? MathF.Max(MinSpeedKmh, lead - 10f) : CruiseKmh;
        SpeedKmh = MathUtil.MoveTowards(SpeedKmh, wanted, (wanted < SpeedKmh ? 60f : 20f) * dt);
    }

    /// <summary>Metres to the nearest vehicle ahead in a lane (oncoming ones count as nearer), and its speed.</summary>
    private float Room(int lane, float z, out float leadKmh)
    {
        var best = 400f;
        leadKmh = CruiseKmh;
        foreach (var v in Traffic!.Vehicles)
        {
            var ahead = v.Z - z - (v.Length / 2f);
            if (!v.Occupies(lane) || ahead < -1.5f)
            {
                continue;
            }

            var room = v.IsOncoming ? ahead * 0.4f : ahead;
            if (room < best)
            {
                best = room;
                leadKmh = v.IsOncoming ? 0f : v.SpeedKmh;
            }
        }

        return best;
    }

    private bool Beside(int lane, float z)
    {
        foreach (var v in Traffic!.Vehicles)
        {
            if (v.Occupies(lane) && MathF.Abs(v.Z - z) < (v.Length / 2f) + 4f)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>A plain camera behind and above its target, looking ahead of it.</summary>
internal sealed class StandInFollowCamera : Component
{
    public Transform? Target { get; set; }

    public Vector3 Offset { get; set; } = new(0f, 3.2f, -7.5f);

    public float LookAhead { get; set; } = 10f;

    protected override void OnLateFrame()
    {
        if (Target == null)
        {
            return;
        }

        var t = Target.Position;
        var wanted = t + Offset;
        var p = Transform.Position;
        var dt = Engine.Time.DeltaTime;
        p = new Vector3(MathUtil.Damp(p.X, wanted.X, 6f, dt), MathUtil.Damp(p.Y, wanted.Y, 6f, dt), wanted.Z);
        Transform.Position = p;
        var look = t + new Vector3(0f, 1.2f, LookAhead) - p;
        var yaw = MathF.Atan2(look.X, look.Z);
        var pitch = MathF.Asin(Math.Clamp(-look.Y / look.Length(), -1f, 1f));
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
