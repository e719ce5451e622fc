using System.Numerics;

namespace CargoTown.Engine.Navigation;

// A* over the graph, from and to points that may lie part-way along an edge. Cost is distance in
// metres; the straight line to the goal is the estimate, which never overestimates because every
// edge is a straight line itself.
public sealed partial class NavGraph
{
    // A point this close to an edge's end counts as standing on that node, so a car that stopped
    // exactly at a junction may leave it by any road, not only along the edge it was snapped to.
    private const float AtNode = 0.05f;

    // Corners closer than this are one corner; a bend of less than about one degree is no corner.
    private const float SameCorner = 1e-3f;
    private const float StraightCosine = 0.99985f;

    // Searches are numbered so that the per-node arrays need no clearing between them.
    private int[] _stamp = Array.Empty<int>();
    private float[] _cost = Array.Empty<float>();
    private float[] _estimate = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _heapIndex = Array.Empty<int>();
    private int[] _heap = Array.Empty<int>();
    private int _heapCount;
    private int _searchStamp;
    private readonly List<int> _chain = new();

    // Where a search may begin and how it may finish; -1 marks an unused slot.
    private struct SearchEnds
    {
        public int SeedA, SeedB;
        public float SeedCostA, SeedCostB;
        public float Direct;
        public int EntryA, EntryB;
        public float EntryCostA, EntryCostB;
        public Vector3 Goal;
    }

    /// <summary>
    /// Shortest drive from node to node. Fills <paramref name="nodes"/> (cleared first) with the
    /// node ids from <paramref name="startNode"/> to <paramref name="goalNode"/>, both included;
    /// returns false, leaving the list empty, when no edge sequence leads there.
    /// </summary>
    public bool FindPath(int startNode, int goalNode, List<int> nodes)
    {
        CheckNode(startNode, nameof(startNode));
        CheckNode(goalNode, nameof(goalNode));
        nodes.Clear();
        var ends = new SearchEnds
        {
            SeedA = startNode, SeedB = -1, Direct = float.PositiveInfinity,
            EntryA = goalNode, EntryB = -1, Goal = _nodes[goalNode].Position,
        };
        if (!Run(ref ends)) return false;
        CollectChain();
        for (var i = _chain.Count - 1; i >= 0; i--) nodes.Add(_chain[i]);
        return true;
    }

    /// <summary>
    /// Shortest drive between two world positions. Both are snapped to the nearest point on an
    /// edge; <paramref name="corners"/> (cleared first) receives <paramref name="from"/>, the
    /// points where the path joins and leaves the graph, the nodes between, and finally
    /// <paramref name="to"/> itself — so the first and last legs run straight off the road when the
    /// ends lie off it. Corners that coincide or lie on a straight line are merged. False, with an
    /// empty list, when the graph has no edge or the goal cannot be reached.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!TryFindNearestPoint(from, out var start) || !TryFindNearestPoint(to, out var goal)) return false;
        return FindPath(from, start, goal, to, corners);
    }

    /// <summary>As <see cref="FindPath(Vector3, Vector3, List{Vector3})"/>, between points already on the graph.</summary>
    public bool FindPath(in NavGraphPoint from, in NavGraphPoint to, List<Vector3> corners)
    {
        corners.Clear();
        if ((uint)from.Edge >= (uint)_segmentCount || (uint)to.Edge >= (uint)_segmentCount) return false;
        return FindPath(from.Position, from, to, to.Position, corners);
    }

    private bool FindPath(Vector3 fromPosition, in NavGraphPoint start, in NavGraphPoint goal, Vector3 toPosition, List<Vector3> corners)
    {
        ref readonly var s = ref _segments[start.Edge];
        ref readonly var g = ref _segments[goal.Edge];
        var startAlong = start.T * s.Length;
        var goalAlong = goal.T * g.Length;
        var ends = new SearchEnds
        {
            // Forward along the start edge is always allowed; backward only on a two-way edge.
            SeedB = s.B, SeedCostB = s.Length - startAlong,
            SeedA = s.TwoWay || startAlong <= AtNode ? s.A : -1, SeedCostA = startAlong,
            // The goal edge is entered at its first node, or at its second if driving back is allowed.
            EntryA = g.A, EntryCostA = goalAlong,
            EntryB = g.TwoWay || g.Length - goalAlong <= AtNode ? g.B : -1, EntryCostB = g.Length - goalAlong,
            Direct = float.PositiveInfinity,
            Goal = goal.Position,
        };
        if (start.Edge == goal.Edge)
        {
            if (goalAlong >= startAlong - AtNode) ends.Direct = MathF.Max(0f, goalAlong - startAlong);
            else if (s.TwoWay) ends.Direct = startAlong - goalAlong;
        }
        if (!Run(ref ends)) return false;

        CollectChain();
        AddCorner(corners, fromPosition, false);
        AddCorner(corners, start.Position, false);
        for (var i = _chain.Count - 1; i >= 0; i--) AddCorner(corners, _nodes[_chain[i]].Position, false);
        AddCorner(corners, goal.Position, false);
        AddCorner(corners, toPosition, true);
        return true;
    }

    /// <summary>Appends a corner, merging it with the last one when they coincide or run straight on.</summary>
    private static void AddCorner(List<Vector3> corners, Vector3 p, bool last)
    {
        var n = corners.Count;
        if (n > 0 && Vector3.DistanceSquared(corners[n - 1], p) < SameCorner * SameCorner)
        {
            // The destination is kept exactly as asked; only the path's own start is never moved.
            if (last && n > 1) corners[n - 1] = p;
            return;
        }
        if (n >= 2)
        {
            var a = corners[n - 2];
            var b = corners[n - 1];
            var ab = b - a;
            var bp = p - b;
            if (Vector3.Dot(ab, bp) > StraightCosine * ab.Length() * bp.Length())
            {
                corners[n - 1] = p;
                return;
            }
        }
        corners.Add(p);
    }

    private bool Run(ref SearchEnds ends)
    {
        var goal = _nodeCount; // the goal point is one extra, virtual node
        Prepare(goal + 1);
        const int FromStart = -2;
        if (ends.SeedA >= 0) Open(ends.SeedA, ends.SeedCostA, FromStart, ends.Goal);
        if (ends.SeedB >= 0) Open(ends.SeedB, ends.SeedCostB, FromStart, ends.Goal);
        if (float.IsFinite(ends.Direct)) Open(goal, ends.Direct, FromStart, ends.Goal);

        while (_heapCount > 0)
        {
            var u = Pop();
            if (u == goal) return true;
            var cost = _cost[u];
            if (u == ends.EntryA) Open(goal, cost + ends.EntryCostA, u, ends.Goal);
            if (u == ends.EntryB) Open(goal, cost + ends.EntryCostB, u, ends.Goal);
            for (var a = _nodes[u].FirstArc; a >= 0; a = _arcs[a].Next)
            {
                ref readonly var arc = ref _arcs[a];
                Open(arc.To, cost + _segments[arc.Segment].Length, u, ends.Goal);
            }
        }
        return false;
    }

    private void Prepare(int size)
    {
        if (_stamp.Length < size)
        {
            var capacity = Math.Max(size, _nodes.Length + 1);
            _stamp = new int[capacity];
            _cost = new float[capacity];
            _estimate = new float[capacity];
            _parent = new int[capacity];
            _heapIndex = new int[capacity];
            _heap = new int[capacity];
            _searchStamp = 0;
            _chain.Capacity = Math.Max(_chain.Capacity, capacity);
        }
        if (++_searchStamp == int.MaxValue)
        {
            Array.Clear(_stamp);
            _searchStamp = 1;
        }
        _heapCount = 0;
    }

    private void Open(int node, float cost, int parent, Vector3 goal)
    {
        if (_stamp[node] != _searchStamp)
        {
            _stamp[node] = _searchStamp;
            _cost[node] = cost;
            _parent[node] = parent;
            _estimate[node] = cost + (node == _nodeCount ? 0f : Vector3.Distance(_nodes[node].Position, goal));
            _heap[_heapCount] = node;
            _heapIndex[node] = _heapCount;
            SiftUp(_heapCount++);
            return;
        }
        var at = _heapIndex[node];
        if (at < 0 || cost >= _cost[node]) return; // settled already, or no better
        _estimate[node] -= _cost[node] - cost;
        _cost[node] = cost;
        _parent[node] = parent;
        SiftUp(at);
    }

    private int Pop()
    {
        var top = _heap[0];
        _heapIndex[top] = -1;
        var last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapIndex[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        var node = _heap[i];
        var key = _estimate[node];
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            var other = _heap[up];
            if (_estimate[other] <= key) break;
            _heap[i] = other;
            _heapIndex[other] = i;
            i = up;
        }
        _heap[i] = node;
        _heapIndex[node] = i;
    }

    private void SiftDown(int i)
    {
        var node = _heap[i];
        var key = _estimate[node];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _estimate[_heap[child + 1]] < _estimate[_heap[child]]) child++;
            var other = _heap[child];
            if (_estimate[other] >= key) break;
            _heap[i] = other;
            _heapIndex[other] = i;
            i = child;
        }
        _heap[i] = node;
        _heapIndex[node] = i;
    }

    // The nodes of the found path, from the goal back to the start.
    private void CollectChain()
    {
        _chain.Clear();
        for (var p = _parent[_nodeCount]; p >= 0; p = _parent[p]) _chain.Add(p);
    }
}
