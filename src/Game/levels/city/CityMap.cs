using System.Numerics;

namespace CargoTown.Game.Levels.City;

/// <summary>
/// The city map read from its rows of characters: what each cell holds, where the landmark plots
/// and the overpasses are, and where cells lie in the world. The map reads like a map: the first
/// row is the far (+z, north) edge and the first column the west (−x) edge. The city is centred on
/// the world origin; cell (x, z) covers <see cref="Origin"/> + (x·size … (x+1)·size, z·size … (z+1)·size).
/// A mistake in the map (an unknown character, a landmark plot that is not a rectangle, a broken
/// overpass) throws <see cref="FormatException"/> naming the row and column.
/// </summary>
public sealed class CityMap
{
    private readonly CellKind[,] _kinds;
    private readonly char[,] _symbols;
    private readonly int[,] _landmarkIndex;
    private readonly List<Overpass> _overpasses = new();
    private readonly List<CellRect> _landmarkPlots = new();

    /// <summary>Characters every map understands unless its legend says otherwise.</summary>
    public static readonly LegendEntry[] DefaultLegend =
    {
        new() { symbol = "#", kind = CellKind.Road },
        new() { symbol = "^", kind = CellKind.Overpass },
        new() { symbol = ".", kind = CellKind.Block },
        new() { symbol = "P", kind = CellKind.Park },
        new() { symbol = "~", kind = CellKind.Water },
        new() { symbol = "_", kind = CellKind.Empty },
    };

    private CityMap(int width, int depth, float cellSize, IReadOnlyList<LandmarkPlacement> landmarks)
    {
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        Origin = new Vector3(-width * cellSize * 0.5f, 0f, -depth * cellSize * 0.5f);
        _kinds = new CellKind[width, depth];
        _symbols = new char[width, depth];
        _landmarkIndex = new int[width, depth];
        Landmarks = landmarks;
    }

    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }

    /// <summary>World position of the map's south-west corner (cell (0, 0)'s corner), at street level.</summary>
    public Vector3 Origin { get; }

    /// <summary>World size of the map in x and z, metres.</summary>
    public Vector2 Size => new(Width * CellSize, Depth * CellSize);

    public IReadOnlyList<LandmarkPlacement> Landmarks { get; }

    /// <summary>The plot of each landmark, in the order of <see cref="Landmarks"/>.</summary>
    public IReadOnlyList<CellRect> LandmarkPlots => _landmarkPlots;

    public IReadOnlyList<Overpass> Overpasses => _overpasses;

    public bool InMap(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    /// <summary>What cell (x, z) holds; outside the map, <see cref="CellKind.Empty"/>.</summary>
    public CellKind KindAt(int x, int z) => InMap(x, z) ? _kinds[x, z] : CellKind.Empty;

    public char SymbolAt(int x, int z) => InMap(x, z) ? _symbols[x, z] : ' ';

    /// <summary>Index into <see cref="Landmarks"/> of the landmark on cell (x, z), or -1.</summary>
    public int LandmarkAt(int x, int z) => InMap(x, z) ? _landmarkIndex[x, z] : -1;

    /// <summary>A road at street level (not an overpass cell).</summary>
    public bool IsStreet(int x, int z) => KindAt(x, z) == CellKind.Road;

    /// <summary>A cell a vehicle drives on: a street or an overpass cell.</summary>
    public bool IsDrivable(int x, int z) => KindAt(x, z) is CellKind.Road or CellKind.Overpass;

    /// <summary>The overpass whose run covers cell (x, z), or null.</summary>
    public Overpass? OverpassAt(int x, int z)
    {
        foreach (var o in _overpasses)
        {
            if (o.Covers(x, z)) return o;
        }
        return null;
    }

    /// <summary>Centre of cell (x, z) at street level.</summary>
    public Vector3 CellCenter(int x, int z) => Origin + new Vector3((x + 0.5f) * CellSize, 0f, (z + 0.5f) * CellSize);

    /// <summary>The cell that holds a world point (it may be outside the map).</summary>
    public (int X, int Z) CellOf(Vector3 world)
    {
        var local = (world - Origin) / CellSize;
        return ((int)MathF.Floor(local.X), (int)MathF.Floor(local.Z));
    }

    /// <summary>World corners (street level) of a rectangle of cells.</summary>
    public (Vector3 Min, Vector3 Max) WorldRect(CellRect r) =>
        (Origin + new Vector3(r.MinX * CellSize, 0f, r.MinZ * CellSize),
         Origin + new Vector3((r.MaxX + 1) * CellSize, 0f, (r.MaxZ + 1) * CellSize));

    /// <summary>
    /// Street-level roads that join cell (x, z) to its neighbours, one bit per side in the order
    /// +x, +z, −x, −z. An overpass joins the street only at its two ends, along its run; the
    /// street under its deck meets only the street.
    /// </summary>
    public int StreetLinks(int x, int z)
    {
        if (!IsStreet(x, z)) return 0;
        var links = 0;
        for (var side = 0; side < 4; side++)
        {
            var (dx, dz) = Side(side);
            int nx = x + dx, nz = z + dz;
            if (IsStreet(nx, nz)) links |= 1 << side;
            else if (KindAt(nx, nz) == CellKind.Overpass && OverpassAt(nx, nz) is { } o && IsRunEnd(o, nx, nz, dx, dz)) links |= 1 << side;
        }
        return links;
    }

    /// <summary>The unit step of a side: 0 = +x, 1 = +z, 2 = −x, 3 = −z.</summary>
    public static (int Dx, int Dz) Side(int side) => (side & 3) switch
    {
        0 => (1, 0),
        1 => (0, 1),
        2 => (-1, 0),
        _ => (0, -1),
    };

    /// <summary>The road grid at street level, indexed [x, z], for the navigation graph (overpass cells are left out).</summary>
    public bool[,] StreetGrid()
    {
        var grid = new bool[Width, Depth];
        for (var x = 0; x < Width; x++)
        {
            for (var z = 0; z < Depth; z++) grid[x, z] = IsStreet(x, z);
        }
        return grid;
    }

    /// <summary>
    /// Covers every cell for which <paramref name="belongs"/> is true with rectangles, greedily
    /// (widest run first, then as many rows as match). Few rectangles mean few colliders and quads.
    /// </summary>
    public List<CellRect> Rectangles(Func<int, int, bool> belongs)
    {
        var used = new bool[Width, Depth];
        var result = new List<CellRect>();
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (used[x, z] || !belongs(x, z)) continue;
                var maxX = x;
                while (maxX + 1 < Width && !used[maxX + 1, z] && belongs(maxX + 1, z)) maxX++;
                var maxZ = z;
                while (maxZ + 1 < Depth)
                {
                    var full = true;
                    for (var i = x; i <= maxX && full; i++) full = !used[i, maxZ + 1] && belongs(i, maxZ + 1);
                    if (!full) break;
                    maxZ++;
                }
                for (var i = x; i <= maxX; i++)
                {
                    for (var k = z; k <= maxZ; k++) used[i, k] = true;
                }
                result.Add(new CellRect(x, z, maxX, maxZ));
            }
        }
        return result;
    }

    /// <summary>Rectangles of cells of one kind (landmark cells excluded unless asked for).</summary>
    public List<CellRect> Rectangles(CellKind kind) => Rectangles((x, z) => KindAt(x, z) == kind);

    public static CityMap Parse(string[] rows, float cellSize, LegendEntry[]? legend, LandmarkPlacement[]? landmarks, float overpassHeight)
    {
        if (rows is null || rows.Length == 0) throw new FormatException("The city map has no rows.");
        if (!(cellSize > 0f)) throw new FormatException($"The city's cell size must be a positive number of metres, not {cellSize}.");
        var width = rows[0].Length;
        for (var r = 0; r < rows.Length; r++)
        {
            if (rows[r].Length != width)
            {
                throw new FormatException($"City map row {r + 1} has {rows[r].Length} characters; every row needs {width}, like the first.");
            }
        }
        if (width == 0) throw new FormatException("The city map's rows are empty.");

        var kinds = new Dictionary<char, CellKind>();
        foreach (var e in DefaultLegend) kinds[e.symbol[0]] = e.kind;
        foreach (var e in legend ?? Array.Empty<LegendEntry>())
        {
            if (e.symbol.Length != 1) throw new FormatException($"A legend symbol is one character, not '{e.symbol}'.");
            if (e.kind == CellKind.Landmark) throw new FormatException($"Legend symbol '{e.symbol}': landmarks are named in the landmark list, not in the legend.");
            kinds[e.symbol[0]] = e.kind;
        }
        var placements = landmarks ?? Array.Empty<LandmarkPlacement>();
        var landmarkOf = new Dictionary<char, int>();
        for (var i = 0; i < placements.Length; i++)
        {
            var p = placements[i];
            if (p.symbol.Length != 1) throw new FormatException($"Landmark '{p.name}' needs a one-character symbol, not '{p.symbol}'.");
            if (string.IsNullOrWhiteSpace(p.name)) throw new FormatException($"The landmark marked '{p.symbol}' needs a name.");
            var c = p.symbol[0];
            if (kinds.TryGetValue(c, out var kind)) throw new FormatException($"Landmark '{p.name}' uses '{c}', which the legend already gives to {kind}.");
            if (!landmarkOf.TryAdd(c, i)) throw new FormatException($"Landmarks '{placements[landmarkOf[c]].name}' and '{p.name}' share the symbol '{c}'.");
        }

        var map = new CityMap(width, rows.Length, cellSize, placements);
        for (var r = 0; r < rows.Length; r++)
        {
            var z = rows.Length - 1 - r;
            for (var x = 0; x < width; x++)
            {
                var c = rows[r][x];
                map._symbols[x, z] = c;
                map._landmarkIndex[x, z] = -1;
                if (kinds.TryGetValue(c, out var kind)) map._kinds[x, z] = kind;
                else if (landmarkOf.TryGetValue(c, out var index))
                {
                    map._kinds[x, z] = CellKind.Landmark;
                    map._landmarkIndex[x, z] = index;
                }
                else
                {
                    throw new FormatException(
                        $"City map row {r + 1}, column {x + 1}: '{c}' is neither in the legend ({string.Join(" ", kinds.Keys)}) nor a landmark's symbol.");
                }
            }
        }
        map.FindLandmarkPlots(rows.Length);
        map.FindOverpasses(overpassHeight, rows.Length);
        return map;
    }

    private void FindLandmarkPlots(int rowCount)
    {
        for (var i = 0; i < Landmarks.Count; i++)
        {
            int minX = int.MaxValue, minZ = int.MaxValue, maxX = -1, maxZ = -1, count = 0;
            for (var x = 0; x < Width; x++)
            {
                for (var z = 0; z < Depth; z++)
                {
                    if (_landmarkIndex[x, z] != i) continue;
                    count++;
                    minX = Math.Min(minX, x);
                    minZ = Math.Min(minZ, z);
                    maxX = Math.Max(maxX, x);
                    maxZ = Math.Max(maxZ, z);
                }
            }
            var p = Landmarks[i];
            if (count == 0) throw new FormatException($"Landmark '{p.name}' ('{p.symbol}') is not on the city map.");
            var plot = new CellRect(minX, minZ, maxX, maxZ);
            if (plot.CellCount != count)
            {
                throw new FormatException(
                    $"Landmark '{p.name}' ('{p.symbol}') must cover a rectangle of cells; rows {rowCount - maxZ}–{rowCount - minZ}, columns {minX + 1}–{maxX + 1} are not all '{p.symbol}'.");
            }
            _landmarkPlots.Add(plot);
        }
    }

    private void FindOverpasses(float height, int rowCount)
    {
        var seen = new bool[Width, Depth];
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (_kinds[x, z] != CellKind.Overpass || seen[x, z]) continue;
                var alongX = KindAt(x + 1, z) == CellKind.Overpass || KindAt(x - 1, z) == CellKind.Overpass;
                var alongZ = KindAt(x, z + 1) == CellKind.Overpass || KindAt(x, z - 1) == CellKind.Overpass;
                var where = $"city map row {rowCount - z}, column {x + 1}";
                if (alongX == alongZ)
                {
                    throw new FormatException(alongX
                        ? $"Overpass at {where} runs both ways; an overpass is one straight run."
                        : $"Overpass at {where} is a single cell; an overpass is a straight run of '^' over a crossing road.");
                }
                // Scan from this (its lowest) cell along the axis: '^' cells and the roads they span.
                var start = alongX ? x : z;
                var line = alongX ? z : x;
                var end = start;
                int crossFrom = -1, crossTo = -1;
                while (true)
                {
                    var next = end + 1;
                    var kind = alongX ? KindAt(next, line) : KindAt(line, next);
                    if (kind == CellKind.Overpass) { end = next; continue; }
                    if (kind == CellKind.Road)
                    {
                        // A road is crossed only when the run goes on after it.
                        var after = next;
                        while ((alongX ? KindAt(after + 1, line) : KindAt(line, after + 1)) == CellKind.Road) after++;
                        if ((alongX ? KindAt(after + 1, line) : KindAt(line, after + 1)) == CellKind.Overpass && crossFrom < 0)
                        {
                            crossFrom = next;
                            crossTo = after;
                            end = after;
                            continue;
                        }
                    }
                    break;
                }
                if (crossFrom < 0) throw new FormatException($"Overpass at {where} crosses no road; put the road it bridges between its ramps.");
                if (crossFrom == start || crossTo == end) throw new FormatException($"Overpass at {where} needs ramp cells on both sides of the road it crosses.");
                for (var i = start; i <= end; i++)
                {
                    if (alongX) seen[i, line] = true;
                    else seen[line, i] = true;
                }
                _overpasses.Add(new Overpass
                {
                    AlongX = alongX,
                    Line = line,
                    Start = start,
                    End = end,
                    CrossFrom = crossFrom,
                    CrossTo = crossTo,
                    Height = height,
                    CellSize = CellSize,
                });
            }
        }
    }

    // True when overpass cell (x, z) is the first or last of its run and the step (dx, dz) from the
    // street into it runs along the overpass.
    private static bool IsRunEnd(Overpass o, int x, int z, int dx, int dz)
    {
        if (o.AlongX)
        {
            if (dz != 0) return false;
            return (x == o.Start && dx > 0) || (x == o.End && dx < 0);
        }
        if (dx != 0) return false;
        return (z == o.Start && dz > 0) || (z == o.End && dz < 0);
    }
}
