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
}
