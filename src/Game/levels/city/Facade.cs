using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels.City;

/// <summary>Flat details on walls: windows, doors, signs' backs. One quad each, lifted off the wall so it never flickers.</summary>
internal static class Facade
{
    public const float Lift = 0.04f;

    /// <summary>
    /// A rectangle centred on <paramref name="center"/>, facing <paramref name="normal"/>, half as
    /// wide as <paramref name="halfAcross"/> and half as tall as <paramref name="halfUp"/> (vectors).
    /// </summary>
    public static void Quad(MeshBuilder b, Vector3 center, Vector3 normal, Vector3 halfAcross, Vector3 halfUp, Color color)
    {
        var a = center - halfAcross - halfUp;
        var p = center + halfAcross - halfUp;
        var c = center + halfAcross + halfUp;
        var d = center - halfAcross + halfUp;
        // Same winding rule as the mesh builder's own faces: the cross of (c − a) and (b − a) points out.
        if (Vector3.Dot(Vector3.Cross(c - a, p - a), normal) < 0f) (p, d) = (d, p);
        b.AddQuad(a, p, c, d, color);
    }

    /// <summary>A window-like rectangle on the wall whose outward normal is <paramref name="normal"/> (horizontal).</summary>
    public static void OnWall(MeshBuilder b, Vector3 center, Vector3 normal, float width, float height, Color color, float lift = Lift)
    {
        var across = new Vector3(normal.Z, 0f, -normal.X);
        Quad(b, center + normal * lift, normal, across * (width * 0.5f), Vector3.UnitY * (height * 0.5f), color);
    }

    /// <summary>The four outward normals of an axis-aligned box's walls, with the half-extent along each.</summary>
    public static readonly Vector3[] Sides = { Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ };
}
