using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels.City;

/// <summary>
/// The ordinary buildings: each block's yard is cut into lots, and each lot gets a house, a block
/// of flats or an office tower, painted from the pastel set, with rows of windows (a few lit),
/// shops on the ground floor along the street, and a roof that fits its kind. Taller buildings
/// gather towards the middle of the map. Every building gets a box collider.
/// </summary>
internal static class BuildingBuilder
{
    public const float FloorHeight = 3f;

    private enum Style { House, Flats, Tower }

    public static void Build(CityMap map, CityMeshes meshes, CityColliders colliders, int seed, List<(Vector3 Min, Vector3 Max)> footprints)
    {
        foreach (var r in map.Rectangles(CellKind.Block)) Block(map, meshes, colliders, seed, r, footprints);
    }

    private static void Block(CityMap map, CityMeshes meshes, CityColliders colliders, int seed, CellRect r, List<(Vector3, Vector3)> footprints)
    {
        var (min, max) = map.WorldRect(r);
        var inset = CityHeights.PavementWidth + 0.4f;
        var yMin = new Vector2(min.X + inset, min.Z + inset);
        var yMax = new Vector2(max.X - inset, max.Z - inset);
        var size = yMax - yMin;
        var cutsX = Cuts(size.X, seed, r.MinX, r.MinZ, 1);
        var cutsZ = Cuts(size.Y, seed, r.MinX, r.MinZ, 2);
        var nx = cutsX.Length - 1;
        var nz = cutsZ.Length - 1;
        var mapCentre = map.Origin + new Vector3(map.Size.X * 0.5f, 0f, map.Size.Y * 0.5f);
        var halfDiagonal = map.Size.Length() * 0.5f;
        // First how tall each lot's building is (0: a courtyard), so that a wall facing a
        // neighbour gets windows only above the neighbour's roof.
        var floorsOf = new int[nx, nz];
        for (var i = 0; i < nx; i++)
        {
            for (var k = 0; k < nz; k++)
            {
                var hx = r.MinX * 7 + i;
                var hz = r.MinZ * 7 + k;
                var inner = i > 0 && i < nx - 1 && k > 0 && k < nz - 1;
                // Hidden lots and the odd gap in a street front are courtyards.
                if (inner || CityHash.Unit(seed, hx, hz, 3) < 0.07f) continue;
                var centre = new Vector3(yMin.X + (cutsX[i] + cutsX[i + 1]) * 0.5f, 0f, yMin.Y + (cutsZ[k] + cutsZ[k + 1]) * 0.5f);
                var closeness = 1f - Math.Clamp(Vector3.Distance(centre, mapCentre) / halfDiagonal, 0f, 1f);
                var floors = 2 + CityHash.Range(seed, hx, hz, 4, 0, 4)
                             + (int)MathF.Round(closeness * closeness * 9f * CityHash.Unit(seed, hx, hz, 5));
                if (closeness > 0.55f && CityHash.Unit(seed, hx, hz, 6) < 0.22f) floors += 6;
                floorsOf[i, k] = floors;
            }
        }
        Span<int> covered = stackalloc int[4];
        var lots = new (Vector2 Min, Vector2 Max)[nx, nz];
        for (var i = 0; i < nx; i++)
        {
            for (var k = 0; k < nz; k++)
            {
                const float gap = 0.9f;
                var lotMin = new Vector2(yMin.X + cutsX[i] + (i > 0 ? gap : 0f), yMin.Y + cutsZ[k] + (k > 0 ? gap : 0f));
                var lotMax = new Vector2(yMin.X + cutsX[i + 1] - (i < nx - 1 ? gap : 0f), yMin.Y + cutsZ[k + 1] - (k < nz - 1 ? gap : 0f));
                var hx = r.MinX * 7 + i;
                var hz = r.MinZ * 7 + k;
                var at = new Vector3((lotMin.X + lotMax.X) * 0.5f, 0f, (lotMin.Y + lotMax.Y) * 0.5f);
                var b = meshes.At(at);
                var floors = floorsOf[i, k];
                if (floors == 0)
                {
                    Courtyard(b, meshes.Near(at), meshes.Shade, lotMin, lotMax, seed, hx, hz);
                    continue;
                }
                // Per side (+x, +z, −x, −z): -1 on a street, else the floors of the neighbour hiding the wall.
                covered[0] = i == nx - 1 ? -1 : floorsOf[i + 1, k];
                covered[1] = k == nz - 1 ? -1 : floorsOf[i, k + 1];
                covered[2] = i == 0 ? -1 : floorsOf[i - 1, k];
                covered[3] = k == 0 ? -1 : floorsOf[i, k - 1];
                lots[i, k] = (lotMin, lotMax);
                var lot = new Lot(new Vector3(lotMin.X, CityHeights.Pavement, lotMin.Y), new Vector3(lotMax.X, CityHeights.Pavement, lotMax.Y));
                Building(b, meshes.Near(at), meshes.Distant(at), meshes.Shade, lot, floors, covered, seed, hx, hz);
                footprints.Add((lot.Min, lot.Max + new Vector3(0f, floors * FloorHeight, 0f)));
            }
        }
        BlockColliders(colliders, floorsOf, lots);
    }

    // Neighbouring buildings stand closer than a truck is wide, so one box can hold a whole run
    // of them: a few colliders a block instead of one a building. Courtyards on the street front
    // stay open.
    private static void BlockColliders(CityColliders colliders, int[,] floorsOf, (Vector2 Min, Vector2 Max)[,] lots)
    {
        var nx = floorsOf.GetLength(0);
        var nz = floorsOf.GetLength(1);
        var used = new bool[nx, nz];
        for (var k = 0; k < nz; k++)
        {
            for (var i = 0; i < nx; i++)
            {
                if (used[i, k] || floorsOf[i, k] == 0) continue;
                var i1 = i;
                while (i1 + 1 < nx && !used[i1 + 1, k] && floorsOf[i1 + 1, k] > 0) i1++;
                var k1 = k;
                while (k1 + 1 < nz)
                {
                    var full = true;
                    for (var a = i; a <= i1 && full; a++) full = !used[a, k1 + 1] && floorsOf[a, k1 + 1] > 0;
                    if (!full) break;
                    k1++;
                }
                var min = lots[i, k].Min;
                var max = lots[i1, k1].Max;
                var floors = 0;
                for (var a = i; a <= i1; a++)
                {
                    for (var c = k; c <= k1; c++)
                    {
                        used[a, c] = true;
                        floors = Math.Max(floors, floorsOf[a, c]);
                    }
                }
                var height = floors * FloorHeight;
                colliders.Box("Buildings", "Untagged",
                    new Vector3((min.X + max.X) * 0.5f, CityHeights.Pavement + height * 0.5f, (min.Y + max.Y) * 0.5f),
                    new Vector3(max.X - min.X, height, max.Y - min.Y));
            }
        }
    }

    // Split a length into 1–3 lots of uneven widths (at least 10 m each).
    private static float[] Cuts(float length, int seed, int x, int z, int salt)
    {
        var n = length > 33f ? (CityHash.Unit(seed, x, z, 10 + salt) < 0.55f ? 3 : 2) : length > 20f ? 2 : 1;
        var cuts = new float[n + 1];
        cuts[n] = length;
        for (var i = 1; i < n; i++)
        {
            var even = length * i / n;
            cuts[i] = even + CityHash.Range(seed, x, z, 20 + salt * 5 + i, -0.12f, 0.12f) * length / n;
        }
        return cuts;
    }

    private readonly record struct Lot(Vector3 Min, Vector3 Max)
    {
        public Vector3 Size => Max - Min;
        public Vector3 Centre => (Min + Max) * 0.5f;
    }

    private static void Courtyard(MeshBuilder b, MeshBuilder near, MeshBuilder shade, Vector2 min, Vector2 max, int seed, int hx, int hz)
    {
        var centre = new Vector3((min.X + max.X) * 0.5f, CityHeights.Pavement + 0.01f, (min.Y + max.Y) * 0.5f);
        b.AddPlane(centre, new Vector2(max.X - min.X - 1f, max.Y - min.Y - 1f), CityPalette.Grass);
        PropBuilder.Tree(near, centre with { Y = CityHeights.Pavement }, 1f + CityHash.Unit(seed, hx, hz, 7) * 0.4f, seed, hx, hz, shade);
    }

    private static void Building(MeshBuilder b, MeshBuilder near, MeshBuilder far, MeshBuilder shade, Lot lot, int floors, ReadOnlySpan<int> covered, int seed, int hx, int hz)
    {
        var style = floors <= 3 && CityHash.Unit(seed, hx, hz, 8) < 0.7f ? Style.House : floors >= 9 ? Style.Tower : Style.Flats;
        var wall = CityPalette.Buildings[CityHash.Range(seed, hx, hz, 9, 0, CityPalette.Buildings.Length)];
        if (style == Style.Tower && CityHash.Unit(seed, hx, hz, 11) < 0.5f) wall = CityPalette.Shade(wall, 1.06f);
        var height = floors * FloorHeight;
        var size = lot.Size;
        var centre = lot.Centre;
        Shapes.Walls(b, centre + new Vector3(0f, height * 0.5f, 0f), new Vector3(size.X, height, size.Z), wall);
        // The pavement darkens where the wall meets it.
        ContactShade.Ring(shade, lot.Min + new Vector3(0f, 0.015f, 0f), lot.Max, CityHeights.Pavement + 0.015f, ContactShade.WallBand, ContactShade.WallStrength);

        var litChance = 0.12f + CityHash.Unit(seed, hx, hz, 12) * 0.14f;
        var door = -1;
        for (var side = 0; side < 4 && door < 0; side++) if (covered[side] < 0) door = side;
        for (var side = 0; side < 4; side++)
        {
            var n = Facade.Sides[side];
            var half = side % 2 == 0 ? size.X * 0.5f : size.Z * 0.5f;
            var length = side % 2 == 0 ? size.Z : size.X;
            var wallCentre = centre + n * half;
            var onStreet = covered[side] < 0;
            var shops = onStreet && style != Style.House;
            // A wall behind a neighbour is seen only above the neighbour's roof.
            var firstFloor = onStreet ? (shops ? 1 : 0) : covered[side];
            Windows(near, far, wallCentre, n, length, firstFloor, floors, style, litChance, seed, hx * 4 + side, hz, wall);
            if (shops) Shopfront(b, near, wallCentre, n, length, wall, seed, hx * 4 + side, hz);
            else if (side == door) BuildingRelief.Door(b, wallCentre, n, wall);
            // Flats carry a ledge under every second floor's windows: the street front gets a rhythm.
            if (style == Style.Flats && length > 4f)
            {
                var across = new Vector3(n.Z, 0f, -n.X);
                for (var f = Math.Max(2, firstFloor + 1); f < floors; f += 2)
                {
                    var y = CityHeights.Pavement + f * FloorHeight + 0.2f;
                    BuildingRelief.Ledge(near, new Vector3(wallCentre.X, y, wallCentre.Z) + n * 0.09f, n, across, length + 0.1f, 0.18f, 0.18f, CityPalette.Shade(wall, 0.9f));
                }
            }
        }

        var top = centre + new Vector3(0f, height, 0f);
        switch (style)
        {
            case Style.House:
                GableRoof(b, top, size, CityHash.Unit(seed, hx, hz, 13) < 0.6f ? CityPalette.RoofTile : CityPalette.Shade(wall, 0.7f));
                break;
            case Style.Flats:
                FlatRoof(b, near, top, size, wall, seed, hx, hz);
                break;
            default:
                FlatRoof(b, near, top, size, wall, seed, hx, hz);
                // A lift housing and a mast make a tower read as a tower from the street.
                var mast = top + new Vector3(0f, 0.4f, 0f);
                Shapes.Block(b, mast + new Vector3(0f, 1.5f, 0f), new Vector3(size.X * 0.35f, 3f, size.Z * 0.35f), CityPalette.Shade(wall, 0.88f));
                Shapes.Block(b, mast + new Vector3(0f, 5.5f, 0f), new Vector3(0.25f, 5f, 0.25f), CityPalette.Metal);
                break;
        }
    }

    // One quad per window near by; afar, one dark band per row of windows in their place.
    private static void Windows(MeshBuilder near, MeshBuilder far, Vector3 wallCentre, Vector3 n, float length, int firstFloor, int floors, Style style, float litChance, int seed, int hx, int hz, Color wall, bool relief = true)
    {
        // Towers have dark metal frames flush with their glass; the others light frames and sills.
        var frame = style == Style.Tower ? CityPalette.Metal : Color.Lerp(wall, CityPalette.White, 0.7f);
        var sill = style != Style.Tower;
        var across = new Vector3(n.Z, 0f, -n.X);
        var count = Math.Max(1, (int)((length - 1.2f) / (style == Style.Tower ? 2.9f : 3.5f)));
        var slot = length / count;
        var width = MathF.Min(style == Style.Tower ? 1.9f : 1.6f, slot * 0.6f);
        var heightOfWindow = style == Style.Tower ? 1.9f : 1.55f;
        var band = length - (slot - width);
        for (var f = firstFloor; f < floors; f++)
        {
            var y = CityHeights.Pavement + f * FloorHeight + 1.55f;
            var rowCentre = new Vector3(wallCentre.X, y, wallCentre.Z);
            // Bands are seen from far off, where depth is coarse: they stand further from the wall.
            Facade.OnWall(far, rowCentre, n, band, heightOfWindow, CityPalette.Window, 0.12f);
            for (var w = 0; w < count; w++)
            {
                var along = -length * 0.5f + slot * (w + 0.5f);
                var chance = CityHash.Unit(seed, hx * 31 + w, hz * 17 + f, 14);
                var lit = chance < litChance;
                var glass = lit ? CityPalette.WindowLit : CityPalette.Window;
                // After dark the lit ones glow, and as many again light up that were dark by day.
                near.Emission = lit ? Mesh.NightLight : chance < litChance * 2.2f ? Mesh.NightWindow : 0f;
                if (relief) BuildingRelief.Window(near, rowCentre + across * along, n, width, heightOfWindow, glass, frame, sill);
                else Facade.OnWall(near, rowCentre + across * along, n, width, heightOfWindow, glass);
                near.Emission = 0f;
            }
        }
    }

    private static void Shopfront(MeshBuilder b, MeshBuilder near, Vector3 wallCentre, Vector3 n, float length, Color wall, int seed, int hx, int hz)
    {
        var y = CityHeights.Pavement;
        var glass = new Vector3(wallCentre.X, y + 1.35f, wallCentre.Z);
        Facade.OnWall(b, glass, n, length - 1.6f, 2.3f, CityPalette.Glass);
        BuildingRelief.Mullions(near, glass, n, length - 1.6f, 2.3f, wall, seed, hx, hz);
        // A striped awning in a colour of its own.
        var awning = CityPalette.Buildings[CityHash.Range(seed, hx, hz, 15, 0, CityPalette.Buildings.Length)];
        awning = CityPalette.Shade(awning, 0.82f);
        var across = new Vector3(n.Z, 0f, -n.X);
        var awningCentre = new Vector3(wallCentre.X, y + 2.75f, wallCentre.Z) + n * 0.55f;
        // A sloping canvas and its valance: two quads.
        var halfAcross = across * ((length - 1.2f) * 0.5f);
        var top = awningCentre - n * 0.55f + Vector3.UnitY * 0.25f;
        var lip = awningCentre + n * 0.55f - Vector3.UnitY * 0.1f;
        var slope = Vector3.Normalize(Vector3.Cross(halfAcross, lip - top));
        if (slope.Y < 0f) slope = -slope;
        Facade.Quad(near, (top + lip) * 0.5f, slope, halfAcross, (lip - top) * 0.5f, awning);
        Facade.Quad(near, lip - Vector3.UnitY * 0.2f + n * 0.01f, n, halfAcross, Vector3.UnitY * 0.2f, CityPalette.Shade(awning, 0.85f));
        // A band of the wall colour, darker, under the first-floor windows.
        Facade.OnWall(b, new Vector3(wallCentre.X, y + 3.05f, wallCentre.Z), n, length, 0.35f, CityPalette.Shade(wall, 0.85f));
    }

    // The roof's slab is always drawn; its cornice, plant and tanks only from near by.
    private static void FlatRoof(MeshBuilder b, MeshBuilder near, Vector3 top, Vector3 size, Color wall, int seed, int hx, int hz)
    {
        // A cornice that overhangs a little (its underside is what the street sees), then the roof's own grey.
        near.AddBox(top + new Vector3(0f, 0.2f, 0f), new Vector3(size.X + 0.4f, 0.4f, size.Z + 0.4f), CityPalette.Shade(wall, 0.82f));
        // Roofs are what the city shows from above: light, and tinted by their walls.
        var roof = Color.Lerp(CityPalette.RoofGrey, wall, 0.45f + CityHash.Unit(seed, hx, hz, 30) * 0.3f);
        b.AddPlane(top + new Vector3(0f, 0.02f, 0f), new Vector2(size.X, size.Z), CityPalette.Shade(roof, 1.08f));
        var units = CityHash.Range(seed, hx, hz, 16, 0, 2);
        for (var u = 0; u < units; u++)
        {
            var ox = CityHash.Range(seed, hx, hz, 17 + u, -0.3f, 0.3f) * size.X;
            var oz = CityHash.Range(seed, hx, hz, 20 + u, -0.3f, 0.3f) * size.Z;
            var s = new Vector3(CityHash.Range(seed, hx, hz, 23 + u, 1.2f, 2.6f), 1.1f, CityHash.Range(seed, hx, hz, 26 + u, 1.2f, 2.4f));
            Shapes.Block(near, top + new Vector3(ox, 0.4f + s.Y * 0.5f, oz), s, CityPalette.Concrete);
        }
        BuildingRelief.RoofKit(near, top, size, seed, hx, hz);
        if (CityHash.Unit(seed, hx, hz, 29) < 0.25f)
        {
            // A water tank on legs, as old blocks of flats have.
            var at = top + new Vector3(size.X * 0.22f, 0.4f, -size.Z * 0.2f);
            Shapes.Block(near, at + new Vector3(0f, 0.6f, 0f), new Vector3(1.6f, 1.2f, 1.6f), CityPalette.Metal);
            near.AddCylinder(at + new Vector3(0f, 1.2f, 0f), 1.1f, 1.8f, 6, CityPalette.Trunk, caps: false);
            near.AddCone(at + new Vector3(0f, 3f, 0f), 1.2f, 0.7f, 6, CityPalette.Shade(CityPalette.Trunk, 0.8f), cap: false);
        }
    }

    private static void GableRoof(MeshBuilder b, Vector3 top, Vector3 size, Color roof)
    {
        // The ridge runs along the longer side; eaves overhang by half a metre.
        var alongX = size.X >= size.Z;
        var length = (alongX ? size.X : size.Z) + 0.6f;
        var span = (alongX ? size.Z : size.X) + 1f;
        var rise = MathF.Min(3.2f, span * 0.35f);
        var l = alongX ? Vector3.UnitX : Vector3.UnitZ;
        var s = alongX ? Vector3.UnitZ : Vector3.UnitX;
        var hl = l * (length * 0.5f);
        var hs = s * (span * 0.5f);
        var ridge = top + Vector3.UnitY * rise;
        // Two slopes, each facing up and out.
        Slope(b, top - hl + hs, top + hl + hs, ridge + hl, ridge - hl, s, roof);
        Slope(b, top - hl - hs, top + hl - hs, ridge + hl, ridge - hl, -s, roof);
        // Gable ends in the roof's colour, darker, filling the triangle under the ridge.
        var gable = CityPalette.Shade(roof, 0.8f);
        var hsIn = s * (span * 0.5f - 0.5f);
        var hlIn = l * (length * 0.5f - 0.3f);
        Triangle(b, top + hlIn - hsIn, top + hlIn + hsIn, ridge + hlIn, l, gable);
        Triangle(b, top - hlIn - hsIn, top - hlIn + hsIn, ridge - hlIn, -l, gable);
    }

    private static void Slope(MeshBuilder b, Vector3 a, Vector3 p, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        var normal = Vector3.Cross(c - a, p - a);
        if (Vector3.Dot(normal, outward + Vector3.UnitY) < 0f) (p, d) = (d, p);
        b.AddQuad(a, p, c, d, color);
    }

    private static void Triangle(MeshBuilder b, Vector3 a, Vector3 p, Vector3 c, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(c - a, p - a), outward) < 0f) (p, c) = (c, p);
        b.AddTriangle(a, p, c, color);
    }

    /// <summary>Tall silhouettes beyond the wall, so the city seems to go on past the map's edge.</summary>
    public static void Skyline(CityMap map, CityMeshes meshes, float rimWidth, int seed)
    {
        var min = map.Origin;
        var max = map.Origin + new Vector3(map.Size.X, 0f, map.Size.Y);
        const float pitch = 30f;
        var near = CityHeights.PavementWidth + 10f;
        var depth = rimWidth - near - 4f;
        if (depth < 8f) return;
        for (var side = 0; side < 4; side++)
        {
            var alongX = side % 2 == 0;
            var sign = side < 2 ? -1f : 1f;
            float a0 = (alongX ? min.X : min.Z) - rimWidth + 10f, a1 = (alongX ? max.X : max.Z) + rimWidth - 10f;
            if (!alongX)
            {
                // The corners belong to the x sides.
                a0 = min.Z + 10f;
                a1 = max.Z - 10f;
            }
            var edge = alongX ? (sign < 0 ? min.Z : max.Z) : (sign < 0 ? min.X : max.X);
            var count = (int)((a1 - a0) / pitch);
            for (var i = 0; i < count; i++)
            {
                var along = a0 + pitch * (i + 0.5f);
                var w = CityHash.Range(seed, side, i, 40, 14f, 24f);
                var d = MathF.Min(depth, CityHash.Range(seed, side, i, 41, 12f, 22f));
                var floors = CityHash.Range(seed, side, i, 42, 4, 14);
                var outward = near + d * 0.5f + CityHash.Range(seed, side, i, 43, 0f, depth - d);
                var c = alongX ? new Vector3(along, 0f, edge + sign * outward) : new Vector3(edge + sign * outward, 0f, along);
                var size = alongX ? new Vector3(w, floors * FloorHeight, d) : new Vector3(d, floors * FloorHeight, w);
                var wall = CityPalette.Shade(CityPalette.Buildings[CityHash.Range(seed, side, i, 44, 0, CityPalette.Buildings.Length)], 0.95f);
                var b = meshes.At(c);
                Shapes.Block(b, c + new Vector3(0f, size.Y * 0.5f, 0f), size, wall);
                Shapes.Block(b, c + new Vector3(0f, size.Y + 0.2f, 0f), new Vector3(size.X + 0.4f, 0.4f, size.Z + 0.4f), CityPalette.Shade(wall, 0.82f));
                // Windows only on the side that faces the city: nobody sees the others.
                var n = alongX ? new Vector3(0f, 0f, -sign) : new Vector3(-sign, 0f, 0f);
                var face = c + n * (d * 0.5f);
                Windows(meshes.Near(c), meshes.Distant(c), face, n, w, 0, floors, Style.Flats, 0.15f, seed, side * 1000 + i, 77, wall, relief: false);
                if (CityHash.Unit(seed, side, i, 45) < 0.6f)
                {
                    PropBuilder.Tree(b, c + n * (d * 0.5f + 5f) + (alongX ? Vector3.UnitX : Vector3.UnitZ) * (pitch * 0.5f), 1.2f, seed, side, i);
                }
            }
        }
    }
}
