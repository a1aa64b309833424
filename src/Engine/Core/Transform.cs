using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lanesplit.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. Axes: +X right, +Y up, +Z forward;
/// a positive turn about +Y turns forward toward +X. World values are cached and recomputed when a parent moves.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];

    // The children whose world pose is up to date, linked through themselves, and some that have turned out of date
    // since this transform last changed: a change of pose need visit only those, as the rest are waiting to be worked
    // out already (it drops the ones out of date as it passes). A car has a score of parts and one collider read every
    // step.
    private Transform? _firstCleanChild;
    private Transform? _prevClean;
    private Transform? _nextClean;
    private bool _linkedClean;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Matrix4x4 _worldInverse = Matrix4x4.Identity;
    private bool _dirty = true;
    private bool _inverseStale = true;
    private bool _rotationStale = true;
    private Matrix4x4 _basis = Matrix4x4.Identity;
    private bool _basisStale = true;
    private Vector3 _lossyScale = Vector3.One;
    private int _lossyEpoch;
    private bool _lossyKnown;

    // Counts the changes of any local scale and of any parenting, in every scene: a scale worked out through the parents
    // stands while it holds. A coin turned every step keeps its scale, and need not walk up to the road to find it.
    private static int s_scaleEpoch;

    // Counts the changes of the world matrix's turn and scale (its upper three rows), so that a child whose own turn
    // and scale are as before, under a parent whose turn and scale are as before, works out only its new position.
    // A car driving straight, and the parts and colliders it carries, then cost a vector transform each, not a
    // product of matrices. Each transform keeps its own count; a child remembers its parent's.
    private int _basisStamp;
    private int _parentBasisStamp;
    private bool _wholeRefresh = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Set once the object is an interface element: the layout reads its scale, turn and children.</summary>
    internal bool FeedsInterface => InterfaceRect != null;

    /// <summary>The object's first interface rectangle, kept so the layout need not look for it.</summary>
    internal Ui.UiRect? InterfaceRect { get; set; }

    /// <summary>Set once a collider on the object takes part in physics, which then hears of every change of pose.</summary>
    internal bool FeedsPhysics { get; set; }

    /// <summary>How many of the object's colliders take part in physics, and the one that does when that is one
    /// (null if it is another), so a change of pose need not look through the object's components.</summary>
    internal int PhysicsColliders { get; set; }

    internal Physics.Collider? SolePhysicsCollider { get; set; }

    /// <summary>Set once physics carries this object's colliders along with its parent's body without working this
    /// transform out: it may then stay out of date while it moves, so a change of its own is told all the same.</summary>
    internal bool CarriedByPhysics { get; set; }

    /// <summary>Set once some child of this object is <see cref="CarriedByPhysics"/>.</summary>
    internal bool CarriesPhysicsChildren { get; set; }

    /// <summary>
    /// Changes whenever the world pose may have changed (this transform, a parent, or the parenting itself), so a
    /// cache of anything computed from the world pose can tell whether it is still good.
    /// </summary>
    public int Version { get; private set; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // A pose set to what it already is (a gauge at rest, a pop-up held at its size) changes nothing: it
            // would only make the layout and the colliders read it all again.
            if (Same(value, _localPosition))
            {
                return;
            }

            _localPosition = value;
            MarkDirty();
            NoteInterfaceChange();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (Same(q, _localRotation))
            {
                return;
            }

            _localRotation = q;
            _basisStale = true;
            MarkDirty();
            NoteInterfaceChange();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (Same(value, _localScale))
            {
                return;
            }

            _localScale = value;
            Interlocked.Increment(ref s_scaleEpoch);
            _basisStale = true;
            MarkDirty();
            NoteInterfaceChange();
        }
    }

    /// <summary>Local rotation as yaw (Y), pitch (X) and roll (Z) angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = Vector3.Transform(value, Parent.WorldInverse);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            if (_rotationStale)
            {
                // Worked out when first asked: most refreshes (a collider's box, a car placed) read the matrix only.
                // Nothing above has moved since the refresh, or this transform would be out of date again.
                _worldRotation = Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
                _rotationStale = false;
            }

            return _worldRotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Scale times rotation times translation, through every parent.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    /// <summary>The world matrix read in place, for code that reads it for every collider in every step.</summary>
    internal ref readonly Matrix4x4 WorldMatrixInPlace
    {
        get
        {
            Refresh();
            return ref _world;
        }
    }

    /// <summary>The inverse of <see cref="WorldMatrix"/>, kept until the pose changes: children placed in world space
    /// every frame (snow, debris) would otherwise invert the same matrix once each.</summary>
    private ref readonly Matrix4x4 WorldInverse
    {
        get
        {
            Refresh();
            if (_inverseStale)
            {
                Matrix4x4.Invert(_world, out _worldInverse);
                _inverseStale = false;
            }

            return ref _worldInverse;
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            if (Parent == null)
            {
                return _localScale;
            }

            // Kept until a scale or a parenting changes anywhere: a collider's box read every step need not walk up the
            // whole tree each time its car moves or its coin turns.
            var epoch = Volatile.Read(ref s_scaleEpoch);
            if (!_lossyKnown || _lossyEpoch != epoch)
            {
                var s = _localScale;
                for (var p = Parent; p != null; p = p.Parent)
                {
                    s *= p._localScale;
                }

                _lossyScale = s;
                _lossyEpoch = epoch;
                _lossyKnown = true;
            }

            return _lossyScale;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEulerDegrees(eulerDegrees);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return Vector3.Transform(world, WorldInverse);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>A direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }
        }

        // A path like "Panel/Label" walks down one name at a time.
        var slash = name.IndexOf('/', StringComparison.Ordinal);
        if (slash > 0)
        {
            return Find(name[..slash])?.Find(name[(slash + 1)..]);
        }

        return null;
    }

    /// <summary>A descendant at any depth with this name, depth first, or null.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }

            var deeper = c.FindDeep(name);
            if (deeper != null)
            {
                return deeper;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves this object under a new parent (or to the root), keeping its world pose when asked.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot be parented under its own child");
        }

        var pos = Position;
        var rot = Rotation;
        UnlinkClean();
        Parent?._children.Remove(this);
        Parent = parent;
        Interlocked.Increment(ref s_scaleEpoch);
        _wholeRefresh = true;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            Position = pos;
            Rotation = rot;
        }

        MarkDirty();
        SceneObject.Engine.Physics.ParentingChanged();
        SceneObject.Engine.Ui.Invalidate();
        SceneObject.OnParentChanged();
    }

    internal void DetachChildForDestroy(Transform child)
    {
        child.UnlinkClean();
        _children.Remove(child);
        SceneObject.Engine.Ui.Invalidate();
    }

    // Bit for bit, so that a sign of zero or a NaN still counts as a change.
    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    // Both run on every change of pose, mostly to find nothing to do: that much is done in place.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void NoteInterfaceChange()
    {
        if (InterfaceRect is { } rect)
        {
            // Its scale and turn reach only its own part of the tree.
            SceneObject.Engine.Ui.Invalidate(rect.IsDestroyed ? null : rect);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MarkDirty()
    {
        if (_dirty)
        {
            // Only a change of its own finds it out of date (a parent's passes over it).
            if (CarriedByPhysics)
            {
                SceneObject.Engine.Physics.NoteMoved(SceneObject);
            }

            return;
        }

        MarkDirtyFromAbove();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MarkDirtyFromAbove()
    {
        // It stays in its parent's list until the parent next changes: a car moved every step under a pool that never
        // moves then neither leaves the pool's list nor joins it again each time.
        _dirty = true;
        Version++;
        if (FeedsPhysics)
        {
            SceneObject.Engine.Physics.NoteMoved(SceneObject);
        }

        for (var c = _firstCleanChild; c != null;)
        {
            var next = c._nextClean;
            if (c._dirty)
            {
                c.UnlinkClean();
            }
            else
            {
                c.MarkDirtyFromAbove();
            }

            c = next;
        }
    }

    private void LinkClean()
    {
        var parent = Parent;
        if (parent == null || _linkedClean)
        {
            return;
        }

        _prevClean = null;
        _nextClean = parent._firstCleanChild;
        if (_nextClean != null)
        {
            _nextClean._prevClean = this;
        }

        parent._firstCleanChild = this;
        _linkedClean = true;
    }

    private void UnlinkClean()
    {
        if (!_linkedClean)
        {
            return;
        }

        if (_prevClean != null)
        {
            _prevClean._nextClean = _nextClean;
        }
        else if (Parent != null)
        {
            Parent._firstCleanChild = _nextClean;
        }

        if (_nextClean != null)
        {
            _nextClean._prevClean = _prevClean;
        }

        _prevClean = null;
        _nextClean = null;
        _linkedClean = false;
    }

    // Nearly every read finds the pose up to date: that is told without a call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        if (_dirty)
        {
            RefreshNow();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RefreshNow()
    {
        // Scale times rotation times translation, written out: the rows of the turn scaled, the position below. The
        // scaled turn is kept while only the position changes, as it does for a car driving straight and for every
        // part that rides on something that moves.
        var turned = _wholeRefresh;
        if (_basisStale)
        {
            var basis = Matrix4x4.CreateFromQuaternion(_localRotation);
            basis.M11 *= _localScale.X;
            basis.M12 *= _localScale.X;
            basis.M13 *= _localScale.X;
            basis.M21 *= _localScale.Y;
            basis.M22 *= _localScale.Y;
            basis.M23 *= _localScale.Y;
            basis.M31 *= _localScale.Z;
            basis.M32 *= _localScale.Z;
            basis.M33 *= _localScale.Z;
            _basis = basis;
            _basisStale = false;
            turned = true;
        }

        var parent = Parent;
        if (parent == null)
        {
            _world = _basis;
            _world.Translation = _localPosition;
        }
        else
        {
            ref readonly var above = ref parent.WorldMatrixInPlace;
            if (!turned && _parentBasisStamp == parent._basisStamp)
            {
                // The same turn and scale here and above: the product's upper rows are as they were, and its last row
                // is this position carried through the parent, worked out exactly as the product would.
                _world.Translation = Vector3.Transform(_localPosition, above);
            }
            else
            {
                var local = _basis;
                local.Translation = _localPosition;
                _world = local * above;
                _parentBasisStamp = parent._basisStamp;
                turned = true;
            }
        }

        if (turned)
        {
            _basisStamp++;
            _rotationStale = true;
            _wholeRefresh = false;
        }

        _dirty = false;
        _inverseStale = true;
        LinkClean();
    }
}
