/*
 * Builds one Jitter box from the public fields; RememberShape copies size and center so that
 * ShapeChanged can tell when they differ.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CargoTown.Engine.Physics;

/// <summary>A box of <see cref="size"/> (full extents, metres) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    private Vector3 _builtSize;
    private Vector3 _builtCenter;

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var s = Abs(size * scale);
        // A flat side is raised to 1 mm: size (2, 0, 1) at scale (1, 1, -3) gives 2 × 0.001 × 3.
        var box = new BoxShape(AtLeast(s.X, 1e-3f), AtLeast(s.Y, 1e-3f), AtLeast(s.Z, 1e-3f));
        into.Add(Place(box, position, rotation, center * scale, Quaternion.Identity));
    }

    internal override bool ShapeChanged() => size != _builtSize || center != _builtCenter;

    internal override void RememberShape()
    {
        _builtSize = size;
        _builtCenter = center;
    }
}
