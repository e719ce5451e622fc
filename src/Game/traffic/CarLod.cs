using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Traffic;

/// <summary>
/// Draws a town car as one mesh once it is a few car lengths from the camera. Near by, its body
/// and its four wheels are drawn as they are (five draws, the wheels rolling); beyond
/// <see cref="detailDistance"/> they are stood in for by one mesh of the same shapes, the wheels
/// resting and their round parts with half the sides; beyond <see cref="simpleDistance"/> by the
/// body's and tyres' big shapes only (the lamps, window panes and hubs are a pixel or two there);
/// beyond <see cref="drawDistance"/>, deep in the haze, by nothing. A street of a thousand cars then
/// costs about one draw a car in view, and the wheels' clip poses nothing where no one sees it turn.
/// Built at start from the shape meshes of the car's shown children, after <see cref="CarPaint"/>
/// has dressed it.
/// </summary>
public sealed class CarLod : Component
{
    /// <summary>Metres from the camera within which the parts are drawn themselves, the wheels rolling.</summary>
    public float detailDistance = 40f;
    /// <summary>Metres beyond which only the big shapes are drawn.</summary>
    public float simpleDistance = 120f;
    /// <summary>Metres beyond which the car is not drawn.</summary>
    public float drawDistance = 300f;

    /// <summary>Parts smaller than this share of the largest part's volume are left out of the simple mesh.</summary>
    public const float SmallPartShare = 0.02f;

    private readonly List<MeshRenderer> _parts = new();
    private MeshRenderer? _merged;
    private Mesh? _whole;
    private Mesh? _simple;
    private Animation? _roll;

    /// <summary>What is drawn now: 0 the parts, 1 the one mesh, 2 the simple mesh, 3 nothing; -1 before the first frame.</summary>
    public int Level { get; private set; } = -1;

    /// <summary>The stand-in meshes, for tests: all the shapes merged, and the big ones only.</summary>
    public Mesh? Whole => _whole;
    public Mesh? Simple => _simple;

    protected override void Start()
    {
        _roll = GetComponent<Animation>();
        var whole = new MeshBuilder();
        var simple = new MeshBuilder();
        var toCar = Transform.WorldToLocalMatrix;
        var shapes = new List<ShapeMesh>();
        GameObject.GetComponentsInChildren(shapes);
        var largest = 0f;
        foreach (var s in shapes)
        {
            foreach (var part in s.parts) largest = MathF.Max(largest, Volume(part));
        }
        foreach (var s in shapes)
        {
            var renderer = s.GetComponent<MeshRenderer>();
            if (renderer is null || s.GameObject == GameObject) continue;
            _parts.Add(renderer);
            var placement = s.Transform.LocalToWorldMatrix * toCar;
            whole.Transform = placement;
            simple.Transform = placement;
            foreach (var part in s.parts)
            {
                var halved = Halved(part);
                ShapeMesh.Add(whole, halved);
                if (Volume(part) >= largest * SmallPartShare) ShapeMesh.Add(simple, halved);
            }
        }
        if (_parts.Count == 0) return;
        _whole = whole.ToMesh(Name + " whole");
        _simple = simple.ToMesh(Name + " simple");
        _merged = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        _merged.mesh = _whole;
        _merged.visible = false;
        Apply();
    }

    protected override void LateUpdate() => Apply();

    /// <summary>Picks what to draw for where the main camera (or the first camera) is now.</summary>
    public void Apply()
    {
        if (_merged is null) return;
        var camera = Runtime.Cameras.Main;
        if (camera is null && Runtime.Cameras.Count > 0) camera = Runtime.Cameras[0];
        if (camera is null) return;
        var d2 = Vector3.DistanceSquared(camera.Transform.Position, Transform.Position);
        var level = d2 <= detailDistance * detailDistance ? 0
            : d2 <= simpleDistance * simpleDistance ? 1
            : d2 <= drawDistance * drawDistance ? 2
            : 3;
        if (level == Level) return;
        Level = level;
        for (var i = 0; i < _parts.Count; i++) _parts[i].visible = level == 0;
        _merged.visible = level is 1 or 2;
        _merged.mesh = level == 2 ? _simple : _whole;
        if (_roll is not null) _roll.Culled = level != 0;
    }

    private static float Volume(MeshPart p) =>
        p.size.X * p.size.Y * (p.shape is ShapeKind.Plane ? 0f : p.shape is ShapeKind.Sphere ? p.size.X : p.size.Z) *
        MathF.Max(1f, p.repeat.X) * MathF.Max(1f, p.repeat.Y) * MathF.Max(1f, p.repeat.Z);

    /// <summary>The part with its round shapes given half the sides (at least six): no one counts a wheel's sides from a street away.</summary>
    private static MeshPart Halved(MeshPart p) => new()
    {
        shape = p.shape,
        position = p.position,
        rotation = p.rotation,
        size = p.size,
        sides = Math.Max(6, p.sides / 2),
        color = p.color,
        repeat = p.repeat,
        spacing = p.spacing,
        smooth = p.smooth,
        emission = p.emission,
    };
}
