using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels;

/// <summary>
/// The guidance route on the mini-map: a line along the roads from the leg the truck is on to the
/// next objective, and a marker over that objective whatever its kind — a stop of the chain, a
/// target, a drop-off at the mall — in the stop's own colour. Both are on the map's layer, so only
/// the map's camera draws them. A goal outside the part of the city the map frames keeps its
/// marker on the map's edge, in its direction, so the map always says which way to go.
///
/// The line is built only when the route is planned anew; as the truck moves on to its next leg
/// the leg behind folds away in place, with nothing made anew.
/// </summary>
public sealed class RouteOnMap : Component
{
    /// <summary>The route drawn.</summary>
    public GuidanceRoute? route;
    /// <summary>The mini-map's camera.</summary>
    public Camera? mapCamera;
    /// <summary>The goal's marker: an object on the map's layer with a renderer to colour.</summary>
    public GameObject? goalMarker;
    /// <summary>Height of the line: above the streets and roofs, below the stop markers, metres.</summary>
    public float lineHeight = 50f;
    /// <summary>Width of the line, metres (the map shows about 2 m a pixel).</summary>
    public float lineWidth = 9f;
    public Color lineColor = Color.FromHex("#FF8C1A");
    /// <summary>Height of the goal's marker: over the stops' own beacons, metres.</summary>
    public float markerHeight = 57f;
    /// <summary>Room kept between a clamped marker and the map's edge, metres.</summary>
    public float edgeRoom = 14f;
    /// <summary>The marker's colour for a goal that has no beacon of its own.</summary>
    public Color markerColor = Color.FromHex("#FF8C1A");

    public const string BeaconName = "Beacon";

    private readonly MeshBuilder _builder = new();
    private readonly List<Rect> _covers = new(4);
    private Mesh? _mesh;
    private MeshRenderer? _renderer;
    private MeshRenderer? _markerRenderer;
    private int _version = -1;
    private int _segment = -1;
    private int[] _legStart = new int[64];
    private GameObject? _coloredFor;
    private LocalAdService? _ads;

    /// <summary>The goal's marker stands inside the map's frame this frame (over the goal, or on the edge toward it).</summary>
    public bool GoalOnMap { get; private set; }

    /// <summary>The goal lies beyond the map's frame and its marker waits on the edge.</summary>
    public bool GoalClamped { get; private set; }

    protected override void Awake()
    {
        _mesh = new Mesh("Route on map");
        _renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        _renderer.mesh = _mesh;
        _renderer.castShadows = false;
        _markerRenderer = goalMarker?.GetComponent<MeshRenderer>();
    }

    protected override void LateUpdate()
    {
        var r = route;
        if (r is null) return;
        r.Refresh();
        if (!r.HasRoute)
        {
            if (_version != -2) Clear();
            goalMarker?.SetActive(false);
            GoalOnMap = false;
            GoalClamped = false;
            return;
        }
        if (r.Version != _version) Build(r);
        if (r.Segment != _segment) Trim(r.Segment);
        PlaceMarker(r);
    }

    private void Clear()
    {
        _version = -2;
        _segment = -1;
        _builder.Clear();
        if (_mesh is not null) _builder.WriteTo(_mesh);
    }

    // The whole route, one box a leg, made once a plan; the legs driven are folded away in place.
    private void Build(GuidanceRoute r)
    {
        _version = r.Version;
        _segment = 0;
        _builder.Clear();
        _builder.Emission = 1f;
        var points = r.Points;
        if (_legStart.Length < points.Count) _legStart = new int[Math.Max(points.Count, 2 * _legStart.Length)];
        for (var i = 0; i < points.Count - 1; i++)
        {
            _legStart[i] = _builder.VertexCount;
            var a = points[i];
            var b = points[i + 1];
            var dx = b.X - a.X;
            var dz = b.Z - a.Z;
            var length = MathF.Sqrt(dx * dx + dz * dz);
            if (length < 0.01f) continue;
            var yaw = MathF.Atan2(dx, dz);
            var middle = new Vector3((a.X + b.X) * 0.5f, lineHeight, (a.Z + b.Z) * 0.5f);
            // Each leg a width longer, so the corners close up.
            _builder.AddBox(middle, new Vector3(lineWidth, 0.5f, length + lineWidth), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw), lineColor);
        }
        _legStart[Math.Max(0, points.Count - 1)] = _builder.VertexCount;
        if (_mesh is not null) _builder.WriteTo(_mesh);
        Trim(r.Segment);
    }

    /// <summary>Folds the legs before <paramref name="segment"/> to a point, so only the way ahead shows.</summary>
    private void Trim(int segment)
    {
        var mesh = _mesh;
        if (mesh is null) return;
        var positions = mesh.Positions;
        var end = Math.Min(segment < _legStart.Length ? _legStart[segment] : positions.Length, positions.Length);
        var from = Math.Min(_segment < _legStart.Length ? _legStart[_segment] : 0, end);
        _segment = segment;
        if (end <= from) return;
        var fold = end < positions.Length ? positions[end] : positions[0];
        for (var i = from; i < end; i++) positions[i] = fold;
        mesh.MarkChanged();
    }

    private void PlaceMarker(GuidanceRoute r)
    {
        var marker = goalMarker;
        if (marker is null)
        {
            GoalOnMap = false;
            return;
        }
        if (r.Goal != _coloredFor)
        {
            _coloredFor = r.Goal;
            if (_markerRenderer is not null) _markerRenderer.color = ColourOf(r.Goal) ?? markerColor;
        }
        var goal = r.Destination;
        var camera = mapCamera;
        var at = new Vector3(goal.X, markerHeight, goal.Z);
        GoalClamped = false;
        if (camera is not null && camera.orthographic)
        {
            // Keep the marker inside the square the map frames, on the line toward the goal.
            var centre = camera.Transform.Position;
            var right = camera.Transform.Right;
            var up = camera.Transform.Up;
            var offset = goal - centre;
            var x = Vector3.Dot(offset, right);
            var y = Vector3.Dot(offset, up);
            var halfH = MathF.Max(1f, camera.orthographicSize - edgeRoom);
            var halfW = MathF.Max(1f, camera.orthographicSize * camera.Aspect - edgeRoom);
            var scale = MathF.Max(MathF.Abs(x) / halfW, MathF.Abs(y) / halfH);
            if (scale > 1f)
            {
                GoalClamped = true;
                x /= scale;
                y /= scale;
                var edge = centre + right * x + up * y;
                at = new Vector3(edge.X, markerHeight, edge.Z);
            }
        }
        marker.Transform.Position = at;
        if (!marker.ActiveSelf) marker.SetActive(true);
        GoalOnMap = camera is not null && MapShows(camera, marker, at);
    }

    // The map's camera is on, draws the marker's layer, and the marker lands inside the map's
    // square, not under an ad.
    private bool MapShows(Camera camera, GameObject marker, Vector3 at)
    {
        if (!camera.Enabled || !camera.GameObject.ActiveInHierarchy || !camera.Shows(marker.Layer)) return false;
        var view = camera.PixelRect;
        if (view.Width < 1f || view.Height < 1f) return false;
        var p = camera.WorldToScreenPoint(at);
        if (p.X < view.X || p.X > view.X + view.Width || p.Y < view.Y || p.Y > view.Y + view.Height) return false;
        var screen = Runtime.Screen;
        _ads ??= GuidanceScreen.AdService(Runtime);
        GuidanceScreen.FillAdCovers(_ads, _covers, screen.Width, screen.Height);
        var top = screen.Height - p.Y;
        for (var i = 0; i < _covers.Count; i++)
        {
            if (_covers[i].Contains(new Vector2(p.X, top))) return false;
        }
        return true;
    }

    /// <summary>The colour of the goal's own map beacon, if it has one.</summary>
    private static Color? ColourOf(GameObject? goal)
    {
        var beacon = goal?.Transform.Find(BeaconName);
        var renderer = beacon?.GameObject.GetComponent<MeshRenderer>();
        return renderer?.color;
    }
}
