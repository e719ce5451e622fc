using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels.City;

/// <summary>
/// The darkening where things meet the ground, baked when the city is built: a soft dark band
/// round the foot of every wall, a pool under every tree and under a canopy. Each is a quad or a
/// fan of black whose vertex alpha fades from the thing outwards; drawn translucent over the
/// ground, it scales down the colour under it, so it suits pavement, grass and forecourt alike.
/// Walls themselves get darker towards their foot through their vertex colours (see
/// <see cref="Shapes.Walls"/>).
/// </summary>
internal static class ContactShade
{
    /// <summary>
    /// The shade meshes' material colour: white with the least alpha that still marks them
    /// translucent, so they are drawn after the solid world without depth writes.
    /// </summary>
    public static readonly Color Material = new(1f, 1f, 1f, 0.998f);

    /// <summary>Width of the band round a building's foot, metres, and how dark it is at the wall.</summary>
    public const float WallBand = 1.8f;
    public const float WallStrength = 0.42f;

    private static readonly Color Clear = new(0f, 0f, 0f, 0f);

    /// <summary>A band <paramref name="width"/> wide round a footprint, <paramref name="strength"/> dark at the wall.</summary>
    public static void Ring(MeshBuilder b, Vector3 min, Vector3 max, float y, float width, float strength)
    {
        var dark = new Color(0f, 0f, 0f, strength);
        var i0 = new Vector3(min.X, y, min.Z);
        var i1 = new Vector3(max.X, y, min.Z);
        var i2 = new Vector3(max.X, y, max.Z);
        var i3 = new Vector3(min.X, y, max.Z);
        var o0 = i0 + new Vector3(-width, 0f, -width);
        var o1 = i1 + new Vector3(width, 0f, -width);
        var o2 = i2 + new Vector3(width, 0f, width);
        var o3 = i3 + new Vector3(-width, 0f, width);
        Band(b, i0, i1, o1, o0, dark);
        Band(b, i1, i2, o2, o1, dark);
        Band(b, i2, i3, o3, o2, dark);
        Band(b, i3, i0, o0, o3, dark);
    }

    /// <summary>A round pool of shade, darkest in the middle, fading out at <paramref name="radius"/>.</summary>
    public static void Disc(MeshBuilder b, Vector3 centre, float radius, float strength, int sides = 8)
    {
        var dark = new Color(0f, 0f, 0f, strength);
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var p0 = centre + new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * radius;
            var p1 = centre + new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * radius;
            var first = b.VertexCount;
            // Wound to face the sky: the renderer culls faces turned away.
            b.AddTriangle(centre, p1, p0, dark);
            b.Recolor(first + 1, Clear);
            b.Recolor(first + 2, Clear);
        }
    }

    /// <summary>A rectangle of even shade with a soft edge <paramref name="edge"/> wide (under a canopy).</summary>
    public static void Rect(MeshBuilder b, Vector3 centre, Vector2 size, float strength, float edge)
    {
        var dark = new Color(0f, 0f, 0f, strength);
        var h = new Vector3(size.X * 0.5f, 0f, size.Y * 0.5f);
        b.AddPlane(centre, size, dark);
        Ring(b, centre - h, centre + h, centre.Y, edge, strength);
    }

    // A strip from the inner edge (dark) to the outer edge (clear), wound to face the sky
    // whichever way round the footprint it runs.
    private static void Band(MeshBuilder b, Vector3 inner0, Vector3 inner1, Vector3 outer1, Vector3 outer0, Color dark)
    {
        var first = b.VertexCount;
        if (Vector3.Cross(outer1 - inner0, inner1 - inner0).Y > 0f)
        {
            b.AddQuad(inner0, inner1, outer1, outer0, dark);
            b.Recolor(first + 2, Clear);
            b.Recolor(first + 3, Clear);
        }
        else
        {
            b.AddQuad(inner0, outer0, outer1, inner1, dark);
            b.Recolor(first + 1, Clear);
            b.Recolor(first + 2, Clear);
        }
    }
}
