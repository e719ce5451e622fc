using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels.City;

/// <summary>
/// The city's geometry, gathered per square chunk of the map into three meshes: the base (ground,
/// walls, roofs) that is always drawn, the details (windows, paint, lamps, street trees) drawn
/// only near the camera, and their stand-in for afar (a dark band per row of windows). A chunk
/// costs at most two draws and is culled as a whole, and the vertices the renderer has to push
/// stay few where they would only make sub-pixel triangles. The rim outside the map belongs to
/// the nearest chunk.
/// </summary>
internal sealed class CityMeshes
{
    private readonly CityMap _map;
    private readonly int _chunkCells;
    private readonly int _chunksX;
    private readonly int _chunksZ;
    private readonly MeshBuilder?[] _base;
    private readonly MeshBuilder?[] _ground;
    private readonly MeshBuilder?[] _near;
    private readonly MeshBuilder?[] _far;

    public CityMeshes(CityMap map, int chunkCells)
    {
        _map = map;
        _chunkCells = Math.Max(1, chunkCells);
        _chunksX = (map.Width + _chunkCells - 1) / _chunkCells;
        _chunksZ = (map.Depth + _chunkCells - 1) / _chunkCells;
        _base = new MeshBuilder?[_chunksX * _chunksZ];
        _ground = new MeshBuilder?[_base.Length];
        _near = new MeshBuilder?[_base.Length];
        _far = new MeshBuilder?[_base.Length];
    }

    /// <summary>Geometry that belongs to no chunk: the land far beyond the map, drawn as one object.</summary>
    public MeshBuilder Far { get; } = new();

    /// <summary>The always-drawn builder of the chunk that holds a world point.</summary>
    public MeshBuilder At(Vector3 world) => Get(_base, world);

    /// <summary>The always-drawn builder of the chunk that holds cell (x, z); cells outside the map go to the nearest chunk.</summary>
    public MeshBuilder AtCell(int x, int z) => _base[Index(x, z)] ??= new MeshBuilder();

    /// <summary>
    /// The always-drawn builder for flat ground of the chunk. It goes into the same mesh as the
    /// buildings but after them, so the ground hidden behind a wall is rejected by the depth test
    /// before it is shaded.
    /// </summary>
    public MeshBuilder Ground(Vector3 world) => Get(_ground, world);

    public MeshBuilder GroundCell(int x, int z) => _ground[Index(x, z)] ??= new MeshBuilder();

    /// <summary>The builder of details seen only from near by.</summary>
    public MeshBuilder Near(Vector3 world) => Get(_near, world);

    public MeshBuilder NearCell(int x, int z) => _near[Index(x, z)] ??= new MeshBuilder();

    /// <summary>The builder of what stands in for the details when seen from afar.</summary>
    public MeshBuilder Distant(Vector3 world) => Get(_far, world);

    /// <summary>
    /// The builder of the town's baked shade on the ground (round walls, under trees and
    /// canopies): dark quads whose vertex alpha says how dark. It is drawn after every solid
    /// thing and writes no depth, so it only darkens the ground it lies on, whichever chunk's
    /// ground that is. One mesh for the whole town: a single draw, and few vertices.
    /// </summary>
    public MeshBuilder Shade { get; } = new();

    /// <summary>Total vertices over every mesh.</summary>
    public int VertexCount
    {
        get
        {
            var n = Far.VertexCount + Shade.VertexCount;
            for (var i = 0; i < _base.Length; i++)
            {
                n += (_base[i]?.VertexCount ?? 0) + (_ground[i]?.VertexCount ?? 0) + (_near[i]?.VertexCount ?? 0) + (_far[i]?.VertexCount ?? 0);
            }
            return n;
        }
    }

    /// <summary>
    /// Makes the chunk objects under <paramref name="parent"/>: "Chunk x,z" for the base, with
    /// " near" and " far" ones that <paramref name="lod"/> switches by distance.
    /// </summary>
    public List<Mesh> Emit(Scene scene, Transform parent, CityLod lod)
    {
        var meshes = new List<Mesh>();
        for (var cz = 0; cz < _chunksZ; cz++)
        {
            for (var cx = 0; cx < _chunksX; cx++)
            {
                var i = cz * _chunksX + cx;
                var name = $"Chunk {cx},{cz}";
                if (_ground[i] is { VertexCount: > 0 } ground)
                {
                    Tone(ground);
                    var solid = _base[i] ??= new MeshBuilder();
                    solid.AddMesh(ground.ToMesh(), Matrix4x4.Identity, Color.White);
                }
                Add(scene, parent, _base[i], name, meshes);
                var near = Add(scene, parent, _near[i], name + " near", meshes);
                var far = Add(scene, parent, _far[i], name + " far", meshes);
                if (near is not null || far is not null) lod.Add(near, far);
                // A chunk's lists are twice the size of its meshes at worst: let them go as soon
                // as the meshes are made, not when the whole town is done.
                _base[i] = _ground[i] = _near[i] = _far[i] = null;
            }
        }
        if (Far.VertexCount > 0) Add(scene, parent, Far, "Far Ground", meshes);
        // Drawn with the translucent things, after all the ground: a shade never hides what it lies on.
        if (Add(scene, parent, Shade, "Ground Shade", meshes) is { } shade) shade.color = ContactShade.Material;
        return meshes;
    }

    /// <summary>
    /// Gentle variation in the tone of flat ground — asphalt, pavements, yards, lawns — from a
    /// hash of where each corner lies: neighbouring quads share their corners' tone, so it
    /// drifts smoothly across the town instead of flickering from cell to cell, and it costs no
    /// vertex of its own.
    /// </summary>
    private static void Tone(MeshBuilder ground)
    {
        const float amount = 0.06f;
        for (var v = 0; v < ground.VertexCount; v++)
        {
            if (ground.NormalOf(v).Y < 0.9f) continue;
            var p = ground.PositionOf(v);
            var k = 1f + amount * (CityHash.Unit(7, (int)MathF.Round(p.X * 4f), (int)MathF.Round(p.Z * 4f), 80) * 2f - 1f);
            var c = ground.ColorOf(v);
            ground.Recolor(v, new Color(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A));
        }
    }

    private static MeshRenderer? Add(Scene scene, Transform parent, MeshBuilder? builder, string name, List<Mesh> meshes)
    {
        if (builder is null || builder.VertexCount == 0) return null;
        var mesh = builder.ToMesh("city " + name);
        var go = scene.CreateObject(name, parent);
        // The town never moves: a top-down view may keep a picture of it (Camera.bakedMask).
        go.IsStatic = true;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        meshes.Add(mesh);
        return renderer;
    }

    private MeshBuilder Get(MeshBuilder?[] set, Vector3 world)
    {
        var (x, z) = _map.CellOf(world);
        return set[Index(x, z)] ??= new MeshBuilder();
    }

    private int Index(int x, int z)
    {
        var cx = Math.Clamp(x < 0 ? 0 : x / _chunkCells, 0, _chunksX - 1);
        var cz = Math.Clamp(z < 0 ? 0 : z / _chunkCells, 0, _chunksZ - 1);
        return cz * _chunksX + cx;
    }
}
