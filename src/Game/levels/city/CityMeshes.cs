using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels.City;

/// <summary>
/// The city's geometry, gathered into one mesh builder per square chunk of the map. A chunk is
/// drawn with one call and culled as a whole, so the city costs a few dozen draws however many
/// houses it has; the rim outside the map belongs to the nearest chunk.
/// </summary>
internal sealed class CityMeshes
{
    private readonly CityMap _map;
    private readonly int _chunkCells;
    private readonly int _chunksX;
    private readonly int _chunksZ;
    private readonly MeshBuilder?[] _builders;

    public CityMeshes(CityMap map, int chunkCells)
    {
        _map = map;
        _chunkCells = Math.Max(1, chunkCells);
        _chunksX = (map.Width + _chunkCells - 1) / _chunkCells;
        _chunksZ = (map.Depth + _chunkCells - 1) / _chunkCells;
        _builders = new MeshBuilder?[_chunksX * _chunksZ];
    }

    /// <summary>The builder of the chunk that holds a world point.</summary>
    public MeshBuilder At(Vector3 world)
    {
        var (x, z) = _map.CellOf(world);
        return AtCell(x, z);
    }

    /// <summary>The builder of the chunk that holds cell (x, z); cells outside the map go to the nearest chunk.</summary>
    public MeshBuilder AtCell(int x, int z)
    {
        var cx = Math.Clamp(x < 0 ? 0 : x / _chunkCells, 0, _chunksX - 1);
        var cz = Math.Clamp(z < 0 ? 0 : z / _chunkCells, 0, _chunksZ - 1);
        var i = cz * _chunksX + cx;
        return _builders[i] ??= new MeshBuilder();
    }

    /// <summary>Geometry that belongs to no chunk: the land far beyond the map, drawn as one object.</summary>
    public MeshBuilder Far { get; } = new();

    /// <summary>Total vertices over every chunk.</summary>
    public int VertexCount
    {
        get
        {
            var n = 0;
            foreach (var b in _builders) n += b?.VertexCount ?? 0;
            return n + Far.VertexCount;
        }
    }

    /// <summary>Makes one object with a mesh renderer per non-empty chunk under <paramref name="parent"/>.</summary>
    public List<Mesh> Emit(Scene scene, Transform parent)
    {
        var meshes = new List<Mesh>();
        for (var cz = 0; cz < _chunksZ; cz++)
        {
            for (var cx = 0; cx < _chunksX; cx++)
            {
                var builder = _builders[cz * _chunksX + cx];
                if (builder is null || builder.VertexCount == 0) continue;
                var name = $"Chunk {cx},{cz}";
                var mesh = builder.ToMesh("city " + name);
                var go = scene.CreateObject(name, parent);
                go.AddComponent<MeshRenderer>().mesh = mesh;
                meshes.Add(mesh);
            }
        }
        if (Far.VertexCount > 0)
        {
            var far = Far.ToMesh("city far ground");
            scene.CreateObject("Far Ground", parent).AddComponent<MeshRenderer>().mesh = far;
            meshes.Add(far);
        }
        return meshes;
    }
}
