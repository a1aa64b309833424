using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Platform.Template;

/// <summary>
/// Snow around the chase camera in levels 4, 6, 8 and 10: a fixed pool of small white flakes in a box that travels
/// with the camera. Flakes fall and drift in the world, and wrap to the other side of the box when the camera leaves
/// them behind, so a fast ride never runs out of snow and nothing is created while it falls.
/// </summary>
public sealed class ChaseCameraSnow : Component
{
    // The box around the camera, metres: wide, mostly ahead, from the road up to well above the camera.
    private const float HalfWidth = 13f;
    private const float Below = 2.5f;
    private const float Above = 9f;
    private const float Behind = 4f;
    private const float Ahead = 46f;

    private readonly List<Transform> _flakes = [];
    private readonly List<Vector3> _drift = [];
    private Transform? _holder;
    private bool _snowing;
    private bool _forced;
    private float _time;
    private int _falling;

    public int FlakeCount { get; set; } = 420;

    /// <summary>Flakes falling now: the pool, thinned for the quality (see <see cref="SceneryQuality"/>).</summary>
    public int FallingFlakes => _snowing ? _falling : 0;

    /// <summary>Whether the snow is falling now.</summary>
    public bool Snowing => _snowing;

    /// <summary>Levels with snow.</summary>
    public static bool IsSnowLevel(int levelNo) => levelNo is 4 or 6 or 8 or 10;

    /// <summary>Makes it snow whatever the level (the free ride's snowy weather).</summary>
    public void ForceSnow(bool on)
    {
        _forced = on;
    }

    protected override void OnFrame()
    {
        var session = RaceSession.Of(Engine);
        var want = _forced || (session != null && IsSnowLevel(session.LevelNo));
        if (want != _snowing)
        {
            SetSnowing(want);
        }

        // Snow only changes the picture: with nobody to see it, the flakes can hang where they are.
        if (!_snowing || Engine.Options.Unwatched)
        {
            return;
        }

        var falling = (int)(_flakes.Count * SceneryQuality.SnowShare(Engine));
        if (falling != _falling)
        {
            for (var i = 0; i < _flakes.Count; i++)
            {
                _flakes[i].SceneObject.SetActive(i < falling);
            }

            _falling = falling;
        }

        var dt = Engine.Time.FrameDeltaTime;
        _time += dt;
        var centre = Transform.Position;
        var sway = MathF.Sin(_time * 0.7f);
        // The holder sits unmoved at the origin, so a flake's own position is its place in the world: reading and
        // writing that spares working out each flake's world matrix every frame.
        var h = _holder;
        var inWorld = h != null && h.Parent == null && h.LocalPosition == Vector3.Zero && h.LocalRotation.IsIdentity && h.LocalScale == Vector3.One;
        for (var i = 0; i < _falling; i++)
        {
            var flake = _flakes[i];
            var d = _drift[i];
            var p = (inWorld ? flake.LocalPosition : flake.Position) + (new Vector3(d.X + (sway * 0.4f), -d.Y, d.Z) * dt);
            p.X = Wrap(p.X, centre.X - HalfWidth, centre.X + HalfWidth);
            p.Y = Wrap(p.Y, centre.Y - Below, centre.Y + Above);
            p.Z = Wrap(p.Z, centre.Z - Behind, centre.Z + Ahead);
            if (inWorld)
            {
                flake.LocalPosition = p;
            }
            else
            {
                flake.Position = p;
            }
        }
    }

    protected override void OnDisabled()
    {
        if (_snowing)
        {
            SetSnowing(false);
        }
    }

    private void SetSnowing(bool on)
    {
        _snowing = on;
        if (on && _flakes.Count == 0)
        {
            BuildPool();
        }

        _holder?.SceneObject.SetActive(on);
    }

    private void BuildPool()
    {
        // Flakes live in the world (not under the camera) so they fall past it; the holder only switches them on and off.
        var holder = Engine.CreateObject("Snow");
        _holder = holder.Transform;
        var random = new Random(4611);
        var centre = Transform.Position;
        for (var i = 0; i < FlakeCount; i++)
        {
            var o = Engine.CreateObject("Flake", _holder);
            var size = 0.05f + ((float)random.NextDouble() * 0.06f);
            o.Transform.LocalScale = new Vector3(size, size, size);
            o.Transform.Position = centre + new Vector3(
                ((float)random.NextDouble() * 2f * HalfWidth) - HalfWidth,
                ((float)random.NextDouble() * (Above + Below)) - Below,
                ((float)random.NextDouble() * (Ahead + Behind)) - Behind);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMesh.Sphere;
            r.Color = new Color(250, 252, 255);
            r.Unlit = true;
            _flakes.Add(o.Transform);
            _falling = _flakes.Count;
            _drift.Add(new Vector3(((float)random.NextDouble() - 0.5f) * 0.8f, 1.2f + ((float)random.NextDouble() * 1.6f), ((float)random.NextDouble() - 0.5f) * 0.6f));
        }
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
