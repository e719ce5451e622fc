using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Levels.City;

/// <summary>
/// The named places: each landmark's plot gets a forecourt flush with its street (tagged "Floor",
/// with the stop point on it), its building in its signature colour with its sign, and the props
/// that tell the kinds apart from afar — a fuel canopy, garage doors, a red cross, numbered sheds.
/// </summary>
internal static partial class LandmarkBuilder
{
    public static List<CityLandmark> Build(CityMap map, CityMeshes meshes, CityColliders colliders, Scene scene, Transform parent)
    {
        var result = new List<CityLandmark>();
        for (var i = 0; i < map.Landmarks.Count; i++)
        {
            var placement = map.Landmarks[i];
            var plot = map.LandmarkPlots[i];
            var facing = placement.facing == Facing.Auto ? BestFacing(map, plot) : placement.facing;
            var (minW, maxW) = map.WorldRect(plot);
            var b = meshes.At((minW + maxW) * 0.5f);
            var site = new LandmarkSite(map, i, facing, b, colliders, scene, parent);
            b.Transform = site.ToWorld;
            var shade = meshes.Shade;
            shade.Transform = site.ToWorld;
            site.Shade = shade;
            Transform stop;
            try
            {
                stop = placement.kind switch
                {
                    LandmarkKind.Depot => Depot(site),
                    LandmarkKind.ShoppingMall => Mall(site),
                    LandmarkKind.Hospital => Hospital(site),
                    LandmarkKind.FuelStation => FuelStation(site),
                    LandmarkKind.RepairShop => RepairShop(site),
                    LandmarkKind.Motel => Motel(site),
                    LandmarkKind.ParkingLot => ParkingLot(site),
                    _ => Warehouse(site),
                };
            }
            finally
            {
                b.ResetTransform();
                shade.ResetTransform();
            }
            result.Add(new CityLandmark
            {
                Name = placement.name,
                Kind = placement.kind,
                Object = site.Root,
                StopPoint = stop,
                Plot = plot,
                Facing = facing,
                Color = CityPalette.Of(placement.kind),
                Number = placement.number,
                EntranceCell = EntranceCell(plot, facing),
            });
        }
        return result;
    }

    /// <summary>The side of the plot with the most street-level road along it (north, east, south, west on a tie).</summary>
    public static Facing BestFacing(CityMap map, CellRect plot)
    {
        var best = Facing.South;
        // Starting below zero lets the first side tried win with a count of 0, so a plot with no
        // street around it faces north.
        var bestCount = -1;
        foreach (var f in new[] { Facing.North, Facing.East, Facing.South, Facing.West })
        {
            var count = 0;
            if (f is Facing.North or Facing.South)
            {
                // The row tested lies just outside the plot. For x 4 to 7 and z 2 to 5, north
                // checks the four cells at z = 6 and south those at z = 1; beside the map's edge
                // these can be off the map.
                var z = f == Facing.North ? plot.MaxZ + 1 : plot.MinZ - 1;
                for (var x = plot.MinX; x <= plot.MaxX; x++) if (map.IsStreet(x, z)) count++;
            }
            else
            {
                var x = f == Facing.East ? plot.MaxX + 1 : plot.MinX - 1;
                for (var z = plot.MinZ; z <= plot.MaxZ; z++) if (map.IsStreet(x, z)) count++;
            }
            // Strictly greater, so an equal later side doesn't replace an earlier one: counts of
            // 3, 5, 5, 0 give east.
            if (count > bestCount)
            {
                best = f;
                bestCount = count;
            }
        }
        return best;
    }

    private static (int, int) EntranceCell(CellRect plot, Facing facing) => facing switch
    {
        Facing.North => ((plot.MinX + plot.MaxX) / 2, plot.MaxZ + 1),
        Facing.East => (plot.MaxX + 1, (plot.MinZ + plot.MaxZ) / 2),
        Facing.West => (plot.MinX - 1, (plot.MinZ + plot.MaxZ) / 2),
        _ => ((plot.MinX + plot.MaxX) / 2, plot.MinZ - 1),
    };

    // ---- the parts every landmark shares ---------------------------------------------------

    /// <summary>
    /// The forecourt (flush, "Floor") across the front, <paramref name="depth"/> deep, and the
    /// raised grounds behind it; a painted bay in the landmark's colour round the stop.
    /// </summary>
    private static float Grounds(LandmarkSite s, float depth, Color forecourt)
    {
        var hw = s.HalfWidth;
        // Centre and height are paired so the top lands exactly at Forecourt height and the bottom
        // 0.2 m below street level, leaving no gap at the edge. The pavement box behind does the
        // same with its own height.
        s.Mesh.AddBox(new Vector3(0f, CityHeights.Forecourt * 0.5f - 0.1f, depth * 0.5f), new Vector3(s.Width, CityHeights.Forecourt + 0.2f, depth), forecourt);
        // Must stay positive, so depth has to be less than the plot's; ForecourtDepth keeps at
        // least 10 m back.
        var backDepth = s.Depth - depth;
        s.Mesh.AddBox(new Vector3(0f, CityHeights.Pavement * 0.5f - 0.1f, depth + backDepth * 0.5f), new Vector3(s.Width, CityHeights.Pavement + 0.2f, backDepth), CityPalette.Pavement);
        GroundBuilder.Kerb(s.Mesh, new Vector3(-hw, 0f, depth), new Vector3(hw, 0f, s.Depth), CityHeights.Pavement);
        // The colliders repeat the drawn tops and the same split at depth, so a change to either
        // box above needs the same change here.
        s.Surface("Forecourt", CityColliders.Floor, CityHeights.Forecourt, 0f, depth, -hw, hw);
        s.Surface("Grounds", CityColliders.Floor, CityHeights.Pavement, depth, s.Depth, -hw, hw);
        return depth;
    }

    /// <summary>A drive-in bay painted round the stop: a frame in the landmark's colour.</summary>
    private static void Bay(LandmarkSite s, float x, float z, float width, float length, Color color)
    {
        // Strips are centred on the frame's edges, so a 6 by 11 bay measures 6.35 by 11.35 outside
        // and 5.65 by 10.65 inside. It is paint only, with no collider.
        const float line = 0.35f;
        var y = CityHeights.Forecourt;
        s.Paint(x, z - length * 0.5f, width, line, y, color);
        s.Paint(x, z + length * 0.5f, width, line, y, color);
        s.Paint(x - width * 0.5f, z, line, length, y, color);
        s.Paint(x + width * 0.5f, z, line, length, y, color);
    }

    /// <summary>
    /// A share of the plot's depth, at least 12 m and leaving 10 m for the building. At share 0.42
    /// a 40 m plot gives 16.8; at 0.36 a 25 m plot would give 9 and is raised to 12. The plot must
    /// be at least 22 m deep, or Math.Clamp throws because its minimum exceeds its maximum.
    /// </summary>
    private static float ForecourtDepth(LandmarkSite s, float share) => Math.Clamp(s.Depth * share, 12f, s.Depth - 10f);

    /// <summary>
    /// A landmark's main building: a box on the pavement from a metre behind the forecourt's
    /// depth <paramref name="forecourt"/> to <paramref name="backGap"/> short of the site's back,
    /// <paramref name="sideGap"/> narrower than the site, under a roof slab that overhangs it by
    /// <paramref name="rimGrow"/>. Returns where its front is, and how deep and wide it is.
    /// </summary>
    private static (float Front, float Depth, float Width) Hall(LandmarkSite s, float forecourt, float backGap, float sideGap, float height,
        Color wall, Color rim, float rimGrow, float rimThickness)
    {
        var front = forecourt + 1f;
        var depth = s.Depth - front - backGap;
        var width = s.Width - sideGap;
        s.Block(new Vector3(0f, CityHeights.Pavement, front + depth * 0.5f), new Vector3(width, height, depth), wall);
        s.Block(new Vector3(0f, CityHeights.Pavement + height, front + depth * 0.5f), new Vector3(width + rimGrow, rimThickness, depth + rimGrow), rim, solid: false);
        return (front, depth, width);
    }

    // ---- depot ------------------------------------------------------------------------------

    private static Transform Depot(LandmarkSite s)
    {
        var colour = CityPalette.Depot;
        var f = Grounds(s, ForecourtDepth(s, 0.42f), CityPalette.Concrete);
        var hw = s.HalfWidth;
        const float height = 9f;
        var wall = Color.FromHex("#E6DCC8");
        var (front, _, width) = Hall(s, f, 3f, 6f, height, wall, colour, 0.4f, 0.8f);
        // Three loading doors with yellow bumpers, the middle one behind the stop.
        for (var i = -1; i <= 1; i++)
        {
            var x = i * width * 0.27f;
            s.FrontPanel(x, CityHeights.Pavement + 2.5f, front, 4.4f, 4.8f, CityPalette.Metal);
            for (var k = 0; k < 5; k++) s.FrontPanel(x, CityHeights.Pavement + 0.6f + k * 0.95f, front - 0.01f, 4.4f, 0.08f, CityPalette.ConcreteDark);
            s.FrontPanel(x - 2.5f, CityHeights.Pavement + 0.8f, front, 0.4f, 1.2f, CityPalette.Fuel);
            s.FrontPanel(x + 2.5f, CityHeights.Pavement + 0.8f, front, 0.4f, 1.2f, CityPalette.Fuel);
        }
        s.WindowRows(-width * 0.5f + 1f, width * 0.5f - 1f, front, CityHeights.Pavement, 2, 3, 3.4f, CityPalette.Window);
        s.Sign("CARGOTOWN DEPOT", new Vector3(0f, CityHeights.Pavement + height - 1.4f, front - 0.35f), 1.3f, colour);
        // Stacked containers at one side of the yard, clear of the stop.
        Color[] boxes = { Color.FromHex("#2E86AB"), Color.FromHex("#F6AE2D"), Color.FromHex("#4CAF50"), colour };
        for (var i = 0; i < 3; i++)
        {
            var z = 3f + i * 3.2f;
            if (z + 1.5f > f - 1f) break;
            s.Block(new Vector3(-hw + 5f, CityHeights.Forecourt, z), new Vector3(6.5f, 2.6f, 2.6f), boxes[i % 4]);
            if (i != 1) s.Block(new Vector3(-hw + 5f, CityHeights.Forecourt + 2.6f, z), new Vector3(6.5f, 2.6f, 2.6f), boxes[(i + 1) % 4], solid: false);
        }
        Bay(s, 2f, f * 0.55f, 6f, 11f, colour);
        return s.StopPoint(2f, f * 0.55f);
    }

    // ---- shopping mall ----------------------------------------------------------------------

    private static Transform Mall(LandmarkSite s)
    {
        var colour = CityPalette.Mall;
        var f = Grounds(s, ForecourtDepth(s, 0.36f), CityPalette.Pavement);
        const float height = 11f;
        var wall = CityPalette.Shade(colour, 1.12f);
        var (front, depth, width) = Hall(s, f, 2.5f, 5f, height, wall, colour, 0.5f, 0.6f);
        // A cinema block on the roof at the back.
        s.Block(new Vector3(width * 0.15f, CityHeights.Pavement + height, front + depth * 0.62f), new Vector3(width * 0.45f, 5f, depth * 0.55f), colour);
        // Two storeys of glass across the front with white mullions.
        s.FrontPanel(0f, CityHeights.Pavement + 4.2f, front, width - 3f, 6.6f, CityPalette.Glass);
        for (var i = 0; i <= 8; i++)
        {
            var x = -width * 0.5f + 1.5f + (width - 3f) * i / 8f;
            s.FrontPanel(x, CityHeights.Pavement + 4.2f, front - 0.02f, 0.25f, 6.6f, CityPalette.White);
        }
        s.FrontPanel(0f, CityHeights.Pavement + 4.2f, front - 0.02f, width - 3f, 0.25f, CityPalette.White);
        // The entrance canopy, high enough for a box truck beneath.
        s.Overhead(new Vector3(0f, CityHeights.Pavement + 5.6f, front - 2.2f), new Vector3(12f, 0.5f, 4.4f), CityPalette.White);
        s.Block(new Vector3(0f, CityHeights.Pavement + 6.1f, front - 4.35f), new Vector3(12f, 0.5f, 0.3f), colour, solid: false);
        s.Sign("SHOPPING MALL", new Vector3(0f, CityHeights.Pavement + height - 1.6f, front - 0.35f), 1.8f, colour);
        // Planters at the ends of the drop-off.
        for (var k = -1; k <= 1; k += 2)
        {
            s.Block(new Vector3(k * (s.HalfWidth - 4f), CityHeights.Forecourt, f * 0.5f), new Vector3(3f, 0.7f, 3f), CityPalette.Concrete);
            PropBuilder.Tree(s.Mesh, new Vector3(k * (s.HalfWidth - 4f), CityHeights.Forecourt + 0.7f, f * 0.5f), 0.7f, 3, k, 9);
        }
        Bay(s, 0f, f * 0.5f, 7f, 11f, colour);
        return s.StopPoint(0f, f * 0.5f);
    }

    // ---- hospital ---------------------------------------------------------------------------

    private static Transform Hospital(LandmarkSite s)
    {
        var red = CityPalette.HospitalCross;
        var f = Grounds(s, ForecourtDepth(s, 0.4f), CityPalette.Concrete);
        const int floors = 5;
        var height = floors * BuildingBuilder.FloorHeight + 0.6f;
        var (front, depth, width) = Hall(s, f, 3f, 6f, height, CityPalette.White, CityPalette.Concrete, 0.4f, 0.4f);
        s.WindowRows(-width * 0.5f + 1f, width * 0.5f - 1f, front, CityHeights.Pavement, 1, floors, 3f, CityPalette.Glass);
        s.SideWindows(width * 0.5f, front + 1f, front + depth - 1f, CityHeights.Pavement, floors, CityPalette.Glass);
        // A red band at the ground floor and the big cross over the entrance.
        s.FrontPanel(0f, CityHeights.Pavement + 0.4f, front, width, 0.8f, red);
        var crossY = CityHeights.Pavement + height - 3.2f;
        s.Block(new Vector3(-width * 0.3f, crossY - 2.4f, front - 0.3f), new Vector3(1.6f, 4.8f, 0.4f), red, solid: false);
        s.Block(new Vector3(-width * 0.3f, crossY - 0.8f, front - 0.3f), new Vector3(4.8f, 1.6f, 0.4f), red, solid: false);
        s.Sign("HOSPITAL", new Vector3(width * 0.12f, crossY, front - 0.35f), 1.6f, CityPalette.White, drawBoard: false, textColor: red);
        // A cross on the roof, for the view from above.
        var roof = CityHeights.Pavement + height + 0.4f;
        s.Block(new Vector3(0f, roof, front + depth * 0.5f), new Vector3(12f, 0.1f, 12f), CityPalette.White, solid: false);
        s.Block(new Vector3(0f, roof + 0.1f, front + depth * 0.5f), new Vector3(3f, 0.05f, 9f), red, solid: false);
        s.Block(new Vector3(0f, roof + 0.1f, front + depth * 0.5f), new Vector3(9f, 0.05f, 3f), red, solid: false);
        // The ambulance entrance: a canopy and a parked ambulance beside the bay.
        s.Overhead(new Vector3(0f, CityHeights.Pavement + 5.6f, front - 2.5f), new Vector3(14f, 0.5f, 5f), CityPalette.White);
        s.Block(new Vector3(0f, CityHeights.Pavement + 6.1f, front - 4.85f), new Vector3(14f, 0.4f, 0.3f), red, solid: false);
        Vehicle(s, new Vector3(s.HalfWidth - 5f, CityHeights.Forecourt, f * 0.45f), CityPalette.White, red, 2.6f);
        Bay(s, 0f, f * 0.5f, 7f, 11f, red);
        return s.StopPoint(0f, f * 0.5f);
    }

    /// <summary>A parked van or car (a body, a cab, dark windows, wheels), with a collider.</summary>
    private static void Vehicle(LandmarkSite s, Vector3 bottom, Color body, Color stripe, float height)
    {
        // Height decides the type: above 2 m it is a van 6 m long, otherwise a car of 4.4 m. The
        // hospital's 2.6 gives the van.
        var length = height > 2f ? 6f : 4.4f;
        // The body starts 0.35 m up and ends at height. It is the vehicle's only collider; stripe,
        // window and wheels are just drawn.
        s.Block(bottom + new Vector3(0f, 0.35f, 0f), new Vector3(2.2f, height - 0.35f, length), body);
        // Slightly wider than the body, so the stripe shows 0.02 m proud on both sides instead of
        // being hidden inside it.
        s.Mesh.AddBox(bottom + new Vector3(0f, 0.35f + (height - 0.35f) * 0.5f, 0f), new Vector3(2.24f, 0.35f, length * 0.8f), stripe);
        // On the -z end, so the vehicle is parked with its front to the street; the pane sticks
        // out 0.01 m.
        s.Mesh.AddBox(bottom + new Vector3(0f, height * 0.72f, -length * 0.5f + 0.02f), new Vector3(1.9f, height * 0.3f, 0.06f), CityPalette.Window);
        for (var i = -1; i <= 1; i += 2)
        {
            for (var k = -1; k <= 1; k += 2)
            {
                // Centred at half its 0.8 m height so the wheel touches the ground, and reaching
                // 0.07 m beyond the body's side.
                s.Mesh.AddBox(bottom + new Vector3(i * 1.0f, 0.4f, k * length * 0.32f), new Vector3(0.34f, 0.8f, 0.8f), Color.FromHex("#23262B"));
            }
        }
    }
}
