using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CargoTown.Engine.Physics;

/// <summary>
/// Our say in Jitter's pair tests. Broad phase: the layer matrix, a body never meets itself, and
/// two static objects never meet (not even a static trigger and a building). Narrow phase: a pair
/// with a trigger is recorded and rejected, so triggers never push; every other pair goes on to
/// the filter Jitter had installed (it smooths triangle-mesh edges).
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

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = PhysicsWorld.ColliderOf(proxyA);
        var b = PhysicsWorld.ColliderOf(proxyB);
        if (a is null || b is null) return true;
        if (a.OwnerId == b.OwnerId) return false;
        if (a.IsStaticRole && b.IsStaticRole) return false;
        return _world.LayersCollide(a.GameObject.Layer, b.GameObject.Layer);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var a = PhysicsWorld.ColliderOf(shapeA);
        var b = PhysicsWorld.ColliderOf(shapeB);
        if (a is not null && b is not null && (a.BuiltAsTrigger || b.BuiltAsTrigger))
        {
            // Contacts predicted ahead of time arrive with a negative depth: not an overlap yet.
            if (penetration >= 0f) _world.RecordTriggerOverlap(a, b, shapeA.RigidBody, shapeB.RigidBody);
            return false;
        }
        return _inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
