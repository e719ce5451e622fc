using System.Numerics;

namespace CargoTown.Engine.Navigation;

// Building a graph from the city's road map: a grid of cells, each road or not.
public sealed partial class NavGraph
{
    // Sides of a cell, in the order +x, +z, −x, −z; the opposite side is (side + 2) % 4.
    private static ReadOnlySpan<int> SideX => [1, 0, -1, 0];
    private static ReadOnlySpan<int> SideZ => [0, 1, 0, -1];

    /// <summary>
    /// A graph of the road cells of <paramref name="road"/>, indexed [x, z]: cell (x, z) covers
    /// <paramref name="origin"/> + (x·size … (x+1)·size, 0, z·size … (z+1)·size). See
    /// <see cref="AddRoadGrid(bool[,], float, Vector3, float, bool)"/>.
    /// </summary>
    public static NavGraph FromRoadGrid(bool[,] road, float cellSize, Vector3 origin, float laneOffset = 0f, bool mergeStraightRuns = true)
    {
        var graph = new NavGraph();
        graph.AddRoadGrid(road, cellSize, origin, laneOffset, mergeStraightRuns);
        return graph;
    }

    /// <summary>
    /// A graph of a road map drawn as text: a character of <paramref name="roadChars"/> is a road
    /// cell. The map reads like a map: the first row is the far (+z) edge, the first column the
    /// left (−x) edge; rows may differ in length.
    /// </summary>
    public static NavGraph FromRoadGrid(string[] rows, float cellSize, Vector3 origin, string roadChars = "#", float laneOffset = 0f, bool mergeStraightRuns = true)
    {
        var width = 0;
        foreach (var row in rows) width = Math.Max(width, row.Length);
        var road = new bool[width, rows.Length];
        for (var r = 0; r < rows.Length; r++)
        {
            var z = rows.Length - 1 - r;
            for (var x = 0; x < rows[r].Length; x++) road[x, z] = roadChars.Contains(rows[r][x]);
        }
        return FromRoadGrid(road, cellSize, origin, laneOffset, mergeStraightRuns);
    }

    /// <summary>
    /// Adds the roads of a cell map to this graph. Neighbouring road cells (sharing a side) are
    /// joined. With <paramref name="mergeStraightRuns"/> only junctions, bends and dead ends
    /// become nodes and a straight run between them is one edge; otherwise every road cell's
    /// centre is a node. A road cell with no road neighbour adds nothing.
    ///
    /// With <paramref name="laneOffset"/> 0 each road is one two-way edge down its middle, as wide
    /// as a cell. With a positive offset (less than half a cell) each road becomes two one-way
    /// lanes that far to the right of the middle (the side traffic keeps to), and every junction
    /// links each lane coming in to each lane going out on another side; a dead end allows the
    /// turn back.
    /// </summary>
    public void AddRoadGrid(bool[,] road, float cellSize, Vector3 origin, float laneOffset = 0f, bool mergeStraightRuns = true)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A cell size is a positive number of metres.");
        if (!(laneOffset >= 0f) || laneOffset >= cellSize * 0.5f)
        {
            throw new ArgumentOutOfRangeException(nameof(laneOffset), laneOffset,
                $"A lane offset is at least 0 and less than half a cell ({cellSize * 0.5f} m).");
        }
        var width = road.GetLength(0);
        var depth = road.GetLength(1);
        var links = new int[width, depth]; // bit per side that has a road neighbour
        for (var x = 0; x < width; x++)
        {
            for (var z = 0; z < depth; z++)
            {
                if (!road[x, z]) continue;
                for (var side = 0; side < 4; side++)
                {
                    int nx = x + SideX[side], nz = z + SideZ[side];
                    if (nx >= 0 && nx < width && nz >= 0 && nz < depth && road[nx, nz]) links[x, z] |= 1 << side;
                }
            }
        }

        bool IsKey(int x, int z)
        {
            var m = links[x, z];
            if (!road[x, z] || m == 0) return false;
            if (!mergeStraightRuns) return true;
            return m != 0b0101 && m != 0b1010; // straight through along x, or along z
        }

        Vector3 Centre(int x, int z) => origin + new Vector3((x + 0.5f) * cellSize, 0f, (z + 0.5f) * cellSize);

        // Lane mode: the lane node that ends at / starts from each side of each key cell.
        var arriving = laneOffset > 0f ? new int[width, depth, 4] : null;
        var leaving = laneOffset > 0f ? new int[width, depth, 4] : null;
        var nodeAt = new int[width, depth];
        for (var x = 0; x < width; x++)
        {
            for (var z = 0; z < depth; z++)
            {
                nodeAt[x, z] = -1;
                if (arriving is null || leaving is null) continue;
                for (var side = 0; side < 4; side++) arriving[x, z, side] = leaving[x, z, side] = -1;
            }
        }
        if (laneOffset == 0f)
        {
            for (var x = 0; x < width; x++)
            {
                for (var z = 0; z < depth; z++)
                {
                    if (IsKey(x, z)) nodeAt[x, z] = AddNode(Centre(x, z));
                }
            }
        }

        // Walk from each key cell towards +x and +z to the next key cell: every road between two
        // key cells is met exactly once that way.
        for (var x = 0; x < width; x++)
        {
            for (var z = 0; z < depth; z++)
            {
                if (!IsKey(x, z)) continue;
                for (var side = 0; side < 2; side++)
                {
                    if ((links[x, z] & (1 << side)) == 0) continue;
                    int ex = x + SideX[side], ez = z + SideZ[side];
                    while (!IsKey(ex, ez))
                    {
                        ex += SideX[side];
                        ez += SideZ[side];
                    }
                    if (arriving is null || leaving is null)
                    {
                        Connect(nodeAt[x, z], nodeAt[ex, ez], twoWay: true, laneWidth: cellSize);
                        continue;
                    }
                    var along = new Vector3(SideX[side], 0f, SideZ[side]);
                    AddLane(Centre(x, z), Centre(ex, ez), along, laneOffset, cellSize * 0.5f,
                        out leaving[x, z, side], out arriving[ex, ez, (side + 2) % 4]);
                    AddLane(Centre(ex, ez), Centre(x, z), -along, laneOffset, cellSize * 0.5f,
                        out leaving[ex, ez, (side + 2) % 4], out arriving[x, z, side]);
                }
            }
        }
        if (arriving is null || leaving is null) return;

        for (var x = 0; x < width; x++)
        {
            for (var z = 0; z < depth; z++)
            {
                if (!IsKey(x, z)) continue;
                var deadEnd = System.Numerics.BitOperations.PopCount((uint)links[x, z]) == 1;
                for (var from = 0; from < 4; from++)
                {
                    if (arriving[x, z, from] < 0) continue;
                    for (var to = 0; to < 4; to++)
                    {
                        if (leaving[x, z, to] < 0 || (to == from && !deadEnd)) continue;
                        Connect(arriving[x, z, from], leaving[x, z, to], twoWay: false, laneWidth: cellSize * 0.5f);
                    }
                }
            }
        }
    }

    // One one-way lane from cell centre a to cell centre b, kept to the right of the road's middle
    // and stopping short of both centres so that the junction links have room.
    private void AddLane(Vector3 a, Vector3 b, Vector3 along, float offset, float laneWidth, out int start, out int end)
    {
        var right = new Vector3(along.Z, 0f, -along.X); // left-handed, y up: facing +z, right is +x
        start = AddNode(a + right * offset + along * offset);
        end = AddNode(b + right * offset - along * offset);
        Connect(start, end, twoWay: false, laneWidth: laneWidth);
    }
}
