using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels;

/// <summary>
/// The guidance route on the street: a row of glowing chevrons painted just over the road along
/// the route ahead of the truck, from <see cref="nearMetres"/> to <see cref="farMetres"/> on,
/// pointing the way. They stand at fixed places along the route, every <see cref="spacing"/>
/// metres, so they stay put on the road as the truck drives over them rather than slide with it.
/// A handful of objects made once at start and moved each frame; one shared mesh.
/// </summary>
public sealed class RouteChevrons : Component
{
    /// <summary>The route shown.</summary>
    public GuidanceRoute? route;
    /// <summary>Chevrons start this far ahead of the truck, metres (the bonnet hides nearer ones).</summary>
    public float nearMetres = 8f;
    /// <summary>...and end this far ahead, metres.</summary>
    public float farMetres = 42f;
    /// <summary>Metres from one chevron to the next.</summary>
    public float spacing = 7f;
    /// <summary>Height over the road, metres.</summary>
    public float height = 0.09f;
    public Color color = new(1f, 0.55f, 0.1f, 0.85f);

    private GameObject[] _marks = Array.Empty<GameObject>();
    private Mesh? _mesh;

    /// <summary>Chevrons on show this frame.</summary>
    public int Shown { get; private set; }

    protected override void Start()
    {
        _mesh = ChevronMesh();
        var count = Math.Max(1, (int)MathF.Ceiling((farMetres - nearMetres) / MathF.Max(0.5f, spacing)) + 1);
        _marks = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            var mark = GameObject.Scene.CreateObject("Chevron " + (i + 1), Transform);
            mark.Layer = GameObject.Layer;
            var renderer = mark.AddComponent<MeshRenderer>();
            renderer.mesh = _mesh;
            renderer.color = color;
            renderer.castShadows = false;
            mark.SetActive(false);
            _marks[i] = mark;
        }
    }

    protected override void LateUpdate()
    {
        var r = route;
        var truck = r?.Truck;
        Shown = 0;
        if (r is null || truck is null || !r.HasRoute || !truck.ActiveInHierarchy)
        {
            for (var i = 0; i < _marks.Length; i++) if (_marks[i].ActiveSelf) _marks[i].SetActive(false);
            return;
        }
        r.Refresh();
        var points = r.Points;
        var position = truck.Transform.Position;
        // Where the truck is along the route, metres from its first point.
        var travelled = 0f;
        for (var i = 0; i < r.Segment; i++) travelled += MathUtil.FlatDistance(points[i], points[i + 1]);
        r.DistanceToSegment(position, r.Segment, out var t);
        travelled += MathUtil.FlatDistance(points[r.Segment], points[r.Segment + 1]) * t;
        var end = travelled + MathF.Min(farMetres, r.LengthMetres - 2f);
        var step = MathF.Max(0.5f, spacing);
        var along = MathF.Ceiling((travelled + nearMetres) / step) * step;

        // Walk the legs once, from the truck's, placing each chevron as its distance comes up.
        var leg = r.Segment;
        var legStart = travelled - MathUtil.FlatDistance(points[r.Segment], points[r.Segment + 1]) * t;
        for (var k = 0; k < _marks.Length; k++, along += step)
        {
            var mark = _marks[k];
            if (along > end)
            {
                if (mark.ActiveSelf) mark.SetActive(false);
                continue;
            }
            var legLength = MathUtil.FlatDistance(points[leg], points[leg + 1]);
            while (leg < points.Count - 2 && along > legStart + legLength)
            {
                legStart += legLength;
                leg++;
                legLength = MathUtil.FlatDistance(points[leg], points[leg + 1]);
            }
            var a = points[leg];
            var b = points[leg + 1];
            var u = legLength < 1e-3f ? 0f : Math.Clamp((along - legStart) / legLength, 0f, 1f);
            var at = Vector3.Lerp(a, b, u);
            var yaw = MathF.Atan2(b.X - a.X, b.Z - a.Z);
            mark.Transform.Position = new Vector3(at.X, height, at.Z);
            mark.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            if (!mark.ActiveSelf) mark.SetActive(true);
            Shown++;
        }
    }

    /// <summary>A flat ">" pointing along +z: two bars meeting at the tip.</summary>
    private static Mesh ChevronMesh()
    {
        // About 4 m across: a lane and a half, big enough to read from a chase camera at a low angle.
        var builder = new MeshBuilder { Emission = 1f };
        var arm = new Vector3(0.7f, 0.05f, 3f);
        var angle = 50f * MathUtil.Deg2Rad;
        builder.AddBox(new Vector3(-0.95f, 0f, -0.8f), arm, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle), Color.White);
        builder.AddBox(new Vector3(0.95f, 0f, -0.8f), arm, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle), Color.White);
        return builder.ToMesh("Route chevron");
    }
}
