using System.Numerics;
using CargoTown.Engine.Navigation;

namespace CargoTown.Engine.Tests.Navigation;

public class RoadGridTests
{
    [Theory]
    [InlineData(true, 16, 24)]  // junctions and bends only: 4 × 4 junctions, 3 blocks per street
    [InlineData(false, 88, 96)] // a node per road cell
    public void Straight_runs_merge_into_one_edge_between_junctions(bool merge, int nodes, int edges)
    {
        var g = NavGraph.FromRoadGrid(NavWorld.TownMap(), 10f, NavWorld.TownOrigin, "#", 0f, merge);
        Assert.Equal(nodes, g.NodeCount);
        Assert.Equal(edges, g.EdgeCount);
        for (var e = 0; e < g.EdgeCount; e++)
        {
            var edge = g.GetEdge(e);
            Assert.True(edge.TwoWay);
            Assert.Equal(10f, edge.LaneWidth);
        }
        // Whatever the merging, the drive between two junctions is the same.
        var corners = new List<Vector3>();
        Assert.True(g.FindPath(NavWorld.TownCell(0, 0), NavWorld.TownCell(12, 8), corners));
        Assert.Equal(200f, Length(corners), 2);
    }

    [Fact]
    public void A_text_map_reads_like_a_map_with_its_first_row_furthest_along_z()
    {
        var g = NavGraph.FromRoadGrid(new[]
        {
            "#..",
            "=#=", // any listed character is road
            "  #",
        }, 10f, new Vector3(100f, 2f, 200f), "#=");
        // Two dead ends and two bends; the middle cell of the row is a straight run.
        var positions = Enumerable.Range(0, g.NodeCount).Select(g.GetNodePosition).OrderBy(p => p.X).ThenBy(p => p.Z);
        Assert.Equal(new[]
        {
            new Vector3(105f, 2f, 215f), new Vector3(105f, 2f, 225f),
            new Vector3(125f, 2f, 205f), new Vector3(125f, 2f, 215f),
        }, positions);
        Assert.Equal(3, g.EdgeCount);
        var corners = new List<Vector3>();
        Assert.True(g.FindPath(new Vector3(105f, 2f, 225f), new Vector3(125f, 2f, 205f), corners));
        Assert.Equal(40f, Length(corners), 3);
    }

    [Fact]
    public void Lanes_keep_to_the_right_of_the_road_in_both_directions()
    {
        var g = NavWorld.Town(laneOffset: 2f);
        var corners = new List<Vector3>();
        var westEnd = NavWorld.TownCell(0, 4);
        var eastEnd = NavWorld.TownCell(12, 4);
        var z = westEnd.Z;

        // Eastbound (+x): the right-hand side is −z.
        Assert.True(g.FindPath(westEnd + new Vector3(6f, 0f, -2f), eastEnd + new Vector3(-6f, 0f, -2f), corners));
        Assert.All(corners, c => Assert.Equal(z - 2f, c.Z, 3));
        // Westbound (−x): the right-hand side is +z.
        Assert.True(g.FindPath(eastEnd + new Vector3(-6f, 0f, 2f), westEnd + new Vector3(6f, 0f, 2f), corners));
        Assert.All(corners, c => Assert.Equal(z + 2f, c.Z, 3));
        // Northbound (+z) on a street along z: the right-hand side is +x.
        var south = NavWorld.TownCell(8, 0);
        var north = NavWorld.TownCell(8, 12);
        Assert.True(g.FindPath(south + new Vector3(2f, 0f, 6f), north + new Vector3(2f, 0f, -6f), corners));
        Assert.All(corners, c => Assert.Equal(south.X + 2f, c.X, 3));

        for (var e = 0; e < g.EdgeCount; e++) Assert.False(g.GetEdge(e).TwoWay);
    }

    [Fact]
    public void Every_lane_leads_to_every_other()
    {
        var g = NavWorld.Town(laneOffset: 2.5f);
        var nodes = new List<int>();
        for (var n = 0; n < g.NodeCount; n++)
        {
            Assert.True(g.FindPath(0, n, nodes), $"node {n} cannot be reached");
            Assert.True(g.FindPath(n, 0, nodes), $"node {n} is a trap");
        }
    }

    [Fact]
    public void Only_a_dead_end_lets_a_lane_turn_back()
    {
        // One straight street of six cells: to get onto the other lane one drives to the end.
        var g = NavGraph.FromRoadGrid(new[] { "######" }, 10f, Vector3.Zero, "#", laneOffset: 2f);
        var corners = new List<Vector3>();
        Assert.True(g.FindPath(new Vector3(20f, 0f, 3f), new Vector3(15f, 0f, 7f), corners));
        Assert.True(Length(corners) > 60f, $"the path is {Length(corners)} m long");
        Assert.True(corners.Max(c => c.X) > 50f); // it went to the east end

        // Two blocks side by side, no dead end: getting onto the other lane means driving round
        // a block and turning at a junction.
        var blocks = NavGraph.FromRoadGrid(new[] { "#######", "#..#..#", "#######" }, 10f, Vector3.Zero, "#", laneOffset: 2f);
        Assert.True(blocks.FindPath(new Vector3(20f, 0f, 3f), new Vector3(15f, 0f, 7f), corners));
        Assert.True(Length(corners) > 100f, $"the path is {Length(corners)} m long");

        // A single ring has no junction at all: its two directions never meet.
        var ring = NavGraph.FromRoadGrid(new[] { "####", "#..#", "####" }, 10f, Vector3.Zero, "#", laneOffset: 2f);
        Assert.False(ring.FindPath(new Vector3(20f, 0f, 3f), new Vector3(15f, 0f, 7f), corners));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 5f)]
    [InlineData(10f, -1f)]
    public void Bad_cell_sizes_and_lane_offsets_are_refused(float cell, float offset)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => NavGraph.FromRoadGrid(new bool[2, 2], cell, Vector3.Zero, offset));
    }

    private static float Length(List<Vector3> corners)
    {
        var length = 0f;
        for (var i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }
}
