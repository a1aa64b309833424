using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Physics;

/// <summary>
/// A shape on a scene object that other colliders and rays can touch. It takes part in physics while it is enabled
/// on an active object. A collider belongs to the nearest live <see cref="Rigidbody"/> on its object or above it, so
/// a vehicle built of parts moves and reports as one body; a collider with no body above it is static.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger reports entries instead of pushing bodies apart.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The physics layer of this collider's object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The nearest live body on this object or a parent, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => FindBody();

    /// <summary>Slot in the world's collider list while registered, else -1.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>Number that names this collider in contact pairs; given by the world at first registration.</summary>
    internal int Id { get; set; }

    /// <summary>The object's transform, kept: a component never changes objects, and the box is read every step.</summary>
    internal Transform OwnTransform => _transform ??= Transform;

    /// <summary>The world box from the object's transform as it is now.</summary>
    internal ref readonly WorldBox ComputeBox() => ref ComputeBox(Engine.Physics);

    /// <summary>As <see cref="ComputeBox()"/>, for the world that reads it (which keeps what boxes turned alike share).</summary>
    internal abstract ref readonly WorldBox ComputeBox(PhysicsWorld physics);

    private Transform? _transform;
    private Rigidbody? _body;
    private int _bodyEpoch = -1;

    /// <summary>
    /// <see cref="FindBody"/>, looked up again only when a body came or went or anything was parented anew in the
    /// world (<paramref name="epoch"/> counts both): a car moving every step keeps the body it was built with.
    /// </summary>
    internal Rigidbody? CachedBody(int epoch)
    {
        if (epoch != _bodyEpoch)
        {
            _body = FindBody();
            _bodyEpoch = epoch;
        }

        return _body;
    }

    internal Rigidbody? FindBody()
    {
        for (var t = SceneObjectOrNull?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody body && body.IsLive)
                {
                    return body;
                }
            }
        }

        return null;
    }

    /// <summary>Tells the world to read this collider again at its next step.</summary>
    private protected void ShapeChanged()
    {
        if (Slot >= 0)
        {
            Engine.Physics.MarkStale(Slot);
        }
    }

    /// <summary>A rough radius around the object's position that holds the whole box, for cheap ray rejection.</summary>
    internal abstract float BoundingRadius(System.Numerics.Vector3 lossyScale);

    protected internal sealed override void OnEnabled() => Engine.Physics.Register(this);

    protected internal sealed override void OnDisabled() => Engine.Physics.Unregister(this);
}
