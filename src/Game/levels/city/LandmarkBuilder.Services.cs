/*
 * Builds five service landmarks, each in its plot's own coordinates: x is 0 on the centre line, z
 * grows from the street side to the plot's full depth, and heights start from the forecourt or
 * pavement level. Four of the methods lay the forecourt first through Grounds, and the depth it
 * returns places whatever stands behind it; ParkingLot paves its whole plot instead. Every method
 * ends by marking a bay and returning the stop point at the same x and z, so those two must move
 * together. In the calls here Block takes the middle of a box's underside, while Mesh.AddBox takes
 * the box's centre and is used for detail on top of it.
 */
using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Levels.City;

// The places that serve the truck and its driver: fuel, repairs, a bed, storage and parking.
internal static partial class LandmarkBuilder
{
    // ---- fuel station -----------------------------------------------------------------------

    private static Transform FuelStation(LandmarkSite s)
    {
        var colour = CityPalette.Fuel;
        var f = Grounds(s, ForecourtDepth(s, 0.62f), CityPalette.Concrete);
        var hw = s.HalfWidth;
        // Half the forecourt's depth: canopy, pump islands, bay and stop point all hang on this
        // one value, so they shift together.
        var stopZ = f * 0.5f;
        // The canopy over the pumps: clear height 5.6 m, pillars outside the drive lanes.
        const float clear = 5.6f;
        // At most 20 by 13 m, shrinking to keep 3 m free at each side of the plot and 1.5 m at the
        // front and back of the forecourt. A plot 24 m wide with a 14 m forecourt gets 18 by 11 m.
        // Needs a width above 6 m and a forecourt deeper than 3 m to stay positive.
        var canopy = new Vector3(MathF.Min(20f, s.Width - 6f), 0.8f, MathF.Min(13f, f - 3f));
        s.Overhead(new Vector3(0f, CityHeights.Forecourt + clear, stopZ), canopy, CityPalette.White);
        // The forecourt lies in the canopy's shade.
        if (s.Shade is { } shade) ContactShade.Rect(shade, new Vector3(0f, CityHeights.Forecourt + 0.015f, stopZ), new Vector2(canopy.X - 1f, canopy.Z - 1f), 0.26f, 2f);
        // Four coloured bands round the canopy's edge. Each is 0.1 m thick and centred 0.05 m
        // outside, so its inner face just touches the canopy; at 0.5 m tall it leaves 0.15 m of
        // white above and below.
        s.Block(new Vector3(0f, CityHeights.Forecourt + clear + 0.15f, stopZ - canopy.Z * 0.5f - 0.05f), new Vector3(canopy.X, 0.5f, 0.1f), colour, solid: false);
        s.Block(new Vector3(0f, CityHeights.Forecourt + clear + 0.15f, stopZ + canopy.Z * 0.5f + 0.05f), new Vector3(canopy.X, 0.5f, 0.1f), colour, solid: false);
        s.Block(new Vector3(-canopy.X * 0.5f - 0.05f, CityHeights.Forecourt + clear + 0.15f, stopZ), new Vector3(0.1f, 0.5f, canopy.Z), colour, solid: false);
        s.Block(new Vector3(canopy.X * 0.5f + 0.05f, CityHeights.Forecourt + clear + 0.15f, stopZ), new Vector3(0.1f, 0.5f, canopy.Z), colour, solid: false);
        // Centred on the band's height and 2 cm in front of its outer face; the band serves as the
        // board.
        s.Sign("FUEL", new Vector3(0f, CityHeights.Forecourt + clear + 0.4f, stopZ - canopy.Z * 0.5f - 0.12f), 0.55f, colour, drawBoard: false);
        for (var i = -1; i <= 1; i += 2)
        {
            for (var k = -1; k <= 1; k += 2)
            {
                s.Block(new Vector3(i * (canopy.X * 0.5f - 1.2f), CityHeights.Forecourt, stopZ + k * (canopy.Z * 0.5f - 1.5f)), new Vector3(0.6f, clear, 0.6f), CityPalette.Concrete);
            }
            // A pump island on each side of the lane the truck stops in.
            var islandX = i * 5.2f;
            // The inner faces of the islands lie at x = ±4.5, which leaves a 9 m lane and 1.25 m
            // on each side of the 6.5 m bay. The islands keep this distance whatever the canopy's
            // size, while the pillars move with it.
            s.Block(new Vector3(islandX, CityHeights.Forecourt, stopZ), new Vector3(1.4f, 0.2f, 6f), CityPalette.Kerb);
            for (var k = -1; k <= 1; k += 2)
            {
                var pump = new Vector3(islandX, CityHeights.Forecourt + 0.2f, stopZ + k * 1.6f);
                s.Block(pump, new Vector3(0.8f, 1.8f, 1.1f), CityPalette.White);
                // Two centimetres proud of the pump on all four sides, so the band shows instead
                // of fighting with the white faces.
                s.Mesh.AddBox(pump + new Vector3(0f, 1.45f, 0f), new Vector3(0.84f, 0.5f, 1.14f), colour);
                // The sign of i turns the panel to the lane in the middle: the pump at x = 5.2
                // faces -x, the one at -5.2 faces +x.
                s.Panel(pump + new Vector3(-i * 0.41f, 1.0f, 0f), new Vector3(-i, 0f, 0f), 0.5f, 0.35f, CityPalette.Window);
            }
        }
        // The shop at the back.
        var shopFront = f + 1.5f;
        // Keeps 2 m free behind the shop, so the plot must be more than 3.5 m deeper than the
        // forecourt for anything to be left.
        var shopDepth = MathF.Min(9f, s.Depth - shopFront - 2f);
        var shopWidth = MathF.Min(16f, s.Width - 8f);
        s.Block(new Vector3(0f, CityHeights.Pavement, shopFront + shopDepth * 0.5f), new Vector3(shopWidth, 4.2f, shopDepth), CityPalette.White);
        s.Block(new Vector3(0f, CityHeights.Pavement + 4.2f, shopFront + shopDepth * 0.5f), new Vector3(shopWidth + 0.4f, 0.6f, shopDepth + 0.4f), colour, solid: false);
        s.FrontPanel(0f, CityHeights.Pavement + 1.6f, shopFront, shopWidth - 2f, 2.4f, CityPalette.Glass);
        // A tall price sign at the corner, seen from down the street.
        var pylon = new Vector3(hw - 2.5f, CityHeights.Forecourt, 2f);
        s.Block(pylon, new Vector3(0.5f, 6f, 0.5f), CityPalette.Metal);
        // The board covers 6 to 9.6 m above the forecourt and reaches 1.6 m to each side of the
        // mast, which stands 2.5 m in from the plot's edge, so it stays over the plot.
        s.Block(pylon + new Vector3(0f, 6f, 0f), new Vector3(3.2f, 3.6f, 0.5f), colour, solid: false);
        s.Sign("FUEL", pylon + new Vector3(0f, 8.6f, -0.3f), 0.8f, colour, drawBoard: false);
        s.Mesh.AddBox(pylon + new Vector3(0f, 7f, -0.27f), new Vector3(2.4f, 1.2f, 0.05f), CityPalette.Window);
        Bay(s, 0f, stopZ, 6.5f, 10f, colour);
        return s.StopPoint(0f, stopZ);
    }

    // ---- repair shop ------------------------------------------------------------------------

    private static Transform RepairShop(LandmarkSite s)
    {
        var colour = CityPalette.Repair;
        var f = Grounds(s, ForecourtDepth(s, 0.42f), CityPalette.Concrete);
        const float height = 8f;
        // Hall supplies the z of the front wall and the width; doors, sign and stop are all placed
        // from these. The depth is not needed here.
        var (front, _, width) = Hall(s, f, 3f, 6f, height, colour, CityPalette.White, 0.4f, 0.5f);
        // Two big garage doors, striped like roller shutters; the stop is in front of the first.
        for (var i = -1; i <= 1; i += 2)
        {
            // The doors sit at 22% of the width either side of the middle: a 30 m hall has them at
            // x = ±6.6. They are 5.4 m wide, so they stay apart only in a hall wider than about
            // 12.3 m.
            var x = i * width * 0.22f;
            s.FrontPanel(x, CityHeights.Pavement + 2.7f, front, 5.4f, 5.2f, CityPalette.Concrete);
            // One centimetre nearer the street than the door panel, so the slats are not drawn in
            // the same plane.
            for (var k = 0; k < 7; k++) s.FrontPanel(x, CityHeights.Pavement + 0.5f + k * 0.7f, front - 0.01f, 5.4f, 0.07f, CityPalette.ConcreteDark);
        }
        s.Sign("REPAIR", new Vector3(0f, CityHeights.Pavement + height - 1.3f, front - 0.35f), 1.4f, CityPalette.White, drawBoard: true, textColor: colour);
        // A spanner on the sign's left: a handle and an open jaw.
        var spanner = new Vector3(-width * 0.36f, CityHeights.Pavement + height - 1.3f, front - 0.3f);
        s.Mesh.AddBox(spanner, new Vector3(2.6f, 0.45f, 0.2f), CityPalette.White);
        // The two jaw blocks overlap the handle's end at 1.3 m and run on to 1.65 m; the 0.2 m
        // between them is the opening.
        s.Mesh.AddBox(spanner + new Vector3(1.4f, 0.35f, 0f), new Vector3(0.5f, 0.5f, 0.2f), CityPalette.White);
        s.Mesh.AddBox(spanner + new Vector3(1.4f, -0.35f, 0f), new Vector3(0.5f, 0.5f, 0.2f), CityPalette.White);
        // Stacks of tyres by the wall.
        for (var i = 0; i < 3; i++)
        {
            var at = new Vector3(s.HalfWidth - 3f, CityHeights.Forecourt, f - 2.5f - i * 1.6f);
            // The stacks are 3, 2 and 3 tyres high; the 0.32 m step leaves 2 cm between tyres 0.3
            // m thick.
            for (var k = 0; k < 3 - i % 2; k++) s.Mesh.AddCylinder(at + new Vector3(0f, k * 0.32f, 0f), 0.6f, 0.3f, 8, Color.FromHex("#2B2E33"));
            s.Solid(at + new Vector3(0f, 0.5f, 0f), new Vector3(1.2f, 1f, 1.2f));
        }
        // Must match the door placed with i = -1 above; change the 0.22 in both places.
        var stopX = -width * 0.22f;
        Bay(s, stopX, f * 0.5f, 6.5f, 11f, colour);
        return s.StopPoint(stopX, f * 0.5f);
    }

    // ---- motel ------------------------------------------------------------------------------

    private static Transform Motel(LandmarkSite s)
    {
        var colour = CityPalette.Motel;
        var f = Grounds(s, ForecourtDepth(s, 0.45f), CityPalette.Pavement);
        // The 2 m gap takes the 1.8 m upper walkway, which therefore ends 0.2 m short of the
        // forecourt.
        var front = f + 2f;
        var depth = MathF.Min(12f, s.Depth - front - 2f);
        var width = s.Width - 4f;
        var wall = CityPalette.Shade(colour, 1.35f);
        const float storey = BuildingBuilder.FloorHeight;
        s.Block(new Vector3(0f, CityHeights.Pavement, front + depth * 0.5f), new Vector3(width, storey * 2f + 0.4f, depth), wall);
        s.Block(new Vector3(0f, CityHeights.Pavement + storey * 2f + 0.4f, front + depth * 0.5f), new Vector3(width + 0.6f, 0.6f, depth + 0.6f), colour, solid: false);
        // The walkway of the upper floor with its railing.
        s.Block(new Vector3(0f, CityHeights.Pavement + storey - 0.1f, front - 0.9f), new Vector3(width, 0.25f, 1.8f), CityPalette.Concrete, solid: false);
        s.Block(new Vector3(0f, CityHeights.Pavement + storey + 0.85f, front - 1.75f), new Vector3(width, 0.12f, 0.1f), colour, solid: false);
        s.Block(new Vector3(0f, CityHeights.Pavement + storey, front - 1.75f), new Vector3(width, 0.9f, 0.03f), CityPalette.Shade(colour, 0.7f), solid: false);
        // Numbered rooms: a door and a window each, on both floors.
        var rooms = Math.Max(2, (int)(width / 4.2f));
        // The room count is rounded down and the rooms then stretched to fill the wall: 30 m gives
        // 7 rooms of about 4.29 m. Two rooms are the minimum, however narrow the wall.
        var pitch = width / rooms;
        for (var floor = 0; floor < 2; floor++)
        {
            for (var r = 0; r < rooms; r++)
            {
                var x = -width * 0.5f + pitch * (r + 0.5f);
                var y = CityHeights.Pavement + floor * storey;
                s.FrontPanel(x - pitch * 0.22f, y + 1.05f, front, 0.95f, 2.1f, colour);
                // Every third window is lit, shifted by one room between floors: rooms 0, 3 and 6
                // below, 2 and 5 above.
                s.FrontPanel(x + pitch * 0.15f, y + 1.6f, front, 1.3f, 1.1f, (r + floor) % 3 == 0 ? CityPalette.WindowLit : CityPalette.Window);
            }
        }
        // The tall sign by the road, with a star on top.
        var pole = new Vector3(-s.HalfWidth + 3f, CityHeights.Forecourt, 2.5f);
        s.Block(pole, new Vector3(0.5f, 7.5f, 0.5f), CityPalette.Metal);
        s.Block(pole + new Vector3(0f, 7.5f, 0f), new Vector3(5.4f, 2.2f, 0.5f), colour, solid: false);
        s.Sign("MOTEL", pole + new Vector3(0f, 8.6f, -0.3f), 1.1f, colour, drawBoard: false);
        // Two squares, one turned by 45 degrees, make an eight-pointed star.
        s.Mesh.AddBox(pole + new Vector3(0f, 10.3f, 0f), new Vector3(1.1f, 1.1f, 0.3f), CityPalette.WindowLit);
        // Slightly thinner than the upright square, so the front faces of the two do not share a
        // plane and flicker.
        s.Mesh.AddBox(pole + new Vector3(0f, 10.3f, 0f), new Vector3(1.1f, 1.1f, 0.28f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f), CityPalette.WindowLit);
        s.Sign("MOTEL", new Vector3(width * 0.25f, CityHeights.Pavement + storey * 2f - 0.6f, front - 0.05f), 0.9f, colour, drawBoard: false);
        Bay(s, 4f, f * 0.5f, 6.5f, 11f, colour);
        return s.StopPoint(4f, f * 0.5f);
    }

    // ---- warehouse --------------------------------------------------------------------------

    private static Transform Warehouse(LandmarkSite s)
    {
        var colour = CityPalette.Warehouse;
        var f = Grounds(s, ForecourtDepth(s, 0.4f), CityPalette.Concrete);
        const float height = 10f;
        var (front, depth, width) = Hall(s, f, 2.5f, 5f, height, colour, CityPalette.ConcreteDark, 0.4f, 0.4f);
        // A shallow ridge on the roof, in darker grey like the slab.
        s.Block(new Vector3(0f, CityHeights.Pavement + height + 0.4f, front + depth * 0.5f), new Vector3(width * 0.6f, 0.8f, depth), CityPalette.ConcreteDark, solid: false);
        for (var i = -1; i <= 1; i += 2)
        {
            // The same 25% offset is used for the stop and the label below, which belong to the
            // door with i = -1.
            var x = i * width * 0.25f;
            s.FrontPanel(x, CityHeights.Pavement + 2.6f, front, 5f, 5f, CityPalette.Shade(colour, 0.7f));
            for (var k = 0; k < 6; k++) s.FrontPanel(x, CityHeights.Pavement + 0.5f + k * 0.85f, front - 0.01f, 5f, 0.07f, CityPalette.Shade(colour, 0.55f));
        }
        // A stripe in the yellow of loading bays, and the number big enough to read from the corner.
        s.FrontPanel(0f, CityHeights.Pavement + 6f, front, width, 0.5f, CityPalette.Fuel);
        // Zero or a negative number means unnumbered: the text stays empty and the large sign is
        // left out.
        var number = s.Placement.number > 0 ? s.Placement.number.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        if (number.Length > 0) s.Sign(number, new Vector3(0f, CityHeights.Pavement + 8.2f, front - 0.05f), 3f, colour, drawBoard: false);
        // The placement's own label wins; otherwise number 7 gives "WAREHOUSE 7", and no number
        // gives plain "WAREHOUSE". The label may be empty but not null.
        var label = s.Placement.label.Length > 0 ? s.Placement.label : number.Length > 0 ? $"WAREHOUSE {number}" : "WAREHOUSE";
        s.Sign(label, new Vector3(-width * 0.25f, CityHeights.Pavement + 5.6f + 0.9f, front - 0.35f), 0.7f, CityPalette.Shade(colour, 0.6f));
        // Pallets by the side.
        for (var i = 0; i < 3; i++)
        {
            var at = new Vector3(s.HalfWidth - 3f, CityHeights.Forecourt, 3f + i * 2.2f);
            // Heights alternate 0.9, 1.6 and 0.9 m.
            s.Block(at, new Vector3(1.6f, 0.9f + (i % 2) * 0.7f, 1.4f), Color.FromHex("#C9A66B"));
        }
        var stopX = -width * 0.25f;
        Bay(s, stopX, f * 0.5f, 6.5f, 11f, CityPalette.Fuel);
        return s.StopPoint(stopX, f * 0.5f);
    }

    // ---- parking lot ------------------------------------------------------------------------

    private static Transform ParkingLot(LandmarkSite s)
    {
        var hw = s.HalfWidth;
        // The whole plot is flush tarmac ("Floor"), with a kerb strip at the sides and back.
        s.Mesh.AddBox(new Vector3(0f, CityHeights.Forecourt * 0.5f - 0.1f, s.Depth * 0.5f), new Vector3(s.Width, CityHeights.Forecourt + 0.2f, s.Depth), CityPalette.AsphaltLight);
        // One collider surface covers the whole lot, from the street edge to the back and from
        // side to side.
        s.Surface("Forecourt", CityColliders.Floor, CityHeights.Forecourt, 0f, s.Depth, -hw, hw);
        // A paved margin along the sides and the back tells the lot from the street.
        s.Paint(-hw + 0.5f, s.Depth * 0.5f, 1f, s.Depth, CityHeights.Forecourt - 0.01f, CityPalette.Pavement);
        s.Paint(hw - 0.5f, s.Depth * 0.5f, 1f, s.Depth, CityHeights.Forecourt - 0.01f, CityPalette.Pavement);
        // Two metres narrower than the plot, so it fits between the side strips instead of
        // overlapping them at the same height.
        s.Paint(0f, s.Depth - 0.5f, s.Width - 2f, 1f, CityHeights.Forecourt - 0.01f, CityPalette.Pavement);
        const float bayWidth = 2.8f;
        const float bayLength = 5.5f;
        var y = CityHeights.Forecourt;
        var white = CityPalette.LaneMark;
        // Bays along both sides, facing the middle aisle; and a row along the back.
        var rows = (int)((s.Depth - 10f) / bayWidth);
        // Side bays start 4 m in and must end 6 m before the back: a depth of 40 m gives 10 bays,
        // the last ending at z = 32.
        for (var k = -1; k <= 1; k += 2)
        {
            var x = k * (hw - 1f - bayLength * 0.5f);
            s.Paint(k * (hw - 1f - bayLength), 4f + rows * bayWidth * 0.5f, 0.15f, rows * bayWidth, y, white);
            // One line more than there are bays, since both ends of the row need one.
            for (var i = 0; i <= rows; i++) s.Paint(x, 4f + i * bayWidth, bayLength, 0.15f, y, white);
            for (var i = 0; i < rows; i++)
            {
                // The hash gets only constants, the side and the bay's index, nothing of the plot,
                // so lots repeat the same pattern of empty bays and colours. The differing last
                // argument keeps the colour draw separate from this one.
                if (CityHash.Unit(7, k, i, 90) < 0.45f) continue;
                var colour = ParkedColours[CityHash.Range(7, k, i, 91, 0, ParkedColours.Length)];
                // Moved 0.3 m towards the plot's edge: a 4.2 m car in a 5.5 m bay then has 0.35 m
                // behind it and 0.95 m on the aisle side.
                Car(s, new Vector3(x + k * 0.3f, y, 4f + (i + 0.5f) * bayWidth), colour, alongX: true);
            }
        }
        // Takes off 7.5 m at each side, 6.5 m for the side bays with their margin and 1 m of
        // clearance. A 40 m plot fits 8 bays, centred from x = -11.2 to 11.2.
        var backRow = (int)((s.Width - 2f * (bayLength + 2f)) / bayWidth);
        var backX0 = -backRow * bayWidth * 0.5f;
        for (var i = 0; i <= backRow; i++) s.Paint(backX0 + i * bayWidth, s.Depth - 1f - bayLength * 0.5f, 0.15f, bayLength, y, white);
        s.Paint(0f, s.Depth - 1f - bayLength, backRow * bayWidth, 0.15f, y, white);
        for (var i = 0; i < backRow; i++)
        {
            if (CityHash.Unit(7, i, 3, 92) < 0.5f) continue;
            Car(s, new Vector3(backX0 + (i + 0.5f) * bayWidth, y, s.Depth - 1.3f - bayLength * 0.5f), ParkedColours[CityHash.Range(7, i, 3, 93, 0, ParkedColours.Length)], alongX: false);
        }
        // A big painted "P" at the entrance and the sign post beside it.
        var pole = new Vector3(hw - 1.5f, CityHeights.Forecourt, 1.5f);
        s.Block(pole, new Vector3(0.35f, 4.5f, 0.35f), CityPalette.Metal);
        s.Block(pole + new Vector3(0f, 4.5f, 0f), new Vector3(2.2f, 2.2f, 0.3f), CityPalette.Parking, solid: false);
        s.Sign(s.Placement.label.Length > 0 ? s.Placement.label : "P", pole + new Vector3(0f, 5.6f, -0.2f), 1.5f, CityPalette.Parking, drawBoard: false);
        var stopZ = s.Depth * 0.5f;
        // The 7 by 11 m bay stays clear of the parked rows only on a plot at least 20 m wide and
        // 24 m deep.
        Bay(s, 0f, stopZ, 7f, 11f, CityPalette.Parking);
        return s.StopPoint(0f, stopZ);
    }

    /// <summary>
    /// Indexed by the hash over the array's length, so adding or reordering colours repaints the
    /// parked cars. It must not be empty.
    /// </summary>
    private static readonly Color[] ParkedColours =
    {
        Color.FromHex("#9AA5B1"), Color.FromHex("#C7B8A3"), Color.FromHex("#7C8C99"),
        Color.FromHex("#A89F91"), Color.FromHex("#D5D2CB"), Color.FromHex("#8E9A8A"),
    };

    /// <summary>A small parked car: body, cabin, dark glass; collider round the body.</summary>
    private static void Car(LandmarkSite s, Vector3 bottom, Color colour, bool alongX)
    {
        var size = alongX ? new Vector3(4.2f, 0.8f, 1.8f) : new Vector3(1.8f, 0.8f, 4.2f);
        // Raised 0.25 m off the ground, so the body's top is at 1.05 m, exactly where the cabin
        // starts.
        s.Block(bottom + new Vector3(0f, 0.25f, 0f), size, colour);
        var cabin = alongX ? new Vector3(2.2f, 0.6f, 1.6f) : new Vector3(1.6f, 0.6f, 2.2f);
        s.Mesh.AddBox(bottom + new Vector3(0f, 1.35f, 0f), cabin, CityPalette.Shade(colour, 0.9f));
        var glass = alongX ? new Vector3(2.25f, 0.4f, 1.62f) : new Vector3(1.62f, 0.4f, 2.25f);
        // A little longer and wider than the cabin but 0.2 m lower, so it shows as a dark band all
        // round with the car's colour above and below.
        s.Mesh.AddBox(bottom + new Vector3(0f, 1.35f, 0f), glass, CityPalette.Window);
    }
}
