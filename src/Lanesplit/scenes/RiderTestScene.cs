using System.Numerics;
using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Platform.Autoplay;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Scenes;

/// <summary>
/// Build index 13, a bench for the bike and the camera on the free ride's road and traffic. Preferences pick what to
/// look at: "RiderTest.Bike" (catalogue index), "RiderTest.View" (0..2), "FreeRideDayOrNight" (as the free ride),
/// "RiderTest.Snow" (1 for snow), "RiderTest.Side" (degrees round the bike for an inspection camera, 0 for none).
/// </summary>
public static class RiderTestScene
{
    public static void Build(GameEngine engine)
    {
        var prefs = engine.Prefs;
        var lighting = Math.Clamp(prefs.GetInt(FreeRideScene.LightingKey), 0, 3);
        var session = new FreeRideSession(Math.Clamp(prefs.GetInt("SelectedModeIndex"), 0, 3), lighting)
        {
            LevelNo = prefs.GetInt("RiderTest.Snow") == 1 ? 4 : 1,
        };
        RaceSession.Current = session;
        WorldLighting.Apply(engine.Rendering.Settings, session.DayOrNight);

        // The rider starts before the bike, so it presses the keys before the bike reads them in each physics step.
        if (AppOptions.Current.Autoplay)
        {
            engine.CreateObject("AutoRider").AddComponent<AutoRider>();
        }

        var camera = ChaseCamera.Create(engine);
        camera.View = prefs.GetInt("RiderTest.View");
        var entry = VehicleCatalogue.Get(prefs.GetInt("RiderTest.Bike", 4));
        var bike = VehicleSpawner.Spawn(entry.playerVehicle, new Vector3(RoadLanes.LaneX(2), 0f, 0f), Quaternion.Identity, registerAsPlayer: true, controllable: true, engineRunning: true);
        bike.SetForwardSpeed(20f / 1.75f);
        bike.LowBeamHeadlightsOn = WorldLighting.LightsOn(session.DayOrNight);
        var hands = VehicleCatalogue.HandsAnimator(bike);
        if (hands != null)
        {
            bike.GearShifted += _ => hands.SetTrigger(AnimatorClips.GearShifted);
        }

        var simple = RoadPool.Create(engine, RoadLayout.Simple, bike.Transform);
        var bridge = RoadPool.Create(engine, RoadLayout.Bridge, bike.Transform);
        var traffic = TrafficPool.Create(engine, Math.Clamp(prefs.GetInt(FreeRideScene.TrafficKey, FreeRideScene.TrafficCount), 0, 200), bike.Transform);
        var director = engine.CreateObject("Rider Test").AddComponent<FreeRideDirector>();
        director.Session = session;
        director.SimpleRoad = simple;
        director.BridgeRoad = bridge;
        director.Traffic = traffic;
        director.ShowLayout(prefs.GetInt(FreeRideScene.LayoutKey) == 1 ? RoadLayout.Bridge : RoadLayout.Simple);

        var sideAngle = prefs.GetInt("RiderTest.Side");
        if (sideAngle != 0)
        {
            var look = engine.CreateObject("Side Camera");
            look.Add(new Camera { FieldOfView = 32f, Near = 0.1f, Far = 500f, Priority = 20 });
            look.Add(new SideView { Bike = bike, Angle = sideAngle });
        }

        engine.CreateObject("Ride Log").Add(new RideLog { Bike = bike });
    }

    /// <summary>Writes the ride's distance, speed and traffic contacts to the log every 30 s of game time.</summary>
    private sealed class RideLog : Component
    {
        private float _clock;
        private int _contacts;

        public VehicleController? Bike { get; init; }

        protected override void OnFrame()
        {
            _clock += Engine.Time.FrameDeltaTime;
            if (_clock < 30f || Bike == null)
            {
                return;
            }

            _clock = 0f;
            var hits = Bike.TrafficContactCount - _contacts;
            _contacts = Bike.TrafficContactCount;
            Engine.Log.Info($"ride: z {Bike.Transform.Position.Z:F0} m, {Bike.Speed:F0} km/h, traffic contacts {hits} (total {_contacts})");
        }
    }

    /// <summary>Looks at the bike from a fixed angle around it (degrees from straight behind), for judging models.</summary>
    private sealed class SideView : Component
    {
        public VehicleController? Bike { get; init; }

        public int Angle { get; init; }

        protected override void OnLateFrame()
        {
            if (Bike == null)
            {
                return;
            }

            var target = Bike.VisualPosition + new Vector3(0f, 0.8f, 0f);
            var a = Angle * MathUtil.Deg2Rad;
            var p = target + new Vector3(MathF.Sin(a) * 6f, 0.9f, -MathF.Cos(a) * 6f);
            Transform.Position = p;
            var d = Vector3.Normalize(target - p);
            Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), -MathF.Asin(d.Y), 0f);
        }
    }
}
