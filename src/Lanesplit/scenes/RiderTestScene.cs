using System.Numerics;
using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Engine.Rendering;
using Lanesplit.Platform.Autoplay;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Scenes;

/// <summary>
/// Build index 13, a bench for the bike and the camera: a straight four-lane road with parked boxes for traffic.
/// Preferences pick what to look at: "RiderTest.Bike" (catalogue index), "RiderTest.View" (0..2), "RiderTest.Night"
/// (1 for night) and "RiderTest.Snow" (1 for snow).
/// </summary>
public static class RiderTestScene
{
    private static readonly Color Asphalt = new(62, 64, 70);
    private static readonly Color Marking = new(235, 235, 225);
    private static readonly Color Grass = new(92, 138, 64);

    public static void Build(GameEngine engine)
    {
        var prefs = engine.Prefs;
        var night = prefs.GetInt("RiderTest.Night") == 1;
        engine.Rendering.Settings = night
            ? new RenderSettings
            {
                SkyTop = new Color(8, 10, 22), SkyHorizon = new Color(24, 28, 48), Ambient = new Color(40, 44, 60),
                SunColor = new Color(70, 80, 110), FogColor = new Color(16, 18, 30), FogStart = 40f, FogEnd = 260f,
            }
            : new RenderSettings();
        var session = new Session { DayOrNight = night ? 1 : 0, LevelNo = prefs.GetInt("RiderTest.Snow") == 1 ? 4 : 1 };
        RaceSession.Current = session;

        var road = engine.CreateObject("Road");
        Shape(road.Transform, PrimitiveMesh.Plane, new Vector3(0f, -0.03f, 2000f), new Vector3(400f, 1f, 4200f), Grass);
        Shape(road.Transform, PrimitiveMesh.Plane, new Vector3(0f, 0f, 2000f), new Vector3(16f, 1f, 4200f), Asphalt);
        for (var side = -1; side <= 1; side += 2)
        {
            Shape(road.Transform, PrimitiveMesh.Box, new Vector3(side * 7.2f, 0.01f, 2000f), new Vector3(0.18f, 0.02f, 4200f), Marking);
            Shape(road.Transform, PrimitiveMesh.Box, new Vector3(side * 9.6f, 0.7f, 2000f), new Vector3(0.12f, 0.3f, 4200f), new Color(180, 186, 192));
        }

        for (var z = -10f; z < 1500f; z += 12f)
        {
            for (var lane = -1; lane <= 1; lane++)
            {
                Shape(road.Transform, PrimitiveMesh.Box, new Vector3(lane * 3.5f, 0.01f, z), new Vector3(0.15f, 0.02f, 3f), Marking);
            }
        }

        // Parked boxes in the lanes, for the camera's sense of speed and the rider's ray casts.
        var random = new Random(7);
        for (var i = 0; i < 40; i++)
        {
            var car = engine.CreateObject("Car " + i);
            car.Layer = 8;
            var lane = random.Next(4);
            car.Transform.Position = new Vector3((lane - 1.5f) * 3.5f, 0f, 40f + (i * 35f) + (random.Next(10) * 2f));
            Shape(car.Transform, PrimitiveMesh.Box, new Vector3(0f, 0.7f, 0f), new Vector3(1.8f, 1.0f, 4.4f), TrafficColour(i));
            Shape(car.Transform, PrimitiveMesh.Box, new Vector3(0f, 1.45f, -0.3f), new Vector3(1.6f, 0.6f, 2.2f), new Color(40, 52, 66));
            var box = car.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.75f, 0f);
            box.Size = new Vector3(1.8f, 1.5f, 4.4f);
            session.TrafficSpawned.Add(car);
        }

        var camera = ChaseCamera.Create(engine);
        camera.View = prefs.GetInt("RiderTest.View");
        var bike = VehicleSpawner.Spawn(VehicleCatalogue.Get(prefs.GetInt("RiderTest.Bike", 4)).playerVehicle, new Vector3(1.75f, 0f, 0f), Quaternion.Identity, registerAsPlayer: true, controllable: true, engineRunning: true);
        bike.SetForwardSpeed(20f / 1.75f);
        bike.LowBeamHeadlightsOn = night;
        var hands = VehicleCatalogue.HandsAnimator(bike);
        if (hands != null)
        {
            bike.GearShifted += _ => hands.SetTrigger(AnimatorClips.GearShifted);
        }

        var sideAngle = prefs.GetInt("RiderTest.Side");
        if (sideAngle != 0)
        {
            var look = engine.CreateObject("Side Camera");
            look.Add(new Camera { FieldOfView = 32f, Near = 0.1f, Far = 500f, Priority = 20 });
            look.Add(new SideView { Bike = bike, Angle = sideAngle });
        }

        if (AppOptions.Current.Autoplay)
        {
            engine.CreateObject("AutoRider").AddComponent<AutoRider>();
        }
    }

    private static Color TrafficColour(int i) => (i % 5) switch
    {
        0 => new Color(200, 40, 40),
        1 => new Color(230, 232, 236),
        2 => new Color(40, 90, 200),
        3 => new Color(240, 190, 30),
        _ => new Color(120, 124, 130),
    };

    private static void Shape(Transform parent, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var o = parent.SceneObject.Engine.CreateObject(mesh.ToString(), parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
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

    private sealed class Session : IRaceSession
    {
        public bool GameStarted => true;

        public int Mode => 0;

        public int DayOrNight { get; init; }

        public int LevelNo { get; init; }

        public List<SceneObject> TrafficSpawned { get; } = [];
    }
}
