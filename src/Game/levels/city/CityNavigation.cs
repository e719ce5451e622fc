using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;

namespace CargoTown.Game.Levels.City;

/// <summary>
/// The road graph of a city: the streets as one-way lanes on the right-hand side with links at
/// every junction (from the road-grid helper), and each overpass as two lanes of its own that
/// climb to the deck and join the junctions at both ends. The street under a deck does not meet
/// the road over it.
/// </summary>
public static class CityNavigation
{
    /// <summary>How close an expected lane node must be to a node of the graph to count as it, metres.</summary>
    private const float Snap = 0.05f;

    public static NavGraph Build(CityMap map, float laneOffset, Log? log = null)
    {
        var graph = new NavGraph();
        graph.AddRoadGrid(map.StreetGrid(), map.CellSize, map.Origin, laneOffset);
        foreach (var o in map.Overpasses) AddOverpass(graph, map, o, laneOffset, log);
        return graph;
    }

    private static void AddOverpass(NavGraph graph, CityMap map, Overpass o, float offset, Log? log)
    {
        var d = o.AlongX ? Vector3.UnitX : Vector3.UnitZ;
        var right = new Vector3(d.Z, 0f, -d.X);
        var (ax, az) = o.AlongX ? (o.Start - 1, o.Line) : (o.Line, o.Start - 1);
        var (bx, bz) = o.AlongX ? (o.End + 1, o.Line) : (o.Line, o.End + 1);
        if (!map.IsStreet(ax, az) || !map.IsStreet(bx, bz))
        {
            log?.Warning($"An overpass at cells ({ax}, {az})–({bx}, {bz}) does not end on streets at both ends; it is left out of the road graph.");
            return;
        }
        var a = map.CellCenter(ax, az);
        var b = map.CellCenter(bx, bz);
        var start = a + d * (map.CellSize * 0.5f);
        Vector3 Deck(float s, Vector3 side) => start + d * s + Vector3.UnitY * o.HeightAt(s) + side * offset;

        // Climbing lane a → b on the right of d, and the lane back on the other side.
        var forward = new[]
        {
            graph.AddNode(a + right * offset + d * offset),
            graph.AddNode(Deck(o.RampUpLength, right)),
            graph.AddNode(Deck(o.DeckEnd, right)),
            graph.AddNode(b + right * offset - d * offset),
        };
        var back = new[]
        {
            graph.AddNode(b - right * offset - d * offset),
            graph.AddNode(Deck(o.DeckEnd, -right)),
            graph.AddNode(Deck(o.RampUpLength, -right)),
            graph.AddNode(a - right * offset + d * offset),
        };
        for (var i = 0; i < 3; i++)
        {
            graph.Connect(forward[i], forward[i + 1], twoWay: false, laneWidth: map.CellSize * 0.5f);
            graph.Connect(back[i], back[i + 1], twoWay: false, laneWidth: map.CellSize * 0.5f);
        }
        // Join each end's junction: lanes coming into it may go onto the ramp, and the ramp's
        // lane down may go out on every other side.
        Join(graph, map, ax, az, sideToRamp: SideOf(d), leave: forward[0], arrive: back[3], offset, log);
        Join(graph, map, bx, bz, sideToRamp: SideOf(-d), leave: back[0], arrive: forward[3], offset, log);
    }

    private static void Join(NavGraph graph, CityMap map, int x, int z, int sideToRamp, int leave, int arrive, float offset, Log? log)
    {
        var centre = map.CellCenter(x, z);
        var links = map.StreetLinks(x, z) & ~(1 << sideToRamp);
        var joined = 0;
        for (var side = 0; side < 4; side++)
        {
            if ((links & (1 << side)) == 0) continue;
            var (dx, dz) = CityMap.Side(side);
            var e = new Vector3(dx, 0f, dz);
            var r = new Vector3(e.Z, 0f, -e.X);
            // Where the grid helper put the ends of the lanes on this side of the junction.
            var incoming = Near(graph, centre - r * offset + e * offset);
            var outgoing = Near(graph, centre + r * offset + e * offset);
            if (incoming >= 0)
            {
                graph.Connect(incoming, leave, twoWay: false, laneWidth: map.CellSize * 0.5f);
                joined++;
            }
            if (outgoing >= 0)
            {
                graph.Connect(arrive, outgoing, twoWay: false, laneWidth: map.CellSize * 0.5f);
                joined++;
            }
        }
        if (joined == 0)
        {
            // Only a dead end meets this ramp: let the lane down turn back up.
            graph.Connect(arrive, leave, twoWay: false, laneWidth: map.CellSize * 0.5f);
            log?.Warning($"The overpass at cell ({x}, {z}) meets no junction the road graph knows; it only turns back there.");
        }
    }

    private static int SideOf(Vector3 d) => d.X > 0.5f ? 0 : d.Z > 0.5f ? 1 : d.X < -0.5f ? 2 : 3;

    private static int Near(NavGraph graph, Vector3 position)
    {
        if (graph.NodeCount == 0) return -1;
        var node = graph.FindNearestNode(position);
        return node >= 0 && Vector3.Distance(graph.GetNodePosition(node), position) <= Snap ? node : -1;
    }
}
