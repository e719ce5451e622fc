using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CargoTown.Engine.Physics;

/// <summary>A convex shape placed in its body's frame, knowing the collider it was made for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
