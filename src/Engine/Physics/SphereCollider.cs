/*
 * Builds one Jitter sphere from the radius and centre, and keeps the values last remembered so
 * that ShapeChanged can tell whether either was edited since.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CargoTown.Engine.Physics;

/// <summary>A ball of <see cref="radius"/> metres, scaled by the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    private float _builtRadius;
    private Vector3 _builtCenter;

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var s = Abs(scale);
        // The largest axis decides, since the shape must stay round: radius 0.5 at scale (1, 3, 2)
        // gives 1.5 m.
        var r = AtLeast(MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f);
        into.Add(Place(new SphereShape(r), position, rotation, center * scale, Quaternion.Identity));
    }

    internal override bool ShapeChanged() => radius != _builtRadius || center != _builtCenter;

    internal override void RememberShape()
    {
        _builtRadius = radius;
        _builtCenter = center;
    }
}
