using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels.City;

/// <summary>
/// Overpasses: a ramp on an earth bank up from street level, a concrete deck over the crossing
/// street, and a ramp down. The driving surface is tagged "Street" (turned boxes on the ramps, a
/// flat one on the deck), parapets keep the truck on it, and an "overHead" trigger volume around
/// the whole structure gives the truck's engine its extra pull while it is on or under it.
/// </summary>
internal static class OverpassBuilder
{
    public const string OverHeadTag = "overHead";
    private const float Parapet = 0.6f;
    private const float ParapetHeight = 1.0f;
    private const float DeckThickness = 0.9f;
    private const float SurfaceThickness = 0.5f;
    private const int FillSteps = 6;

    public static void Build(CityMap map, CityMeshes meshes, CityColliders colliders, Transform parent)
    {
        var index = 0;
        foreach (var o in map.Overpasses) Build(map, o, meshes, colliders, parent, index++);
    }

    private static void Build(CityMap map, Overpass o, CityMeshes meshes, CityColliders colliders, Transform parent, int index)
    {
        var cs = map.CellSize;
        var d = o.AlongX ? Vector3.UnitX : Vector3.UnitZ;
        var side = o.AlongX ? Vector3.UnitZ : Vector3.UnitX;
        var startCell = o.AlongX ? map.CellCenter(o.Start, o.Line) : map.CellCenter(o.Line, o.Start);
        var start = startCell - d * (cs * 0.5f); // the run's start edge, on its middle line
        Vector3 At(float s, float y) => start + d * s + Vector3.UnitY * y;
        var halfRoad = cs * 0.5f - Parapet;
        var group = parent;
        var name = $"Overpass {index + 1}";

        // Ramps and deck in pieces of one cell, so every chunk draws its own part.
        var pieces = o.End - o.Start + 1;
        for (var p = 0; p < pieces; p++)
        {
            var s0 = p * cs;
            var s1 = s0 + cs;
            var h0 = o.HeightAt(s0);
            var h1 = o.HeightAt(s1);
            var b = meshes.At(At((s0 + s1) * 0.5f, 0f));
            var onDeck = s0 >= o.RampUpLength - 0.01f && s1 <= o.DeckEnd + 0.01f;
            // Driving surface.
            Surface(b, At(s0, h0), At(s1, h1), side, halfRoad, CityPalette.Asphalt);
            CentreDashes(b, At(s0, h0), At(s1, h1), side);
            if (onDeck)
            {
                // The deck: a slab with an open span beneath, the crossing street showing under it.
                // Its top stays well under the asphalt: from high above a centimetre would flicker.
                var mid = At((s0 + s1) * 0.5f, o.Height - DeckThickness * 0.5f - 0.08f);
                b.AddBox(mid, Sized(d, side, cs, DeckThickness, cs), CityPalette.Concrete);
                b.AddBox(mid - Vector3.UnitY * (DeckThickness * 0.5f + 0.01f), Sized(d, side, cs - 0.2f, 0.02f, cs - 0.4f), CityPalette.ConcreteDark);
                for (var k = -1; k <= 1; k += 2)
                {
                    var wall = At((s0 + s1) * 0.5f, o.Height + ParapetHeight * 0.5f) + side * (k * (cs * 0.5f - Parapet * 0.5f));
                    b.AddBox(wall, Sized(d, side, cs, ParapetHeight, Parapet), CityPalette.Concrete);
                    b.AddBox(wall + Vector3.UnitY * (ParapetHeight * 0.5f + 0.08f), Sized(d, side, cs, 0.16f, Parapet + 0.1f), CityPalette.Depot);
                }
            }
            else
            {
                // An earth bank held by concrete walls, its parapets following the slope.
                for (var k = -1; k <= 1; k += 2)
                {
                    var outer = side * (k * cs * 0.5f);
                    var n = side * k;
                    Wall(b, At(s0, 0f) + outer, At(s1, 0f) + outer, At(s1, h1 + ParapetHeight) + outer, At(s0, h0 + ParapetHeight) + outer, n, CityPalette.Concrete);
                    var inner = side * (k * halfRoad);
                    Wall(b, At(s0, h0) + inner, At(s1, h1) + inner, At(s1, h1 + ParapetHeight) + inner, At(s0, h0 + ParapetHeight) + inner, -n, CityPalette.Concrete);
                    var topA = At(s0, h0 + ParapetHeight) + side * (k * (cs * 0.5f - Parapet * 0.5f));
                    var topB = At(s1, h1 + ParapetHeight) + side * (k * (cs * 0.5f - Parapet * 0.5f));
                    Surface(b, topA, topB, side, Parapet * 0.5f, CityPalette.Depot);
                }
            }
        }
        // Abutments: the ends of the banks that face the crossing street.
        foreach (var (s, facing) in new[] { (o.RampUpLength, 1f), (o.DeckEnd, -1f) })
        {
            var b = meshes.At(At(s, 0f));
            var n = d * facing;
            var centre = At(s, (o.Height - DeckThickness) * 0.5f);
            Facade.Quad(b, centre + n * 0.01f, n, side * (cs * 0.5f), Vector3.UnitY * ((o.Height - DeckThickness) * 0.5f), CityPalette.ConcreteDark);
            // Stripes warn drivers on the street below.
            for (var k = -2; k <= 2; k++)
            {
                var stripe = At(s, o.Height - DeckThickness - 0.3f) + side * (k * 2.4f) + n * 0.03f;
                Facade.Quad(b, stripe, n, side * 0.6f, Vector3.UnitY * 0.3f, k % 2 == 0 ? CityPalette.Fuel : CityPalette.Window);
            }
        }

        // Colliders: one turned slab per ramp, a flat one on the deck.
        RampCollider(colliders, At(0f, 0f), At(o.RampUpLength, o.Height), side, halfRoad * 2f, $"{name} ramp up", group);
        RampCollider(colliders, At(o.DeckEnd, o.Height), At(o.Length, 0f), side, halfRoad * 2f, $"{name} ramp down", group);
        var deckCentre = At((o.RampUpLength + o.DeckEnd) * 0.5f, o.Height - SurfaceThickness * 0.5f);
        var deckLength = o.DeckEnd - o.RampUpLength;
        colliders.Box("Streets", CityColliders.Street, deckCentre, Sized(d, side, deckLength + 0.1f, SurfaceThickness, halfRoad * 2f + 0.04f));
        // The deck's concrete under the asphalt (something to bump a high load into).
        colliders.Box("Overpass structure", "Untagged", deckCentre - Vector3.UnitY * (DeckThickness * 0.5f),
            Sized(d, side, deckLength, DeckThickness - SurfaceThickness, cs));
        // Parapets over the whole length, and the banks below the ramps in steps that stay under the slope.
        for (var k = -1; k <= 1; k += 2)
        {
            var offset = side * (k * (cs * 0.5f - Parapet * 0.5f));
            var steps = FillSteps;
            for (var ramp = 0; ramp < 2; ramp++)
            {
                var r0 = ramp == 0 ? 0f : o.DeckEnd;
                var r1 = ramp == 0 ? o.RampUpLength : o.Length;
                for (var i = 0; i < steps; i++)
                {
                    var a = r0 + (r1 - r0) * i / steps;
                    var c = r0 + (r1 - r0) * (i + 1) / steps;
                    var high = MathF.Max(o.HeightAt(a + 0.001f), o.HeightAt(c - 0.001f)) + ParapetHeight;
                    colliders.Box("Overpass structure", "Untagged", At((a + c) * 0.5f, high * 0.5f) + offset, Sized(d, side, c - a, high, Parapet));
                    if (k == 1)
                    {
                        var low = MathF.Min(o.HeightAt(a + 0.001f), o.HeightAt(c - 0.001f)) - 0.1f;
                        if (low > 0.3f) colliders.Box("Overpass structure", "Untagged", At((a + c) * 0.5f, low * 0.5f), Sized(d, side, c - a, low, cs - 2f * Parapet));
                    }
                }
            }
            colliders.Box("Overpass structure", "Untagged", At((o.RampUpLength + o.DeckEnd) * 0.5f, o.Height + (ParapetHeight + 0.4f) * 0.5f) + offset,
                Sized(d, side, deckLength, ParapetHeight + 0.4f, Parapet));
        }

        // The "overHead" volume round ramps, deck and the space under it. It lies on the layer
        // that ray casts skip, so the ground ray keeps reading the road beneath.
        colliders.TurnedBox($"{name} overhead", OverHeadTag, At(o.Length * 0.5f, (o.Height + 4f) * 0.5f), Quaternion.Identity,
            Sized(d, side, o.Length, o.Height + 4f, cs), group, PhysicsLayers.IgnoreRaycast, trigger: true);
    }

    // A box size given along the run, up, and across it.
    private static Vector3 Sized(Vector3 along, Vector3 across, float lengthAlong, float height, float widthAcross) =>
        along * lengthAlong + Vector3.UnitY * height + across * widthAcross;

    private static void RampCollider(CityColliders colliders, Vector3 from, Vector3 to, Vector3 side, float width, string name, Transform parent)
    {
        var slope = to - from;
        var length = slope.Length();
        var forward = slope / length;
        var normal = Vector3.Normalize(Vector3.Cross(forward, side));
        if (normal.Y < 0f) normal = -normal;
        var rotation = MathUtil.LookRotation(forward, normal);
        var centre = (from + to) * 0.5f - normal * (SurfaceThickness * 0.5f);
        // A little longer than the slope, so it tucks under the street and the deck at its ends.
        colliders.TurnedBox(name, CityColliders.Street, centre, rotation, new Vector3(width + 0.04f, SurfaceThickness, length + 0.3f), parent);
    }

    // A sloped road strip from a to c along the run, half-width w across it, facing up.
    private static void Surface(MeshBuilder b, Vector3 a, Vector3 c, Vector3 side, float halfWidth, Color color)
    {
        var p0 = a - side * halfWidth;
        var p1 = a + side * halfWidth;
        var p2 = c + side * halfWidth;
        var p3 = c - side * halfWidth;
        if (Vector3.Dot(Vector3.Cross(p2 - p0, p1 - p0), Vector3.UnitY) < 0f) (p1, p3) = (p3, p1);
        b.AddQuad(p0, p1, p2, p3, color);
    }

    private static void CentreDashes(MeshBuilder b, Vector3 a, Vector3 c, Vector3 side)
    {
        var lift = Vector3.UnitY * CityHeights.Paint;
        for (var k = 0; k < 2; k++)
        {
            var t0 = 0.125f + k * 0.5f;
            var t1 = t0 + 0.25f;
            Surface(b, Vector3.Lerp(a, c, t0) + lift, Vector3.Lerp(a, c, t1) + lift, side, 0.11f, CityPalette.LaneMark);
        }
    }

    private static void Wall(MeshBuilder b, Vector3 a, Vector3 p, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(c - a, p - a), outward) < 0f) (p, d) = (d, p);
        b.AddQuad(a, p, c, d, color);
    }
}
