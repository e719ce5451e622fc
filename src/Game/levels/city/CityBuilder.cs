using System.Diagnostics;
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels.City;

/// <summary>
/// Builds the city every game scene drives through, at load, from a compact map in the scene
/// file: one character per cell (see <see cref="CityMap.DefaultLegend"/>; landmarks use symbols of
/// their own from <see cref="landmarks"/>). In its Awake it makes, as children: the streets with
/// lane marks and crossings ("Street"), pavements and forecourts ("Floor"), park lawns ("Grass"),
/// buildings, overpasses with their "overHead" volumes, lamps and trees, the wall round the map,
/// and one object per landmark named as placed, with a "StopPoint" child on its forecourt. It
/// also sets the scene's road graph and registers the city's picture.
///
/// The same map gives the same city on every run: variety comes from hashing each cell's place
/// with <see cref="seed"/>, not from the game's random source.
/// </summary>
public sealed class CityBuilder : Component
{
    public const float DefaultCellSize = 14f;
    public const float DefaultOverpassHeight = 6.5f;
    public const int DefaultMapPixelsPerCell = 10;

    /// <summary>Rows of the map, north (+z) first, one character per cell, all rows as long.</summary>
    public string[] map = Array.Empty<string>();
    /// <summary>Side of one cell, metres: a street cell holds two lanes.</summary>
    public float cellSize = DefaultCellSize;
    /// <summary>Characters added to (or overriding) the default legend.</summary>
    public LegendEntry[] legend = Array.Empty<LegendEntry>();
    /// <summary>The named places, each on a rectangle of cells marked with its symbol.</summary>
    public LandmarkPlacement[] landmarks = Array.Empty<LandmarkPlacement>();
    /// <summary>Changes the look of the ordinary buildings and trees, not the map.</summary>
    public int seed = 1;
    /// <summary>Height of an overpass deck's road above the street, metres.</summary>
    public float overpassHeight = DefaultOverpassHeight;
    /// <summary>Distance of each lane's middle from the road's middle, metres.</summary>
    public float laneOffset = 3.5f;
    /// <summary>Cells per side of a drawing chunk (one draw call each).</summary>
    public int chunkCells = 8;
    /// <summary>Width of the strip outside the map: pavement, wall, grass and a skyline, metres.</summary>
    public float rimWidth = 70f;
    /// <summary>Metres from the camera within which a chunk shows its windows, paint and lamps.</summary>
    public float detailDistance = 120f;
    /// <summary>False builds the looks only (no colliders).</summary>
    public bool buildColliders = true;
    /// <summary>False leaves the scene's road graph alone.</summary>
    public bool buildNavigation = true;
    /// <summary>Resource path under which the city's picture is registered (empty: none).</summary>
    public string mapResource = CityMapPicture.ResourcePath;
    public int mapPixelsPerCell = DefaultMapPixelsPerCell;

    private readonly List<CityLandmark> _landmarks = new();
    private readonly List<(Vector3 Min, Vector3 Max)> _buildings = new();
    private readonly List<Mesh> _meshes = new();
    private readonly List<Vector3> _lampHeads = new();

    /// <summary>The parsed map: cells, plots, overpasses, and world positions of cells.</summary>
    public CityMap? Map { get; private set; }

    /// <summary>The object everything built hangs under.</summary>
    public GameObject? Root { get; private set; }

    public IReadOnlyList<CityLandmark> Landmarks => _landmarks;

    /// <summary>World boxes of the ordinary buildings (landmarks not included).</summary>
    public IReadOnlyList<(Vector3 Min, Vector3 Max)> Buildings => _buildings;

    /// <summary>Where the street lamps' heads are, world space: what lights the street after dark.</summary>
    public IReadOnlyList<Vector3> LampHeads => _lampHeads;

    /// <summary>The chunk meshes, in chunk order.</summary>
    public IReadOnlyList<Mesh> Meshes => _meshes;

    public NavGraph? Graph { get; private set; }

    /// <summary>Switches the chunks' details by the camera's distance.</summary>
    public CityLod? Lod { get; private set; }

    public int ColliderCount { get; private set; }

    /// <summary>How long the last build took, milliseconds.</summary>
    public double BuildMilliseconds { get; private set; }

    /// <summary>The landmark whose object has this name, or null.</summary>
    public CityLandmark? FindLandmark(string name)
    {
        foreach (var l in _landmarks)
        {
            if (l.Name == name) return l;
        }
        return null;
    }

    /// <summary>The first landmark of a kind, or null.</summary>
    public CityLandmark? FindLandmark(LandmarkKind kind)
    {
        foreach (var l in _landmarks)
        {
            if (l.Kind == kind) return l;
        }
        return null;
    }

    /// <summary>Street cells, (x, z), in map order: where traffic and the autopilot may drive.</summary>
    public List<(int X, int Z)> StreetCells()
    {
        var cells = new List<(int, int)>();
        if (Map is null) return cells;
        for (var z = 0; z < Map.Depth; z++)
        {
            for (var x = 0; x < Map.Width; x++)
            {
                if (Map.IsStreet(x, z)) cells.Add((x, z));
            }
        }
        return cells;
    }

    // A lambda in Build would share its closure with the stage timer, and so keep every mesh
    // builder of the town (tens of megabytes of lists) alive for as long as the picture's
    // resource is registered: this one holds the map alone.
    private static Func<Engine.Content.Texture2D> MapPicture(CityMap map, int pixelsPerCell) => () => CityMapPicture.Draw(map, pixelsPerCell);

    protected override void Awake()
    {
        if (map.Length == 0)
        {
            Log.Warning($"CityBuilder on '{GameObject.Path}' has no map; no city is built.");
            return;
        }
        Build();
    }

    /// <summary>Builds the city (again, replacing what an earlier build made).</summary>
    public void Build()
    {
        var clock = Stopwatch.StartNew();
        if (Root is not null) Destroy(Root);
        _landmarks.Clear();
        _buildings.Clear();
        _meshes.Clear();
        _lampHeads.Clear();

        var parsed = CityMap.Parse(map, cellSize, legend, landmarks, overpassHeight);
        Map = parsed;
        var scene = GameObject.Scene;
        // Built while inactive, so every collider and renderer wakes once, fully set up.
        var root = scene.CreateObject("City", Transform);
        root.SetActive(false);
        Root = root;

        var meshes = new CityMeshes(parsed, chunkCells);
        var colliders = new CityColliders(scene, root.Transform, buildColliders);
        var counts = new System.Text.StringBuilder();
        var lap = clock.Elapsed.TotalMilliseconds;
        void Stage(string name, int before)
        {
            var now = clock.Elapsed.TotalMilliseconds;
            counts.Append(' ').Append(name).Append(' ').Append(meshes.VertexCount - before).Append(" vertices ").Append((now - lap).ToString("0")).Append(" ms,");
            lap = now;
        }
        var v = meshes.VertexCount;
        GroundBuilder.Build(parsed, meshes, colliders, rimWidth);
        Stage("ground", v);
        v = meshes.VertexCount;
        OverpassBuilder.Build(parsed, meshes, colliders, root.Transform);
        Stage("overpasses", v);
        v = meshes.VertexCount;
        BuildingBuilder.Build(parsed, meshes, colliders, seed, _buildings);
        Stage("buildings", v);
        v = meshes.VertexCount;
        BuildingBuilder.Skyline(parsed, meshes, rimWidth, seed);
        Stage("skyline", v);
        v = meshes.VertexCount;
        PropBuilder.Build(parsed, meshes, colliders, seed, _lampHeads);
        Stage("props", v);
        v = meshes.VertexCount;
        var places = scene.CreateObject("Landmarks", root.Transform);
        _landmarks.AddRange(LandmarkBuilder.Build(parsed, meshes, colliders, scene, places.Transform));
        Stage("landmarks", v);
        var lod = root.AddComponent<CityLod>();
        lod.detailDistance = detailDistance;
        var vertices = meshes.VertexCount;
        _meshes.AddRange(meshes.Emit(scene, root.Transform, lod));
        Lod = lod;
        Stage("meshes", meshes.VertexCount);
        ColliderCount = colliders.Count;

        if (buildNavigation)
        {
            Graph = CityNavigation.Build(parsed, laneOffset, Log);
            Runtime.Navigation.SetGraph(Graph);
        }
        Stage("navigation", meshes.VertexCount);
        if (mapResource.Length > 0)
        {
            Runtime.Resources.Register(mapResource, MapPicture(parsed, mapPixelsPerCell));
        }
        root.SetActive(true);
        lod.Apply();
        // A first query brings the new colliders into the physics world now, not at the first
        // step: whatever starts next can cast rays at the city straight away.
        if (buildColliders) Physics.Raycast(parsed.Origin + new Vector3(0f, 100f, 0f), -Vector3.UnitY, 1f);
        Stage("waking", meshes.VertexCount);
        BuildMilliseconds = clock.Elapsed.TotalMilliseconds;
        Log.Debug("City stages:" + counts);
        Log.Info($"City built in {BuildMilliseconds:0} ms: {parsed.Width}×{parsed.Depth} cells, {_buildings.Count} buildings, " +
                 $"{_landmarks.Count} landmarks, {_meshes.Count} meshes of {vertices} vertices, {ColliderCount} colliders.");
    }
}
