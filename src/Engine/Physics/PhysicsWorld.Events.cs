using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Physics;

/// <summary>
/// Contact and trigger reports. A contact is one per pair of sides (a body, or a static collider), whatever number
/// of their colliders touch; it is reported in the step it begins and again only after the sides have come apart.
/// A trigger entry is one per trigger and entering side, on the same terms; an entering body is named by its main
/// collider (see <see cref="MainCollider"/>). A trigger and a collider report only when one of them has a body, and
/// two triggers never report each other. Reports go to the live components of the
/// collider's object and, when different, of its body's object: first every contact, then every trigger entry. They
/// are gathered before any is delivered, so a hook may deactivate, destroy or create objects freely.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<ContactEvent> _contactEvents = new(32);
    private readonly List<TriggerEvent> _triggerEvents = new(32);
    private readonly List<Collision> _collisionPool = new(32);
    private HashSet<long> _contactsNow = new(256);
    private HashSet<long> _contactsBefore = new(256);
    private HashSet<long> _triggersNow = new(256);
    private HashSet<long> _triggersBefore = new(256);
    private int _collisionsUsed;

    private static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void CollectEvents()
    {
        _contactEvents.Clear();
        _triggerEvents.Clear();
        _collisionsUsed = 0;
        for (var k = 0; k < _pairCount; k++)
        {
            ref readonly var p = ref _pairs[k];
            if (!p.Touched)
            {
                continue;
            }

            ref readonly var sa = ref _colliderStates[p.A];
            ref readonly var sb = ref _colliderStates[p.B];
            if (p.Kind == PairKind.Trigger)
            {
                // Ordered: the trigger's own id first, then the entering side's.
                var key = ((long)_colliders[p.A].Id << 32) | (uint)sb.OwnerId;
                var first = _triggersNow.Add(key);
                if (_triggersBefore.Contains(key))
                {
                    continue;
                }

                if (first)
                {
                    _triggerEvents.Add(new TriggerEvent(_colliders[p.A], MainCollider(sb.Owner) ?? _colliders[p.B]));
                }

                continue;
            }

            var contactKey = PairKey(sa.OwnerId, sb.OwnerId);
            if (_contactsNow.Add(contactKey) && !_contactsBefore.Contains(contactKey))
            {
                _contactEvents.Add(new ContactEvent(contactKey, k));
            }
        }

        for (var e = 0; e < _contactEvents.Count; e++)
        {
            _contactEvents[e] = BuildCollisions(_contactEvents[e]);
        }

        (_contactsBefore, _contactsNow) = (_contactsNow, _contactsBefore);
        _contactsNow.Clear();
        (_triggersBefore, _triggersNow) = (_triggersNow, _triggersBefore);
        _triggersNow.Clear();
    }

    /// <summary>
    /// A trigger is told of a body by the collider on the body's own object when it has one, whichever part entered
    /// first: that object is the one with the vehicle's tag and components.
    /// </summary>
    private Collider? MainCollider(int owner)
    {
        if (owner < 0)
        {
            return null;
        }

        var components = _bodies[owner].SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.IsLive)
            {
                return c;
            }
        }

        return null;
    }

    private ContactEvent BuildCollisions(ContactEvent e)
    {
        ref readonly var first = ref _pairs[e.FirstPair];
        var a = _colliders[first.A];
        var b = _colliders[first.B];
        var ownerA = _colliderStates[first.A].Owner;
        var ownerB = _colliderStates[first.B].Owner;
        var bodyA = ownerA >= 0 ? _bodies[ownerA] : null;
        var bodyB = ownerB >= 0 ? _bodies[ownerB] : null;
        var forA = RentCollision();
        var forB = RentCollision();
        forA.Reset(a, b, bodyA, bodyB, first.RelativeVelocity);
        forB.Reset(b, a, bodyB, bodyA, -first.RelativeVelocity);
        var idA = _colliderStates[first.A].OwnerId;
        for (var k = e.FirstPair; k < _pairCount; k++)
        {
            ref readonly var p = ref _pairs[k];
            if (!p.Touched || !p.HasContact || p.Kind == PairKind.Trigger)
            {
                continue;
            }

            var pa = _colliderStates[p.A].OwnerId;
            var pb = _colliderStates[p.B].OwnerId;
            if (PairKey(pa, pb) != e.Key)
            {
                continue;
            }

            // Each side's normals point towards itself.
            var normalForA = pa == idA ? p.Normal : -p.Normal;
            forA.AddContact(new ContactPoint(p.Point, normalForA));
            forB.AddContact(new ContactPoint(p.Point, -normalForA));
        }

        return e with { ForA = forA, ForB = forB };
    }

    private Collision RentCollision()
    {
        if (_collisionsUsed == _collisionPool.Count)
        {
            _collisionPool.Add(new Collision());
        }

        return _collisionPool[_collisionsUsed++];
    }

    private void Dispatch()
    {
        for (var e = 0; e < _contactEvents.Count; e++)
        {
            var ev = _contactEvents[e];
            DeliverCollision(ev.ForA!);
            DeliverCollision(ev.ForB!);
        }

        for (var e = 0; e < _triggerEvents.Count; e++)
        {
            var ev = _triggerEvents[e];
            DeliverTrigger(ev.Trigger, ev.Other);
            DeliverTrigger(ev.Other, ev.Trigger);
        }
    }

    private void DeliverCollision(Collision c)
    {
        var own = c.Collider.SceneObjectOrNull;
        if (own != null)
        {
            DeliverCollision(own, c);
        }

        var bodyObject = c.Rigidbody?.SceneObjectOrNull;
        if (bodyObject != null && bodyObject != own)
        {
            DeliverCollision(bodyObject, c);
        }
    }

    private void DeliverCollision(SceneObject target, Collision c)
    {
        var components = target.ComponentList;
        var n = components.Count;
        for (var i = 0; i < n && i < components.Count; i++)
        {
            var comp = components[i];
            if (!comp.IsLive)
            {
                continue;
            }

            try
            {
                comp.OnCollision(c);
            }
            catch (Exception ex)
            {
                _engine.Log.Exception(ex, $"OnCollision of {comp.GetType().Name} on '{target.Name}'");
            }
        }
    }

    /// <summary>Tells the side of <paramref name="self"/> that <paramref name="other"/> entered or was entered.</summary>
    private void DeliverTrigger(Collider self, Collider other)
    {
        var own = self.SceneObjectOrNull;
        if (own != null)
        {
            DeliverTrigger(own, other);
        }

        var bodyObject = self.FindBody()?.SceneObjectOrNull;
        if (bodyObject != null && bodyObject != own)
        {
            DeliverTrigger(bodyObject, other);
        }
    }

    private void DeliverTrigger(SceneObject target, Collider other)
    {
        var components = target.ComponentList;
        var n = components.Count;
        for (var i = 0; i < n && i < components.Count; i++)
        {
            var comp = components[i];
            if (!comp.IsLive)
            {
                continue;
            }

            try
            {
                comp.OnTriggerEnter(other);
            }
            catch (Exception ex)
            {
                _engine.Log.Exception(ex, $"OnTriggerEnter of {comp.GetType().Name} on '{target.Name}'");
            }
        }
    }

    private readonly record struct ContactEvent(long Key, int FirstPair)
    {
        public Collision? ForA { get; init; }

        public Collision? ForB { get; init; }
    }

    private readonly record struct TriggerEvent(Collider Trigger, Collider Other);
}
