/*
 * Holds the city's fixed colours as static fields, parsed from hex strings when the type is
 * initialised, with two helpers that work on them. Of maps a landmark kind to its field, so the
 * map picture can use one colour at full strength for the icon and blended towards white for the
 * plot beneath. Shade multiplies red, green and blue by a factor, clamps each to 0–1 and keeps
 * alpha, so a large factor can saturate a channel and shift the hue.
 */
using CargoTown.Engine.Core;

namespace CargoTown.Game.Levels.City;

/// <summary>The city's colours: one palette so that generated art reads as designed.</summary>
public static class CityPalette
{
    /// <summary>
    /// The map picture derives its overpass colour from this with Shade at 1.45: 59, 64, 72 becomes
    /// roughly 86, 93, 104, so changing it moves both.
    /// </summary>
    public static readonly Color Asphalt = Color.FromHex("#3B4048");
    public static readonly Color AsphaltLight = Color.FromHex("#454B54");
    public static readonly Color LaneMark = Color.FromHex("#F4F1E8");
    public static readonly Color Pavement = Color.FromHex("#B9B4AA");
    public static readonly Color Kerb = Color.FromHex("#CFCAC0");
    public static readonly Color Yard = Color.FromHex("#A9A499");
    /// <summary>
    /// Both the picture's background fill and its park cells, so parks have no edge against that
    /// background.
    /// </summary>
    public static readonly Color Grass = Color.FromHex("#6DAE4F");
    /// <summary>
    /// The map picture falls back to this for cell kinds its switch does not name.
    /// </summary>
    public static readonly Color GrassDark = Color.FromHex("#5E9E44");
    public static readonly Color Tree = Color.FromHex("#3F8A3A");
    public static readonly Color TreeLight = Color.FromHex("#4F9A42");
    public static readonly Color Trunk = Color.FromHex("#7A5230");
    public static readonly Color Water = Color.FromHex("#4FA3D1");
    public static readonly Color Path = Color.FromHex("#D8CDB4");

    /// <summary>Pastel walls of ordinary buildings.</summary>
    public static readonly Color[] Buildings =
    {
        Color.FromHex("#E8C39E"), Color.FromHex("#D9A5A0"), Color.FromHex("#A7C4D9"),
        Color.FromHex("#C9D6A3"), Color.FromHex("#E6DCC8"), Color.FromHex("#B8A9C9"),
    };

    public static readonly Color Window = Color.FromHex("#2D3A4A");
    public static readonly Color WindowLit = Color.FromHex("#FFE08A");
    public static readonly Color Glass = Color.FromHex("#5D7C96");
    public static readonly Color RoofTile = Color.FromHex("#B5654A");
    public static readonly Color RoofGrey = Color.FromHex("#8A8F96");
    public static readonly Color Concrete = Color.FromHex("#C4C0B8");
    public static readonly Color ConcreteDark = Color.FromHex("#9E9A92");
    public static readonly Color Metal = Color.FromHex("#6E747C");
    public static readonly Color LampGlow = Color.FromHex("#FFF3C4");
    /// <summary>
    /// Slightly off pure white; Of also returns it for a landmark kind without a colour of its own.
    /// </summary>
    public static readonly Color White = Color.FromHex("#F7F7F2");

    // Landmarks carry a signature colour, the same on the map, the mini-map and the boards.
    public static readonly Color Depot = Color.FromHex("#E94F37");
    public static readonly Color Mall = Color.FromHex("#E85D75");
    /// <summary>
    /// Fills the hospital icon's disc; the cross on it is drawn in white.
    /// </summary>
    public static readonly Color HospitalCross = Color.FromHex("#D93A3A");
    public static readonly Color Fuel = Color.FromHex("#F2A81D");
    public static readonly Color Repair = Color.FromHex("#3D7DD8");
    /// <summary>
    /// Also painted over part of the motel icon's white disc, which leaves the crescent.
    /// </summary>
    public static readonly Color Motel = Color.FromHex("#8E6BBF");
    public static readonly Color Warehouse = Color.FromHex("#8C8C8C");
    public static readonly Color Parking = Color.FromHex("#2E86AB");

    /// <summary>The signature colour of a landmark kind.</summary>
    public static Color Of(LandmarkKind kind) => kind switch
    {
        LandmarkKind.Depot => Depot,
        LandmarkKind.ShoppingMall => Mall,
        LandmarkKind.Hospital => HospitalCross,
        LandmarkKind.FuelStation => Fuel,
        LandmarkKind.RepairShop => Repair,
        LandmarkKind.Motel => Motel,
        LandmarkKind.Warehouse => Warehouse,
        LandmarkKind.ParkingLot => Parking,
        _ => White,
    };

    /// <summary>The colour a little darker (k below 1) or lighter (k above 1).</summary>
    public static Color Shade(Color c, float k) =>
        new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);
}
