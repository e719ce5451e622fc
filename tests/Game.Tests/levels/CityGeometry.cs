using CargoTown.Game.Levels.City;

namespace CargoTown.Game.Tests.Levels;

/// <summary>A hash of everything a city's meshes hold, to the bit: two builds that differ anywhere hash apart.</summary>
public static class CityGeometry
{
    public static ulong Hash(CityBuilder city)
    {
        var h = 14695981039346656037UL;
        void Add(uint v)
        {
            h ^= v;
            h *= 1099511628211UL;
        }
        void Float(float f) => Add(BitConverter.SingleToUInt32Bits(f));
        foreach (var mesh in city.Meshes)
        {
            Add((uint)mesh.VertexCount);
            foreach (var p in mesh.Positions) { Float(p.X); Float(p.Y); Float(p.Z); }
            foreach (var n in mesh.Normals) { Float(n.X); Float(n.Y); Float(n.Z); }
            foreach (var c in mesh.Colors) { Float(c.R); Float(c.G); Float(c.B); Float(c.A); }
            foreach (var i in mesh.Indices) Add((uint)i);
        }
        return h;
    }
}
