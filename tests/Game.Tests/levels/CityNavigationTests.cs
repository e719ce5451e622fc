using System.Numerics;
using CargoTown.Engine.Navigation;

namespace CargoTown.Game.Tests.Levels;

/// <summary>The road graph the city hands to traffic and the autopilot.</summary>
public sealed class CityNavigationTests : IDisposable
{
    private readonly CityWorld _world = new();

    public void Dispose() => _world.Dispose();

    private NavGraph Graph => _world.Runtime.Navigation.Graph!;

    [Fact]
    public void The_city_sets_the_scenes_road_graph()
    {
        Assert.NotNull(_world.Runtime.Navigation.Graph);
        Assert.Same(_world.Builder.Graph, _world.Runtime.Navigation.Graph);
        Assert.Empty(_world.Problems);
    }

    [Fact]
    public void Every_node_can_reach_every_other_node()
    {
        var graph = Graph;
        var path = new List<int>();
        for (var n = 1; n < graph.NodeCount; n++)
        {
            Assert.True(graph.FindPath(0, n, path), $"no way from node 0 to node {n} at {graph.GetNodePosition(n)}");
            Assert.True(graph.FindPath(n, 0, path), $"no way back from node {n} at {graph.GetNodePosition(n)}");
        }
    }

    [Fact]
    public void Every_street_cell_has_a_lane_through_it_on_each_side_of_its_middle()
    {
        var graph = Graph;
        var map = _world.Map;
        foreach (var (x, z) in _world.Builder.StreetCells())
        {
            var centre = map.CellCenter(x, z);
            Assert.True(graph.TryFindNearestPoint(centre, out var point));
            Assert.True(point.Distance <= 3.5f * 1.42f + 0.01f, $"street cell ({x}, {z}) is {point.Distance} m from the nearest lane");
        }
    }

    [Fact]
    public void Lanes_keep_to_the_right_hand_side()
    {
        var graph = Graph;
        var map = _world.Map;
        // The long bottom street (z = 0): a lane heading east runs south of the middle (right of +x is −z).
        var west = map.CellCenter(1, 0);
        var east = map.CellCenter(3, 0);
        var path = new List<Vector3>();
        Assert.True(graph.FindPath(west, east, path));
        foreach (var p in path)
        {
            if (p.X > west.X + 4f && p.X < east.X - 4f) Assert.True(p.Z < west.Z - 1f, $"eastbound lane at {p}, north of the middle");
        }
    }

    [Fact]
    public void The_overpass_carries_its_lanes_over_the_street_it_crosses_and_not_into_it()
    {
        var graph = Graph;
        var map = _world.Map;
        var o = map.Overpasses[0];
        // Arriving at the junction west of the ramp from the west, the way on east is over the deck.
        const float lane = 3.5f;
        var from = graph.FindNearestNode(map.CellCenter(4, 4) + new Vector3(-lane, 0f, -lane));
        var to = graph.FindNearestNode(map.CellCenter(12, 4) + new Vector3(lane, 0f, -lane));
        var nodes = new List<int>();
        Assert.True(graph.FindPath(from, to, nodes));
        Assert.True(nodes.Exists(n => MathF.Abs(graph.GetNodePosition(n).Y - o.Height) < 0.01f),
            string.Join(" ", nodes.Select(n => graph.GetNodePosition(n))));
        // And back the other way, on the other lane.
        var back = graph.FindNearestNode(map.CellCenter(12, 4) + new Vector3(lane, 0f, lane));
        var home = graph.FindNearestNode(map.CellCenter(4, 4) + new Vector3(-lane, 0f, lane));
        Assert.True(graph.FindPath(back, home, nodes));
        Assert.True(nodes.Exists(n => MathF.Abs(graph.GetNodePosition(n).Y - o.Height) < 0.01f));
        var path = new List<Vector3>();
        // No node of the graph lies on the crossing street's cell at street level except its own
        // through lanes: the deck's nodes are up at the deck.
        for (var n = 0; n < graph.NodeCount; n++)
        {
            var p = graph.GetNodePosition(n);
            var (cx, cz) = map.CellOf(p);
            if (o.Covers(cx, cz) && cx != 8) Assert.True(p.Y > 0.5f || MathF.Abs(p.X - map.CellCenter(cx, cz).X) > 5f,
                $"node {n} at {p} sits at street level on a ramp cell");
        }
        // The street under the deck still goes north–south.
        Assert.True(graph.FindPath(map.CellCenter(8, 0), map.CellCenter(8, 8), path));
        Assert.DoesNotContain(path, p => p.Y > 0.5f);
    }
}
