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
/// Lighting comes from "FreeRideDayOrNight" (0 day, 1 night, 2 rainy, 3 snowy), N switches day and night and R the
/// rain (rain by night as <see cref="RainWeather.AtNight"/> says); the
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
        WorldLighting.Apply(e.Rendering.Settings, session.DayOrNight, RainWeather.AtNight(e));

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
        ControlsLine.On(keys, static (c, d) => ControlNames.RideLine(c, d, withPause: false) + "     N  night     R  rain     B  bridge");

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
        // The rain waits for R: nothing of it is made or moved while the road is dry.
        RainEffects.AddTo(ChaseCamera.Create(e));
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
