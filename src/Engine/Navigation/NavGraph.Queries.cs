/*
 * Finds the node or the edge point nearest to a position, using two grids laid over x and z with
 * the same bounds and cell size. A query first calls EnsureIndex, which refills both grids if
 * _indexDirty is set, then passes a visitor struct to the grid's Search; the visitor measures each
 * item it is given in three dimensions and keeps the best. Queries write shared fields, the grids
 * and the edge stamps, so they must not overlap on one graph.
 */
using System.Numerics;

namespace CargoTown.Engine.Navigation;

// Nearest-node and nearest-point queries over two spatial grids (nodes, edges), rebuilt lazily.
public sealed partial class NavGraph
{
    // Enough cells for a large city, few enough that the index stays a few megabytes at most.
    private const int MaxIndexCells = 1 << 18;

    private readonly SpatialGrid _nodeIndex = new();
    private readonly SpatialGrid _segmentIndex = new();
    /// <summary>
    /// Starts true so that the first query builds the grids. An added node or edge enters them only
    /// after this is set again.
    /// </summary>
    private bool _indexDirty = true;
    private int[] _segmentStamp = Array.Empty<int>();
    private int _queryStamp;

    /// <summary>
    /// The node nearest to <paramref name="position"/> (straight-line distance), or -1 for an empty
    /// graph.
    /// </summary>
    public int FindNearestNode(Vector3 position)
    {
        // Returning early also keeps EnsureIndex from running without nodes, when its bounds would
        // stay infinite.
        if (_nodeCount == 0) return -1;
        EnsureIndex();
        var visitor = new NodeVisitor { Nodes = _nodes, Point = position, Best = -1, BestDistanceSquared = float.PositiveInfinity };
        _nodeIndex.Search(position.X, position.Z, ref visitor);
        return visitor.Best;
    }

    /// <summary>
    /// The point on any edge nearest to <paramref name="position"/> (nodes without edges are not
    /// counted). False when the graph has no edge.
    /// </summary>
    public bool TryFindNearestPoint(Vector3 position, out NavGraphPoint point)
    {
        if (_segmentCount == 0)
        {
            point = default;
            return false;
        }
        EnsureIndex();
        // New stamps are 0, so query numbers start at 1 and match no unvisited edge. Before the
        // counter can overflow, the stamps are cleared and counting restarts at 1, as old stamps
        // might otherwise equal new numbers.
        if (++_queryStamp == int.MaxValue)
        {
            Array.Clear(_segmentStamp);
            _queryStamp = 1;
        }
        var visitor = new SegmentVisitor
        {
            Graph = this,
            Point = position,
            Stamp = _queryStamp,
            Best = -1,
            BestDistanceSquared = float.PositiveInfinity,
        };
        _segmentIndex.Search(position.X, position.Z, ref visitor);
        point = new NavGraphPoint(visitor.Best, visitor.BestT, visitor.BestPosition, MathF.Sqrt(visitor.BestDistanceSquared));
        return true;
    }

    /// <summary>The point at <paramref name="t"/> (0…1) along <paramref name="edge"/>.</summary>
    public Vector3 PointOnEdge(int edge, float t)
    {
        ref readonly var s = ref _segments[edge];
        return Vector3.Lerp(_nodes[s.A].Position, _nodes[s.B].Position, Math.Clamp(t, 0f, 1f));
    }

    private void EnsureIndex()
    {
        if (!_indexDirty) return;
        _indexDirty = false;
        if (_segmentStamp.Length < _segmentCount) _segmentStamp = new int[Math.Max(_segmentCount, _segments.Length)];

        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (var i = 0; i < _nodeCount; i++)
        {
            var p = _nodes[i].Position;
            minX = MathF.Min(minX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        var cell = IndexCellSize(maxX - minX, maxZ - minZ);

        // Each grid is filled in two passes: Count for each item, then Allocate, then Add. Both
        // passes must give an item the same box; a node's box is a single point.
        _nodeIndex.Begin(minX, minZ, maxX, maxZ, cell);
        for (var i = 0; i < _nodeCount; i++)
        {
            var p = _nodes[i].Position;
            _nodeIndex.Count(p.X, p.Z, p.X, p.Z);
        }
        _nodeIndex.Allocate();
        for (var i = 0; i < _nodeCount; i++)
        {
            var p = _nodes[i].Position;
            _nodeIndex.Add(i, p.X, p.Z, p.X, p.Z);
        }

        _segmentIndex.Begin(minX, minZ, maxX, maxZ, cell);
        for (var i = 0; i < _segmentCount; i++)
        {
            SegmentBox(i, out var x0, out var z0, out var x1, out var z1);
            _segmentIndex.Count(x0, z0, x1, z1);
        }
        _segmentIndex.Allocate();
        for (var i = 0; i < _segmentCount; i++)
        {
            SegmentBox(i, out var x0, out var z0, out var x1, out var z1);
            _segmentIndex.Add(i, x0, z0, x1, z1);
        }
    }

    // About one edge length per cell keeps each cell's list short; a sprawling graph gets coarser
    // cells so that the grid stays within its budget.
    private float IndexCellSize(float extentX, float extentZ)
    {
        var total = 0f;
        for (var i = 0; i < _segmentCount; i++) total += _segments[i].Length;
        var cell = _segmentCount > 0 ? total / _segmentCount : 10f;
        cell = Math.Clamp(cell, 2f, 200f);
        // Keeps the cell count near MaxIndexCells. A 10 km square needs cells of about 19.5 m
        // (10001 / 512), which would replace a 12 m average edge length. The added metre keeps the
        // area above zero for a single node or a straight row. The result may exceed the 200 m
        // clamp.
        var budget = MathF.Sqrt((extentX + 1f) * (extentZ + 1f) / MaxIndexCells);
        return MathF.Max(cell, budget);
    }

    /// <summary>
    /// A diagonal edge's box also covers cells the edge does not cross; that only adds visits,
    /// since the visitor measures the edge itself.
    /// </summary>
    private void SegmentBox(int segment, out float x0, out float z0, out float x1, out float z1)
    {
        var a = _nodes[_segments[segment].A].Position;
        var b = _nodes[_segments[segment].B].Position;
        x0 = MathF.Min(a.X, b.X);
        x1 = MathF.Max(a.X, b.X);
        z0 = MathF.Min(a.Z, b.Z);
        z1 = MathF.Max(a.Z, b.Z);
    }

    /// <summary>
    /// Projects p onto the line from a to b: for a = (0,0,0), b = (10,0,0) and p = (4,0,3) this is
    /// 40 / 100 = 0.4, and points beyond an end clamp to 0 or 1. Ends less than a millionth of a
    /// metre apart give 0, which avoids dividing by zero.
    /// </summary>
    private static float ClosestT(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f) return 0f;
        return Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
    }

    private struct NodeVisitor : IGridVisitor
    {
        public Node[] Nodes;
        public Vector3 Point;
        public int Best;
        public float BestDistanceSquared;

        public readonly float BestDistance => MathF.Sqrt(BestDistanceSquared);

        public void Visit(int item)
        {
            var d = Vector3.DistanceSquared(Nodes[item].Position, Point);
            // With nodes 3 and 7 both 5 m away, 3 wins in either order of visits.
            if (d < BestDistanceSquared || (d == BestDistanceSquared && item < Best))
            {
                BestDistanceSquared = d;
                Best = item;
            }
        }
    }

    private struct SegmentVisitor : IGridVisitor
    {
        public NavGraph Graph;
        public Vector3 Point;
        public int Stamp;
        public int Best;
        public float BestT;
        public Vector3 BestPosition;
        public float BestDistanceSquared;

        public readonly float BestDistance => MathF.Sqrt(BestDistanceSquared);

        public void Visit(int item)
        {
            var stamps = Graph._segmentStamp;
            // An edge can be listed in several cells; the stamp lets each query measure it only
            // once.
            if (stamps[item] == Stamp) return;
            stamps[item] = Stamp;
            ref readonly var s = ref Graph._segments[item];
            var a = Graph._nodes[s.A].Position;
            var b = Graph._nodes[s.B].Position;
            var t = ClosestT(a, b, Point);
            var p = Vector3.Lerp(a, b, t);
            // Height counts here although the grids ignore it: a road 6 m overhead loses to one 4
            // m to the side.
            var d = Vector3.DistanceSquared(p, Point);
            // Ties go to the lower index, so the answer does not depend on the order cells are met.
            if (d < BestDistanceSquared || (d == BestDistanceSquared && item < Best))
            {
                BestDistanceSquared = d;
                Best = item;
                BestT = t;
                BestPosition = p;
            }
        }
    }
}
