using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels.City;

/// <summary>
/// The flat city: asphalt with lane marks and zebra crossings, the pavements round every plot,
/// park lawns and ponds, and the rim outside the map with its wall. Surfaces get thin box
/// colliders tagged for the ground ray ("Street", "Floor", "Grass").
/// </summary>
internal static class GroundBuilder
{
    private const float SlabDepth = 0.5f;
    private const float DashLength = 3f;
    private const float DashWidth = 0.22f;
    private const float EdgeLineWidth = 0.15f;

    public static void Build(CityMap map, CityMeshes meshes, CityColliders colliders, float rimWidth)
    {
        BuildStreets(map, meshes, colliders);
        BuildPlots(map, meshes, colliders);
        BuildRim(map, meshes, colliders, rimWidth);
    }

    // ---- streets ------------------------------------------------------------------------------

    private static void BuildStreets(CityMap map, CityMeshes meshes, CityColliders colliders)
    {
        var cs = map.CellSize;
        for (var x = 0; x < map.Width; x++)
        {
            for (var z = 0; z < map.Depth; z++)
            {
                if (!map.IsStreet(x, z)) continue;
                var b = meshes.GroundCell(x, z);
                var c = map.CellCenter(x, z);
                var links = map.StreetLinks(x, z);
                var junction = System.Numerics.BitOperations.PopCount((uint)links) >= 3;
                b.AddPlane(c, new Vector2(cs, cs), junction ? CityPalette.AsphaltLight : CityPalette.Asphalt);
                if (links == 0b0101) StraightMarks(map, meshes.NearCell(x, z), x, z, alongX: true);
                else if (links == 0b1010) StraightMarks(map, meshes.NearCell(x, z), x, z, alongX: false);
                else if (junction) Crossings(map, meshes, x, z, links);
            }
        }
        // Colliders: few wide slabs, their tops exactly at street level; each overlaps its
        // neighbours by a few centimetres so that no ray slips down a seam.
        foreach (var r in map.Rectangles((x, z) => map.IsStreet(x, z)))
        {
            var (min, max) = map.WorldRect(r);
            var center = (min + max) * 0.5f;
            colliders.Box("Streets", CityColliders.Street,
                new Vector3(center.X, CityHeights.Street - SlabDepth * 0.5f, center.Z),
                new Vector3(max.X - min.X + 0.04f, SlabDepth, max.Z - min.Z + 0.04f));
        }
    }

    private static void StraightMarks(CityMap map, MeshBuilder b, int x, int z, bool alongX)
    {
        var cs = map.CellSize;
        var c = map.CellCenter(x, z) + new Vector3(0f, CityHeights.Paint, 0f);
        var along = alongX ? Vector3.UnitX : Vector3.UnitZ;
        var across = alongX ? Vector3.UnitZ : Vector3.UnitX;
        var dash = alongX ? new Vector2(DashLength, DashWidth) : new Vector2(DashWidth, DashLength);
        for (var k = -1; k <= 1; k += 2)
        {
            // No dash where the zebra crossing of a junction is painted.
            var (nx, nz) = alongX ? (x + k, z) : (x, z + k);
            if (System.Numerics.BitOperations.PopCount((uint)map.StreetLinks(nx, nz)) >= 3) continue;
            b.AddPlane(c + along * (k * cs * 0.25f), dash, CityPalette.LaneMark);
        }
        var edge = alongX ? new Vector2(cs, EdgeLineWidth) : new Vector2(EdgeLineWidth, cs);
        b.AddPlane(c + across * (cs * 0.5f - 0.7f), edge, CityPalette.LaneMark);
        b.AddPlane(c - across * (cs * 0.5f - 0.7f), edge, CityPalette.LaneMark);
    }

    // Zebra stripes and a stop line on every straight street that meets a junction.
    private static void Crossings(CityMap map, CityMeshes meshes, int x, int z, int links)
    {
        var cs = map.CellSize;
        for (var side = 0; side < 4; side++)
        {
            if ((links & (1 << side)) == 0) continue;
            var (dx, dz) = CityMap.Side(side);
            int nx = x + dx, nz = z + dz;
            var straight = dx != 0 ? 0b0101 : 0b1010;
            if (map.StreetLinks(nx, nz) != straight) continue;
            var b = meshes.NearCell(nx, nz);
            var toward = new Vector3(dx, 0f, dz);
            var across = new Vector3(dz, 0f, -dx); // right of travelling away from the junction
            var edge = map.CellCenter(x, z) + toward * (cs * 0.5f) + new Vector3(0f, CityHeights.Paint, 0f);
            const int stripes = 9;
            var usable = cs - 2.4f;
            var pitch = usable / stripes;
            for (var i = 0; i < stripes; i++)
            {
                var offset = -usable * 0.5f + pitch * (i + 0.5f);
                var centre = edge + toward * 2.3f + across * offset;
                var size = dx != 0 ? new Vector2(2.6f, pitch * 0.55f) : new Vector2(pitch * 0.55f, 2.6f);
                b.AddPlane(centre, size, CityPalette.LaneMark);
            }
            // Traffic coming towards the junction keeps to its right, which is our left here.
            var stop = edge + toward * 4.3f - across * (cs * 0.25f - 0.3f);
            var stopSize = dx != 0 ? new Vector2(0.45f, cs * 0.5f - 1.2f) : new Vector2(cs * 0.5f - 1.2f, 0.45f);
            b.AddPlane(stop, stopSize, CityPalette.LaneMark);
        }
    }

    // ---- plots ------------------------------------------------------------------------------

    private static void BuildPlots(CityMap map, CityMeshes meshes, CityColliders colliders)
    {
        foreach (var r in map.Rectangles(CellKind.Block)) Plot(map, meshes, colliders, r, CityPalette.Yard);
        // Ponds lie inside parks: the park's lawn runs under them.
        foreach (var r in map.Rectangles((x, z) => map.KindAt(x, z) is CellKind.Park or CellKind.Water))
        {
            Plot(map, meshes, colliders, r, null);
            var (min, max) = map.WorldRect(r);
            var inset = CityHeights.PavementWidth;
            var lawnMin = min + new Vector3(inset, 0f, inset);
            var lawnMax = max - new Vector3(inset, 0f, inset);
            var center = (lawnMin + lawnMax) * 0.5f;
            var size = lawnMax - lawnMin;
            var b = meshes.Ground(center);
            Shapes.Block(b, new Vector3(center.X, (CityHeights.Lawn + CityHeights.Pavement) * 0.5f - 0.02f, center.Z),
                new Vector3(size.X, CityHeights.Lawn - CityHeights.Pavement + 0.04f, size.Z), CityPalette.Grass);
            colliders.Box("Lawns", CityColliders.Grass,
                new Vector3(center.X, CityHeights.Lawn - 0.25f, center.Z), new Vector3(size.X, 0.5f, size.Z));
        }
        foreach (var r in map.Rectangles(CellKind.Water)) Pond(map, meshes, colliders, r);
        foreach (var r in map.Rectangles(CellKind.Empty))
        {
            var (min, max) = map.WorldRect(r);
            var center = (min + max) * 0.5f;
            Shapes.Block(meshes.Ground(center), new Vector3(center.X, CityHeights.Pavement * 0.5f - 0.1f, center.Z),
                new Vector3(max.X - min.X, CityHeights.Pavement + 0.2f, max.Z - min.Z), CityPalette.GrassDark);
            colliders.Box("Fields", CityColliders.Grass,
                new Vector3(center.X, CityHeights.Pavement - 0.25f, center.Z), new Vector3(max.X - min.X, 0.5f, max.Z - min.Z));
        }
    }

    /// <summary>
    /// A plot raised to pavement height with a kerb round it; <paramref name="yard"/> paints the
    /// part inside the pavement ring (null leaves it to the caller).
    /// </summary>
    public static void Plot(CityMap map, CityMeshes meshes, CityColliders colliders, CellRect r, Color? yard)
    {
        var (min, max) = map.WorldRect(r);
        var center = (min + max) * 0.5f;
        var size = max - min;
        var b = meshes.Ground(center);
        var top = CityHeights.Pavement;
        // The kerb: the plot's sides, reaching below the street so no gap shows.
        var h = new Vector3(size.X * 0.5f, 0f, size.Z * 0.5f);
        var side = new Vector3(center.X, (top - 0.1f) * 0.5f, center.Z);
        var halfUp = Vector3.UnitY * ((top + 0.1f) * 0.5f);
        var kerbFirst = b.VertexCount;
        Facade.Quad(b, side + new Vector3(h.X, 0f, 0f), Vector3.UnitX, new Vector3(0f, 0f, h.Z), halfUp, CityPalette.Kerb);
        Facade.Quad(b, side - new Vector3(h.X, 0f, 0f), -Vector3.UnitX, new Vector3(0f, 0f, h.Z), halfUp, CityPalette.Kerb);
        Facade.Quad(b, side + new Vector3(0f, 0f, h.Z), Vector3.UnitZ, new Vector3(h.X, 0f, 0f), halfUp, CityPalette.Kerb);
        Facade.Quad(b, side - new Vector3(0f, 0f, h.Z), -Vector3.UnitZ, new Vector3(h.X, 0f, 0f), halfUp, CityPalette.Kerb);
        // The kerb's face darkens into the gutter, and the asphalt along it is a little darker:
        // the step reads from the driver's seat.
        b.ShadeBand(kerbFirst, CityHeights.Street, top, 0.55f);
        ContactShade.Ring(meshes.Shade, min + new Vector3(0f, CityHeights.Street + 0.012f, 0f), max, CityHeights.Street + 0.012f, 0.6f, 0.3f);
        // The pavement ring on top, and the yard inside it: one layer, nothing drawn twice.
        var w = CityHeights.PavementWidth;
        b.AddPlane(new Vector3(center.X, top, min.Z + w * 0.5f), new Vector2(size.X, w), CityPalette.Pavement);
        b.AddPlane(new Vector3(center.X, top, max.Z - w * 0.5f), new Vector2(size.X, w), CityPalette.Pavement);
        b.AddPlane(new Vector3(min.X + w * 0.5f, top, center.Z), new Vector2(w, size.Z - 2 * w), CityPalette.Pavement);
        b.AddPlane(new Vector3(max.X - w * 0.5f, top, center.Z), new Vector2(w, size.Z - 2 * w), CityPalette.Pavement);
        if (yard is { } colour) b.AddPlane(new Vector3(center.X, top, center.Z), new Vector2(size.X - 2 * w, size.Z - 2 * w), colour);
        Kerb(b, min, max, top);
        colliders.Box("Pavements", CityColliders.Floor,
            new Vector3(center.X, CityHeights.Pavement - 0.25f, center.Z), new Vector3(size.X, 0.5f, size.Z));
    }

    /// <summary>A lighter band along the edge of a raised plot, as kerb stones read from above.</summary>
    public static void Kerb(MeshBuilder b, Vector3 min, Vector3 max, float top)
    {
        const float w = 0.35f;
        var y = top + 0.004f;
        var sx = max.X - min.X;
        var sz = max.Z - min.Z;
        b.AddPlane(new Vector3((min.X + max.X) * 0.5f, y, min.Z + w * 0.5f), new Vector2(sx, w), CityPalette.Kerb);
        b.AddPlane(new Vector3((min.X + max.X) * 0.5f, y, max.Z - w * 0.5f), new Vector2(sx, w), CityPalette.Kerb);
        b.AddPlane(new Vector3(min.X + w * 0.5f, y, (min.Z + max.Z) * 0.5f), new Vector2(w, sz - 2 * w), CityPalette.Kerb);
        b.AddPlane(new Vector3(max.X - w * 0.5f, y, (min.Z + max.Z) * 0.5f), new Vector2(w, sz - 2 * w), CityPalette.Kerb);
    }

    private static void Pond(CityMap map, CityMeshes meshes, CityColliders colliders, CellRect r)
    {
        var (min, max) = map.WorldRect(r);
        min += new Vector3(2f, 0f, 2f);
        max -= new Vector3(2f, 0f, 2f);
        var center = (min + max) * 0.5f;
        var size = max - min;
        var b = meshes.At(center);
        const float rim = 0.7f;
        const float rimTop = CityHeights.Lawn + 0.35f;
        b.AddPlane(new Vector3(center.X, CityHeights.Lawn + 0.12f, center.Z), new Vector2(size.X - rim, size.Z - rim), CityPalette.Water);
        var rimSize = new[]
        {
            (new Vector3(center.X, 0f, min.Z + rim * 0.5f), new Vector3(size.X, 0f, rim)),
            (new Vector3(center.X, 0f, max.Z - rim * 0.5f), new Vector3(size.X, 0f, rim)),
            (new Vector3(min.X + rim * 0.5f, 0f, center.Z), new Vector3(rim, 0f, size.Z - 2 * rim)),
            (new Vector3(max.X - rim * 0.5f, 0f, center.Z), new Vector3(rim, 0f, size.Z - 2 * rim)),
        };
        foreach (var (c, s) in rimSize)
        {
            var height = rimTop - CityHeights.Pavement;
            var boxCenter = new Vector3(c.X, CityHeights.Pavement + height * 0.5f, c.Z);
            var boxSize = new Vector3(s.X, height, s.Z);
            b.AddBox(boxCenter, boxSize, CityPalette.Concrete);
            colliders.Box("Pond rims", "Untagged", boxCenter, boxSize);
        }
    }

    // ---- rim -------------------------------------------------------------------------------

    // Outside the map: a pavement, a low striped wall that keeps the truck in, and grass beyond.
    private static void BuildRim(CityMap map, CityMeshes meshes, CityColliders colliders, float rimWidth)
    {
        var min = map.Origin;
        var max = map.Origin + new Vector3(map.Size.X, 0f, map.Size.Y);
        var pw = CityHeights.PavementWidth;
        var outerMin = min - new Vector3(rimWidth, 0f, rimWidth);
        var outerMax = max + new Vector3(rimWidth, 0f, rimWidth);

        // The slab under everything: a ray that misses every surface still finds the ground.
        var all = (outerMin + outerMax) * 0.5f;
        colliders.Box("Ground", CityColliders.Grass,
            new Vector3(all.X, CityHeights.Ground - 0.5f, all.Z), new Vector3(outerMax.X - outerMin.X, 1f, outerMax.Z - outerMin.Z));

        // Fields out to the haze. They run under the city too, a little below its lowest kerb, so
        // a chunk the fog has swallowed leaves grass, not a hole.
        const float far = 2500f;
        meshes.Far.AddPlane(new Vector3(all.X, -0.15f, all.Z), new Vector2(outerMax.X - outerMin.X + 2 * far, outerMax.Z - outerMin.Z + 2 * far), CityPalette.GrassDark);

        const float wallThickness = 0.6f;
        const float wallHeight = 1.1f;
        const float wallColliderHeight = 4f;
        var ring = pw + wallThickness;
        // Four strips round the map, each carrying its share of pavement, wall and grass.
        for (var side = 0; side < 4; side++)
        {
            var alongX = side % 2 == 0;
            var sign = side < 2 ? -1f : 1f;
            // The strip's extent along the map edge: the x strips run the full outer width.
            float a0 = alongX ? outerMin.X : min.Z - ring, a1 = alongX ? outerMax.X : max.Z + ring;
            var edge = alongX ? (sign < 0 ? min.Z : max.Z) : (sign < 0 ? min.X : max.X);
            Vector3 At(float along, float outward, float y) =>
                alongX ? new Vector3(along, y, edge + sign * outward) : new Vector3(edge + sign * outward, y, along);
            Vector3 Size(float along, float outward, float y) => alongX ? new Vector3(along, y, outward) : new Vector3(outward, y, along);

            // Pavement round the map; the strips along x also take the corners.
            float p0 = alongX ? min.X - pw : min.Z, p1 = alongX ? max.X + pw : max.Z;
            var pavementCenter = At((p0 + p1) * 0.5f, pw * 0.5f, CityHeights.Pavement * 0.5f - 0.1f);
            var pavementSize = Size(p1 - p0, pw, CityHeights.Pavement + 0.2f);
            Shapes.Block(meshes.Ground(pavementCenter), pavementCenter, pavementSize, CityPalette.Pavement);
            colliders.Box("Pavements", CityColliders.Floor,
                At((p0 + p1) * 0.5f, pw * 0.5f, CityHeights.Pavement - 0.25f), Size(p1 - p0, pw, 0.5f));

            // The wall: concrete with alternating red and white caps every few metres. The walls
            // along x run out to the corners; those along z meet them there, leaving no gap.
            p0 = alongX ? min.X - ring : min.Z - pw;
            p1 = alongX ? max.X + ring : max.Z + pw;
            var wallCenter = At((p0 + p1) * 0.5f, pw + wallThickness * 0.5f, 0f);
            colliders.Box("Boundary", "Untagged", wallCenter + new Vector3(0f, wallColliderHeight * 0.5f, 0f),
                Size(p1 - p0, wallThickness, wallColliderHeight));
            var wallMid = At((p0 + p1) * 0.5f, pw + wallThickness * 0.5f, 0f);
            Shapes.Block(meshes.At(wallMid), wallMid + new Vector3(0f, wallHeight * 0.5f, 0f), Size(p1 - p0, wallThickness, wallHeight), CityPalette.Concrete);
            // Red and white caps on top, painted on the cap's top and the face the city sees.
            const float segment = 6f;
            var count = Math.Max(1, (int)MathF.Round((p1 - p0) / segment));
            var step = (p1 - p0) / count;
            var inward = alongX ? new Vector3(0f, 0f, -sign) : new Vector3(-sign, 0f, 0f);
            var along = alongX ? Vector3.UnitX : Vector3.UnitZ;
            for (var i = 0; i < count; i++)
            {
                var mid = p0 + step * (i + 0.5f);
                var pos = At(mid, pw + wallThickness * 0.5f, 0f);
                var b = meshes.At(pos);
                var colour = i % 2 == 0 ? CityPalette.Depot : CityPalette.White;
                var half = along * (step * 0.5f);
                Facade.Quad(b, pos + new Vector3(0f, wallHeight + 0.01f, 0f), Vector3.UnitY, half, inward * (wallThickness * 0.5f), colour);
                Facade.Quad(b, pos + inward * (wallThickness * 0.5f + 0.01f) + new Vector3(0f, wallHeight - 0.15f, 0f), inward, half, Vector3.UnitY * 0.15f, colour);
            }

            // Grass beyond the wall, as a few long quads split along the edge so each chunk gets its part.
            var grassWidth = rimWidth - ring;
            const int pieces = 6;
            for (var i = 0; i < pieces; i++)
            {
                var g0 = a0 + (a1 - a0) * i / pieces;
                var g1 = a0 + (a1 - a0) * (i + 1) / pieces;
                var c = At((g0 + g1) * 0.5f, ring + grassWidth * 0.5f, 0f);
                var s = Size(g1 - g0, grassWidth, 0f);
                meshes.Ground(c).AddPlane(c, new Vector2(s.X, s.Z), CityPalette.Grass);
            }
        }
    }
}
