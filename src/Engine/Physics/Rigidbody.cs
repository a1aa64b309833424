using System.Numerics;
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Physics;

/// <summary>
/// A body that the physics world moves every step by its velocity and angular velocity. The colliders on its object
/// and on its children (down to the next body) move and report as one.
/// <para>A dynamic body falls with gravity when <see cref="UseGravity"/> is set, and contacts push it out of solid
/// colliders and take away its velocity into them. A kinematic body is never pushed: it moves only by its own
/// velocity and by code, and pushes dynamic bodies out of its way. Making a body kinematic stops it (both velocities
/// become zero), since freezing a vehicle is what that is used for; give it a velocity afterwards to drive it.</para>
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _pendingAcceleration;
    private bool _isKinematic;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag;

    /// <summary>Metres per second in world space.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = Finite(value);
    }

    /// <summary>Radians per second about each world axis (the turn follows the right-hand rule).</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = Finite(value);
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (value && !_isKinematic)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
                _pendingAcceleration = Vector3.Zero;
            }

            _isKinematic = value;
        }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Kilograms; shares out the push between two dynamic bodies. Values below 0.0001 read as 0.0001.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) ? MathF.Max(value, 1e-4f) : 1f;
    }

    /// <summary>Fraction of the velocity lost per second (roughly); 0 keeps it.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Slot in the world's body list while registered, else -1.</summary>
    internal int Slot { get; set; } = -1;

    internal int Id { get; set; }

    /// <summary>Pushes the body; kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        force = Finite(force);
        if (_isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _pendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                _pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                _velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                _velocity += force;
                break;
        }
    }

    internal Vector3 TakePendingAcceleration()
    {
        var a = _pendingAcceleration;
        _pendingAcceleration = Vector3.Zero;
        return a;
    }

    protected internal override void OnEnabled() => Engine.Physics.Register(this);

    protected internal override void OnDisabled() => Engine.Physics.Unregister(this);

    private static Vector3 Finite(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;
}
