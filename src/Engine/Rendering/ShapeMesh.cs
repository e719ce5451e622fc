using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Builds this object's mesh from simple shapes listed in the scene file — a building with its
/// windows, a tree, a lamp post — merged into one mesh with a colour per part, and hands it to
/// the object's <see cref="MeshRenderer"/> (added if there is none). Built once, when the
/// object wakes; call <see cref="Rebuild"/> after changing the parts in code.
/// </summary>
public sealed class ShapeMesh : Component
{
    public List<MeshPart> parts = new();
    /// <summary>
    /// How much darker the underside is, 0 (not at all) to 1 (black): the bottom of a car or a
    /// truck sees little sky. Faces turned down take it all; sides fade back to their own colour
    /// over <see cref="underShadeHeight"/> metres above the mesh's lowest point.
    /// </summary>
    public float underShade;
    public float underShadeHeight = 0.8f;

    /// <summary>The mesh built from the parts (null before the object wakes).</summary>
    public Mesh? Mesh { get; private set; }

    protected override void Awake() => Rebuild();

    public void Rebuild()
    {
        var builder = new MeshBuilder();
        foreach (var part in parts) Add(builder, part);
        if (underShade > 0f && builder.VertexCount > 0)
        {
            var low = builder.ToMesh().Bounds.Min.Y;
            builder.ShadeBand(0, low, low + underShadeHeight, 1f - Math.Clamp(underShade, 0f, 1f));
        }
        var mesh = Mesh ?? new Mesh(Name);
        builder.WriteTo(mesh);
        Mesh = mesh;
        var renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
    }

    /// <summary>Adds one part (with its copies) to <paramref name="builder"/>.</summary>
    public static void Add(MeshBuilder builder, MeshPart part)
    {
        var nx = Math.Max(1, (int)MathF.Round(part.repeat.X));
        var ny = Math.Max(1, (int)MathF.Round(part.repeat.Y));
        var nz = Math.Max(1, (int)MathF.Round(part.repeat.Z));
        var saved = builder.Transform;
        var savedEmission = builder.Emission;
        builder.Emission = part.emission;
        for (var ix = 0; ix < nx; ix++)
        for (var iy = 0; iy < ny; iy++)
        for (var iz = 0; iz < nz; iz++)
        {
            var at = part.position + new Vector3(ix * part.spacing.X, iy * part.spacing.Y, iz * part.spacing.Z);
            builder.Transform = Matrix4x4.CreateFromQuaternion(part.rotation) * Matrix4x4.CreateTranslation(at) * saved;
            AddShape(builder, part);
        }
        builder.Transform = saved;
        builder.Emission = savedEmission;
    }

    private static void AddShape(MeshBuilder builder, MeshPart part)
    {
        var s = part.size;
        var sides = Math.Max(3, part.sides);
        switch (part.shape)
        {
            case ShapeKind.Box:
                builder.AddBox(Vector3.Zero, s, part.color);
                break;
            case ShapeKind.Cylinder:
                builder.AddCylinder(Vector3.Zero, s.X * 0.5f, s.Y, sides, part.color, true, part.smooth);
                break;
            case ShapeKind.Cone:
                builder.AddCone(Vector3.Zero, s.X * 0.5f, s.Y, sides, part.color);
                break;
            case ShapeKind.Sphere:
                builder.AddSphere(Vector3.Zero, s.X * 0.5f, sides, Math.Max(2, sides / 2), part.color, part.smooth);
                break;
            case ShapeKind.Plane:
                builder.AddPlane(Vector3.Zero, new Vector2(s.X, s.Z), part.color);
                break;
        }
    }
}
