/*
 * Ties a Jitter triangle shape to the collider it belongs to, so the shape leads back to it.
 */
using Jitter2.Collision.Shapes;

namespace CargoTown.Engine.Physics;

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    public MeshTriangleShape(Collider collider, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
