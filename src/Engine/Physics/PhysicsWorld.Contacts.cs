using System.Numerics;
using CargoTown.Engine.Core;
using Jitter2.Dynamics;

namespace CargoTown.Engine.Physics;

// Contacts and trigger overlaps: found after each step, kept per pair of objects, and delivered
// as enter, stay and exit to the components of both sides.
public sealed partial class PhysicsWorld
{
    // Room for a busy town from the start (traffic in its hurdle volumes and signals, rings, the
    // truck against kerbs and cars): the lists and the pool then only grow past a high-water mark
    // no scene of ours reaches, instead of a few hundred bytes whenever a new record is set.
    private const int ExpectedPairs = 256;
    private readonly Dictionary<long, ContactPair> _collisionPairs = new(ExpectedPairs);
    private readonly Dictionary<long, ContactPair> _triggerPairs = new(ExpectedPairs);
    private readonly Stack<ContactPair> _pairPool = FilledPool(ExpectedPairs / 2);
    private readonly List<ContactPair> _released = new(ExpectedPairs);
    private readonly List<ContactPair> _scratchPairs = new(ExpectedPairs);
    private readonly List<PendingContactEvent> _events = new(ExpectedPairs * 2);

    private static Stack<ContactPair> FilledPool(int count)
    {
        var pool = new Stack<ContactPair>(count * 2);
        for (var i = 0; i < count; i++) pool.Push(new ContactPair());
        return pool;
    }
    private int _stamp;
    private bool _delivering;

    private readonly record struct PendingContactEvent(ContactPair Pair, ContactEventKind Kind);

    /// <summary>Pairs of objects in touch now.</summary>
    public int CollisionPairCount => _collisionPairs.Count;

    /// <summary>Pairs of a trigger and an object inside it now.</summary>
    public int TriggerPairCount => _triggerPairs.Count;

    private static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private ContactPair Rent(long key, bool trigger, Collider x, Collider y, RigidBody bx, RigidBody by)
    {
        var pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        var swap = x.OwnerId > y.OwnerId;
        pair.Key = key;
        pair.IsTrigger = trigger;
        pair.A = swap ? y : x;
        pair.B = swap ? x : y;
        pair.BodyA = swap ? by : bx;
        pair.BodyB = swap ? bx : by;
        pair.Fresh = true;
        pair.ForA.ThisCollider = pair.A;
        pair.ForA.Collider = pair.B;
        pair.ForB.ThisCollider = pair.B;
        pair.ForB.Collider = pair.A;
        pair.ForA.Impulse = pair.ForB.Impulse = 0f;
        var va = pair.A.Body?.VelocityBeforeStep ?? Vector3.Zero;
        var vb = pair.B.Body?.VelocityBeforeStep ?? Vector3.Zero;
        pair.ForA.RelativeVelocity = va - vb;
        pair.ForB.RelativeVelocity = vb - va;
        return pair;
    }

    private void Queue(ContactPair pair, ContactEventKind kind) => _events.Add(new PendingContactEvent(pair, kind));

    private int EventCount => _events.Count;

    // Jitter meets pairs in an order that depends on when their boxes first overlapped, which its
    // broad phase decides with a random margin: the step's events go out in the order of the
    // objects' own ids instead, the same in every run.
    private static int Compare(in PendingContactEvent x, in PendingContactEvent y)
    {
        var c = x.Pair.Key.CompareTo(y.Pair.Key);
        if (c != 0) return c;
        c = x.Pair.IsTrigger.CompareTo(y.Pair.IsTrigger);
        return c != 0 ? c : ((int)x.Kind).CompareTo((int)y.Kind);
    }

    // An insertion sort: a step has a handful of events, mostly in order already, and the list's
    // own sort makes a delegate every call.
    private void SortEventsFrom(int first)
    {
        for (var i = first + 1; i < _events.Count; i++)
        {
            var e = _events[i];
            var j = i - 1;
            while (j >= first && Compare(_events[j], e) > 0)
            {
                _events[j + 1] = _events[j];
                j--;
            }
            _events[j + 1] = e;
        }
    }

    /// <summary>After a step: every Jitter contact that pushed in it or still holds, folded into object pairs.</summary>
    private void CollectContacts()
    {
        var contacts = _world.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // Bits 0-3 are the points still valid after the step, bits 4-7 the points the solver used
            // in it. A point can push and then break within the same step as the bodies move: a truck
            // stopped dead by a car or a wall springs back a few millimetres, a scrape slides more than
            // two centimetres a step. Only the first set would miss those touches altogether.
            var mask = cd.UsageMask;
            var used = (mask | (mask >> 4)) & ContactData.MaskContactAll;
            if (used == 0) continue;
            if (!_shapeColliders.TryGetValue(cd.Key.Key1, out var c1) || !_shapeColliders.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (c1.OwnerId == c2.OwnerId) continue;
            var key = PairKey(c1.OwnerId, c2.OwnerId);
            if (!_collisionPairs.TryGetValue(key, out var pair))
            {
                pair = Rent(key, false, c1, c2, c1.Body!.Body, c2.Body!.Body);
                _collisionPairs.Add(key, pair);
            }
            else if (pair.Stamp == _stamp)
            {
                continue; // another pair of shapes of the same two objects
            }
            pair.Stamp = _stamp;

            // A point that still holds if there is one, else one that pushed and broke.
            var valid = mask & ContactData.MaskContactAll;
            var pick = valid != 0 ? valid : used;
            ref var point = ref cd.Contact0;
            if ((pick & 1) == 0) point = ref (pick & 2) != 0 ? ref cd.Contact1 : ref (pick & 4) != 0 ? ref cd.Contact2 : ref cd.Contact3;
            Vector3 where = cd.Body1.Data.Position + point.RelativePosition1;
            Vector3 normal = point.Normal; // from the first shape's body toward the second's
            var firstIsA = c1.OwnerId == pair.A.OwnerId;
            pair.ForA.ContactPoint = pair.ForB.ContactPoint = where;
            pair.ForA.ContactNormal = firstIsA ? -normal : normal;
            pair.ForB.ContactNormal = firstIsA ? normal : -normal;
            pair.ForA.Impulse = pair.ForB.Impulse = point.Impulse;

            Queue(pair, pair.Fresh ? ContactEventKind.CollisionEnter : ContactEventKind.CollisionStay);
            pair.Fresh = false;
        }

        _scratchPairs.Clear();
        foreach (var pair in _collisionPairs.Values)
        {
            if (pair.Stamp != _stamp) _scratchPairs.Add(pair);
        }
        for (var i = 0; i < _scratchPairs.Count; i++) End(_scratchPairs[i]);
        _scratchPairs.Clear();
    }

    /// <summary>Inside a step (from the narrow phase): a trigger overlaps something.</summary>
    internal void RecordTriggerOverlap(Collider a, Collider b, RigidBody bodyA, RigidBody bodyB)
    {
        if (a.OwnerId == b.OwnerId) return;
        var key = PairKey(a.OwnerId, b.OwnerId);
        if (_triggerPairs.TryGetValue(key, out var pair))
        {
            pair.Stamp = _stamp;
            return;
        }
        pair = Rent(key, true, a, b, bodyA, bodyB);
        pair.Stamp = _stamp;
        _triggerPairs.Add(key, pair);
    }

    /// <summary>After a step: overlaps that began, lasted or ended.</summary>
    private void CollectTriggers()
    {
        _scratchPairs.Clear();
        foreach (var pair in _triggerPairs.Values)
        {
            if (pair.Stamp == _stamp)
            {
                Queue(pair, pair.Fresh ? ContactEventKind.TriggerEnter : ContactEventKind.TriggerStay);
                pair.Fresh = false;
            }
            else if (!pair.BodyA.IsActive && !pair.BodyB.IsActive)
            {
                // Jitter does not test two resting bodies: they overlap as they did.
                pair.Stamp = _stamp;
                Queue(pair, ContactEventKind.TriggerStay);
            }
            else
            {
                _scratchPairs.Add(pair);
            }
        }
        for (var i = 0; i < _scratchPairs.Count; i++) End(_scratchPairs[i]);
        _scratchPairs.Clear();
    }

    /// <summary>A collider leaves the world: whatever it touched hears that it left.</summary>
    private void EndPairsOf(Collider c)
    {
        _scratchPairs.Clear();
        foreach (var pair in _collisionPairs.Values)
        {
            if (pair.A == c || pair.B == c) _scratchPairs.Add(pair);
        }
        foreach (var pair in _triggerPairs.Values)
        {
            if (pair.A == c || pair.B == c) _scratchPairs.Add(pair);
        }
        for (var i = 0; i < _scratchPairs.Count; i++) End(_scratchPairs[i]);
        _scratchPairs.Clear();
    }

    private void End(ContactPair pair)
    {
        if (pair.IsTrigger) _triggerPairs.Remove(pair.Key);
        else _collisionPairs.Remove(pair.Key);
        pair.ForA.Impulse = pair.ForB.Impulse = 0f;
        // A pair that never reached its enter (made and parted in one go) says nothing.
        if (!pair.Fresh) Queue(pair, pair.IsTrigger ? ContactEventKind.TriggerExit : ContactEventKind.CollisionExit);
        _released.Add(pair);
    }

    /// <summary>Hands the queued enters, stays and exits to the components of both sides.</summary>
    private void DeliverEvents()
    {
        if (_delivering || (_events.Count == 0 && _released.Count == 0)) return;
        _delivering = true;
        try
        {
            // Index loop: a callback may end more pairs (by disabling a collider); they are delivered too.
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                var pair = e.Pair;
                if (pair.IsTrigger)
                {
                    Send(pair.A, e.Kind, null, pair.B);
                    Send(pair.B, e.Kind, null, pair.A);
                }
                else
                {
                    Send(pair.A, e.Kind, pair.ForA, null);
                    Send(pair.B, e.Kind, pair.ForB, null);
                }
            }
        }
        finally
        {
            _events.Clear();
            for (var i = 0; i < _released.Count; i++)
            {
                _released[i].Clear();
                _pairPool.Push(_released[i]);
            }
            _released.Clear();
            _delivering = false;
        }
    }

    /// <summary>To the collider's object, and to its rigid body's object when that is another one.</summary>
    private static void Send(Collider self, ContactEventKind kind, Collision? collision, Collider? other)
    {
        if (self.IsAttached)
        {
            var go = self.GameObject;
            SendTo(go, kind, collision, other);
            var rb = self.AttachedRigidbody;
            if (rb is not null && rb.IsAttached && rb.GameObject != go) SendTo(rb.GameObject, kind, collision, other);
        }
    }

    private static void SendTo(GameObject go, ContactEventKind kind, Collision? collision, Collider? other)
    {
        if (go.IsDestroyed) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Most components of a touching object (meshes, paint, drivers) take no contact
            // calls; a truck on the road gets a stay call every step for every one of them.
            if (c.Traits is { HasContactCalls: false } || !c.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case ContactEventKind.CollisionEnter: c.CallOnCollisionEnter(collision!); break;
                case ContactEventKind.CollisionStay: c.CallOnCollisionStay(collision!); break;
                case ContactEventKind.CollisionExit: c.CallOnCollisionExit(collision!); break;
                case ContactEventKind.TriggerEnter: c.CallOnTriggerEnter(other!); break;
                case ContactEventKind.TriggerStay: c.CallOnTriggerStay(other!); break;
                default: c.CallOnTriggerExit(other!); break;
            }
        }
    }
}
