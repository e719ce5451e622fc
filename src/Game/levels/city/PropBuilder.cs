using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels.City;

/// <summary>
/// The small things that make the streets look lived in: trees in parks and along pavements,
/// park paths and benches, and street lamps leaning over the road.
/// </summary>
internal static class PropBuilder
{
    public static void Build(CityMap map, CityMeshes meshes, CityColliders colliders, int seed, List<Vector3>? lampHeads = null)
    {
        foreach (var r in map.Rectangles((x, z) => map.KindAt(x, z) is CellKind.Park or CellKind.Water)) Park(map, meshes, colliders, r, seed);
        StreetFurniture(map, meshes, colliders, seed, lampHeads);
    }

    /// <summary>A low-poly tree standing at <paramref name="foot"/>: a faceted crown, or a stack of cones for a fir.</summary>
    /// <summary>A tree standing on <paramref name="foot"/>; with <paramref name="shade"/>, a pool of shade under its crown.</summary>
    public static void Tree(MeshBuilder b, Vector3 foot, float scale, int seed, int hx, int hz, MeshBuilder? shade = null)
    {
        if (shade is not null) ContactShade.Disc(shade, foot + new Vector3(0f, 0.015f, 0f), 2.3f * scale, 0.38f);
        var fir = CityHash.Unit(seed, hx, hz, 50) < 0.25f;
        var crown = CityHash.Unit(seed, hx, hz, 51) < 0.5f ? CityPalette.Tree : CityPalette.TreeLight;
        b.AddCylinder(foot, 0.22f * scale, 2.2f * scale, 4, CityPalette.Trunk, caps: false);
        if (fir)
        {
            b.AddCone(foot + new Vector3(0f, 1.6f * scale, 0f), 1.9f * scale, 3.2f * scale, 6, crown, cap: false);
            b.AddCone(foot + new Vector3(0f, 3.3f * scale, 0f), 1.4f * scale, 2.8f * scale, 6, CityPalette.Shade(crown, 1.08f), cap: false);
        }
        else
        {
            // Six facets round and three bands from top to bottom: a gem-cut crown.
            var radius = (1.7f + CityHash.Unit(seed, hx, hz, 52) * 0.6f) * scale;
            b.AddSphere(foot + new Vector3(0f, 2.2f * scale + radius * 0.75f, 0f), radius, 6, 3, crown);
        }
    }

    private static void Park(CityMap map, CityMeshes meshes, CityColliders colliders, CellRect r, int seed)
    {
        var (min, max) = map.WorldRect(r);
        var inset = CityHeights.PavementWidth;
        var lawnMin = min + new Vector3(inset, 0f, inset);
        var lawnMax = max - new Vector3(inset, 0f, inset);
        var centre = (lawnMin + lawnMax) * 0.5f;
        var size = lawnMax - lawnMin;
        var b = meshes.At(centre);
        const float pathWidth = 3f;
        var y = CityHeights.Lawn + 0.01f;
        // Two paths crossing at a round plaza.
        b.AddPlane(centre with { Y = y }, new Vector2(size.X, pathWidth), CityPalette.Path);
        b.AddPlane(centre with { Y = y }, new Vector2(pathWidth, size.Z), CityPalette.Path);
        b.AddCylinder(centre with { Y = CityHeights.Lawn - 0.05f }, 5f, 0.08f, 12, CityPalette.Path);
        if (map.KindAt((r.MinX + r.MaxX) / 2, (r.MinZ + r.MaxZ) / 2) != CellKind.Water)
        {
            // A fountain in the middle of a park without a pond.
            b.AddCylinder(centre with { Y = CityHeights.Lawn }, 2.2f, 0.6f, 10, CityPalette.Concrete);
            b.AddCylinder(centre with { Y = CityHeights.Lawn + 0.55f }, 1.8f, 0.08f, 10, CityPalette.Water, caps: true);
            b.AddCylinder(centre with { Y = CityHeights.Lawn }, 0.3f, 1.8f, 6, CityPalette.Concrete);
            colliders.Box("Props", "Untagged", centre with { Y = CityHeights.Lawn + 0.3f }, new Vector3(4f, 0.6f, 4f));
        }

        // Trees on a jittered grid, kept off the paths, the plaza and the ponds.
        const float spacing = 7f;
        var nx = (int)(size.X / spacing);
        var nz = (int)(size.Z / spacing);
        for (var i = 0; i < nx; i++)
        {
            for (var k = 0; k < nz; k++)
            {
                var hx = r.MinX * 13 + i;
                var hz = r.MinZ * 13 + k;
                if (CityHash.Unit(seed, hx, hz, 53) < 0.3f) continue;
                var p = new Vector3(
                    lawnMin.X + spacing * (i + 0.5f) + CityHash.Range(seed, hx, hz, 54, -2f, 2f),
                    CityHeights.Lawn,
                    lawnMin.Z + spacing * (k + 0.5f) + CityHash.Range(seed, hx, hz, 55, -2f, 2f));
                if (MathF.Abs(p.X - centre.X) < pathWidth + 1.5f || MathF.Abs(p.Z - centre.Z) < pathWidth + 1.5f) continue;
                var (cx, cz) = map.CellOf(p);
                if (map.KindAt(cx, cz) == CellKind.Water) continue;
                // Keep clear of a pond in a neighbouring cell too (its rim overhangs the cell edge).
                if (NearWater(map, p, 3f)) continue;
                Tree(b, p, 0.9f + CityHash.Unit(seed, hx, hz, 56) * 0.5f, seed, hx, hz, meshes.Shade);
                colliders.Box("Trees", "Untagged", p + new Vector3(0f, 1.5f, 0f), new Vector3(0.6f, 3f, 0.6f));
            }
        }
        // Benches along the paths.
        var near = meshes.Near(centre);
        for (var k = -1; k <= 1; k += 2)
        {
            var bench = centre + new Vector3(k * size.X * 0.25f, CityHeights.Lawn, pathWidth * 0.5f + 0.8f);
            Bench(near, bench, alongX: true);
            bench = centre + new Vector3(pathWidth * 0.5f + 0.8f, CityHeights.Lawn, k * size.Z * 0.25f);
            Bench(near, bench, alongX: false);
        }
    }

    /// <summary>
    /// Samples nine points, p and eight around it at the margin's distance. The margin must not
    /// exceed the cell size, or a water cell could slip between samples.
    /// </summary>
    private static bool NearWater(CityMap map, Vector3 p, float margin)
    {
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dz = -1; dz <= 1; dz++)
            {
                var (cx, cz) = map.CellOf(p + new Vector3(dx * margin, 0f, dz * margin));
                if (map.KindAt(cx, cz) == CellKind.Water) return true;
            }
        }
        return false;
    }

    private static void Bench(MeshBuilder b, Vector3 foot, bool alongX)
    {
        var size = alongX ? new Vector3(1.8f, 0.12f, 0.5f) : new Vector3(0.5f, 0.12f, 1.8f);
        b.AddBox(foot + new Vector3(0f, 0.45f, 0f), size, CityPalette.Trunk);
        var back = alongX ? new Vector3(1.8f, 0.5f, 0.1f) : new Vector3(0.1f, 0.5f, 1.8f);
        // The back is on the positive side in both cases, so a bench faces its path only when
        // placed on that path's positive side, as Park does.
        var backOffset = alongX ? new Vector3(0f, 0.75f, 0.22f) : new Vector3(0.22f, 0.75f, 0f);
        b.AddBox(foot + backOffset, back, CityPalette.Trunk);
        var leg = alongX ? new Vector3(1.5f, 0.4f, 0.35f) : new Vector3(0.35f, 0.4f, 1.5f);
        b.AddBox(foot + new Vector3(0f, 0.2f, 0f), leg, CityPalette.Metal);
    }

    // Lamps and trees on every pavement that runs along a street, one cell apart, and signals
    // on the corners of junctions.
    private static void StreetFurniture(CityMap map, CityMeshes meshes, CityColliders colliders, int seed, List<Vector3>? lampHeads)
    {
        var cs = map.CellSize;
        for (var x = 0; x < map.Width; x++)
        {
            for (var z = 0; z < map.Depth; z++)
            {
                var links = map.StreetLinks(x, z);
                if (System.Numerics.BitOperations.PopCount((uint)links) < 3) continue;
                for (var side = 0; side < 4; side++)
                {
                    if ((links & (1 << side)) == 0) continue;
                    // Traffic comes in from this side; its signal stands on the corner to its right.
                    var (dx, dz) = CityMap.Side(side);
                    var toward = new Vector3(dx, 0f, dz);
                    var right = -new Vector3(dz, 0f, -dx);
                    var (rx, rz) = ((int)right.X, (int)right.Z);
                    if (map.KindAt(x + dx + rx, z + dz + rz) is CellKind.Road or CellKind.Overpass or CellKind.Empty) continue;
                    var corner = map.CellCenter(x, z) + (toward + right) * (cs * 0.5f + 0.8f);
                    Signal(meshes.Near(corner), corner with { Y = CityHeights.Pavement }, toward, right);
                }
            }
        }
        for (var x = 0; x < map.Width; x++)
        {
            for (var z = 0; z < map.Depth; z++)
            {
                var kind = map.KindAt(x, z);
                if (kind is not (CellKind.Block or CellKind.Park)) continue;
                for (var side = 0; side < 4; side++)
                {
                    var (dx, dz) = CityMap.Side(side);
                    if (!map.IsStreet(x + dx, z + dz)) continue;
                    var toRoad = new Vector3(dx, 0f, dz);
                    var along = new Vector3(dz, 0f, -dx);
                    var kerb = map.CellCenter(x, z) + toRoad * (cs * 0.5f);
                    var b = meshes.NearCell(x, z);
                    // Lamps on every other cell, trees between them on blocks.
                    var parity = ((side % 2 == 0 ? z : x) & 1) == 0;
                    if (parity)
                    {
                        var lampFoot = kerb - toRoad * 0.6f + new Vector3(0f, CityHeights.Pavement, 0f);
                        Lamp(b, lampFoot, toRoad);
                        lampHeads?.Add(LampHead(lampFoot, toRoad));
                        colliders.Box("Props", "Untagged", kerb - toRoad * 0.6f + new Vector3(0f, 3f, 0f), new Vector3(0.3f, 6f, 0.3f));
                    }
                    else if (kind == CellKind.Block && CityHash.Unit(seed, x, z, 60 + side) < 0.5f)
                    {
                        var foot = kerb - toRoad * 1.4f + along * CityHash.Range(seed, x, z, 64 + side, -2f, 2f);
                        Tree(b, foot with { Y = CityHeights.Pavement }, 0.75f, seed, x * 4 + side, z, meshes.Shade);
                        colliders.Box("Trees", "Untagged", foot + new Vector3(0f, 1.5f, 0f), new Vector3(0.5f, 3f, 0.5f));
                    }
                }
            }
        }
    }

    /// <summary>A traffic signal on a corner, its lights facing traffic that comes along −<paramref name="toward"/>.</summary>
    public static void Signal(MeshBuilder b, Vector3 foot, Vector3 toward, Vector3 right)
    {
        b.AddBox(foot + new Vector3(0f, 1.9f, 0f), new Vector3(0.16f, 3.8f, 0.16f), CityPalette.Metal);
        var head = foot + new Vector3(0f, 3.3f, 0f) + toward * 0.2f;
        b.AddBox(head, new Vector3(0.45f, 1.3f, 0.45f), Color.FromHex("#2B2E33"));
        // The housing reaches 0.225 from its centre, so the lights sit 0.015 in front of it and
        // stay visible.
        var face = head + toward * 0.24f;
        Facade.Quad(b, face + Vector3.UnitY * 0.4f, toward, right * 0.13f, Vector3.UnitY * 0.13f, Color.FromHex("#5A1E1E"));
        Facade.Quad(b, face, toward, right * 0.13f, Vector3.UnitY * 0.13f, Color.FromHex("#5C4A1A"));
        // The colours are fixed in the mesh: the lowest light is bright and the two above are dim.
        Facade.Quad(b, face - Vector3.UnitY * 0.4f, toward, right * 0.13f, Vector3.UnitY * 0.13f, Color.FromHex("#5CE06A"));
    }

    /// <summary>A street lamp on the pavement, its arm reaching over the road along <paramref name="toRoad"/>.</summary>
    public static void Lamp(MeshBuilder b, Vector3 foot, Vector3 toRoad)
    {
        b.AddBox(foot + new Vector3(0f, 3.1f, 0f), new Vector3(0.2f, 6.2f, 0.2f), CityPalette.Metal);
        var armCentre = foot + new Vector3(0f, 6.1f, 0f) + toRoad * 0.8f;
        var armSize = new Vector3(MathF.Abs(toRoad.X) * 1.8f + 0.12f, 0.12f, MathF.Abs(toRoad.Z) * 1.8f + 0.12f);
        b.AddBox(armCentre, armSize, CityPalette.Metal);
        var head = LampHead(foot, toRoad);
        b.AddBox(head, new Vector3(0.7f, 0.22f, 0.7f), CityPalette.Metal);
        // The glass, seen from the street below: it glows once night falls.
        var emission = b.Emission;
        b.Emission = Mesh.NightLight;
        Facade.Quad(b, head - new Vector3(0f, 0.12f, 0f), -Vector3.UnitY, new Vector3(0.27f, 0f, 0f), new Vector3(0f, 0f, 0.27f), CityPalette.LampGlow);
        b.Emission = emission;
    }

    /// <summary>The middle of a lamp's head, over the road.</summary>
    public static Vector3 LampHead(Vector3 foot, Vector3 toRoad) => foot + new Vector3(0f, 5.95f, 0f) + toRoad * 1.6f;
}
