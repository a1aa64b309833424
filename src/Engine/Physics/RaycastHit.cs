using System.Numerics;
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Physics;

/// <summary>What a ray cast hit first. A plain value: keeping one allocates nothing.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>Whether the collider hit is a trigger volume.</summary>
    public bool IsTrigger => Collider.IsTrigger;

    /// <summary>The object of the collider hit (a part, for a vehicle built of parts).</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public string Name => Collider.SceneObject.Name;

    public Transform Transform => Collider.Transform;

    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
