using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels;

/// <summary>
/// A corner board at the route's next turn: a navy board of glowing chevrons on a tall post at the
/// far kerb of the junction, facing the truck as it comes and pointing the way it turns, like the
/// boards on a race track's bends. The chevrons on the road say "this way" near the truck; the board
/// says "turn here" from a block away, high enough to show over the cargo box from the chase camera.
/// It stands from <see cref="showMetres"/> before the corner until the truck is round it. Two
/// objects made at start (one a left board, one a right) and moved; nothing allocated per frame.
/// </summary>
public sealed class RouteTurnSign : Component
{
    /// <summary>The route read.</summary>
    public GuidanceRoute? route;
    /// <summary>The board shows when the turn is at most this far along the route, metres.</summary>
    public float showMetres = 110f;
    /// <summary>Smaller changes of direction are no turn for a driver, degrees.</summary>
    public float minTurnDegrees = 35f;
    /// <summary>Less route than this after the bend is a kink of the plan at its end, not a street, metres.</summary>
    public float minLegMetres = 6f;
    /// <summary>The way a turn leads is read this far along the route past its first bend, metres.</summary>
    public float turnSpanMetres = 20f;
    /// <summary>How far past the corner, along the way in, the board stands: across the street to its far kerb, metres.</summary>
    public float beyondMetres = 9f;
    /// <summary>How far the board stands to the outside of the bend, metres: off the middle of the view, where the objective arrow floats.</summary>
    public float outsideMetres = 4.5f;
    /// <summary>Height of the board's middle over the road, metres.</summary>
    public float boardHeight = 5f;

    private GameObject? _left;
    private GameObject? _right;

    /// <summary>The side of the turn on show: -1 left, 1 right, 0 none.</summary>
    public int Showing { get; private set; }

    /// <summary>The middle of the junction the board stands at, when one shows.</summary>
    public Vector3 Corner { get; private set; }

    /// <summary>Route metres from the truck to that turn, when one shows.</summary>
    public float MetresToTurn { get; private set; }

    protected override void Start()
    {
        _left = Board("Turn Sign Left", BoardMesh(pointsRight: false));
        _right = Board("Turn Sign Right", BoardMesh(pointsRight: true));
    }

    protected override void LateUpdate()
    {
        var r = route;
        var truck = r?.Truck;
        var side = 0;
        if (r is not null && truck is not null && truck.ActiveInHierarchy && r.HasRoute)
        {
            r.Refresh();
            side = NextTurn(r, truck.Transform.Position, out var corner, out var inward, out var metres);
            if (side != 0)
            {
                Corner = corner;
                MetresToTurn = metres;
                var board = side > 0 ? _right : _left;
                if (board is not null)
                {
                    var outside = new Vector3(inward.Z, 0f, -inward.X) * -side;
                    var at = corner + inward * beyondMetres + outside * outsideMetres;
                    board.Transform.Position = new Vector3(at.X, 0f, at.Z);
                    board.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(inward.X, inward.Z));
                }
            }
        }
        Showing = side;
        Show(_left, side < 0);
        Show(_right, side > 0);
    }

    /// <summary>
    /// The first real turn of <paramref name="r"/> ahead of <paramref name="position"/> within
    /// <see cref="showMetres"/>: its side (-1 left, 1 right, 0 none), its corner, the unit way in
    /// across the ground, and the route metres to it.
    /// </summary>
    internal int NextTurn(GuidanceRoute r, Vector3 position, out Vector3 corner, out Vector3 inward, out float metres)
    {
        corner = default;
        inward = default;
        var points = r.Points;
        var leg = r.Segment;
        r.DistanceToSegment(position, leg, out var t);
        metres = MathUtil.FlatDistance(points[leg], points[leg + 1]) * (1f - t);
        var minCos = MathF.Cos(minTurnDegrees * MathUtil.Deg2Rad);
        for (var k = leg + 1; k < points.Count - 1 && metres <= showMetres; k++)
        {
            // A turn at a junction is planned as two or three short bends; what the driver does
            // there is leave the way in for the street the route holds a little further on.
            var a = Across(points[k - 1], points[k]);
            var ahead = Along(points, k, turnSpanMetres, out var span, out var b);
            if (a != Vector3.Zero && b != Vector3.Zero && span >= minLegMetres && Vector3.Dot(a, b) <= minCos)
            {
                corner = Crossing(points[k], a, ahead, b);
                inward = a;
                // A driver going along a has (a.z, 0, -a.x) on the right, as a transform's Right.
                return Vector3.Dot(b, new Vector3(a.Z, 0f, -a.X)) > 0f ? 1 : -1;
            }
            metres += MathUtil.FlatDistance(points[k], points[k + 1]);
        }
        return 0;
    }

    private GameObject Board(string name, Mesh mesh)
    {
        var board = GameObject.Scene.CreateObject(name, Transform);
        board.Layer = GameObject.Layer;
        var renderer = board.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.castShadows = false;
        board.SetActive(false);
        return board;
    }

    private static void Show(GameObject? board, bool on)
    {
        if (board is not null && board.ActiveSelf != on) board.SetActive(on);
    }

    /// <summary>
    /// The point <paramref name="metres"/> along the route from corner <paramref name="k"/> (or its
    /// end), how far that is, and the way the leg it lies on goes.
    /// </summary>
    private static Vector3 Along(IReadOnlyList<Vector3> points, int k, float metres, out float went, out Vector3 way)
    {
        went = 0f;
        way = Vector3.Zero;
        for (var i = k; i < points.Count - 1; i++)
        {
            var length = MathUtil.FlatDistance(points[i], points[i + 1]);
            if (length < 1e-3f) continue;
            way = Across(points[i], points[i + 1]);
            if (went + length >= metres)
            {
                var u = (metres - went) / length;
                went = metres;
                return Vector3.Lerp(points[i], points[i + 1], u);
            }
            went += length;
        }
        return points[^1];
    }

    /// <summary>Where the street in (through <paramref name="p"/> along <paramref name="a"/>) meets the street out (through <paramref name="q"/> along <paramref name="b"/>): the junction's middle.</summary>
    private static Vector3 Crossing(Vector3 p, Vector3 a, Vector3 q, Vector3 b)
    {
        var cross = a.X * b.Z - a.Z * b.X;
        if (MathF.Abs(cross) < 0.2f) return p;
        var s = ((q.X - p.X) * b.Z - (q.Z - p.Z) * b.X) / cross;
        return new Vector3(p.X + a.X * s, p.Y, p.Z + a.Z * s);
    }

    private static Vector3 Across(Vector3 from, Vector3 to)
    {
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        var length = d.Length();
        return length < 1e-3f ? Vector3.Zero : d / length;
    }

    /// <summary>
    /// The board in its own frame: a driver coming along +z sees its face on the -z side, three
    /// chevrons pointing to the driver's right (+x) or left (-x), on a grey post.
    /// </summary>
    private Mesh BoardMesh(bool pointsRight)
    {
        var builder = new MeshBuilder { Emission = 1f };
        var navy = Color.FromHex("#1E2A3A");
        var orange = Color.FromHex("#FF8C1A");
        var mid = boardHeight;
        builder.AddBox(new Vector3(0f, mid * 0.5f - 0.4f, 0.1f), new Vector3(0.22f, mid - 0.8f, 0.22f), Color.FromHex("#8D97A5"));
        builder.AddBox(new Vector3(0f, mid, 0f), new Vector3(4.2f, 1.5f, 0.14f), Color.White);
        builder.AddBox(new Vector3(0f, mid, -0.02f), new Vector3(3.95f, 1.27f, 0.14f), navy);
        // The driver's right is +x in this frame, as for any transform.
        var way = pointsRight ? 1f : -1f;
        var angle = 42f * MathUtil.Deg2Rad;
        const float arm = 0.78f;
        var reach = new Vector2(MathF.Cos(angle) * arm * 0.5f, MathF.Sin(angle) * arm * 0.5f);
        for (var i = -1; i <= 1; i++)
        {
            var tipX = way * (i * 1.15f + 0.35f);
            var upper = new Vector3(tipX - way * reach.X, mid + reach.Y, -0.12f);
            var lower = new Vector3(tipX - way * reach.X, mid - reach.Y, -0.12f);
            builder.AddBox(upper, new Vector3(arm, 0.24f, 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -way * angle), orange);
            builder.AddBox(lower, new Vector3(arm, 0.24f, 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, way * angle), orange);
        }
        return builder.ToMesh(pointsRight ? "Turn sign right" : "Turn sign left");
    }
}
