using System.Numerics;
using System.Runtime.CompilerServices;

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

    // What the box's turn and size were worked out from, and the centre's offset from the object that they give.
    private float _turnM11;
    private float _turnM13;
    private float _turnM31;
    private float _turnM33;
    private Vector3 _turnScale;
    private Vector3 _turnedOffset;

    // The bounding radius and the scale it was worked out for: a ray passing a moved car need not take two roots.
    private float _radius;
    private Vector3 _radiusScale;
    private bool _radiusKnown;

    /// <summary>What the last worked-out box's centre lies off its object's position, turned and scaled with it.</summary>
    internal Vector3 TurnedOffset => _turnedOffset;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            _boxKnown = false;
            _radiusKnown = false;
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
            _radiusKnown = false;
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

    internal override float BoundingRadius(Vector3 lossyScale)
    {
        if (!_radiusKnown || !Same(lossyScale.X, _radiusScale.X) || !Same(lossyScale.Y, _radiusScale.Y) || !Same(lossyScale.Z, _radiusScale.Z))
        {
            _radius = ((_size * lossyScale).Length() * 0.5f) + (_center * lossyScale).Length();
            _radiusScale = lossyScale;
            _radiusKnown = true;
        }

        return _radius;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override ref readonly WorldBox ComputeBox(PhysicsWorld physics)
    {
        // Most colliders on a road never move (rails, road pieces, pickups): their box is worked out again only
        // when their transform or one of its parents has changed since.
        var t = OwnTransform;
        if (!_boxKnown || _boxVersion != t.Version)
        {
            ref readonly var world = ref t.WorldMatrixInPlace;
            var scale = t.LossyScale;

            // A car driving straight only moves: its box keeps its turn and size, and only the centre is new.
            if (_boxKnown && Same(world.M11, _turnM11) && Same(world.M13, _turnM13) && Same(world.M31, _turnM31) &&
                Same(world.M33, _turnM33) && Same(scale.X, _turnScale.X) && Same(scale.Y, _turnScale.Y) && Same(scale.Z, _turnScale.Z))
            {
                _box.MoveTo(world.Translation, _turnedOffset);
            }
            else
            {
                // Boxes turned alike (a car's and the volume it carries, a road's coins on one shared turn) take the
                // heading worked out for the one read before: it depends on nothing but what is compared, so it is the
                // same to the bit, and its root and division are saved.
                ref var last = ref physics.LastHeading;
                if (!last.Known || !Same(world.M11, last.M11) || !Same(world.M13, last.M13) || !Same(world.M31, last.M31) ||
                    !Same(world.M33, last.M33) || !Same(scale.X, last.ScaleX) || !Same(scale.Z, last.ScaleZ))
                {
                    WorldBox.Heading(world, scale, out var sin, out var cos);
                    last = new PhysicsWorld.KnownHeading
                    {
                        M11 = world.M11,
                        M13 = world.M13,
                        M31 = world.M31,
                        M33 = world.M33,
                        ScaleX = scale.X,
                        ScaleZ = scale.Z,
                        Sin = sin,
                        Cos = cos,
                        Known = true,
                    };
                }

                WorldBox.Set(ref _box, world, scale, _center, _size, last.Sin, last.Cos, out _turnedOffset);
                _turnM11 = world.M11;
                _turnM13 = world.M13;
                _turnM31 = world.M31;
                _turnM33 = world.M33;
                _turnScale = scale;
            }

            _boxVersion = t.Version;
            _boxKnown = true;
        }

        return ref _box;
    }

    // Bit for bit, so that a sign of zero or a NaN still counts as a change.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
