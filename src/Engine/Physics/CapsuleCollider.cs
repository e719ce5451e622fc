/*
 * Turns the fields into one Jitter capsule, or a sphere when no straight part is left;
 * RememberShape copies the fields and ShapeChanged compares against those copies.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CargoTown.Engine.Physics;

/// <summary>
/// A capsule <see cref="height"/> metres long end to end, of <see cref="radius"/>, along the local
/// axis <see cref="direction"/> (0 x, 1 y, 2 z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    private float _builtRadius;
    private float _builtHeight;
    private int _builtDirection;
    private Vector3 _builtCenter;

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var s = Abs(scale);
        // A direction out of range is clamped, so 5 acts as z.
        var axis = Math.Clamp(direction, 0, 2);
        float along, across;
        Quaternion turn;
        // Length scales with the capsule's own axis, radius with the larger of the other two, as
        // the cross-section must stay round.
        switch (axis)
        {
            case 0:
                along = s.X; across = MathF.Max(s.Y, s.Z);
                // A quarter turn about z lays the y-aligned capsule along x.
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            case 2:
                along = s.Z; across = MathF.Max(s.X, s.Y);
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                along = s.Y; across = MathF.Max(s.X, s.Z);
                turn = Quaternion.Identity;
                break;
        }
        var r = AtLeast(MathF.Abs(radius) * across, 1e-3f);
        // Jitter's capsule is its straight part along y plus two caps.
        var straight = MathF.Max(0f, MathF.Abs(height) * along - 2f * r);
        // Height 2 and radius 0.5 at scale 1 leave a straight part of 1. At scale (3, 1, 1) along
        // y the radius is 1.5, the straight part clamps to 0, and the sphere is 3 tall, more than
        // the height.
        RigidBodyShape shape = straight > 1e-4f ? new CapsuleShape(r, straight) : new SphereShape(r);
        into.Add(Place(shape, position, rotation, center * scale, turn));
    }

    internal override bool ShapeChanged() =>
        radius != _builtRadius || height != _builtHeight || direction != _builtDirection || center != _builtCenter;

    internal override void RememberShape()
    {
        _builtRadius = radius;
        _builtHeight = height;
        _builtDirection = direction;
        _builtCenter = center;
    }
}
