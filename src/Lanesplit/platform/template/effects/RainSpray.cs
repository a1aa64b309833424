using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Platform.Template;

/// <summary>
/// What the wet road does round the vehicles near the camera: spray thrown up behind the wheels (more of it the
/// faster the vehicle), and by night the streaks its lights leave on the road towards the rider, red behind a car
/// going the rider's way, white ahead of one coming the other way. A fixed pool serves the nearest few vehicles
/// each frame; low quality leaves the spray out first.
/// </summary>
public sealed class RainSpray : Component
{
    private const int Puffs = 3;
    private const float Range = 70f;
    private const float RangeBehind = 12f;

    private static readonly Color SprayColour = new(215, 220, 228, 80);
    private static readonly Color RiderSpray = new(215, 220, 228, 26);
    private static readonly Color HeadStreak = new(235, 228, 200, 90);
    private static readonly Color TailStreak = new(225, 40, 30, 95);

    private readonly List<Transform> _puffs = [];
    private readonly List<MeshRenderer> _puffRenderers = [];
    private readonly List<Transform> _streaks = [];
    private readonly List<MeshRenderer> _streakRenderers = [];
    private Transform? _holder;
    private RainEffects? _rain;
    private float _time;

    /// <summary>Vehicles that can have spray at once (the player's bike among them).</summary>
    public int SprayVehicles { get; set; } = 12;

    /// <summary>Vehicles whose light streaks can show at once.</summary>
    public int StreakVehicles { get; set; } = 10;

    /// <summary>Spray clouds drawn in the last frame.</summary>
    public int ShownPuffs { get; private set; }

    /// <summary>Light streaks drawn in the last frame.</summary>
    public int ShownStreaks { get; private set; }

    /// <summary>Whether the chosen quality affords spray: every level but low.</summary>
    public static bool SprayAllowed(GameEngine engine) => SceneryQuality.For(engine) > SceneryQuality.Low;

    protected override void OnFrame()
    {
        var rain = _rain ??= GetComponent<RainEffects>();
        var raining = rain != null ? rain.Raining : RainWeather.IsWet(Engine);
        if (!raining)
        {
            if (_holder != null && _holder.SceneObject.ActiveSelf)
            {
                _holder.SceneObject.SetActive(false);
            }

            ShownPuffs = 0;
            ShownStreaks = 0;
            return;
        }

        if (_holder == null)
        {
            BuildPool();
        }
        else if (!_holder.SceneObject.ActiveSelf)
        {
            _holder.SceneObject.SetActive(true);
        }

        _time += Engine.Time.FrameDeltaTime;
        var spray = SprayAllowed(Engine);
        var night = rain?.Night ?? RainWeather.AtNight(Engine);
        var eye = Transform.Position;
        var puff = 0;
        var streak = 0;

        var bike = VehicleController.PlayerOf(Engine);
        if (spray && bike is { IsDestroyed: false, IsFrozen: false })
        {
            var p = bike.VisualPosition;
            // The rider's own spray is right under the camera: two small low clouds at the tyre, or it would hide the road.
            puff = Spray(puff, p.X, p.Z - 0.9f, -1, MathF.Max(0f, bike.ForwardSpeed) * 0.2f, 0.2f, 0, RiderSpray, 2);
        }

        var session = RaceSession.Of(Engine);
        var list = session?.TrafficSpawned;
        var sprayed = 1;
        var lit = 0;
        for (var i = 0; list != null && i < list.Count; i++)
        {
            if (sprayed >= SprayVehicles && (!night || lit >= StreakVehicles))
            {
                break;
            }

            var o = list[i];
            if (o == null || o.IsDestroyed || !o.ActiveInHierarchy || o.GetComponent<TrafficVehicle>() is not { } v)
            {
                continue;
            }

            var ahead = v.Z - eye.Z;
            if (ahead > Range || ahead < -RangeBehind)
            {
                continue;
            }

            var half = v.Length / 2f;
            var dir = v.Direction;
            if (spray && sprayed < SprayVehicles)
            {
                puff = Spray(puff, v.X, v.Z - (dir * (half - 0.6f)), -dir, v.Speed, v.Data.Width * 0.5f, i, SprayColour, Puffs);
                sprayed++;
            }

            // The lights that face the rider leave their streaks between the vehicle and the rider.
            if (night && lit < StreakVehicles && ahead > 2f)
            {
                var tail = dir > 0;
                var z = v.Z - half - 2.4f;
                var w = (v.Data.Width * 0.5f) - 0.3f;
                var colour = tail ? TailStreak : HeadStreak;
                Streak(streak++, v.X - w, z, colour);
                Streak(streak++, v.X + w, z, colour);
                lit++;
            }
        }

        Hide(_puffRenderers, puff, ShownPuffs);
        Hide(_streakRenderers, streak, ShownStreaks);
        ShownPuffs = puff;
        ShownStreaks = streak;
    }

    /// <summary>Places the clouds behind one vehicle; returns the next free cloud.</summary>
    private int Spray(int next, float x, float rearZ, int back, float speed, float halfWidth, int seed, Color colour, int clouds)
    {
        if (speed < 3f)
        {
            return next;
        }

        var amount = Math.Clamp(speed / 30f, 0.2f, 1.4f);
        for (var k = 0; k < clouds && next < _puffs.Count; k++, next++)
        {
            // Each cloud swells and fades on its own beat, so the spray seems to boil off the tyres.
            var phase = (_time * (2.2f + (k * 0.7f))) + (seed * 1.7f) + k;
            var pulse = 0.8f + (0.25f * MathF.Sin(phase * 3.1f));
            var spread = (k - ((clouds - 1) * 0.5f)) * halfWidth * 0.6f;
            var t = _puffs[next];
            var size = (0.5f + (0.45f * k)) * amount * pulse;
            t.LocalPosition = new Vector3(x + spread, 0.2f + (0.25f * size), rearZ + (back * (0.5f + (k * 1.1f * amount))));
            t.LocalScale = new Vector3(size * (0.8f + halfWidth), size * 0.6f, size * 1.8f);
            var r = _puffRenderers[next];
            r.Color = colour;
            r.Visible = true;
        }

        return next;
    }

    private void Streak(int index, float x, float z, Color colour)
    {
        if (index >= _streaks.Count)
        {
            return;
        }

        var t = _streaks[index];
        t.LocalPosition = new Vector3(x, 0.015f, z);
        var r = _streakRenderers[index];
        r.Color = colour;
        r.Visible = true;
    }

    private static void Hide(List<MeshRenderer> renderers, int from, int shownBefore)
    {
        for (var i = from; i < shownBefore && i < renderers.Count; i++)
        {
            renderers[i].Visible = false;
        }
    }

    private void BuildPool()
    {
        var holder = Engine.CreateObject("Rain Spray");
        _holder = holder.Transform;
        for (var i = 0; i < SprayVehicles * Puffs; i++)
        {
            var r = RainParts.Make(Engine, "Spray", _holder, PrimitiveMesh.Sphere, SprayColour, visible: false);
            _puffs.Add(r.Transform);
            _puffRenderers.Add(r);
        }

        for (var i = 0; i < StreakVehicles * 2; i++)
        {
            var r = RainParts.Make(Engine, "Light Streak", _holder, PrimitiveMesh.Plane, HeadStreak, visible: false);
            r.Transform.LocalScale = new Vector3(0.3f, 0.01f, 4.2f);
            _streaks.Add(r.Transform);
            _streakRenderers.Add(r);
        }
    }
}
