using System.Globalization;
using System.Numerics;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Physics;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Input;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;
using Lanesplit.Ui.Controls;

namespace Lanesplit.Scenes;

/// <summary>
/// Scene 10, "FreeRide": the endless road through traffic without rules, for trying bikes, traffic and camera.
/// Lighting comes from "FreeRideDayOrNight" (0 day, 1 night, 2 rainy, 3 snowy) and N switches day and night; the
/// layout from "FreeRideLayout" (0 fields, 1 bridge) and B switches it; the mode from "SelectedModeIndex"; the
/// number of traffic vehicles from "FreeRideTraffic" (60 when absent).
/// </summary>
public static class FreeRideScene
{
    public const int BuildIndex = 10;
    public const string SceneName = "FreeRide";
    public const string LightingKey = "FreeRideDayOrNight";
    public const string LayoutKey = "FreeRideLayout";
    public const string TrafficKey = "FreeRideTraffic";
    public const int TrafficCount = 40;
    public const string RiderKey = "FreeRideRider";

    public static void Build(GameEngine e)
    {
        GameControls.Of(e);
        var mode = e.Prefs.GetInt("SelectedModeIndex");
        var lighting = e.Prefs.GetInt(LightingKey);
        var session = new FreeRideSession(mode is >= 0 and <= 3 ? mode : 0, lighting is >= 0 and <= 3 ? lighting : 0);
        RaceSession.Begin(e, session);
        WorldLighting.Apply(e.Rendering.Settings, session.DayOrNight);

        var rider = e.Prefs.GetInt(RiderKey) == 1 ? SpawnStandInRider(e) : SpawnBike(e, session);
        var pickups = rider.SceneObject.AddComponent<FreeRidePickups>();
        pickups.PickupSound = AudioSourceFactory.NewAudioSource(rider.SceneObject, "Pickup Sound", 0f, 0f, 0.8f, GameSounds.Coin, false, false, false);

        var simple = RoadPool.Create(e, RoadLayout.Simple, rider);
        var bridge = RoadPool.Create(e, RoadLayout.Bridge, rider);

        // The same pickups as a run: coins circle their centres rather than spinning off their rows' line.
        RoadPickups.Decorate(e, simple, bridge);
        var traffic = TrafficPool.Create(e, Math.Clamp(e.Prefs.GetInt(TrafficKey, TrafficCount), 0, 200), rider);
        if (rider.SceneObject.GetComponent<StandInRider>() is { } standIn)
        {
            standIn.Traffic = traffic;
        }

        var hud = UiBuilder.Canvas(e, "Free Ride HUD", 5);
        pickups.NearMissDisplay = NearMissScoreDisplay.Create(hud, new Vector2(0f, 300f));
        var keys = UiBuilder.Label(hud, "Keys", string.Empty, 28f, new Color(255, 255, 255, 200), TextAlign.Left)
            .At(Anchor.BottomLeft, new Vector2(30f, -24f), new Vector2(1500f, 40f), Anchor.BottomLeft);
        keys.ShadowColor = new Color(0, 0, 0, 160);
        ControlsLine.On(keys, static (c, d) => ControlNames.RideLine(c, d, withPause: false) + "     N  night     B  bridge");

        var director = e.CreateObject("Free Ride").AddComponent<FreeRideDirector>();
        director.Session = session;
        director.Rider = rider;
        director.SimpleRoad = simple;
        director.BridgeRoad = bridge;
        director.Traffic = traffic;
        director.ShowLayout(e.Prefs.GetInt(LayoutKey) == 1 ? RoadLayout.Bridge : RoadLayout.Simple);
    }

    /// <summary>A catalogue bike ("SelectedPlayerCarIndex") with the chase camera, rolling and under control.</summary>
    public static Transform SpawnBike(GameEngine e, FreeRideSession session)
    {
        ChaseCamera.Create(e);
        var entry = VehicleCatalogue.Get(e.Prefs.GetInt("SelectedPlayerCarIndex"));
        var bike = VehicleSpawner.Spawn(entry.playerVehicle, new Vector3(RoadLanes.LaneX(2), 0f, 0f), Quaternion.Identity, registerAsPlayer: true, controllable: true, engineRunning: true);
        bike.SetForwardSpeed(20f / 1.75f);
        bike.LowBeamHeadlightsOn = WorldLighting.LightsOn(session.DayOrNight);
        var hands = VehicleCatalogue.HandsAnimator(bike);
        if (hands != null)
        {
            bike.GearShifted += _ => hands.SetTrigger(AnimatorClips.GearShifted);
        }

        return bike.Transform;
    }

    /// <summary>
    /// The stand-in rider (asked for with "FreeRideRider" = 1, for tests of the world alone): a box that rides along +Z at about 100 km/h and steers with the horizontal axis, with a
    /// follow camera. The real bike and chase camera take its place; the road and traffic follow the transform this
    /// returns.
    /// </summary>
    public static Transform SpawnStandInRider(GameEngine e)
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

/// <summary>The free ride's session: the run is always on, on level 1.</summary>
public sealed class FreeRideSession(int mode, int dayOrNight) : IRaceSession
{
    public bool GameStarted { get; set; } = true;

    public int Mode { get; set; } = mode;

    public int DayOrNight { get; set; } = dayOrNight;

    public int LevelNo { get; set; } = 1;

    public List<SceneObject> TrafficSpawned { get; } = [];
}

/// <summary>Keys of the free ride (N day/night, B layout) and the end of its session when the scene goes.</summary>
public sealed class FreeRideDirector : Component
{
    private GameControls? _controls;

    public FreeRideSession? Session { get; set; }

    public RoadPool? SimpleRoad { get; set; }

    public RoadPool? BridgeRoad { get; set; }

    public TrafficPool? Traffic { get; set; }

    public RoadLayout Layout { get; private set; }

    /// <summary>The rider whose progress goes into the log once a minute.</summary>
    public Transform? Rider { get; set; }

    private float _sinceReport;
    private float _ridden;

    public void ShowLayout(RoadLayout layout)
    {
        Layout = layout;
        SimpleRoad?.SceneObject.SetActive(layout == RoadLayout.Simple);
        BridgeRoad?.SceneObject.SetActive(layout == RoadLayout.Bridge);
    }

    public void ToggleNight()
    {
        if (Session == null)
        {
            return;
        }

        Session.DayOrNight = Session.DayOrNight == WorldLighting.Night ? WorldLighting.Day : WorldLighting.Night;
        WorldLighting.Apply(Engine.Rendering.Settings, Session.DayOrNight);
    }

    protected override void OnFrame()
    {
        // The tester's N and B: fixed keys that give way to anything the player binds to them.
        var controls = _controls ??= GameControls.Of(Engine);
        if (controls.ToggleNight.WasPressed(Engine.Input))
        {
            ToggleNight();
        }

        if (controls.ToggleBridge.WasPressed(Engine.Input))
        {
            ShowLayout(Layout == RoadLayout.Simple ? RoadLayout.Bridge : RoadLayout.Simple);
        }

        ReportProgress();
    }

    private void ReportProgress()
    {
        if (Rider == null)
        {
            return;
        }

        _sinceReport += Engine.Time.DeltaTime;
        if (_sinceReport < 60f)
        {
            return;
        }

        var z = Rider.Position.Z;
        Engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"free ride: {z / 1000f:F2} km ridden, {(z - _ridden) / _sinceReport * 3.6f:F0} km/h over the last minute"));
        _ridden = z;
        _sinceReport = 0f;
    }

    protected override void OnDestroyed()
    {
        if (Session != null)
        {
            RaceSession.End(Engine, Session);
        }
    }
}

/// <summary>
/// Rides the stand-in along +Z: the vertical axis changes speed, the horizontal axis steers. Hands off the keys, it
/// picks the lane with the most room ahead and slows behind traffic it cannot pass, so it rides unattended.
/// </summary>
public sealed class StandInRider : Component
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
public sealed class StandInFollowCamera : Component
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
