using System.Globalization;
using System.Numerics;
using Lanesplit.Game.Save;
using Lanesplit.App;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Physics;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Audio;
using Lanesplit.Game.Input;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;
using Lanesplit.Ui.Controls;

namespace Lanesplit.Scenes;

/// <summary>
/// Scene 10, "FreeRide": the endless road through traffic without rules, for trying bikes, traffic and camera.
/// Lighting comes from "FreeRideDayOrNight" (0 day, 1 night, 2 rainy, 3 snowy) and N switches day and night; the
/// layout from "FreeRideLayout" (0 fields, 1 bridge) and B switches it; the mode from "SelectedModeIndex"; the
/// number of traffic vehicles from "FreeRideTraffic" (<see cref="TrafficCount"/> when absent, at most 200).
/// </summary>
public static class FreeRideScene
{
    public const int BuildIndex = SceneTable.FreeRide;
    public const string SceneName = "FreeRide";
    public const string LightingKey = SaveKeys.FreeRideDayOrNight;
    public const string LayoutKey = SaveKeys.FreeRideLayout;
    public const string TrafficKey = SaveKeys.FreeRideTraffic;
    public const int TrafficCount = 40;

    public static void Build(GameEngine e) => Build(e, null);

    /// <summary>The free ride with a rider of the caller's in place of the catalogue bike and its chase camera.</summary>
    public static void Build(GameEngine e, Func<GameEngine, Transform>? spawnRider)
    {
        GameControls.Of(e);
        var mode = e.Prefs.GetInt(SaveKeys.SelectedModeIndex);
        var lighting = e.Prefs.GetInt(LightingKey);
        var session = new FreeRideSession(mode is >= 0 and <= 3 ? (Mode)mode : Mode.OneWay, lighting is >= 0 and <= 3 ? (DayOrNight)lighting : DayOrNight.Day);
        RaceSession.Begin(e, session);
        WorldLighting.Apply(e.Rendering.Settings, session.DayOrNight);

        var rider = spawnRider?.Invoke(e) ?? SpawnBike(e, session);
        var pickups = rider.SceneObject.AddComponent<FreeRidePickups>();
        pickups.PickupSound = AudioSourceFactory.NewAudioSource(rider.SceneObject, "Pickup Sound", 0f, 0f, 0.8f, GameSounds.Coin, false, false, false);

        var simple = RoadPool.Create(e, RoadLayout.Simple, rider);
        var bridge = RoadPool.Create(e, RoadLayout.Bridge, rider);

        // The same pickups as a run: coins circle their centres rather than spinning off their rows' line.
        RoadPickups.Decorate(e, simple, bridge);
        var traffic = TrafficPool.Create(e, Math.Clamp(e.Prefs.GetInt(TrafficKey, TrafficCount), 0, 200), rider);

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
        var entry = VehicleCatalogue.Get(e.Prefs.GetInt(SaveKeys.SelectedPlayerCarIndex));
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
}

/// <summary>The free ride's session: the run is always on, on level 1.</summary>
public sealed class FreeRideSession(Mode mode, DayOrNight dayOrNight) : IRaceSession
{
    public bool GameStarted { get; set; } = true;

    public Mode Mode { get; set; } = mode;

    public DayOrNight DayOrNight { get; set; } = dayOrNight;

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

        Session.DayOrNight = Session.DayOrNight == DayOrNight.Night ? DayOrNight.Day : DayOrNight.Night;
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
