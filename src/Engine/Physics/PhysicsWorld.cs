using System.Numerics;
using System.Runtime.CompilerServices;
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Physics;

/// <summary>
/// Moves bodies and reports contacts once per physics step. Each step, in order: velocities and turns are integrated
/// (kinematic bodies move here); every collider's box is read from its transform; a sort-and-sweep along Z (the road
/// runs along +Z) finds the pairs whose boxes, grown by this step's motion, meet; each dynamic body then moves in
/// sub-steps short enough that it cannot pass through a box, pushed out of the static and kinematic ones it enters;
/// dynamic bodies that met each other are pushed apart; contacts and trigger entries that began in this step are
/// reported last, after every body has moved.
/// <para>Nothing here allocates once its lists have grown to the size of the scene.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Solid colliders this close count as still touching, so a body resting or sliding on another does not
    /// report a new contact every step.</summary>
    private const float ContactSkin = 0.01f;

    /// <summary>Sub-steps are never shorter than this, so a very thin body does not cost hundreds of them.</summary>
    private const float MinSubstepMove = 0.02f;

    private const int MaxSubsteps = 64;

    /// <summary>Passes over touching dynamic bodies per step; enough for a short queue of cars.</summary>
    private const int DynamicIterations = 4;

    private readonly GameEngine _engine;
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly uint[] _layerCollides = new uint[32];
    private SweepEntry[] _sweep = new SweepEntry[256];
    private int _sweepCount;

    // Sweep entries fall into groups by layer and kind (a group's key is its layer and these bits), each with the
    // groups it can pair with.
    private const int StaticKey = 32;
    private const int TriggerKey = 64;
    private const int DynamicKey = 128;
    private readonly int[] _groupOfKey = new int[256];
    private int _groupCount;
    private int[] _groupKeys = new int[16];
    private int[] _groupPartnerCount = new int[16];
    private int[] _groupPartners = new int[16 * 16];
    private bool _groupPartnersStale = true;

    // The places of each group's entries in sweep order (group g's from _groupStart[g] on), how many each has, and the
    // length along Z of the longest each has had.
    private int[] _groupStart = new int[17];
    private int[] _groupFill = new int[16];
    private float[] _groupExtent = new float[16];
    private int[] _groupCounts = new int[16];
    private int[] _groupItems = new int[256];

    // The pairs of places that meet, found group by group, before they are put in sweep order.
    private long[] _found = new long[64];

    // Some collider came or went, or changed body, kind or size, since the bodies' lists of colliders were made.
    private bool _bodyListsStale = true;

    // Where each collider's entry sits in the sweep, by slot.
    private int[] _sweepIndex = new int[256];

    private ColliderState[] _colliderStates = new ColliderState[256];

    // Not 0 while a collider's state must be looked at in the next step's read: it moved or changed since the last, or
    // it belongs to a body (which may carry it). Kept beside the states so a step passes over a road's static pieces
    // reading a byte each.
    private const byte NeedsRead = 1;
    private byte[] _toRead = new byte[256];

    // Each collider's layer, plus QueryTrigger when it is a trigger, as the last step read them, and QueryMoved once it
    // has moved since; QueryUnknown once its layer or kind may have changed. With it, the span along Z of its box as
    // the last step read it (widened as a ray's quick test widens it). Ray casts pass over most colliders on these.
    private const byte QueryTrigger = 32;
    private const byte QueryMoved = 64;
    private const byte QueryUnknown = 255;
    private byte[] _queryKinds = new byte[256];
    private QuerySpan[] _querySpans = new QuerySpan[256];

    /// <summary>The heading last worked out for a box read anew with a new turn, and what it was worked out from.</summary>
    internal KnownHeading LastHeading;

    // Bumped whenever a slot may have taken another layer (a collider came, went or was marked stale, or a stale one
    // was read): the casts' lists of slots by layer stand while it holds.
    private int _layerVersion;

    // How each collider's box follows its body while the body only slides by its velocity: not at all, as a box on
    // the body's own object, or as one on a direct child of it (a car's trigger volume). With it, the child's position
    // under the body and what the box's centre lies off the object's position. Such a box is moved as the full read
    // would move it, without its object's transform being worked out or told of the move.
    private const byte CarriedOnBody = 1;
    private const byte CarriedOnChild = 2;
    private byte[] _carryKinds = new byte[256];
    private Vector3[] _carryLocals = new Vector3[256];
    private Vector3[] _carryOffsets = new Vector3[256];

    // The body whose object Integrate is sliding now, and that object's transform; -1 and null between.
    private int _carrying = -1;
    private Transform? _carryingRoot;

    // The parenting count as the last step read the colliders: a box carried since is carried only while it stands.
    private int _readEpoch = -1;
    private Transform[] _bodyRoots = new Transform[64];
    private BodyState[] _bodyStates = new BodyState[64];
    private int[] _bodyColliderItems = new int[256];
    private int[] _bodyPairItems = new int[1024];
    private Pair[] _pairs = new Pair[512];
    private int _pairCount;
    private int[] _dynamicPairs = new int[128];
    private int _dynamicPairCount;
    private int _nextId;

    // Counts bodies coming and going and objects parented anew, so colliders know when the body they belong to may
    // have changed.
    private int _bodyEpoch;

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        Array.Fill(_layerCollides, uint.MaxValue);
    }

    private enum PairKind : byte
    {
        /// <summary>At least one dynamic body: pushed apart and reported.</summary>
        Solid,

        /// <summary>Two kinematic bodies: reported, never pushed.</summary>
        ReportOnly,

        /// <summary>A trigger (always A) and a collider of another owner.</summary>
        Trigger,
    }

    /// <summary>Acceleration of bodies that use gravity, m/s².</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    /// <summary>Pairs the broad phase passed on in the last step (a measure of its work).</summary>
    public int PairCount => _pairCount;

    /// <summary>The pairs the broad phase passed on in the last step, in the order it found them.</summary>
    internal void GetPairs(List<(Collider A, Collider B)> into)
    {
        into.Clear();
        for (var k = 0; k < _pairCount; k++)
        {
            into.Add((_colliders[_pairs[k].A], _colliders[_pairs[k].B]));
        }
    }

    /// <summary>A collider's place in the sweep of the last step and its box there, grown by its motion.</summary>
    internal int GetSweepEntry(Collider c, out Vector3 min, out Vector3 max)
    {
        ref readonly var e = ref _sweep[_sweepIndex[c.Slot]];
        min = new Vector3(e.MinX, e.MinY, e.MinZ);
        max = new Vector3(e.MaxX, e.MaxY, e.MaxZ);
        return _sweepIndex[c.Slot];
    }

    /// <summary>A collider's box as the last step read it.</summary>
    internal WorldBox GetReadBox(Collider c) => _colliderStates[c.Slot].Box;

    /// <summary>Stops (or restores) contacts and trigger entries between two layers. Ray casts are not affected.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32)
        {
            return;
        }

        _groupPartnersStale = true;
        if (ignore)
        {
            _layerCollides[layerA] &= ~(1u << layerB);
            _layerCollides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollides[layerA] |= 1u << layerB;
            _layerCollides[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < 32 && (uint)layerB < 32 && (_layerCollides[layerA] & (1u << layerB)) == 0;

    internal void Register(Collider c)
    {
        if (c.Slot >= 0)
        {
            return;
        }

        if (c.Id == 0)
        {
            c.Id = ++_nextId;
        }

        c.Slot = _colliders.Count;
        _colliders.Add(c);
        _bodyListsStale = true;
        if (_colliderStates.Length < _colliders.Count)
        {
            Array.Resize(ref _colliderStates, _colliderStates.Length * 2);
            Array.Resize(ref _bodyColliderItems, _colliderStates.Length);
            Array.Resize(ref _queryKinds, _colliderStates.Length);
            Array.Resize(ref _toRead, _colliderStates.Length);
            Array.Resize(ref _querySpans, _colliderStates.Length);
            Array.Resize(ref _layerSlots, _colliderStates.Length);
            Array.Resize(ref _carryKinds, _colliderStates.Length);
            Array.Resize(ref _carryLocals, _colliderStates.Length);
            Array.Resize(ref _carryOffsets, _colliderStates.Length);
        }

        if (_sweep.Length == _sweepCount)
        {
            Array.Resize(ref _sweep, _sweepCount * 2);
        }

        if (_sweepIndex.Length < _colliderStates.Length)
        {
            Array.Resize(ref _sweepIndex, _colliderStates.Length);
        }

        // The next step reads it and its insertion sort moves it into place.
        _colliderStates[c.Slot] = new ColliderState { Stale = true };
        _toRead[c.Slot] = NeedsRead;
        _queryKinds[c.Slot] = QueryUnknown;
        _layerVersion++;
        _carryKinds[c.Slot] = 0;
        _sweepIndex[c.Slot] = _sweepCount;
        var t = c.Transform;
        t.FeedsPhysics = true;
        t.PhysicsColliders++;
        t.SolePhysicsCollider = t.PhysicsColliders == 1 ? c : null;
        _sweep[_sweepCount++] = new SweepEntry { Slot = c.Slot, Group = -1 };
    }

    internal void Unregister(Collider c)
    {
        var slot = c.Slot;
        if (slot < 0)
        {
            return;
        }

        var last = _colliders.Count - 1;
        _bodyListsStale = true;
        _layerVersion++;
        RemoveFromSweep(slot);
        if (slot != last)
        {
            var moved = _colliders[last];
            _colliders[slot] = moved;
            moved.Slot = slot;
            _colliderStates[slot] = _colliderStates[last];
            _queryKinds[slot] = _queryKinds[last];
            _toRead[slot] = _toRead[last];
            _querySpans[slot] = _querySpans[last];
            _carryKinds[slot] = _carryKinds[last];
            _carryLocals[slot] = _carryLocals[last];
            _carryOffsets[slot] = _carryOffsets[last];
            var at = _sweepIndex[last];
            _sweep[at].Slot = slot;
            _sweepIndex[slot] = at;
        }

        _colliders.RemoveAt(last);
        c.Slot = -1;
        if (c.SceneObjectOrNull?.Transform is { } t)
        {
            t.PhysicsColliders--;
            if (t.SolePhysicsCollider == c)
            {
                t.SolePhysicsCollider = null;
            }
        }

        // The pairs of this step name colliders by slot; a slot that changed hands must not be read again.
        _pairCount = 0;
    }

    private void RemoveFromSweep(int slot)
    {
        var i = _sweepIndex[slot];
        if (_sweep[i].Group >= 0)
        {
            _groupCounts[_sweep[i].Group]--;
        }

        Array.Copy(_sweep, i + 1, _sweep, i, _sweepCount - i - 1);
        _sweepCount--;
        for (var k = i; k < _sweepCount; k++)
        {
            _sweepIndex[_sweep[k].Slot] = k;
        }
    }

    internal void Register(Rigidbody b)
    {
        if (b.Slot >= 0)
        {
            return;
        }

        if (b.Id == 0)
        {
            b.Id = ++_nextId;
        }

        b.Slot = _bodies.Count;
        _bodies.Add(b);
        BodiesChanged();
        if (_bodyStates.Length < _bodies.Count)
        {
            Array.Resize(ref _bodyStates, _bodyStates.Length * 2);
            Array.Resize(ref _bodyRoots, _bodyStates.Length);
        }

        _bodyRoots[b.Slot] = b.Transform;
    }

    internal void Unregister(Rigidbody b)
    {
        var slot = b.Slot;
        if (slot < 0)
        {
            return;
        }

        var last = _bodies.Count - 1;
        if (slot != last)
        {
            var moved = _bodies[last];
            _bodies[slot] = moved;
            moved.Slot = slot;
            _bodyRoots[slot] = _bodyRoots[last];
        }

        _bodyRoots[last] = null!;
        _bodies.RemoveAt(last);
        b.Slot = -1;
        BodiesChanged();
        _pairCount = 0;
    }

    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        Integrate(dt);
        ReadColliders();
        SortAndSweep();
        BuildBodyLists();
        MoveDynamicBodies(dt);
        ResolveDynamicPairs();
        FindTouches();
        CollectEvents();
        Dispatch();
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void Turn(Rigidbody b, Vector3 angularVelocity, float dt)
    {
        // Nearly every body (all the traffic) never turns by itself.
        if (angularVelocity == Vector3.Zero)
        {
            return;
        }

        var rate = angularVelocity.Length();
        if (rate < 1e-9f)
        {
            return;
        }

        var q = Quaternion.CreateFromAxisAngle(angularVelocity / rate, rate * dt);
        b.Transform.Rotation = Quaternion.Normalize(q * b.Transform.Rotation);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Integrate(float dt)
    {
        var gravity = Finite(Gravity) ? Gravity : Vector3.Zero;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            ref var s = ref _bodyStates[i];

            // Which colliders each body has is kept from step to step (see BuildBodyLists); the rest starts anew.
            s.Dynamic = false;
            s.Carried = false;
            s.Motion = Vector3.Zero;
            s.PairStart = 0;
            s.PairCount = 0;
            if (b.IsKinematic)
            {
                if (b.Velocity != Vector3.Zero)
                {
                    // Sliding without a turn, as traffic drives: its boxes are carried along in ReadColliders.
                    var root = _bodyRoots[i];
                    var carried = b.AngularVelocity == Vector3.Zero;
                    if (carried)
                    {
                        _carrying = i;
                        _carryingRoot = root;
                    }

                    root.Position += b.Velocity * dt;
                    _carrying = -1;
                    _carryingRoot = null;
                    s.Carried = carried;
                }

                Turn(b, b.AngularVelocity, dt);
                continue;
            }

            var v = b.Velocity + (((b.UseGravity ? gravity : Vector3.Zero) + b.TakePendingAcceleration()) * dt);
            if (b.Drag > 0f)
            {
                v /= 1f + (b.Drag * dt);
            }

            var w = b.AngularVelocity;
            if (b.AngularDrag > 0f)
            {
                w /= 1f + (b.AngularDrag * dt);
                b.AngularVelocity = w;
            }

            b.Velocity = v;
            Turn(b, b.AngularVelocity, dt);
            s.Dynamic = true;
            s.Motion = b.Velocity * dt;
        }
    }

    /// <summary>Reads the colliders of an object again at the next step, all of them: its layer changed.</summary>
    internal void NoteChanged(SceneObject o)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Slot: >= 0 } c)
            {
                MarkStale(c.Slot);
            }
        }
    }

    /// <summary>Reads the boxes of an object's colliders again at the next step: its pose or its parents changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void NoteMoved(SceneObject o)
    {
        // The body sliding now carries every box on its own object (any other is read in full, being stale).
        var t = o.Transform;
        if (t == _carryingRoot)
        {
            return;
        }

        var owner = -1;
        if (t.PhysicsColliders == 1 && t.SolePhysicsCollider is { Slot: >= 0 } sole)
        {
            NoteMoved(sole.Slot);
            owner = _colliderStates[sole.Slot].Owner;
        }
        else
        {
            NoteCollidersMoved(o, false);
        }

        if (t.CarriesPhysicsChildren)
        {
            NoteCarriedChildrenMoved(t, owner);
        }
    }

    /// <summary>
    /// Children whose boxes ride on a body are left out of date, so a move of the body's object other than its own
    /// slide no longer reaches them through their transforms: it is passed on here, through the body's list of
    /// colliders while that stands, else by looking through the object's children.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void NoteCarriedChildrenMoved(Transform root, int owner)
    {
        if (owner >= 0 && !_bodyListsStale && _bodyRoots[owner] == root)
        {
            ref readonly var b = ref _bodyStates[owner];
            for (var k = 0; k < b.ColliderCount; k++)
            {
                var slot = _bodyColliderItems[b.ColliderStart + k];
                if (_carryKinds[slot] == CarriedOnChild)
                {
                    NoteMoved(slot);
                }
            }

            return;
        }

        for (var k = 0; k < root.ChildCount; k++)
        {
            var child = root.GetChild(k);
            if (child.CarriedByPhysics)
            {
                NoteCollidersMoved(child.SceneObject, true);
            }
        }
    }

    private void NoteCollidersMoved(SceneObject o, bool carriedOnly)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Slot: >= 0 } c && (!carriedOnly || _carryKinds[c.Slot] == CarriedOnChild))
            {
                NoteMoved(c.Slot);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void NoteMoved(int slot)
    {
        // The body sliding now carries this box along itself.
        if (_carrying >= 0 && _carryKinds[slot] != 0 && _colliderStates[slot].Owner == _carrying)
        {
            return;
        }

        _colliderStates[slot].Moved = true;
        _toRead[slot] = NeedsRead;
        _queryKinds[slot] |= QueryMoved;
    }

    internal void MarkStale(int slot)
    {
        _colliderStates[slot].Stale = true;
        _toRead[slot] = NeedsRead;
        _queryKinds[slot] = QueryUnknown;
        _layerVersion++;
    }

    /// <summary>An object moved under another parent: the colliders below it may belong to another body now. Its move
    /// marked them to be read again already.</summary>
    internal void ParentingChanged() => _bodyEpoch++;

    /// <summary>A body came or went: any collider may belong to another body now, or to none.</summary>
    private void BodiesChanged()
    {
        _bodyEpoch++;
        _bodyListsStale = true;
        for (var i = 0; i < _colliders.Count; i++)
        {
            MarkStale(i);
        }
    }

    /// <summary>
    /// Reads what changed of each collider since the last step (its box, body, layer and kind), and grows every box by
    /// its body's motion, straight into its place in the sweep. A static collider whose object has not moved or
    /// changed is not looked at: a road's pieces cost nothing here until one is moved.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReadColliders()
    {
        // Nothing in the loop adds or drops a collider, so these arrays stand through it (the groups' may grow).
        var sweepIndex = _sweepIndex;
        var sweep = _sweep;
        var states = _colliderStates;
        var bodies = _bodyStates;
        var carryKinds = _carryKinds;
        var toRead = _toRead;
        var carry = _readEpoch == _bodyEpoch;
        _readEpoch = _bodyEpoch;
        var count = _colliders.Count;
        for (var i = 0; i < count; i++)
        {
            // A static collider that has neither moved nor changed is told from one byte, without a look at its state:
            // most of a road's are.
            if (toRead[i] == 0)
            {
                continue;
            }

            ref var s = ref states[i];
            var full = s.Stale || s.Moved;
            if (!full)
            {
                if (s.Owner < 0)
                {
                    continue;
                }

                if (bodies[s.Owner].Carried && carryKinds[i] != 0)
                {
                    if (carry)
                    {
                        CarryBox(i, ref s);
                    }
                    else
                    {
                        full = true;
                    }
                }
            }

            if (full)
            {
                ReadInFull(i, ref s);
            }

            ref var e = ref sweep[sweepIndex[i]];
            var dynamic = s.Owner >= 0 && bodies[s.Owner].Dynamic;
            var key = s.Layer | (s.Owner < 0 ? StaticKey : 0) | (s.IsTrigger ? TriggerKey : 0) | (dynamic ? DynamicKey : 0);
            var group = _groupOfKey[key] - 1;
            if (group < 0)
            {
                group = AddGroup(key);
            }

            if (e.Group != group)
            {
                if (e.Group >= 0)
                {
                    _groupCounts[e.Group]--;
                }

                _groupCounts[group]++;
                e.Group = group;
            }

            e.Owner = s.Owner;
            if (!s.Box.Valid)
            {
                // Sorts after everything and is never paired.
                e.MinZ = float.PositiveInfinity;
                e.MaxZ = float.NegativeInfinity;
                continue;
            }

            ref readonly var box = ref s.Box;
            float minZ, maxZ;
            if (dynamic)
            {
                var motion = bodies[s.Owner].Motion;
                e.MinX = box.Center.X - box.ExtentX + MathF.Min(motion.X, 0f) - ContactSkin;
                e.MaxX = box.Center.X + box.ExtentX + MathF.Max(motion.X, 0f) + ContactSkin;
                e.MinY = box.Center.Y - box.Half.Y + MathF.Min(motion.Y, 0f) - ContactSkin;
                e.MaxY = box.Center.Y + box.Half.Y + MathF.Max(motion.Y, 0f) + ContactSkin;
                minZ = box.Center.Z - box.ExtentZ + MathF.Min(motion.Z, 0f) - ContactSkin;
                maxZ = box.Center.Z + box.ExtentZ + MathF.Max(motion.Z, 0f) + ContactSkin;
            }
            else
            {
                // Only a dynamic body moves on in the step: the rest grow by nothing, and adding a zero before the skin
                // gives the same bound.
                e.MinX = box.Center.X - box.ExtentX - ContactSkin;
                e.MaxX = box.Center.X + box.ExtentX + ContactSkin;
                e.MinY = box.Center.Y - box.Half.Y - ContactSkin;
                e.MaxY = box.Center.Y + box.Half.Y + ContactSkin;
                minZ = box.Center.Z - box.ExtentZ - ContactSkin;
                maxZ = box.Center.Z + box.ExtentZ + ContactSkin;
            }

            e.MinZ = minZ;
            e.MaxZ = maxZ;

            // The longest a group's entries have been: a bound, never lowered, on how far back one can reach from.
            if (maxZ - minZ > _groupExtent[group])
            {
                _groupExtent[group] = maxZ - minZ;
            }
        }
    }

    /// <summary>A collider moved or changed: its box, and maybe its body (when parented anew); anything else, all of it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReadInFull(int i, ref ColliderState s)
    {
        var c = _colliders[i];
        var owner = s.Owner;
        var trigger = s.IsTrigger;
        var valid = s.Box.Valid;
        var half = s.Box.Half;
        WorldBox.Copy(in c.ComputeBox(this), ref s.Box);
        var body = c.CachedBody(_bodyEpoch);
        s.Owner = body != null && body.Slot >= 0 ? body.Slot : -1;
        s.OwnerId = s.Owner >= 0 ? body!.Id : c.Id;
        if (s.Stale)
        {
            s.Layer = c.SceneObject.Layer;
            s.IsTrigger = c.IsTrigger;
            _layerVersion++;
        }

        _queryKinds[i] = (byte)(s.Layer | (s.IsTrigger ? QueryTrigger : 0));
        QuerySpan.Set(ref _querySpans[i], in s.Box);

        s.Stale = false;
        s.Moved = false;
        _toRead[i] = s.Owner >= 0 ? NeedsRead : (byte)0;
        NoteCarry(i, c, body);

        // A car driving on keeps its colliders and their sizes: the bodies' lists of them stand.
        if ((owner >= 0 || s.Owner >= 0) &&
            (owner != s.Owner || trigger != s.IsTrigger || valid != s.Box.Valid || !SameBits(half, s.Box.Half)))
        {
            _bodyListsStale = true;
        }
    }

    /// <summary>
    /// Moves the box of a collider whose body only slid since the last step: worked out from the body's new pose the
    /// way the transforms would work it out (a child's position carried through its parent's matrix, then the box's
    /// offset), so it is the same to the bit as a full read.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void CarryBox(int slot, ref ColliderState s)
    {
        ref readonly var world = ref _bodyRoots[s.Owner].WorldMatrixInPlace;
        var at = _carryKinds[slot] == CarriedOnBody ? world.Translation : Vector3.Transform(_carryLocals[slot], world);
        s.Box.MoveTo(at, _carryOffsets[slot]);
        QuerySpan.Set(ref _querySpans[slot], in s.Box);
    }

    /// <summary>After a full read: whether, and how, the box can be carried by its body from now on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void NoteCarry(int slot, Collider c, Rigidbody? body)
    {
        _carryKinds[slot] = 0;
        if (body is not { Slot: >= 0 } || c is not BoxCollider box)
        {
            return;
        }

        var t = c.OwnTransform;
        var root = _bodyRoots[body.Slot];
        if (t == root)
        {
            _carryKinds[slot] = CarriedOnBody;
        }
        else if (t.Parent == root && root.FeedsPhysics)
        {
            // The body's object hears of every move and passes it on to the children it carries (see NoteMoved).
            _carryKinds[slot] = CarriedOnChild;
            _carryLocals[slot] = t.LocalPosition;
            t.CarriedByPhysics = true;
            root.CarriesPhysicsChildren = true;
        }
        else
        {
            return;
        }

        _carryOffsets[slot] = box.TurnedOffset;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortAndSweep()
    {
        var sweep = _sweep;
        var n = _sweepCount;
        var sweepIndex = _sweepIndex;

        // Insertion sort: the order hardly changes from one step to the next, so this is close to one pass.
        for (var i = 1; i < n; i++)
        {
            // In place already, as nearly all are: nothing is copied.
            if (!(sweep[i - 1].MinZ > sweep[i].MinZ))
            {
                continue;
            }

            var e = sweep[i];
            var j = i - 1;
            while (j >= 0 && sweep[j].MinZ > e.MinZ)
            {
                sweep[j + 1] = sweep[j];
                sweepIndex[sweep[j + 1].Slot] = j + 1;
                j--;
            }

            sweep[j + 1] = e;
            sweepIndex[e.Slot] = j + 1;
        }

        // Most neighbours along the road could never make a pair: two static colliders (the road's long pieces
        // overlap one another all along), two triggers, a kinematic body's solid box and a static solid one, or two
        // layers kept apart (a car and the trigger volumes, the road and the coins). Entries are grouped by kind and
        // layer; for two groups that can pair, each entry of the smaller one looks for the entries of the larger that
        // it meets, near it in sweep order: on a road, that is the rider looking through the road's pieces, the coins
        // and the traffic around it. The pairs are then put in the order a walk over every later entry would give.
        if (_groupPartnersStale)
        {
            FindGroupPartners();
        }

        GroupEntries();
        var groupCount = _groupCount;
        var stride = _groupKeys.Length;
        var partners = _groupPartners;
        var partnerCount = _groupPartnerCount;
        var found = 0;
        for (var g = 0; g < groupCount; g++)
        {
            for (var k = 0; k < partnerCount[g]; k++)
            {
                var h = partners[(g * stride) + k];
                if (h < g)
                {
                    continue;
                }

                if (h == g)
                {
                    found = MeetWithin(g, found);
                }
                else if (_groupStart[g + 1] - _groupStart[g] <= _groupStart[h + 1] - _groupStart[h])
                {
                    found = MeetAcross(g, h, found);
                }
                else
                {
                    found = MeetAcross(h, g, found);
                }
            }
        }

        // In sweep order: by the earlier entry's place, then the later one's.
        var list = _found.AsSpan(0, found);
        list.Sort();
        _pairCount = 0;
        foreach (var placed in list)
        {
            var a = sweep[(int)(placed >> 32)].Slot;
            var b = sweep[(int)(placed & 0xFFFFFFFF)].Slot;
            if (Classify(a, b, out var kind))
            {
                AddPair(a, b, kind);
            }
        }
    }

    /// <summary>Sorts the places of the sweep's entries into their groups, each in sweep order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GroupEntries()
    {
        var sweep = _sweep;
        var n = _sweepCount;
        var groupCount = _groupCount;
        if (_groupItems.Length < n)
        {
            Array.Resize(ref _groupItems, Math.Max(n, _groupItems.Length * 2));
        }

        // Each group's size is kept as its entries come, go and change group.
        var start = _groupStart;
        start[0] = 0;
        for (var g = 0; g < groupCount; g++)
        {
            start[g + 1] = start[g] + _groupCounts[g];
        }

        var fill = _groupFill;
        Array.Copy(start, fill, groupCount);
        var items = _groupItems;
        for (var i = 0; i < n; i++)
        {
            items[fill[sweep[i].Group]++] = i;
        }
    }

    /// <summary>Pairs within one group: each entry walks the later entries of its group that it reaches along Z.</summary>
    private int MeetWithin(int g, int found)
    {
        var items = _groupItems;
        var end = _groupStart[g + 1];
        for (var x = _groupStart[g]; x < end; x++)
        {
            var i = items[x];
            for (var y = x + 1; y < end; y++)
            {
                found = Meet(i, items[y], found, out var past);
                if (past)
                {
                    break;
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Pairs between a smaller group and a larger: each entry of the smaller looks at the later entries of the larger
    /// that it reaches along Z, and at the earlier ones that could reach it, none being longer than the larger group's
    /// longest.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int MeetAcross(int small, int large, int found)
    {
        var sweep = _sweep;
        var items = _groupItems;
        var from = _groupStart[large];
        var end = _groupStart[large + 1];
        var longest = MathF.Max(_groupExtent[large], 0f);
        for (var x = _groupStart[small]; x < _groupStart[small + 1]; x++)
        {
            var i = items[x];
            ref readonly var s = ref sweep[i];
            if (float.IsPositiveInfinity(s.MinZ))
            {
                break;
            }

            // The first later entry of the larger group, then on while they begin within this one's reach.
            var later = FirstAfter(items, from, end, i);
            for (var y = later; y < end; y++)
            {
                found = Meet(i, items[y], found, out var past);
                if (past)
                {
                    break;
                }
            }

            // Earlier ones that begin no further back than the longest could reach from, with room for rounding.
            var back = s.MinZ - longest;
            back -= ((MathF.Abs(s.MinZ) + longest) * 1e-5f) + 1e-3f;
            for (var y = FirstFrom(sweep, items, from, later, back); y < later; y++)
            {
                found = Meet(items[y], i, found, out _);
            }
        }

        return found;
    }

    /// <summary>The first index in items[from..end) whose place is after <paramref name="place"/>.</summary>
    private static int FirstAfter(int[] items, int from, int end, int place)
    {
        while (from < end)
        {
            var mid = (from + end) >>> 1;
            if (items[mid] <= place)
            {
                from = mid + 1;
            }
            else
            {
                end = mid;
            }
        }

        return from;
    }

    /// <summary>The first index in items[from..end) whose entry begins at or after <paramref name="z"/>.</summary>
    private static int FirstFrom(SweepEntry[] sweep, int[] items, int from, int end, float z)
    {
        while (from < end)
        {
            var mid = (from + end) >>> 1;
            if (sweep[items[mid]].MinZ < z)
            {
                from = mid + 1;
            }
            else
            {
                end = mid;
            }
        }

        return from;
    }

    /// <summary>
    /// Notes the entries at <paramref name="earlier"/> and <paramref name="later"/> (in sweep order) when their grown
    /// boxes meet and they belong to different bodies; <paramref name="past"/> tells that the later one begins beyond
    /// the earlier's reach along Z, as every entry after it does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Meet(int earlier, int later, int found, out bool past)
    {
        ref readonly var a = ref _sweep[earlier];
        ref readonly var b = ref _sweep[later];
        past = b.MinZ > a.MaxZ;
        if (past || float.IsPositiveInfinity(a.MinZ) ||
            b.MinX > a.MaxX || a.MinX > b.MaxX || b.MinY > a.MaxY || a.MinY > b.MaxY)
        {
            return found;
        }

        // A car's box and its own trigger: ruled out here without looking them up.
        if (a.Owner >= 0 && a.Owner == b.Owner)
        {
            return found;
        }

        if (found == _found.Length)
        {
            Array.Resize(ref _found, found * 2);
        }

        _found[found] = ((long)earlier << 32) | (uint)later;
        return found + 1;
    }

    private int AddGroup(int key)
    {
        var g = _groupCount++;
        if (_groupKeys.Length < _groupCount)
        {
            var size = _groupKeys.Length * 2;
            Array.Resize(ref _groupKeys, size);
            Array.Resize(ref _groupPartnerCount, size);
            Array.Resize(ref _groupStart, size + 1);
            Array.Resize(ref _groupFill, size);
            Array.Resize(ref _groupExtent, size);
            Array.Resize(ref _groupCounts, size);

            // A row of partners for every group there is room for, so that a new group (the first dynamic body on
            // another layer, say) costs nothing until the room runs out.
            _groupPartners = new int[size * size];
        }

        _groupKeys[g] = key;
        _groupOfKey[key] = g + 1;
        _groupPartnersStale = true;
        return g;
    }

    /// <summary>Which groups each group can pair with, by kind and layer alone.</summary>
    private void FindGroupPartners()
    {
        var count = _groupCount;
        var stride = _groupKeys.Length;
        for (var g = 0; g < count; g++)
        {
            var found = 0;
            for (var h = 0; h < count; h++)
            {
                if (GroupsMayPair(_groupKeys[g], _groupKeys[h]))
                {
                    _groupPartners[(g * stride) + found++] = h;
                }
            }

            _groupPartnerCount[g] = found;
        }

        _groupPartnersStale = false;
    }

    private bool GroupsMayPair(int a, int b)
    {
        bool staticA = (a & StaticKey) != 0, triggerA = (a & TriggerKey) != 0, dynamicA = (a & DynamicKey) != 0;
        bool staticB = (b & StaticKey) != 0, triggerB = (b & TriggerKey) != 0, dynamicB = (b & DynamicKey) != 0;
        if ((staticA && staticB) || (triggerA && triggerB))
        {
            return false;
        }

        // A static solid box meets only what moves by itself or senses; a kinematic solid box is neither.
        if (!triggerA && !triggerB && ((staticA && !dynamicB) || (staticB && !dynamicA)))
        {
            return false;
        }

        return (_layerCollides[a & 31] & (1u << (b & 31))) != 0;
    }

    private bool Classify(int a, int b, out PairKind kind)
    {
        ref readonly var sa = ref _colliderStates[a];
        ref readonly var sb = ref _colliderStates[b];
        kind = PairKind.Solid;
        if ((sa.Owner < 0 && sb.Owner < 0) || (sa.Owner >= 0 && sa.Owner == sb.Owner))
        {
            return false;
        }

        if ((_layerCollides[sa.Layer] & (1u << sb.Layer)) == 0)
        {
            return false;
        }

        if (sa.IsTrigger || sb.IsTrigger)
        {
            kind = PairKind.Trigger;
            return !(sa.IsTrigger && sb.IsTrigger);
        }

        var dynamicA = sa.Owner >= 0 && _bodyStates[sa.Owner].Dynamic;
        var dynamicB = sb.Owner >= 0 && _bodyStates[sb.Owner].Dynamic;
        if (dynamicA || dynamicB)
        {
            return true;
        }

        kind = PairKind.ReportOnly;
        return sa.Owner >= 0 && sb.Owner >= 0;
    }

    private void AddPair(int a, int b, PairKind kind)
    {
        if (_pairCount == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairs.Length * 2);
        }

        // A trigger pair keeps the trigger first.
        if (kind == PairKind.Trigger && !_colliderStates[a].IsTrigger)
        {
            (a, b) = (b, a);
        }

        _pairs[_pairCount++] = new Pair { A = a, B = b, Kind = kind };
    }

    private void BuildBodyLists()
    {
        if (_bodyListsStale)
        {
            ListCollidersByBody();
            _bodyListsStale = false;
        }

        // Counting sort of the pairs by the dynamic bodies they move.
        var bodyCount = _bodies.Count;
        var states = _colliderStates;
        var bodies = _bodyStates;
        if (_bodyPairItems.Length < _pairCount * 2)
        {
            Array.Resize(ref _bodyPairItems, Math.Max(_pairCount * 2, _bodyPairItems.Length * 2));
        }

        if (_dynamicPairs.Length < _pairCount)
        {
            Array.Resize(ref _dynamicPairs, Math.Max(_pairCount, _dynamicPairs.Length * 2));
        }

        _dynamicPairCount = 0;
        for (var k = 0; k < _pairCount; k++)
        {
            ref readonly var p = ref _pairs[k];
            if (p.Kind == PairKind.ReportOnly)
            {
                continue;
            }

            if (IsDynamicPair(in p))
            {
                _dynamicPairs[_dynamicPairCount++] = k;
                continue;
            }

            CountPairFor(states[p.A].Owner);
            CountPairFor(states[p.B].Owner);
        }

        var start = 0;
        for (var i = 0; i < bodyCount; i++)
        {
            bodies[i].PairStart = start;
            start += bodies[i].PairCount;
            bodies[i].PairCount = 0;
        }

        for (var k = 0; k < _pairCount; k++)
        {
            ref readonly var p = ref _pairs[k];
            if (p.Kind == PairKind.ReportOnly || IsDynamicPair(in p))
            {
                continue;
            }

            AddPairFor(states[p.A].Owner, k);
            AddPairFor(states[p.B].Owner, k);
        }
    }

    /// <summary>A counting sort of the colliders by the body they belong to, and each body's thinnest solid half.</summary>
    private void ListCollidersByBody()
    {
        var bodyCount = _bodies.Count;
        var states = _colliderStates;
        var bodies = _bodyStates;
        for (var i = 0; i < bodyCount; i++)
        {
            bodies[i].MinHalf = float.PositiveInfinity;
            bodies[i].ColliderCount = 0;
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var owner = states[i].Owner;
            if (owner < 0)
            {
                continue;
            }

            bodies[owner].ColliderCount++;
            if (states[i].Box.Valid && !states[i].IsTrigger)
            {
                bodies[owner].MinHalf = MathF.Min(bodies[owner].MinHalf, states[i].Box.MinHalf);
            }
        }

        var start = 0;
        for (var i = 0; i < bodyCount; i++)
        {
            bodies[i].ColliderStart = start;
            start += bodies[i].ColliderCount;
            bodies[i].ColliderCount = 0;
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var owner = states[i].Owner;
            if (owner >= 0)
            {
                ref var b = ref bodies[owner];
                _bodyColliderItems[b.ColliderStart + b.ColliderCount++] = i;
            }
        }
    }

    /// <summary>Two dynamic bodies: they meet after both have moved (see ResolveDynamicPairs).</summary>
    private bool IsDynamicPair(in Pair p)
    {
        if (p.Kind != PairKind.Solid)
        {
            return false;
        }

        var oa = _colliderStates[p.A].Owner;
        var ob = _colliderStates[p.B].Owner;
        return oa >= 0 && ob >= 0 && _bodyStates[oa].Dynamic && _bodyStates[ob].Dynamic;
    }

    private void CountPairFor(int owner)
    {
        if (owner >= 0 && _bodyStates[owner].Dynamic)
        {
            _bodyStates[owner].PairCount++;
        }
    }

    private void AddPairFor(int owner, int pair)
    {
        if (owner >= 0 && _bodyStates[owner].Dynamic)
        {
            ref var b = ref _bodyStates[owner];
            _bodyPairItems[b.PairStart + b.PairCount++] = pair;
        }
    }

    private void MoveDynamicBodies(float dt)
    {
        for (var bi = 0; bi < _bodies.Count; bi++)
        {
            if (_bodyStates[bi].Dynamic)
            {
                MoveBody(bi, dt);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MoveBody(int bi, float dt)
    {
        var body = _bodies[bi];
        ref var bs = ref _bodyStates[bi];
        var v = body.Velocity;

        // Short enough sub-steps that the body's own thinnest half cannot pass the middle of anything in one.
        var maxMove = MathF.Max(bs.MinHalf, MinSubstepMove);
        var length = (v * dt).Length();
        var n = length <= maxMove ? 1 : (int)MathF.Min(MathF.Ceiling(length / maxMove), MaxSubsteps);
        var h = dt / n;
        var offset = Vector3.Zero;
        for (var s = 0; s < n; s++)
        {
            var before = offset;
            offset += v * h;
            for (var pi = 0; pi < bs.PairCount; pi++)
            {
                var k = _bodyPairItems[bs.PairStart + pi];
                ref var p = ref _pairs[k];
                var selfIsA = _colliderStates[p.A].Owner == bi;
                var self = selfIsA ? p.A : p.B;
                var other = selfIsA ? p.B : p.A;
                ref readonly var ss = ref _colliderStates[self];
                ref readonly var os = ref _colliderStates[other];
                var at = ss.Box.Center + offset;
                if (p.Kind == PairKind.Trigger)
                {
                    if (!p.Touched && WorldBox.Overlap(in ss.Box, at, at, in os.Box, os.Box.Center, 0f, out _, out _))
                    {
                        p.Touched = true;
                    }

                    continue;
                }

                if (!WorldBox.Overlap(in ss.Box, at, ss.Box.Center + before, in os.Box, os.Box.Center, 0f, out var normal, out var depth))
                {
                    continue;
                }

                var otherBody = os.Owner >= 0 ? _bodies[os.Owner] : null;
                var otherVelocity = otherBody?.Velocity ?? Vector3.Zero;
                if (!p.HasContact)
                {
                    p.HasContact = true;
                    p.Point = os.Box.ClosestPoint(at);
                    p.Normal = selfIsA ? normal : -normal;
                    p.RelativeVelocity = selfIsA ? v - otherVelocity : otherVelocity - v;
                }

                p.Touched = true;
                offset += normal * depth;
                var approach = Vector3.Dot(v - otherVelocity, normal);
                if (approach < 0f)
                {
                    v -= normal * approach;
                }
            }
        }

        body.Velocity = v;
        if (offset != Vector3.Zero)
        {
            body.Transform.Position += offset;
            TranslateColliders(bi, offset);
        }
    }

    /// <summary>
    /// Dynamic bodies that ended their moves in each other (or touching and still closing) are pushed apart in
    /// proportion to their masses and meet at a common speed along the normal, which keeps their momentum. Moving them
    /// one after the other and pushing a body that has yet to move would leave a gap as it then moves on.
    /// </summary>
    private void ResolveDynamicPairs()
    {
        for (var iteration = 0; iteration < DynamicIterations; iteration++)
        {
            var pushed = false;
            for (var d = 0; d < _dynamicPairCount; d++)
            {
                ref var p = ref _pairs[_dynamicPairs[d]];
                ref readonly var sa = ref _colliderStates[p.A];
                ref readonly var sb = ref _colliderStates[p.B];

                // Judged as A moving against B: A came from where it was relative to B at the start of the step.
                var ca = sa.Box.Center;
                var relativeMotion = _bodyStates[sa.Owner].Motion - _bodyStates[sb.Owner].Motion;
                if (!WorldBox.Overlap(in sa.Box, ca, ca - relativeMotion, in sb.Box, sb.Box.Center, ContactSkin, out var normal, out var depth))
                {
                    continue;
                }

                var bodyA = _bodies[sa.Owner];
                var bodyB = _bodies[sb.Owner];
                var va = bodyA.Velocity;
                var vb = bodyB.Velocity;
                if (!p.HasContact)
                {
                    p.HasContact = true;
                    p.Point = sb.Box.ClosestPoint(ca);
                    p.Normal = normal;
                    p.RelativeVelocity = va - vb;
                }

                p.Touched = true;
                var wa = 1f / bodyA.Mass;
                var wb = 1f / bodyB.Mass;
                var penetration = depth - ContactSkin;
                if (penetration > 0f)
                {
                    var shareA = wa / (wa + wb);
                    ShiftBody(sa.Owner, normal * (penetration * shareA));
                    ShiftBody(sb.Owner, normal * (-penetration * (1f - shareA)));
                    pushed = true;
                }

                var approach = Vector3.Dot(va - vb, normal);
                if (approach < 0f)
                {
                    var j = -approach / (wa + wb);
                    bodyA.Velocity = va + (normal * (j * wa));
                    bodyB.Velocity = vb - (normal * (j * wb));
                }
            }

            if (!pushed)
            {
                return;
            }
        }
    }

    /// <summary>Moves a body at once, when another pushes it.</summary>
    private void ShiftBody(int bi, Vector3 delta)
    {
        _bodies[bi].Transform.Position += delta;
        TranslateColliders(bi, delta);
    }

    private void TranslateColliders(int bi, Vector3 delta)
    {
        ref readonly var bs = ref _bodyStates[bi];
        for (var i = 0; i < bs.ColliderCount; i++)
        {
            var slot = _bodyColliderItems[bs.ColliderStart + i];
            _colliderStates[slot].Box.Center += delta;
            QuerySpan.Set(ref _querySpans[slot], in _colliderStates[slot].Box);
        }
    }

    /// <summary>Marks every pair that touches after the moves; contacts found only now get their point here.</summary>
    private void FindTouches()
    {
        for (var k = 0; k < _pairCount; k++)
        {
            ref var p = ref _pairs[k];
            if (p.Touched)
            {
                continue;
            }

            ref readonly var sa = ref _colliderStates[p.A];
            ref readonly var sb = ref _colliderStates[p.B];
            var margin = p.Kind == PairKind.Trigger ? 0f : ContactSkin;
            var ca = sa.Box.Center;
            if (!WorldBox.Overlap(in sa.Box, ca, ca, in sb.Box, sb.Box.Center, margin, out var normal, out _))
            {
                continue;
            }

            p.Touched = true;
            if (p.Kind != PairKind.Trigger)
            {
                var va = sa.Owner >= 0 ? _bodies[sa.Owner].Velocity : Vector3.Zero;
                var vb = sb.Owner >= 0 ? _bodies[sb.Owner].Velocity : Vector3.Zero;
                p.HasContact = true;
                p.Point = sb.Box.ClosestPoint(ca);
                p.Normal = normal;
                p.RelativeVelocity = va - vb;
            }
        }
    }

    private struct ColliderState
    {
        public WorldBox Box;

        /// <summary>Slot of the body this collider moves with, or -1 when static.</summary>
        public int Owner;

        /// <summary>Id of the body, or of the collider itself when static: one side of a contact.</summary>
        public int OwnerId;

        public int Layer;
        public bool IsTrigger;

        /// <summary>Something the fields above come from changed since they were read.</summary>
        public bool Stale;

        /// <summary>The object moved since the box was read; its layer and kind are as they were.</summary>
        public bool Moved;
    }

    /// <summary>A collider's box grown by its motion, kept in Z order from step to step; a static one's stays as it
    /// was read until it changes.</summary>
    private struct SweepEntry
    {
        public float MinZ, MaxZ, MinX, MaxX, MinY, MaxY;
        public int Slot;
        public int Owner;

        /// <summary>Its layer and kind: static or moving, trigger or solid, and whether dynamic (moved by its body's
        /// velocity and pushed by what it meets) or kinematic.</summary>
        public int Group;
    }

    private struct BodyState
    {
        public bool Dynamic;

        /// <summary>Kinematic and slid by its velocity in this step, with no turn: see CarryBox.</summary>
        public bool Carried;
        public Vector3 Motion;
        public float MinHalf;
        public int ColliderStart, ColliderCount;
        public int PairStart, PairCount;
    }

    private struct Pair
    {
        public int A, B;
        public PairKind Kind;
        public bool Touched;
        public bool HasContact;
        public Vector3 Point;

        /// <summary>From B towards A.</summary>
        public Vector3 Normal;

        /// <summary>A's velocity minus B's as they met.</summary>
        public Vector3 RelativeVelocity;
    }

    /// <summary>A box's heading and the parts of a world matrix and scale it was worked out from.</summary>
    internal struct KnownHeading
    {
        public float M11;
        public float M13;
        public float M31;
        public float M33;
        public float ScaleX;
        public float ScaleZ;
        public float Sin;
        public float Cos;
        public bool Known;
    }
}
