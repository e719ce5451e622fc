/*
 * Checks both forms of NavGraph.FindPath: between node numbers, which fills a list of nodes, and
 * between positions, which fills a list of corners. Where a route is unique the exact list is
 * compared; where several can be equally short, its length and the legality of each step are.
 * Random graphs are checked against the Dijkstra method below. Other tests cover one-way roads,
 * unreachable goals and the promise that repeated searches allocate no memory.
 */
using System.Numerics;
using CargoTown.Engine.Navigation;

namespace CargoTown.Engine.Tests.Navigation;

public class NavGraphSearchTests
{
    // 0 — 1 — 2
    // |   |   |
    // 3 — 4 — 5      10 m apart, z grows downwards in the picture; the 1–4 edge is missing.
    // |   |   |
    // 6 — 7 — 8
    private static NavGraph Grid3(bool withMiddleSpoke = false)
    {
        var g = new NavGraph();
        for (var z = 0; z < 3; z++)
        {
            // Row by row, so a node's number is z * 3 + x: node 5 is at x = 20, z = 10.
            for (var x = 0; x < 3; x++) g.AddNode(new Vector3(x * 10f, 0f, z * 10f));
        }
        int[][] edges = [[0, 1], [1, 2], [3, 4], [4, 5], [6, 7], [7, 8], [0, 3], [3, 6], [2, 5], [5, 8], [4, 7]];
        foreach (var e in edges) g.Connect(e[0], e[1]);
        if (withMiddleSpoke) g.Connect(1, 4);
        return g;
    }

    [Theory]
    [InlineData(0, 8, false, 40f)]
    [InlineData(1, 4, false, 30f)] // round the missing spoke
    [InlineData(1, 4, true, 10f)]
    [InlineData(6, 2, false, 40f)]
    [InlineData(2, 2, false, 0f)]
    public void Node_paths_are_shortest_and_drivable(int start, int goal, bool spoke, float length)
    {
        // Without the spoke, 1 to 4 goes round by 0 and 3 or by 2 and 5, 30 m either way. Such
        // ties are why the length is checked and not the nodes.
        var g = Grid3(spoke);
        var nodes = new List<int>();
        Assert.True(g.FindPath(start, goal, nodes));
        Assert.Equal(length, PathLength(g, nodes), 3);
        // This also demands that a path from a node to itself holds that node and isn't empty.
        Assert.Equal(start, nodes[0]);
        Assert.Equal(goal, nodes[^1]);
        for (var i = 1; i < nodes.Count; i++) Assert.True(g.CanDrive(nodes[i - 1], nodes[i]));
    }

    [Fact]
    public void No_path_between_separate_road_networks_says_so_and_leaves_the_list_empty()
    {
        var g = Grid3();
        var island = g.AddNode(new Vector3(100f, 0f, 100f));
        var island2 = g.AddNode(new Vector3(110f, 0f, 100f));
        g.Connect(island, island2);
        // The old entry shows that a failed search clears the caller's list.
        var nodes = new List<int> { 42 };
        Assert.False(g.FindPath(0, island, nodes));
        Assert.Empty(nodes);

        var corners = new List<Vector3> { Vector3.One };
        // Both positions do have a road nearby, so the failure comes from the missing link and not
        // from the snapping.
        Assert.False(g.FindPath(new Vector3(1f, 0f, 1f), new Vector3(105f, 0f, 101f), corners));
        Assert.Empty(corners);
        // ...and the same graph still finds paths afterwards.
        Assert.True(g.FindPath(island2, island, nodes));
    }

    [Fact]
    public void One_way_edges_are_driven_only_from_their_first_node()
    {
        // A ring of four one-way edges 0→1→2→3→0, 10 m each: going "back" one step costs 30 m.
        var g = new NavGraph();
        g.AddNode(new Vector3(0, 0, 0));
        g.AddNode(new Vector3(10, 0, 0));
        g.AddNode(new Vector3(10, 0, 10));
        g.AddNode(new Vector3(0, 0, 10));
        // The remainder closes the ring: the last edge runs from 3 back to 0.
        for (var i = 0; i < 4; i++) g.Connect(i, (i + 1) % 4, twoWay: false);
        var nodes = new List<int>();

        Assert.True(g.FindPath(0, 1, nodes));
        Assert.Equal(new[] { 0, 1 }, nodes);
        Assert.True(g.FindPath(1, 0, nodes));
        Assert.Equal(new[] { 1, 2, 3, 0 }, nodes);
        Assert.True(g.CanDrive(0, 1));
        Assert.False(g.CanDrive(1, 0));

        // A dead-end one-way spur leads nowhere back.
        var spur = g.AddNode(new Vector3(-10, 0, 0));
        // Edges lead into the spur but none leads out, so it can be a goal but not a start.
        g.Connect(0, spur, twoWay: false);
        Assert.False(g.FindPath(spur, 0, nodes));
        Assert.True(g.FindPath(2, spur, nodes));
        Assert.Equal(new[] { 2, 3, 0, spur }, nodes);
    }

    [Fact]
    public void Points_along_a_one_way_edge_are_reached_forward_or_the_long_way_round()
    {
        var g = new NavGraph();
        g.AddNode(new Vector3(0, 0, 0));
        g.AddNode(new Vector3(10, 0, 0));
        g.AddNode(new Vector3(10, 0, 10));
        g.AddNode(new Vector3(0, 0, 10));
        for (var i = 0; i < 4; i++) g.Connect(i, (i + 1) % 4, twoWay: false);
        var corners = new List<Vector3>();

        // Both points are on the edge 0→1 and the goal lies ahead, so the path passes no node and
        // has just two corners.
        Assert.True(g.FindPath(new Vector3(2, 0, 0), new Vector3(8, 0, 0), corners));
        Assert.Equal(new[] { new Vector3(2, 0, 0), new Vector3(8, 0, 0) }, corners);

        // Now the goal lies behind the start on the same one-way edge. The path must leave by node
        // 1, go round the ring and enter the edge again at node 0, although the two points are 6 m
        // apart.
        Assert.True(g.FindPath(new Vector3(8, 0, 0), new Vector3(2, 0, 0), corners));
        Assert.Equal(new[] { new Vector3(8, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10), new Vector3(0, 0, 0), new Vector3(2, 0, 0) }, corners);
        Assert.Equal(2f + 10f + 10f + 10f + 2f, Length(corners), 3);
    }

    [Fact]
    public void Off_road_ends_join_the_graph_at_the_nearest_point_and_straight_runs_collapse()
    {
        // A straight road of five nodes along x, then a bend up to (40, 0, 20).
        var g = new NavGraph();
        for (var i = 0; i < 5; i++) g.AddNode(new Vector3(i * 10f, 0f, 0f));
        var top = g.AddNode(new Vector3(40f, 0f, 20f));
        for (var i = 0; i < 4; i++) g.Connect(i, i + 1);
        g.Connect(4, top);
        var corners = new List<Vector3>();

        // The start is 4 m beside the road and joins it at (3, 0, 0); the goal is 3 m beside the
        // upright part and joins at (40, 0, 15).
        var from = new Vector3(3f, 0f, -4f);
        var to = new Vector3(43f, 0f, 15f);
        Assert.True(g.FindPath(from, to, corners));
        // from, its road point, the bend, the road point by the goal, the goal; the nodes in the
        // straight run are no corners.
        Assert.Equal(new[] { from, new Vector3(3f, 0f, 0f), new Vector3(40f, 0f, 0f), new Vector3(40f, 0f, 15f), to }, corners);
    }

    [Fact]
    public void A_star_matches_a_plain_shortest_path_search_on_random_graphs()
    {
        var random = new Random(7);
        // One list serves all the searches, so leftovers from an earlier path would show up as a
        // wrong length.
        var nodes = new List<int>();
        for (var round = 0; round < 20; round++)
        {
            var g = new NavGraph();
            var n = 40;
            for (var i = 0; i < n; i++) g.AddNode(new Vector3(random.NextSingle() * 200f, random.NextSingle() * 4f, random.NextSingle() * 200f));
            for (var i = 0; i < 90; i++)
            {
                int a = random.Next(n), b = random.Next(n);
                // About a third of the edges are one-way, which leaves some pairs without a path
                // and so tests the failing result too.
                if (a != b) g.Connect(a, b, twoWay: random.Next(3) > 0);
            }
            for (var q = 0; q < 30; q++)
            {
                int s = random.Next(n), t = random.Next(n);
                var reference = Dijkstra(g, s, t);
                var found = g.FindPath(s, t, nodes);
                // An infinite reference means the goal can't be reached, and FindPath must return
                // false in just those cases.
                Assert.Equal(float.IsFinite(reference), found);
                if (!found) continue;
                Assert.Equal(reference, PathLength(g, nodes), 2);
                for (var i = 1; i < nodes.Count; i++) Assert.True(g.CanDrive(nodes[i - 1], nodes[i]));
            }
        }
    }

    [Fact]
    public void Searches_and_queries_allocate_nothing_after_the_first()
    {
        var g = NavWorld.Town(laneOffset: 2f);
        // The lists get their full size up front, since growing them would count as allocation. A
        // shortest path visits a node at most once; the four extra corners are the two end
        // positions and their points on the road.
        var nodes = new List<int>(g.NodeCount);
        var corners = new List<Vector3>(g.NodeCount + 4);
        var a = NavWorld.TownCell(0, 0);
        var b = NavWorld.TownCell(12, 12);
        // One search of each form runs before the measurement, so that whatever is set up on first
        // use is not counted.
        g.FindPath(a, b, corners);
        g.FindPath(0, g.NodeCount - 1, nodes);

        // The count is for this thread alone, so tests running on other threads don't disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // The remainder walks the start through the 13 cells of one side while the goal moves
            // the opposite way, shifted off its cell by (3, 0, 7).
            var from = NavWorld.TownCell(i % 13, 0);
            var to = NavWorld.TownCell(12 - i % 13, 12) + new Vector3(3f, 0f, 7f);
            g.FindPath(from, to, corners);
            g.FindPath(i % g.NodeCount, (i * 7) % g.NodeCount, nodes);
            g.FindNearestNode(to);
            g.TryFindNearestPoint(from, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Adds up the straight 3D distances between neighbouring nodes; a list of one node gives 0.
    /// </summary>
    private static float PathLength(NavGraph g, List<int> nodes)
    {
        var length = 0f;
        for (var i = 1; i < nodes.Count; i++) length += Vector3.Distance(g.GetNodePosition(nodes[i - 1]), g.GetNodePosition(nodes[i]));
        return length;
    }

    private static float Length(List<Vector3> corners)
    {
        var length = 0f;
        for (var i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }

    // Textbook O(n²) Dijkstra over the graph's public view.
    private static float Dijkstra(NavGraph g, int s, int t)
    {
        var n = g.NodeCount;
        // Infinity stands for "not reached yet" and is what the method returns if t is never
        // reached.
        var dist = Enumerable.Repeat(float.PositiveInfinity, n).ToArray();
        var done = new bool[n];
        dist[s] = 0f;
        for (var round = 0; round < n; round++)
        {
            var u = -1;
            for (var i = 0; i < n; i++)
            {
                // Takes the unfinished node with the smallest distance. No later route can shorten
                // it, because lengths are not negative.
                if (!done[i] && (u < 0 || dist[i] < dist[u])) u = i;
            }
            // If even the nearest unfinished node is at infinity, the rest can't be reached from
            // s.
            if (u < 0 || float.IsPositiveInfinity(dist[u])) break;
            done[u] = true;
            for (var e = 0; e < g.EdgeCount; e++)
            {
                var edge = g.GetEdge(e);
                // An edge can be driven from A to B in any case, and from B to A only when it is
                // two-way.
                if (edge.A == u) dist[edge.B] = MathF.Min(dist[edge.B], dist[u] + edge.Length);
                if (edge.TwoWay && edge.B == u) dist[edge.A] = MathF.Min(dist[edge.A], dist[u] + edge.Length);
            }
        }
        return dist[t];
    }
}
