/*
 * Checks the nearest-node and nearest-point lookups of NavGraph. Small hand-made graphs give
 * answers that can be worked out on paper, and a large random one is compared with the two Brute
 * methods, which look at every edge or node through the graph's public methods. Further tests add
 * roads after a query, ask an empty graph and make building calls that must be refused.
 */
using System.Numerics;
using CargoTown.Engine.Navigation;

namespace CargoTown.Engine.Tests.Navigation;

public class NavGraphQueryTests
{
    // An L: (0,0,0) — (20,0,0) — (20,0,30), plus a raised spur (20,0,30) — (20,5,40).
    private static NavGraph Ell()
    {
        // Nodes and edges are numbered from 0 in the order they are added; the Connect calls and
        // the expected edge numbers rely on that.
        var g = new NavGraph();
        g.AddNode(new Vector3(0, 0, 0));
        g.AddNode(new Vector3(20, 0, 0));
        g.AddNode(new Vector3(20, 0, 30));
        g.AddNode(new Vector3(20, 5, 40));
        g.Connect(0, 1);
        g.Connect(1, 2);
        g.Connect(2, 3, twoWay: false);
        return g;
    }

    [Theory]
    [InlineData(5f, 0f, 3f, 0, 5f, 0f, 0f)]      // beside the first edge
    [InlineData(-7f, 0f, -1f, 0, 0f, 0f, 0f)]    // beyond its end: clamped to the node
    [InlineData(24f, 0f, 12f, 1, 20f, 0f, 12f)]  // beside the second
    [InlineData(20f, 9f, 10f, 1, 20f, 0f, 10f)]  // above a road: straight down onto it
    [InlineData(500f, 0f, 500f, 2, 20f, 5f, 40f)] // far away: still the nearest end
    public void Positions_snap_to_the_nearest_point_on_an_edge(float x, float y, float z, int edge, float px, float py, float pz)
    {
        var g = Ell();
        Assert.True(g.TryFindNearestPoint(new Vector3(x, y, z), out var hit));
        Assert.Equal(edge, hit.Edge);
        Assert.Equal(px, hit.Position.X, 3);
        Assert.Equal(py, hit.Position.Y, 3);
        Assert.Equal(pz, hit.Position.Z, 3);
        // The distance is measured in 3D from the queried position, height included: 9 for the
        // point above the road.
        Assert.Equal(Vector3.Distance(new Vector3(x, y, z), hit.Position), hit.Distance, 3);
        // Compared without a tolerance: Edge and T alone must give back exactly the same position.
        Assert.Equal(hit.Position, g.PointOnEdge(hit.Edge, hit.T));
    }

    [Fact]
    public void The_grid_index_gives_the_same_answers_as_looking_at_everything()
    {
        // A fixed seed repeats the same graph and queries on each run.
        var random = new Random(3);
        var g = new NavGraph();
        // Clustered nodes with long and short edges, so that cells hold very different loads.
        for (var i = 0; i < 150; i++)
        {
            // Three strips, 80 wide and 600 long, start at x = 0, 300 and 600 with empty ground
            // between them.
            var cluster = i % 3 * 300f;
            g.AddNode(new Vector3(cluster + random.NextSingle() * 80f, random.NextSingle() * 3f, random.NextSingle() * 600f));
        }
        for (var i = 0; i < 220; i++)
        {
            int a = random.Next(150), b = random.Next(150);
            // Connect refuses to join a node to itself, so equal picks are skipped.
            if (a != b) g.Connect(a, b, twoWay: random.Next(2) == 0);
        }
        for (var q = 0; q < 600; q++)
        {
            // Queries reach from -300 to 1100 in x and -400 to 1000 in z, well outside the nodes
            // on all sides.
            var p = new Vector3(random.NextSingle() * 1400f - 300f, random.NextSingle() * 10f, random.NextSingle() * 1400f - 400f);
            Assert.True(g.TryFindNearestPoint(p, out var hit));
            // Distances are compared, not edge numbers, because edges that meet at a node can be
            // equally near.
            Assert.Equal(BruteNearestPointDistance(g, p), hit.Distance, 1e-3f);
            var node = g.FindNearestNode(p);
            Assert.Equal(BruteNearestNodeDistance(g, p), Vector3.Distance(p, g.GetNodePosition(node)), 1e-3f);
        }
    }

    [Fact]
    public void Queries_see_nodes_and_edges_added_after_an_earlier_query()
    {
        var g = Ell();
        var far = new Vector3(1000f, 0f, 1000f);
        // This query has to come before the additions: anything the graph prepared for it must not
        // hide the nodes and the edge added next.
        Assert.Equal(3, g.FindNearestNode(far));
        var a = g.AddNode(new Vector3(990f, 0f, 1000f));
        var b = g.AddNode(new Vector3(1010f, 0f, 1000f));
        // x = 995 is 5 from a and 15 from b.
        Assert.Equal(a, g.FindNearestNode(far + new Vector3(-5f, 0f, 0f)));
        var edge = g.Connect(a, b);
        // (1000, 0, 1002) lies beside the middle of the new edge, hence T = 0.5.
        Assert.True(g.TryFindNearestPoint(far + new Vector3(0f, 0f, 2f), out var hit));
        Assert.Equal(edge, hit.Edge);
        Assert.Equal(0.5f, hit.T, 4);
    }

    [Fact]
    public void An_empty_graph_has_no_nearest_node_nor_point()
    {
        var g = new NavGraph();
        Assert.Equal(-1, g.FindNearestNode(Vector3.Zero));
        Assert.False(g.TryFindNearestPoint(Vector3.Zero, out _));
        g.AddNode(Vector3.One);
        Assert.Equal(0, g.FindNearestNode(Vector3.Zero));
        Assert.False(g.TryFindNearestPoint(Vector3.Zero, out _)); // a lone node is no road
    }

    [Fact]
    public void Bad_building_calls_fail_with_a_reason()
    {
        var g = new NavGraph();
        var a = g.AddNode(Vector3.Zero);
        // Assert.Throws wants the exact type, so an ArgumentOutOfRangeException would not pass for
        // the ArgumentException here.
        Assert.Throws<ArgumentException>(() => g.Connect(a, a));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.Connect(a, 5));
        Assert.Throws<ArgumentException>(() => g.AddNode(new Vector3(float.NaN, 0f, 0f)));
        // A valid second node leaves the zero lane width as the sole reason to refuse the next
        // call.
        var b = g.AddNode(Vector3.UnitX);
        Assert.Throws<ArgumentOutOfRangeException>(() => g.Connect(a, b, laneWidth: 0f));
    }

    /// <summary>
    /// Gives the reference distance by projecting p onto each edge; infinity if there are no edges.
    /// </summary>
    private static float BruteNearestPointDistance(NavGraph g, Vector3 p)
    {
        var best = float.PositiveInfinity;
        for (var e = 0; e < g.EdgeCount; e++)
        {
            var edge = g.GetEdge(e);
            var a = g.GetNodePosition(edge.A);
            var ab = g.GetNodePosition(edge.B) - a;
            // The share of the way from A to B, clamped so that points past an end use the node.
            // For p = (5, 0, 3) and an edge from 0 to 20 along x it is 100 / 400 = 0.25, so the
            // nearest point is (5, 0, 0). An edge of no length uses 0 to avoid dividing by zero.
            var t = ab.LengthSquared() == 0f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }

    private static float BruteNearestNodeDistance(NavGraph g, Vector3 p)
    {
        var best = float.PositiveInfinity;
        for (var i = 0; i < g.NodeCount; i++) best = MathF.Min(best, Vector3.Distance(p, g.GetNodePosition(i)));
        return best;
    }
}
