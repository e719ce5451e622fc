using System.Numerics;
using CargoTown.Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace CargoTown.Engine.Physics;

/// <summary>
/// A static surface of triangles from <see cref="sharedMesh"/> (or from <see cref="vertices"/> and
/// <see cref="triangles"/> set in code). Only the front faces stop rays, so triangles are turned to
/// face along the mesh's normals. A mesh collider under a rigid body is not supported (it is left
/// out, with a warning); keep roads and ground flat boxes where you can — a ray exactly through a
/// shared vertex of a mesh may slip through.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;

    /// <summary>Vertices in local space, used when <see cref="sharedMesh"/> is not set.</summary>
    public Vector3[]? vertices;

    /// <summary>Three indices per triangle into <see cref="vertices"/>.</summary>
    public int[]? triangles;

    private object? _builtSource;
    private int _builtVersion;
    private Vector3 _builtCenter;

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var positions = sharedMesh?.Positions ?? vertices;
        var indices = sharedMesh?.Indices ?? triangles;
        var normals = sharedMesh?.Normals;
        if (positions is null || indices is null || indices.Length < 3) return;

        var placed = new Vector3[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            placed[i] = position + Vector3.Transform((positions[i] + center) * scale, rotation);
        }
        var order = new int[indices.Length - indices.Length % 3];
        var mirrored = scale.X * scale.Y * scale.Z < 0f;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length)
            {
                throw new ArgumentException($"MeshCollider on '{GameObject.Path}': triangle {t / 3} names a vertex that does not exist.");
            }
            var flip = mirrored;
            if (normals is { Length: > 0 } && normals.Length == positions.Length)
            {
                var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                var wanted = normals[a] + normals[b] + normals[c];
                if (Vector3.Dot(face, wanted) < 0f) flip = !flip;
            }
            order[t] = a;
            order[t + 1] = flip ? c : b;
            order[t + 2] = flip ? b : c;
        }
        var mesh = TriangleMesh.Create<Vector3>(placed, order, ignoreDegenerated: true);
        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++) into.Add(new MeshTriangleShape(this, mesh, i));
    }

    internal override bool ShapeChanged() =>
        !ReferenceEquals(_builtSource, (object?)sharedMesh ?? vertices) ||
        (sharedMesh is not null && sharedMesh.Version != _builtVersion) ||
        center != _builtCenter;

    internal override void RememberShape()
    {
        _builtSource = (object?)sharedMesh ?? vertices;
        _builtVersion = sharedMesh?.Version ?? 0;
        _builtCenter = center;
    }
}
