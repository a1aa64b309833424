using System.Numerics;

namespace Lanesplit.Engine.Physics;

/// <summary>
/// A box on its object: <see cref="Center"/> and <see cref="Size"/> are in the object's own units, scaled with it.
/// The box follows the object's position, scale and heading; any lean or pitch of the object is left out, so a
/// leaning bike keeps an upright box.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private WorldBox _box;
    private int _boxVersion;
    private bool _boxKnown;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            _boxKnown = false;
            ShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            _boxKnown = false;
            ShapeChanged();
        }
    }

    /// <summary>The box as physics sees it now: world centre, world size and heading in degrees (turn about +Y).</summary>
    public void GetWorldBox(out Vector3 center, out Vector3 size, out float yawDegrees)
    {
        var box = ComputeBox();
        center = box.Center;
        size = box.Half * 2f;
        yawDegrees = MathF.Atan2(box.Sin, box.Cos) * (180f / MathF.PI);
    }

    internal override float BoundingRadius(Vector3 lossyScale) =>
        ((Size * lossyScale).Length() * 0.5f) + (Center * lossyScale).Length();

    internal override WorldBox ComputeBox()
    {
        // Most colliders on a road never move (rails, road pieces, pickups): their box is worked out again only
        // when their transform or one of its parents has changed since.
        var t = Transform;
        if (!_boxKnown || _boxVersion != t.Version)
        {
            _box = WorldBox.From(t.WorldMatrix, t.LossyScale, _center, _size);
            _boxVersion = t.Version;
            _boxKnown = true;
        }

        return _box;
    }
}
