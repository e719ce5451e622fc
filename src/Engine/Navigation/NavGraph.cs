using System.Numerics;

namespace CargoTown.Engine.Navigation;

/// <summary>
/// The roads as a graph: nodes are points on the road surface (world metres), edges are straight
/// lanes between two nodes, either two-way or one-way from the first node to the second. A city
/// builds one at load (by hand with <see cref="AddNode"/> and <see cref="Connect"/>, or from its
/// road map with <see cref="FromRoadGrid(bool[,], float, Vector3, float, bool)"/>) and hands it to
/// <see cref="NavigationSystem.SetGraph"/>.
///
/// Queries (nearest node, nearest point on an edge, path search) reuse buffers kept in the graph,
/// so after the first few they allocate nothing; for the same reason a graph is meant for the
/// game's thread only. Changing the graph is a load-time job: the spatial index is rebuilt, once,
/// by the first query after a change.
/// </summary>
public sealed partial class NavGraph
{
    /// <summary>Lane width given to edges that do not name one, metres.</summary>
    public const float DefaultLaneWidth = 3.5f;

    private struct Node
    {
        public Vector3 Position;
        public int FirstArc;
    }

    private struct Segment
    {
        public int A;
        public int B;
        public float Length;
        public float LaneWidth;
        public bool TwoWay;
    }

    // One way of travelling along a segment; the arcs leaving a node form a linked list.
    private struct Arc
    {
        public int To;
        public int Segment;
        public int Next;
    }

    private Node[] _nodes = new Node[16];
    private Segment[] _segments = new Segment[16];
    private Arc[] _arcs = new Arc[32];
    private int _nodeCount;
    private int _segmentCount;
    private int _arcCount;

    public int NodeCount => _nodeCount;

    /// <summary>Number of edges as connected (a two-way edge counts once).</summary>
    public int EdgeCount => _segmentCount;

    /// <summary>Counts every change to nodes or edges; agents re-plan when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Adds a node at a point on the road surface and returns its id (0, 1, 2, … in order).</summary>
    public int AddNode(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            throw new ArgumentException($"A navigation node needs a finite position, not {position}.", nameof(position));
        }
        if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        _nodes[_nodeCount] = new Node { Position = position, FirstArc = -1 };
        Changed();
        return _nodeCount++;
    }

    /// <summary>
    /// Joins two nodes with a straight edge. A one-way edge (<paramref name="twoWay"/> false) is
    /// driven from <paramref name="a"/> to <paramref name="b"/> only. Returns the edge's index.
    /// </summary>
    public int Connect(int a, int b, bool twoWay = true, float laneWidth = DefaultLaneWidth)
    {
        CheckNode(a, nameof(a));
        CheckNode(b, nameof(b));
        if (a == b) throw new ArgumentException($"An edge needs two different nodes; both ends are node {a}.", nameof(b));
        if (!(laneWidth > 0f) || !float.IsFinite(laneWidth))
        {
            throw new ArgumentOutOfRangeException(nameof(laneWidth), laneWidth, "A lane width is a positive number of metres.");
        }
        if (_segmentCount == _segments.Length) Array.Resize(ref _segments, _segments.Length * 2);
        var index = _segmentCount++;
        _segments[index] = new Segment
        {
            A = a,
            B = b,
            Length = Vector3.Distance(_nodes[a].Position, _nodes[b].Position),
            LaneWidth = laneWidth,
            TwoWay = twoWay,
        };
        AddArc(a, b, index);
        if (twoWay) AddArc(b, a, index);
        Changed();
        return index;
    }

    public Vector3 GetNodePosition(int node)
    {
        CheckNode(node, nameof(node));
        return _nodes[node].Position;
    }

    public NavEdge GetEdge(int edge)
    {
        if ((uint)edge >= (uint)_segmentCount)
        {
            throw new ArgumentOutOfRangeException(nameof(edge), edge, $"The graph has {_segmentCount} edges.");
        }
        ref readonly var s = ref _segments[edge];
        return new NavEdge(s.A, s.B, s.TwoWay, s.LaneWidth, s.Length);
    }

    /// <summary>Number of nodes that can be driven to straight from <paramref name="node"/>.</summary>
    public int OutgoingCount(int node)
    {
        CheckNode(node, nameof(node));
        var n = 0;
        for (var a = _nodes[node].FirstArc; a >= 0; a = _arcs[a].Next) n++;
        return n;
    }

    /// <summary>True when an edge lets one drive straight from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool CanDrive(int from, int to)
    {
        CheckNode(from, nameof(from));
        CheckNode(to, nameof(to));
        for (var a = _nodes[from].FirstArc; a >= 0; a = _arcs[a].Next)
        {
            if (_arcs[a].To == to) return true;
        }
        return false;
    }

    private void AddArc(int from, int to, int segment)
    {
        if (_arcCount == _arcs.Length) Array.Resize(ref _arcs, _arcs.Length * 2);
        _arcs[_arcCount] = new Arc { To = to, Segment = segment, Next = _nodes[from].FirstArc };
        _nodes[from].FirstArc = _arcCount++;
    }

    private void CheckNode(int node, string argument)
    {
        if ((uint)node >= (uint)_nodeCount)
        {
            throw new ArgumentOutOfRangeException(argument, node, $"There is no node {node}; the graph has {_nodeCount}.");
        }
    }

    private void Changed()
    {
        Version++;
        _indexDirty = true;
    }
}
