using CargoTown.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CargoTown.Engine.Physics;

/// <summary>
/// Our say in Jitter's pair tests. Broad phase, before any shape test: the layer matrix, a body
/// never meets itself, and two static objects never meet (not even a static trigger and a
/// building, nor two solids that are both static or kinematic). A pair with a trigger volume never goes on to Jitter's contact generation: when a
/// component on either side takes trigger calls, the two shapes get a plain overlap test here and
/// an overlap is recorded; when nothing would hear of it (a car's hurdle volume against a wall or
/// a lamp post) it is not tested at all. The narrow phase then sees solid pairs only, and hands
/// them to the filter Jitter had installed (it smooths triangle-mesh edges).
/// </summary>
internal sealed class PhysicsFilters : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly INarrowPhaseFilter? _inner;

    public PhysicsFilters(PhysicsWorld world, INarrowPhaseFilter? inner)
    {
        _world = world;
        _inner = inner;
    }

    /// <summary>Trigger pairs given the plain overlap test since the world was made (for tests and the benchmark).</summary>
    public long TriggerTests { get; private set; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = PhysicsWorld.ColliderOf(proxyA);
        var b = PhysicsWorld.ColliderOf(proxyB);
        if (a is null || b is null) return true;
        if (a.OwnerId == b.OwnerId) return false;
        if (a.IsStaticRole && b.IsStaticRole) return false;
        if (!_world.LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return false;
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return true;
        if (a.BuiltAsTrigger || b.BuiltAsTrigger)
        {
            TestTrigger(a, b, shapeA, shapeB);
            return false;
        }
        // Two solids neither of which the solver moves (a kinematic car past a wall, two cars
        // through each other) make no contact: Jitter would skip them a little further on.
        return shapeA.RigidBody.MotionType == MotionType.Dynamic || shapeB.RigidBody.MotionType == MotionType.Dynamic;
    }

    private void TestTrigger(Collider a, Collider b, RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        // Jitter never tests two resting bodies; their overlap stands as it was (see CollectTriggers).
        if (!bodyA.IsActive && !bodyB.IsActive) return;
        if (!HearsTriggers(a) && !HearsTriggers(b)) return;
        TriggerTests++;
        JQuaternion qa = bodyA.Orientation, qb = bodyB.Orientation;
        JVector pa = bodyA.Position, pb = bodyB.Position;
        if (NarrowPhase.Overlap(shapeA, shapeB, qa, qb, pa, pb)) _world.RecordTriggerOverlap(a, b, bodyA, bodyB);
    }

    /// <summary>
    /// Whether a component on the collider's object, or on its rigid body's, takes trigger calls
    /// (enabled or not: one enabled later hears of an overlap that is already there). Worked out
    /// again only when a component comes or goes on either object.
    /// </summary>
    internal static bool HearsTriggers(Collider c)
    {
        if (!c.IsAttached) return false;
        var go = c.GameObject;
        var rb = c.AttachedRigidbody;
        var other = rb is not null && rb.IsAttached && rb.GameObject != go ? rb.GameObject : null;
        var version = ((long)go.ComponentsVersion << 32) | (uint)(other?.ComponentsVersion ?? -1);
        if (version == c.HearsTriggersVersion) return c.HearsTriggers;
        c.HearsTriggersVersion = version;
        c.HearsTriggers = TakesTriggerCalls(go) || (other is not null && TakesTriggerCalls(other));
        return c.HearsTriggers;
    }

    private static bool TakesTriggerCalls(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A component whose type is not known yet counts as one that listens.
            if (components[i].Traits is not { HasTriggerCalls: false }) return true;
        }
        return false;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var a = PhysicsWorld.ColliderOf(shapeA);
        var b = PhysicsWorld.ColliderOf(shapeB);
        // Trigger pairs stop in the broad phase; should one get here all the same, it never pushes.
        if (a is not null && b is not null && (a.BuiltAsTrigger || b.BuiltAsTrigger)) return false;
        return _inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
