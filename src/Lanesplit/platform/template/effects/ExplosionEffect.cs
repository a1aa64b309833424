/*
 * Animates one explosion by scaling, moving and recolouring a fixed set of meshes. BuildInto,
 * handed to the template, adds the component and its sphere and box parts, OnCreated draws their
 * random motion, and OnFrame ages the effect and poses it. Fireball, core and smoke follow
 * directly from the age as a fraction of Duration. Debris is instead stepped frame by frame, its
 * position held in its transform and its velocity in an array.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Platform.Template;

/// <summary>
/// A fireball that swells and burns out, smoke that rises, and debris thrown outward under gravity; the object
/// destroys itself when the burst is over. Create it from <see cref="Template"/> at the spot where it happens.
/// </summary>
public sealed class ExplosionEffect : Component
{
    public const int DebrisCount = 14;
    public const int SmokeCount = 6;

    private static readonly Color CoreHot = new(255, 250, 200);
    private static readonly Color FireHot = new(255, 190, 60);
    private static readonly Color FireMid = new(240, 90, 20);
    private static readonly Color FireOut = new(70, 30, 20);
    private static readonly Color SmokeLight = new(90, 88, 86);
    private static readonly Color SmokeDark = new(40, 40, 42);

    private readonly Vector3[] _debrisVelocity = new Vector3[DebrisCount];
    /// <summary>
    /// Radians per second about X, Y and Z; entry i belongs to the same piece as _debris[i] and
    /// _debrisVelocity[i].
    /// </summary>
    private readonly Vector3[] _debrisSpin = new Vector3[DebrisCount];
    private readonly Vector3[] _smokeDrift = new Vector3[SmokeCount];
    private MeshRenderer? _core;
    private MeshRenderer? _fire;
    /// <summary>
    /// Empty until BuildInto fills it, and OnFrame loops over its length, so a component without
    /// parts still ages and ends.
    /// </summary>
    private MeshRenderer[] _debris = [];
    private MeshRenderer[] _smoke = [];
    private float _age;

    /// <summary>The effect as an object template: the shared properties hand it to whoever blows something up.</summary>
    public static ObjectTemplate Template { get; } = new("Explosion", BuildInto);

    /// <summary>Seconds from the flash until the object is gone.</summary>
    public float Duration { get; set; } = 1.8f;

    /// <summary>Widest the fireball grows, in metres.</summary>
    public float Size { get; set; } = 7f;

    public float Age => _age;

    private static void BuildInto(SceneObject root)
    {
        var fx = root.AddComponent<ExplosionEffect>();
        fx._fire = ModelKit.Sphere(root, "Fireball", new Vector3(0, 1f, 0), 0.1f, FireHot, unlit: true);
        fx._core = ModelKit.Sphere(root, "Core", new Vector3(0, 1f, 0), 0.1f, CoreHot, unlit: true);
        fx._smoke = new MeshRenderer[SmokeCount];
        for (var i = 0; i < SmokeCount; i++)
        {
            fx._smoke[i] = ModelKit.Sphere(root, "Smoke", new Vector3(0, 1.5f, 0), 0.1f, SmokeLight);
        }

        fx._debris = new MeshRenderer[DebrisCount];
        for (var i = 0; i < DebrisCount; i++)
        {
            // Pieces 0, 3, 6, 9 and 12 are unlit embers; the other nine are dark and take the
            // scene's light.
            var c = i % 3 == 0 ? FireMid : new Color(46, 46, 50);
            fx._debris[i] = ModelKit.Box(root, "Debris", new Vector3(0, 1f, 0), new Vector3(0.3f, 0.2f, 0.4f), c, unlit: i % 3 == 0);
        }
    }

    /// <summary>
    /// Fills only arrays allocated with the fields, so it does not depend on the meshes existing
    /// yet.
    /// </summary>
    protected override void OnCreated()
    {
        var rng = RunRandom.Effects(Engine);
        for (var i = 0; i < DebrisCount; i++)
        {
            var a = rng.NextSingle() * MathF.Tau;
            var outward = 5f + (rng.NextSingle() * 9f);
            _debrisVelocity[i] = new Vector3(MathF.Cos(a) * outward, 6f + (rng.NextSingle() * 10f), MathF.Sin(a) * outward);
            _debrisSpin[i] = new Vector3(rng.NextSingle() * 12f, rng.NextSingle() * 12f, rng.NextSingle() * 12f);
        }

        for (var i = 0; i < SmokeCount; i++)
        {
            // Puffs sit 60 degrees (1.047 rad) apart, and the jitter stays below 1 rad, so they
            // keep their order round the circle.
            var a = (i * MathF.Tau / SmokeCount) + rng.NextSingle();
            _smokeDrift[i] = new Vector3(MathF.Cos(a) * 1.6f, 2.2f + rng.NextSingle(), MathF.Sin(a) * 1.6f);
        }
    }

    protected override void OnFrame()
    {
        var dt = Engine.Time.DeltaTime;
        _age += dt;
        // A zero or negative Duration counts as finished, which also avoids dividing by zero.
        var t = Duration > 0f ? _age / Duration : 1f;
        if (t >= 1f)
        {
            SceneObject.Destroy();
            return;
        }

        // The fireball swells fast, then burns down and shrinks into the smoke.
        var swell = 1f - MathF.Pow(1f - MathUtil.Clamp01(t / 0.3f), 3f);
        // Stays 0 until 45% of the life, then climbs to 1, leaving the fireball at a fifth of its
        // width: 7 down to 1.4.
        var shrink = MathUtil.Clamp01((t - 0.45f) / 0.55f);
        var fireSize = Size * swell * (1f - (0.8f * shrink));
        if (_fire != null)
        {
            _fire.Transform.LocalScale = new Vector3(MathF.Max(0.01f, fireSize));
            _fire.Transform.LocalPosition = new Vector3(0f, 1f + (fireSize * 0.35f), 0f);
            _fire.Color = t < 0.3f ? Color.Lerp(FireHot, FireMid, t / 0.3f) : Color.Lerp(FireMid, FireOut, (t - 0.3f) / 0.7f);
        }

        if (_core != null)
        {
            _core.Visible = t < 0.35f;
            // The last factor reaches 0 just as the core is hidden and is negative afterwards; the
            // 0.01 floor keeps the scale positive.
            _core.Transform.LocalScale = new Vector3(MathF.Max(0.01f, Size * 0.55f * swell * (1f - (t / 0.35f))));
        }

        for (var i = 0; i < _smoke.Length; i++)
        {
            var st = MathUtil.Clamp01((t - 0.15f) / 0.85f);
            var r = _smoke[i];
            r.Visible = st > 0f;
            // Drift is a speed, so a puff rising at 2.2 ends 3.96 higher with the default 1.8 s.
            r.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f) + (_smokeDrift[i] * st * Duration);
            // Growth and shrinkage compete: 1.5 at the start, about 3.3 near st 0.64, 2.4 at the
            // end.
            r.Transform.LocalScale = new Vector3(MathF.Max(0.01f, (1.5f + (st * 4.5f)) * (1f - (st * st * 0.6f))));
            r.Color = Color.Lerp(SmokeLight, SmokeDark, st);
        }

        for (var i = 0; i < _debris.Length; i++)
        {
            var tr = _debris[i].Transform;
            var v = _debrisVelocity[i];
            var p = tr.LocalPosition + (v * dt);
            if (p.Y < 0.1f)
            {
                // Debris skids along the ground instead of sinking into it.
                p.Y = 0.1f;
                // Abs turns the fall into a bounce with a quarter of its speed: -8 becomes 2,
                // while sideways speed keeps 60%.
                v = new Vector3(v.X * 0.6f, MathF.Abs(v.Y) * 0.25f, v.Z * 0.6f);
            }

            v.Y -= 15f * dt;
            _debrisVelocity[i] = v;
            tr.LocalPosition = p;
            tr.LocalRotation *= Quaternion.CreateFromYawPitchRoll(_debrisSpin[i].Y * dt, _debrisSpin[i].X * dt, _debrisSpin[i].Z * dt);
        }
    }
}
