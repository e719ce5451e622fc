using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels.City;

/// <summary>
/// Shapes cheaper than the mesh builder's full ones, for the thousands of pieces that stand on
/// the ground: their bottoms are never seen, and a vertex saved there is one the software
/// renderer never has to transform.
/// </summary>
internal static class Shapes
{
    /// <summary>A box standing on the ground: its top and four sides, no bottom.</summary>
    public static void Block(MeshBuilder b, Vector3 centre, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        var x = new Vector3(h.X, 0f, 0f);
        var y = new Vector3(0f, h.Y, 0f);
        var z = new Vector3(0f, 0f, h.Z);
        Facade.Quad(b, centre + y, Vector3.UnitY, x, z, color);
        Facade.Quad(b, centre + x, Vector3.UnitX, z, y, color);
        Facade.Quad(b, centre - x, -Vector3.UnitX, z, y, color);
        Facade.Quad(b, centre + z, Vector3.UnitZ, x, y, color);
        Facade.Quad(b, centre - z, -Vector3.UnitZ, x, y, color);
    }

    /// <summary>
    /// A building's body standing on the ground: its roof slab and four walls, each wall in three
    /// rows so its foot can darken towards the pavement and its top under the eaves or cornice.
    /// </summary>
    public static void Walls(MeshBuilder b, Vector3 centre, Vector3 size, Color color, float footShade = 0.62f, float eaveShade = 0.84f)
    {
        var h = size * 0.5f;
        var bottom = centre.Y - h.Y;
        var top = centre.Y + h.Y;
        var foot = MathF.Min(1.4f, size.Y * 0.3f);
        var eave = MathF.Min(0.8f, size.Y * 0.2f);
        var first = b.VertexCount;
        Span<float> rows = stackalloc float[] { bottom, bottom + foot, top - eave, top };
        for (var side = 0; side < 4; side++)
        {
            var n = Facade.Sides[side];
            var half = side % 2 == 0 ? h.X : h.Z;
            var across = side % 2 == 0 ? new Vector3(0f, 0f, h.Z) : new Vector3(h.X, 0f, 0f);
            for (var r = 0; r < 3; r++)
            {
                var mid = (rows[r] + rows[r + 1]) * 0.5f;
                var c = new Vector3(centre.X, mid, centre.Z) + n * half;
                Facade.Quad(b, c, n, across, new Vector3(0f, (rows[r + 1] - rows[r]) * 0.5f, 0f), color);
            }
        }
        b.ShadeBand(first, bottom, bottom + foot, footShade);
        b.ShadeBand(first, top, top - eave, eaveShade);
        Facade.Quad(b, centre + new Vector3(0f, h.Y, 0f), Vector3.UnitY, new Vector3(h.X, 0f, 0f), new Vector3(0f, 0f, h.Z), color);
    }
}
