using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels.City;

/// <summary>
/// A landmark's plot seen from its street: local +z runs from the front edge into the plot, +x to
/// the right of someone looking in, y up; the front edge's middle is the origin. Geometry and
/// colliders are written in this frame and land turned and placed in the world, so each kind of
/// landmark is drawn once whichever way its plot faces.
/// </summary>
internal sealed class LandmarkSite
{
    private readonly CityColliders _colliders;
    private GameObject? _solid;
    private GameObject? _overhead;

    public LandmarkSite(CityMap map, int index, Facing facing, MeshBuilder mesh, CityColliders colliders, Scene scene, Transform parent)
    {
        Placement = map.Landmarks[index];
        Plot = map.LandmarkPlots[index];
        Facing = facing;
        Mesh = mesh;
        _colliders = colliders;
        Scene = scene;
        var (min, max) = map.WorldRect(Plot);
        var centre = (min + max) * 0.5f;
        (Front, Yaw, Width, Depth) = facing switch
        {
            Facing.North => (new Vector3(centre.X, 0f, max.Z), 180f, max.X - min.X, max.Z - min.Z),
            Facing.East => (new Vector3(max.X, 0f, centre.Z), -90f, max.Z - min.Z, max.X - min.X),
            Facing.West => (new Vector3(min.X, 0f, centre.Z), 90f, max.Z - min.Z, max.X - min.X),
            _ => (new Vector3(centre.X, 0f, min.Z), 0f, max.X - min.X, max.Z - min.Z),
        };
        Rotation = MathUtil.FromEuler(0f, Yaw, 0f);
        ToWorld = Matrix4x4.CreateRotationY(Yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(Front);
        Root = scene.CreateObject(Placement.name, parent);
        Root.Transform.LocalPosition = Front;
        Root.Transform.LocalRotation = Rotation;
    }

    public LandmarkPlacement Placement { get; }
    public CellRect Plot { get; }
    public Facing Facing { get; }
    public MeshBuilder Mesh { get; }
    /// <summary>Where the site's shade on the ground goes (under canopies), placed like <see cref="Mesh"/>; null: none.</summary>
    public MeshBuilder? Shade { get; set; }
    public Scene Scene { get; }
    public GameObject Root { get; }
    /// <summary>World position of the front edge's middle, street level.</summary>
    public Vector3 Front { get; }
    public float Yaw { get; }
    public Quaternion Rotation { get; }
    public Matrix4x4 ToWorld { get; }
    /// <summary>Extent across the front (local x), metres.</summary>
    public float Width { get; }
    /// <summary>Extent from the front edge to the back (local z), metres.</summary>
    public float Depth { get; }
    public float HalfWidth => Width * 0.5f;

    /// <summary>A box standing on <paramref name="bottom"/> (local), drawn and, with <paramref name="solid"/>, collided with.</summary>
    public void Block(Vector3 bottom, Vector3 size, Color color, bool solid = true)
    {
        var centre = bottom + new Vector3(0f, size.Y * 0.5f, 0f);
        Mesh.AddBox(centre, size, color);
        if (solid) Solid(centre, size);
    }

    /// <summary>
    /// A slab the truck drives beneath (a canopy): drawn, and with a collider that only the chase
    /// cameras meet, on the landmark's "Overhead" child.
    /// </summary>
    public void Overhead(Vector3 bottom, Vector3 size, Color color)
    {
        var centre = bottom + new Vector3(0f, size.Y * 0.5f, 0f);
        Mesh.AddBox(centre, size, color);
        if (_overhead is null)
        {
            _overhead = Scene.CreateObject("Overhead", Root.Transform);
            _overhead.Layer = CityColliders.CameraOnlyLayer;
        }
        _colliders.LocalBox(_overhead, centre, size);
    }

    /// <summary>A collider only, in the local frame, on the landmark's untagged "Structure" child.</summary>
    public void Solid(Vector3 centre, Vector3 size)
    {
        if (_solid is null)
        {
            _solid = Scene.CreateObject("Structure", Root.Transform);
        }
        _colliders.LocalBox(_solid, centre, size);
    }

    /// <summary>A surface collider (its top at <paramref name="top"/>) on a child tagged <paramref name="tag"/>.</summary>
    public void Surface(string name, string tag, float top, float z0, float z1, float x0, float x1)
    {
        var go = Scene.CreateObject(name, Root.Transform);
        go.Tag = tag;
        _colliders.LocalBox(go, new Vector3((x0 + x1) * 0.5f, top - 0.25f, (z0 + z1) * 0.5f), new Vector3(x1 - x0, 0.5f, z1 - z0));
    }

    /// <summary>A rectangle on a wall facing the street (−z), at local x, y (centre), z.</summary>
    public void FrontPanel(float x, float y, float z, float width, float height, Color color) =>
        Facade.OnWall(Mesh, new Vector3(x, y, z), -Vector3.UnitZ, width, height, color);

    /// <summary>A rectangle on a wall facing <paramref name="normal"/> (local).</summary>
    public void Panel(Vector3 centre, Vector3 normal, float width, float height, Color color) =>
        Facade.OnWall(Mesh, centre, normal, width, height, color);

    /// <summary>A painted rectangle on the ground at height <paramref name="y"/>, local.</summary>
    public void Paint(float x, float z, float sx, float sz, float y, Color color) =>
        Mesh.AddPlane(new Vector3(x, y + CityHeights.Paint, z), new Vector2(sx, sz), color);

    /// <summary>Rows of windows on a front wall (facing −z) between x0 and x1, for floors from the first given.</summary>
    public void WindowRows(float x0, float x1, float z, float baseY, int firstFloor, int floors, float pitch, Color color, Color? lit = null, int litEvery = 0)
    {
        var count = Math.Max(1, (int)((x1 - x0) / pitch));
        var slot = (x1 - x0) / count;
        for (var f = firstFloor; f < floors; f++)
        {
            for (var i = 0; i < count; i++)
            {
                var c = lit is { } l && litEvery > 0 && (i * 7 + f * 3) % litEvery == 0 ? l : color;
                FrontPanel(x0 + slot * (i + 0.5f), baseY + f * BuildingBuilder.FloorHeight + 1.6f, z, MathF.Min(1.7f, slot * 0.6f), 1.6f, c);
            }
        }
    }

    /// <summary>Windows on both side walls of a box (normals ±x) spanning z0…z1 at half-width x.</summary>
    public void SideWindows(float x, float z0, float z1, float baseY, int floors, Color color)
    {
        var count = Math.Max(1, (int)((z1 - z0) / 3.2f));
        var slot = (z1 - z0) / count;
        for (var f = 0; f < floors; f++)
        {
            for (var i = 0; i < count; i++)
            {
                var z = z0 + slot * (i + 0.5f);
                var y = baseY + f * BuildingBuilder.FloorHeight + 1.6f;
                Panel(new Vector3(x, y, z), Vector3.UnitX, 1.5f, 1.5f, color);
                Panel(new Vector3(-x, y, z), -Vector3.UnitX, 1.5f, 1.5f, color);
            }
        }
    }

    /// <summary>A sign: a board in the landmark's colour with white text, facing the street.</summary>
    public void Sign(string text, Vector3 centre, float letterHeight, Color board, bool drawBoard = true, Color? textColor = null)
    {
        var width = MathF.Max(letterHeight * 1.6f, text.Length * letterHeight * 0.78f + letterHeight);
        if (drawBoard) Mesh.AddBox(centre + new Vector3(0f, 0f, 0.15f), new Vector3(width, letterHeight * 1.6f, 0.3f), board);
        var go = Scene.CreateObject("Sign", Root.Transform);
        go.Transform.LocalPosition = centre - new Vector3(0f, 0f, 0.05f);
        var label = go.AddComponent<TextMesh>();
        label.text = text;
        label.anchor = TextAnchor.MiddleCenter;
        label.alignment = TextAlignment.Center;
        label.fontSize = 48;
        // One em is fontSize × characterSize / 10 metres; capitals are about 0.72 em.
        label.characterSize = letterHeight / 0.72f * 10f / label.fontSize;
        label.color = textColor ?? Color.White;
        label.outlineWidth = 0.05f;
    }

    /// <summary>The empty child where a level puts this landmark's stop.</summary>
    public Transform StopPoint(float x, float z, float y = CityHeights.Forecourt)
    {
        var go = Scene.CreateObject("StopPoint", Root.Transform);
        go.Transform.LocalPosition = new Vector3(x, y, z);
        return go.Transform;
    }
}
