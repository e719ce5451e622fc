using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels.City;

/// <summary>
/// What makes a plain box read as a building from the street: windows set in frames with a sill
/// under them and their glass darker at the top (the reveal's shadow), ledges between floors,
/// doors in a dark recess under a lintel with a step, shop windows divided by mullions, and on flat roofs the vents, tanks and
/// aerials a real roof carries. All of it goes into the chunk's near details, which the far
/// view replaces with bands.
/// </summary>
internal static class BuildingRelief
{
    /// <summary>How far a frame, a sill or a ledge stands proud of the wall, metres.</summary>
    public const float Proud = 0.12f;

    /// <summary>A window: its frame, its glass (shaded under the head) and, for a punched window, a sill.</summary>
    public static void Window(MeshBuilder near, Vector3 centre, Vector3 n, float width, float height, Color glass, Color frame, bool sill)
    {
        const float border = 0.16f;
        Facade.OnWall(near, centre, n, width + border * 2f, height + border * 2f, frame, 0.03f);
        var first = near.VertexCount;
        Facade.OnWall(near, centre, n, width, height, glass, 0.05f);
        // The top of the glass sits in the shadow of the head.
        near.ShadeBand(first, centre.Y + height * 0.5f, centre.Y - height * 0.1f, 0.72f);
        if (!sill) return;
        var across = new Vector3(n.Z, 0f, -n.X);
        var sillCentre = centre + n * (Proud * 0.5f) - Vector3.UnitY * (height * 0.5f + border + 0.05f);
        // Its front and its underside, the faces seen from the street below.
        var half = across * ((width + border * 2f + 0.2f) * 0.5f);
        Facade.Quad(near, sillCentre + n * (Proud * 0.5f), n, half, Vector3.UnitY * 0.05f, frame);
        Facade.Quad(near, sillCentre - Vector3.UnitY * 0.05f, -Vector3.UnitY, half, n * (Proud * 0.5f), CityPalette.Shade(frame, 0.7f));
    }

    /// <summary>
    /// A slab along a wall whose outward normal is <paramref name="n"/>: its top, front and
    /// underside (the ends are too small to matter), <paramref name="depth"/> proud of the wall.
    /// </summary>
    public static void Ledge(MeshBuilder b, Vector3 centre, Vector3 n, Vector3 across, float length, float thickness, float depth, Color color)
    {
        var halfAcross = across * (length * 0.5f);
        var t = thickness * 0.5f;
        var d = depth * 0.5f;
        Facade.Quad(b, centre + Vector3.UnitY * t, Vector3.UnitY, halfAcross, n * d, CityPalette.Shade(color, 1.04f));
        Facade.Quad(b, centre + n * d, n, halfAcross, Vector3.UnitY * t, color);
        Facade.Quad(b, centre - Vector3.UnitY * t, -Vector3.UnitY, halfAcross, n * d, CityPalette.Shade(color, 0.7f));
    }

    /// <summary>A door at the foot of a wall: a dark recess darker at its top, a lintel over it and a step before it.</summary>
    public static void Door(MeshBuilder b, Vector3 wallCentre, Vector3 n, Color wall)
    {
        var across = new Vector3(n.Z, 0f, -n.X);
        var foot = CityHeights.Pavement;
        var frame = CityPalette.Shade(wall, 0.78f);
        Facade.OnWall(b, new Vector3(wallCentre.X, foot + 1.2f, wallCentre.Z), n, 1.6f, 2.5f, frame, 0.03f);
        var first = b.VertexCount;
        Facade.OnWall(b, new Vector3(wallCentre.X, foot + 1.1f, wallCentre.Z), n, 1.2f, 2.2f, CityPalette.Shade(wall, 0.5f), 0.05f);
        b.ShadeBand(first, foot + 2.2f, foot + 0.8f, 0.6f);
        Ledge(b, new Vector3(wallCentre.X, foot + 2.5f, wallCentre.Z) + n * 0.15f, n, across, 1.9f, 0.16f, 0.3f, frame);
        Ledge(b, new Vector3(wallCentre.X, foot + 0.06f, wallCentre.Z) + n * 0.25f, n, across, 1.8f, 0.12f, 0.5f, CityPalette.Concrete);
    }

    /// <summary>
    /// The bars that divide a shop window of <paramref name="width"/> × <paramref name="height"/>
    /// centred at <paramref name="centre"/> into panes, as the street sees them: uprights at an
    /// even spacing, and on most shops a transom bar across the top lights. How wide the panes
    /// are, whether there is a transom and how high, and whether the bars are dark metal, white
    /// or a shade of the wall all come from the building's hash. One quad a bar, standing just
    /// proud of the glass.
    /// </summary>
    public static void Mullions(MeshBuilder near, Vector3 centre, Vector3 n, float width, float height, Color wall, int seed, int hx, int hz)
    {
        if (width <= 0.5f || height <= 0.5f) return;
        var across = new Vector3(n.Z, 0f, -n.X);
        var colour = CityHash.Range(seed, hx, hz, 80, 0, 3) switch
        {
            0 => CityPalette.Shade(CityPalette.Metal, 0.7f),
            1 => CityPalette.White,
            _ => CityPalette.Shade(wall, 0.72f),
        };
        const float bar = 0.09f;
        const float lift = Facade.Lift + 0.03f;
        var face = centre + n * lift;
        var pane = CityHash.Range(seed, hx, hz, 81, 1.1f, 2.2f);
        var panes = Math.Max(1, (int)MathF.Round(width / pane));
        for (var i = 1; i < panes; i++)
        {
            var along = -width * 0.5f + width * i / panes;
            Facade.Quad(near, face + across * along, n, across * (bar * 0.5f), Vector3.UnitY * (height * 0.5f), colour);
        }
        if (CityHash.Unit(seed, hx, hz, 82) < 0.7f)
        {
            // The top lights: a bar a quarter to a fifth of the way down.
            var drop = height * CityHash.Range(seed, hx, hz, 83, 0.2f, 0.28f);
            Facade.Quad(near, face + Vector3.UnitY * (height * 0.5f - drop), n, across * (width * 0.5f), Vector3.UnitY * (bar * 0.5f), colour);
        }
    }

    /// <summary>Vents, an aerial and now and then a satellite dish on a flat roof, varied by the building's hash.</summary>
    public static void RoofKit(MeshBuilder near, Vector3 top, Vector3 size, int seed, int hx, int hz)
    {
        var vents = CityHash.Range(seed, hx, hz, 60, 1, 4);
        for (var v = 0; v < vents; v++)
        {
            var at = top + new Vector3(CityHash.Range(seed, hx, hz, 61 + v, -0.38f, 0.38f) * size.X, 0.4f, CityHash.Range(seed, hx, hz, 65 + v, -0.38f, 0.38f) * size.Z);
            near.AddCylinder(at, 0.22f, 0.7f, 5, CityPalette.Metal, caps: false);
            near.AddCone(at + new Vector3(0f, 0.7f, 0f), 0.34f, 0.25f, 5, CityPalette.Shade(CityPalette.Metal, 0.85f), cap: false);
        }
        if (CityHash.Unit(seed, hx, hz, 70) < 0.55f)
        {
            // An aerial: a mast with two cross bars.
            var at = top + new Vector3(-size.X * 0.3f, 0.4f, size.Z * 0.28f);
            Shapes.Block(near, at + new Vector3(0f, 1.4f, 0f), new Vector3(0.08f, 2.8f, 0.08f), CityPalette.Metal);
            Shapes.Block(near, at + new Vector3(0f, 2.3f, 0f), new Vector3(1.4f, 0.06f, 0.06f), CityPalette.Metal);
            Shapes.Block(near, at + new Vector3(0f, 2.7f, 0f), new Vector3(0.9f, 0.06f, 0.06f), CityPalette.Metal);
        }
        if (CityHash.Unit(seed, hx, hz, 71) < 0.3f)
        {
            var at = top + new Vector3(size.X * 0.32f, 0.4f, size.Z * 0.3f);
            near.AddCylinder(at, 0.06f, 0.6f, 4, CityPalette.Metal, caps: false);
            near.AddCone(at + new Vector3(0f, 0.55f, 0f), 0.45f, 0.3f, 8, CityPalette.White, cap: true);
        }
    }
}
