using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Platform.Template;

/// <summary>
/// Rain around the chase camera while the session's road is wet: a fixed pool of thin see-through streaks in a box
/// that travels with the camera (they fall in the world and wrap round the box, as the snow does), more of them and
/// longer the faster the bike goes, each drawn along the rain's way past the rider so speed tilts them towards the
/// camera. It also wets the road: darker asphalt and shoulders, and the pools under the lamps drawn as long
/// reflections running back towards the rider. Its looks draw from a random source of their own, so the game's
/// seeded draws (traffic, pickups) are the same with rain and without.
/// </summary>
public sealed class RainEffects : Component
{
    private const float HalfWidth = 11f;
    private const float Below = 1.5f;
    private const float Above = 9f;
    // Streaks start a little ahead of the camera: one right at the lens would cross the whole picture.
    private const float Behind = -2.5f;
    private const float Ahead = 38f;
    private const float FallSpeed = 11f;

    private static readonly Color StreakDay = new(190, 200, 215, 95);
    private static readonly Color StreakNight = new(150, 165, 190, 80);
    private static readonly Color WetAsphalt = new(36, 38, 43);
    private static readonly Color WetShoulder = new(56, 57, 61);
    private static readonly Color LampStreak = new(235, 180, 100, 60);
    private static readonly Color LampSheen = new(50, 52, 58);

    private readonly List<Transform> _streaks = [];
    private readonly List<MeshRenderer> _streakRenderers = [];
    private readonly List<float> _fall = [];
    private readonly List<(MeshRenderer Renderer, Color Dry)> _surface = [];
    private readonly List<(Transform Pool, Vector3 Position, Vector3 Scale, Color Dry)> _pools = [];
    private Transform? _holder;
    private bool _raining;
    private bool _forced;
    private int _shown;

    /// <summary>The roads whose surface the rain wets; when none is given, all the scene's roads.</summary>
    public List<RoadPool> Roads { get; } = [];

    public int StreakCount { get; set; } = 240;

    /// <summary>Streaks drawn in the last frame.</summary>
    public int ShownStreaks => _raining ? _shown : 0;

    public bool Raining => _raining;

    /// <summary>Whether the rain falls by night (darker streaks, bright lamp reflections); read when the rain starts.</summary>
    public bool Night { get; private set; }

    /// <summary>Makes it rain whatever the session says (a showcase, a test).</summary>
    public void ForceRain(bool on) => _forced = on;

    /// <summary>Puts the rain, the spray, the drops on the view and the hiss onto the chase camera's rig.</summary>
    public static RainEffects AddTo(ChaseCamera chase, params RoadPool[] roads)
    {
        var rig = chase.SceneObject;
        var rain = rig.GetComponent<RainEffects>() ?? rig.AddComponent<RainEffects>();
        foreach (var r in roads)
        {
            if (!rain.Roads.Contains(r))
            {
                rain.Roads.Add(r);
            }
        }

        if (rig.GetComponent<RainSpray>() == null)
        {
            rig.AddComponent<RainSpray>();
        }

        if (rig.GetComponent<RainDrops>() == null)
        {
            rig.AddComponent<RainDrops>().Chase = chase;
        }

        if (rig.GetComponent<RainSound>() == null)
        {
            rig.AddComponent<RainSound>();
        }

        return rain;
    }

    protected override void OnFrame()
    {
        var want = _forced || RainWeather.IsWet(Engine);
        if (want != _raining)
        {
            SetRaining(want);
        }

        if (!_raining)
        {
            return;
        }

        if (RainWeather.AtNight(Engine) != Night)
        {
            SetRaining(true);
        }

        // The wet road is set above; the streaks only change the picture, and nobody will see it.
        if (Engine.Options.Unwatched)
        {
            return;
        }

        var bike = VehicleController.PlayerOf(Engine);
        var speed = bike is { IsDestroyed: false } ? MathF.Max(0f, bike.ForwardSpeed) : 0f;
        var top = bike is { IsDestroyed: false } ? MathF.Max(bike.Effective.TopSpeed, 1f) : 40f;
        var speed01 = Math.Clamp(speed / top, 0f, 1f);

        // More rain meets a faster rider; the pool's size is the heaviest it gets.
        var share = SceneryQuality.For(Engine) == SceneryQuality.Low ? 0.6f : 1f;
        var shown = (int)(_streaks.Count * share * (0.45f + (0.55f * speed01)));
        if (shown != _shown)
        {
            for (var i = 0; i < _streakRenderers.Count; i++)
            {
                _streakRenderers[i].Visible = i < shown;
            }

            _shown = shown;
        }

        // Each streak lies along the rain's path past the rider: straight down when stopped, leaning back with speed.
        var relative = new Vector3(0f, -FallSpeed, -speed);
        var length = relative.Length();
        var rotation = FromUp(relative / length);
        var streakLength = 0.45f + (length * 0.035f);
        var scale = new Vector3(0.022f, streakLength, 0.022f);

        var dt = Engine.Time.FrameDeltaTime;
        var centre = Transform.Position;
        for (var i = 0; i < _shown; i++)
        {
            var t = _streaks[i];
            var p = t.LocalPosition;
            p.Y -= _fall[i] * dt;
            p.X = Wrap(p.X, centre.X - HalfWidth, centre.X + HalfWidth);
            p.Y = Wrap(p.Y, centre.Y - Below, centre.Y + Above);
            p.Z = Wrap(p.Z, centre.Z - Behind, centre.Z + Ahead);
            t.LocalPosition = p;
            t.LocalRotation = rotation;
            t.LocalScale = scale;
        }
    }

    protected override void OnDisabled()
    {
        if (_raining)
        {
            SetRaining(false);
        }
    }

    private void SetRaining(bool on)
    {
        _raining = on;
        Night = on && RainWeather.AtNight(Engine);
        if (on && _streaks.Count == 0)
        {
            BuildPool();
        }

        var colour = Night ? StreakNight : StreakDay;
        foreach (var r in _streakRenderers)
        {
            r.Color = colour;
        }

        _holder?.SceneObject.SetActive(on);
        Wet(on);
    }

    private void BuildPool()
    {
        // The holder stays at the origin, so a streak's own position is its place in the world.
        var holder = Engine.CreateObject("Rain");
        _holder = holder.Transform;
        var random = new Random(7127);
        var centre = Transform.Position;
        for (var i = 0; i < StreakCount; i++)
        {
            var r = RainParts.Make(Engine, "Streak", _holder, PrimitiveMesh.Box, StreakDay, visible: true);
            r.Transform.LocalPosition = centre + new Vector3(
                (random.NextSingle() * 2f * HalfWidth) - HalfWidth,
                (random.NextSingle() * (Above + Below)) - Below,
                (random.NextSingle() * (Ahead + Behind)) - Behind);
            _streaks.Add(r.Transform);
            _streakRenderers.Add(r);
            _fall.Add(FallSpeed * (0.85f + (random.NextSingle() * 0.3f)));
        }

        _shown = _streaks.Count;
    }

    /// <summary>Wets or dries every section of the roads; the dry looks are kept to put back.</summary>
    private void Wet(bool wet)
    {
        if (wet && _surface.Count == 0)
        {
            Collect();
        }

        foreach (var (renderer, dry) in _surface)
        {
            renderer.Color = wet ? (renderer.SceneObject.Name == "Asphalt" ? WetAsphalt : WetShoulder) : dry;
        }

        foreach (var (pool, position, scale, dry) in _pools)
        {
            var r = pool.SceneObject.GetComponent<MeshRenderer>();
            if (!wet)
            {
                pool.LocalPosition = position;
                pool.LocalScale = scale;
                r?.Color = dry;
                continue;
            }

            // A lamp on a wet road shows as a long streak from under it back towards whoever looks at it.
            pool.LocalPosition = position + new Vector3(0f, 0f, -4f);
            pool.LocalScale = new Vector3(0.7f, scale.Y, 10f);
            r?.Color = Night ? LampStreak : LampSheen;
        }
    }

    private void Collect()
    {
        if (Roads.Count == 0)
        {
            // Not told which: every road of the scene, found once it is loaded.
            Engine.FindObjectsOfType(Roads);
        }

        foreach (var road in Roads)
        {
            foreach (var s in road.Sections)
            {
                var surface = s.Root.Transform.Find("Surface");
                foreach (var name in (ReadOnlySpan<string>)["Asphalt", "Shoulder L", "Shoulder R"])
                {
                    if (surface?.Find(name)?.SceneObject.GetComponent<MeshRenderer>() is { } r)
                    {
                        _surface.Add((r, r.Color));
                    }
                }

                foreach (var pool in s.LightPools)
                {
                    var t = pool.Transform;
                    _pools.Add((t, t.LocalPosition, t.LocalScale, pool.Color));
                }
            }
        }
    }

    /// <summary>A rotation that turns the unit box's Y axis onto <paramref name="up"/> (a unit vector).</summary>
    private static Quaternion FromUp(Vector3 up)
    {
        var dot = Vector3.Dot(Vector3.UnitY, up);
        if (dot > 0.9999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.9999f)
        {
            // Straight down: a box is the same either way up.
            return Quaternion.Identity;
        }

        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    private static float Wrap(float v, float lo, float hi)
    {
        var span = hi - lo;
        if (v < lo)
        {
            return v + (span * MathF.Ceiling((lo - v) / span));
        }

        return v > hi ? v - (span * MathF.Ceiling((v - hi) / span)) : v;
    }
}
