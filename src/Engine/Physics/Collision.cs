using System.Numerics;
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Physics;

/// <summary>
/// A contact that began between two bodies (or a body and a static collider), as the physics world reports it to one
/// side. The world reuses these objects: read what you need during the call, and do not keep one past the next
/// physics step.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] _contacts = new ContactPoint[4];
    private int _count;

    internal Collision()
    {
    }

    /// <summary>This side's collider (the first of its colliders that touched, for a body built of parts).</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The collider that was hit.</summary>
    public Collider OtherCollider { get; private set; } = null!;

    /// <summary>This side's body, or null when this side is a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>The other side's body, or null when it is a static collider.</summary>
    public Rigidbody? OtherRigidbody { get; private set; }

    /// <summary>The object of the collider that was hit.</summary>
    public SceneObject SceneObject => OtherCollider.SceneObject;

    public Transform Transform => OtherCollider.Transform;

    /// <summary>This side's velocity minus the other's, in m/s, as they met (before the contact took any of it).</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>One point per pair of touching colliders; each normal points from the other side towards this side.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, _count);

    public int ContactCount => _count;

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)_count ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Reset(Collider collider, Collider other, Rigidbody? body, Rigidbody? otherBody, Vector3 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = other;
        Rigidbody = body;
        OtherRigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        _count = 0;
    }

    internal void AddContact(ContactPoint contact)
    {
        if (_count == _contacts.Length)
        {
            Array.Resize(ref _contacts, _count * 2);
        }

        _contacts[_count++] = contact;
    }
}

/// <summary>A point of contact and the unit normal there, pointing away from the other collider.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
