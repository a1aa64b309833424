/*
 * Gives the physics tests a private engine without a window and short ways to fill it. Box and
 * Body create objects, Run advances the world, and Reports, added to an object as a component,
 * stores the contacts and trigger entries delivered during those steps for the test to read
 * afterwards. Disposing the fixture disposes the host that owns the engine.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Physics;

namespace Lanesplit.Engine.Tests.Physics;

/// <summary>A headless engine whose frames are exactly one physics step long, and helpers to place boxes.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    /// <summary>
    /// In seconds. It is also the host's frame time, so Run(50) is one second and a speed v covers
    /// v × 0.02 m in a step.
    /// </summary>
    public const float Step = 0.02f;

    public PhysicsFixture() =>
        Host = new HeadlessHost(new HeadlessOptions { FrameTime = Step, PersistPrefs = false, LogToStderr = false });

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public PhysicsWorld World => Host.Engine.Physics;

    /// <summary>
    /// Without a parent, position and yaw are in world space; with one, they are local to it, so a
    /// part is placed relative to its vehicle. Size is in local units and the scale is left alone.
    /// </summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, float yawDegrees = 0f, bool trigger = false, int layer = 0, Transform? parent = null)
    {
        var o = Engine.CreateObject(name, parent);
        o.Layer = layer;
        if (parent == null)
        {
            o.Transform.Position = position;
            o.Transform.Rotation = MathUtil.FromEulerDegrees(0f, yawDegrees, 0f);
        }
        else
        {
            o.Transform.LocalPosition = position;
            o.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, yawDegrees, 0f);
        }

        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A body with one box on its own object; no gravity unless asked.</summary>
    public Rigidbody Body(string name, Vector3 position, Vector3 size, Vector3 velocity, bool kinematic = false, bool gravity = false)
    {
        var box = Box(name, position, size);
        var body = box.SceneObject.AddComponent<Rigidbody>();
        // Set before the velocity, because making a body kinematic clears its velocity; the other
        // way round, a kinematic truck would stand still.
        body.IsKinematic = kinematic;
        body.UseGravity = gravity;
        body.Velocity = velocity;
        return body;
    }

    public void Run(int steps) => Host.Step(steps);

    public void Dispose() => Host.Dispose();
}

/// <summary>Keeps copies of what the physics world reported to its object (the reports themselves are reused).</summary>
internal sealed class Reports : Component
{
    public List<Hit> Collisions { get; } = [];

    public List<Collider> Entries { get; } = [];

    public Action<Reports>? OnHit { get; set; }

    protected internal override void OnCollision(Collision collision)
    {
        // ToArray takes the contacts out of the reused report. The hit is stored before OnHit
        // runs, so it is kept even if the hook throws or changes the scene.
        Collisions.Add(new Hit(collision.OtherCollider, collision.Collider, collision.RelativeVelocity, collision.Contacts.ToArray()));
        OnHit?.Invoke(this);
    }

    /// <summary>
    /// Keeps entries only; leaving a trigger is not recorded.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Entries.Add(other);

    public readonly record struct Hit(Collider Other, Collider Own, Vector3 RelativeVelocity, ContactPoint[] Contacts)
    {
        /// <summary>
        /// Looked up when asked, not copied at the time of the contact, so it gives the name the
        /// object has then.
        /// </summary>
        public string OtherName => Other.SceneObject.Name;
    }
}
