using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace CargoTown.Engine.Physics;

// Ray and sweep queries. The filters are bound once; a cast only sets the fields they read, so a
// cast allocates nothing.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly DynamicTree.SweepCastFilterPost _sweepBoxPost = SweepBoxPostFilter;

    // The cast in progress.
    private int _queryMask;
    private bool _queryTriggers;
    private Rigidbody? _queryIgnoreBody;
    private Collider? _queryIgnoreCollider;
    private List<RaycastHit>? _queryAll;
    private Vector3 _queryOrigin;
    private Vector3 _queryDirection;
    private Vector3 _sweepMotion;
    private bool _queryBodiesOnly;
    private Transform? _queryIgnoreHierarchy;
    private bool _sweepOverlapOnly;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> metres, on a layer
    /// of <paramref name="layerMask"/>. A collider the ray starts inside is skipped, and so is every
    /// collider on <paramref name="ignoreHierarchy"/> or below it (an object looking past itself).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal,
        Transform? ignoreHierarchy = null)
    {
        BeginQuery(layerMask, queryTriggers, null, null, ignoreHierarchy);
        return CastNearest(origin, direction, maxDistance, out hit);
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>True when the ray meets anything.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// Every collider along the ray, nearest first, added to <paramref name="results"/> (which is
    /// cleared first). Returns how many.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        BeginQuery(layerMask, queryTriggers, null, null);
        _queryAll = results;
        try
        {
            CastNearest(origin, direction, maxDistance, out _);
        }
        finally
        {
            _queryAll = null;
        }
        if (results.Count > 1) SortByDistance(results);
        return results.Count;
    }

    /// <summary>A wheel's ray: solid colliders only, never its own vehicle's.</summary>
    internal bool RaycastForWheel(Vector3 origin, Vector3 direction, float maxDistance, Rigidbody vehicle, int layerMask, out RaycastHit hit)
    {
        BeginQuery(layerMask, QueryTriggerInteraction.Ignore, vehicle, null);
        return CastNearest(origin, direction, maxDistance, out hit);
    }

    /// <summary>
    /// The nearest solid collider along the ray that moves with a rigid body (dynamic or kinematic),
    /// on any layer, never one of <paramref name="ignoreBody"/>'s: what a driver has to wait for.
    /// Static colliders (buildings, kerbs) and triggers are looked through.
    /// </summary>
    internal bool RaycastBody(Vector3 origin, Vector3 direction, float maxDistance, Rigidbody? ignoreBody, out RaycastHit hit)
    {
        BeginQuery(PhysicsLayers.AllLayers, QueryTriggerInteraction.Ignore, ignoreBody, null);
        _queryBodiesOnly = true;
        try
        {
            return CastNearest(origin, direction, maxDistance, out hit);
        }
        finally
        {
            _queryBodiesOnly = false;
        }
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/> and reports the first collider it would touch within
    /// <paramref name="maxDistance"/> metres; <see cref="RaycastHit.Distance"/> is how far the
    /// sphere's centre got, <see cref="RaycastHit.Point"/> the touching point. As with a ray, a
    /// collider the sphere already reaches into at its start is skipped (ask
    /// <see cref="CheckSphere"/> about those). Colliders on <paramref name="ignoreHierarchy"/> or below it are looked through.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal,
        Transform? ignoreHierarchy = null)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !(radius > 0f) || !Rigidbody.IsFinite(origin) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        BeginQuery(layerMask, queryTriggers, null, null, ignoreHierarchy);
        var unit = direction / length;
        return SweepSphere(origin, radius, unit, float.IsFinite(maxDistance) ? maxDistance : 1e7f, out hit);
    }

    /// <summary>True when a sphere of <paramref name="radius"/> at <paramref name="position"/> overlaps a collider.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = PhysicsLayers.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal, Transform? ignoreHierarchy = null)
    {
        if (!(radius > 0f) || !Rigidbody.IsFinite(position)) return false;
        BeginQuery(layerMask, queryTriggers, null, null, ignoreHierarchy);
        // A sweep that has to stop at its start: only what the sphere already overlaps is accepted.
        _sweepOverlapOnly = true;
        try
        {
            return SweepSphere(position, radius, Vector3.UnitY, 1e-4f, out _);
        }
        finally
        {
            _sweepOverlapOnly = false;
        }
    }

    private bool SweepSphere(Vector3 origin, float radius, Vector3 unit, float max, out RaycastHit hit)
    {
        hit = default;
        _sweepMotion = unit;
        JVector position = origin;
        JVector direction = unit;
        if (!_world.DynamicTree.SweepCastSphere(radius, position, direction, max, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda))
        {
            return false;
        }
        var collider = ColliderOf(proxy);
        if (collider is null) return false;
        var distance = Math.Clamp(lambda, 0f, max);
        // Jitter's normal points from the sphere toward what it met; ours faces the sphere.
        hit = new RaycastHit { Point = pointB, Normal = -(Vector3)normal, Distance = distance, Collider = collider };
        return true;
    }

    private void BeginQuery(int mask, QueryTriggerInteraction triggers, Rigidbody? ignoreBody, Collider? ignoreCollider, Transform? ignoreHierarchy = null)
    {
        if (_stepping) throw new InvalidOperationException("Physics queries cannot run inside a physics step.");
        if (_pendingColliders.Count > 0 || _pendingRigidbodies.Count > 0) ProcessPending();
        _queryMask = mask;
        _queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        _queryIgnoreBody = ignoreBody;
        _queryIgnoreCollider = ignoreCollider;
        _queryIgnoreHierarchy = ignoreHierarchy;
    }

    private bool CastNearest(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !Rigidbody.IsFinite(origin) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        var unit = direction / length;
        var max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        _queryOrigin = origin;
        _queryDirection = unit;
        if (!_world.DynamicTree.RayCast(origin, unit, max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)) return false;
        var collider = ColliderOf(proxy);
        if (collider is null) return false;
        hit = new RaycastHit { Point = origin + unit * lambda, Normal = normal, Distance = lambda, Collider = collider };
        return true;
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        var c = ColliderOf(proxy);
        if (c is null || !c.InWorld) return false;
        if (c.BuiltAsTrigger && !_queryTriggers) return false;
        if ((_queryMask & (1 << (c.GameObject.Layer & 31))) == 0) return false;
        if (_queryIgnoreBody is not null && c.AttachedRigidbody == _queryIgnoreBody) return false;
        if (_queryBodiesOnly && c.AttachedRigidbody is null) return false;
        if (_queryIgnoreHierarchy is not null && c.Transform.IsChildOf(_queryIgnoreHierarchy)) return false;
        return c != _queryIgnoreCollider;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) => Accepts(proxy);

    private bool RayPostFilter(DynamicTree.RayCastResult result)
    {
        // A ray that starts inside a shape reports it with no normal: that is the caster's own
        // body (or a volume it stands in), never what it looks for.
        if (result.Normal.LengthSquared() < 1e-12f) return false;
        if (_queryAll is null) return true;
        var c = ColliderOf(result.Entity);
        if (c is not null)
        {
            _queryAll.Add(new RaycastHit
            {
                Point = _queryOrigin + _queryDirection * result.Lambda,
                Normal = result.Normal,
                Distance = result.Lambda,
                Collider = c,
            });
        }
        // Refuse every hit so that the search goes on to the ones behind it.
        return false;
    }

    /// <summary>
    /// Sweeps an upright capsule (<paramref name="radius"/>, straight part of
    /// <paramref name="halfStraight"/> × 2) from <paramref name="center"/> along
    /// <paramref name="motion"/>. Returns the fraction of the motion travelled before contact.
    /// </summary>
    internal bool SweepCapsule(Vector3 center, float radius, float halfStraight, Vector3 motion, Collider self, int layerMask,
        out float fraction, out Vector3 normal, out Collider? hitCollider)
    {
        fraction = 1f;
        normal = Vector3.Zero;
        hitCollider = null;
        if (motion.LengthSquared() < 1e-14f) return false;
        BeginQuery(layerMask, QueryTriggerInteraction.Ignore, null, self);
        _sweepMotion = motion;
        var orientation = JQuaternion.Identity;
        JVector position = center;
        JVector direction = motion;
        if (!_world.DynamicTree.SweepCastCapsule(radius, halfStraight, orientation, position, direction, 1f,
                _sweepPre, _sweepPost, out var proxy, out _, out _, out var n, out var lambda))
        {
            return false;
        }
        hitCollider = ColliderOf(proxy);
        fraction = Math.Clamp(lambda, 0f, 1f);
        // Jitter's sweep normal points from the swept shape toward what it hit; ours faces the mover.
        normal = -(Vector3)n;
        return true;
    }

    /// <summary>
    /// Sweeps a box (<paramref name="halfExtents"/>, turned by <paramref name="orientation"/>) from
    /// <paramref name="center"/> along <paramref name="direction"/> up to <paramref name="maxDistance"/>
    /// metres: the first solid collider it would meet, on a layer of <paramref name="layerMask"/>.
    /// A collider the box already overlaps at the start counts as met at distance 0.
    /// </summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Quaternion orientation, Vector3 direction, out RaycastHit hit,
        float maxDistance, int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.Ignore)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !Rigidbody.IsFinite(center) || !(maxDistance > 0f)) return false;
        var unit = direction / length;
        BeginQuery(layerMask, queryTriggers, null, null);
        _sweepMotion = unit;
        JVector half = halfExtents;
        JQuaternion turn = orientation;
        JVector position = center;
        JVector way = unit;
        if (!_world.DynamicTree.SweepCastBox(half, turn, position, way, maxDistance, _sweepPre, _sweepBoxPost,
                out var proxy, out _, out var pointB, out var n, out var lambda))
        {
            return false;
        }
        var collider = ColliderOf(proxy);
        if (collider is null) return false;
        hit = new RaycastHit { Point = pointB, Normal = -(Vector3)n, Distance = Math.Max(0f, lambda), Collider = collider };
        return true;
    }

    // A box cast reports what it starts in, too: that is in the way as much as anything ahead.
    private static bool SweepBoxPostFilter(DynamicTree.SweepCastResult result) => true;

    private bool SweepPreFilter(IDynamicTreeProxy proxy) => Accepts(proxy);

    private bool SweepPostFilter(DynamicTree.SweepCastResult result)
    {
        if (_sweepOverlapOnly) return result.Lambda <= 0f;
        // Already touching and moving away (or along): not in the way.
        return !(result.Lambda <= 0f && Vector3.Dot(_sweepMotion, result.Normal) <= 0f);
    }

    // Insertion sort in place: a handful of hits, and List.Sort with a comparer allocates on every
    // call, which a cast made every frame must not.
    private static void SortByDistance(List<RaycastHit> hits)
    {
        for (var i = 1; i < hits.Count; i++)
        {
            var hit = hits[i];
            var j = i - 1;
            while (j >= 0 && hits[j].Distance > hit.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = hit;
        }
    }
}
