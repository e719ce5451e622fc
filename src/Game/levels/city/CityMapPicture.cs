using System.Numerics;
using System.Text.Json;
using CargoTown.Engine.Content;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Levels.City;

/// <summary>
/// The city seen from above as a picture: streets, overpasses, blocks, parks and water, and each
/// landmark as a round icon in its colour. North (+z) is up and the picture covers exactly the
/// map, so a world point lands at <see cref="ToPicture"/>. Level previews and the mini-map use it.
/// </summary>
public static class CityMapPicture
{
    /// <summary>The resource path the city's picture is registered under.</summary>
    public const string ResourcePath = "2D/Map/City";

    public static readonly Color BlockColour = Color.FromHex("#E9E1D2");
    public static readonly Color BuildingColour = Color.FromHex("#D7C7B4");

    /// <summary>Where a world point lies on the picture, as fractions (0, 0 top-left … 1, 1 bottom-right).</summary>
    public static Vector2 ToPicture(CityMap map, Vector3 world) =>
        new((world.X - map.Origin.X) / map.Size.X, 1f - (world.Z - map.Origin.Z) / map.Size.Y);

    public static Texture2D Draw(CityMap map, int pixelsPerCell = 10)
    {
        var ppc = Math.Clamp(pixelsPerCell, 2, 64);
        var canvas = new Canvas(map.Width * ppc, map.Depth * ppc, "city map");
        canvas.Fill(CityPalette.Grass);
        // Cells, top row first. Pixel rows run down the picture, map z runs up it.
        for (var x = 0; x < map.Width; x++)
        {
            for (var z = 0; z < map.Depth; z++)
            {
                var px = x * ppc;
                var py = (map.Depth - 1 - z) * ppc;
                var colour = map.KindAt(x, z) switch
                {
                    CellKind.Road => CityPalette.Asphalt,
                    CellKind.Overpass => CityPalette.Shade(CityPalette.Asphalt, 1.45f),
                    CellKind.Block => CityPalette.Pavement,
                    CellKind.Park => CityPalette.Grass,
                    CellKind.Water => CityPalette.Water,
                    CellKind.Landmark => Color.Lerp(CityPalette.Of(map.Landmarks[map.LandmarkAt(x, z)].kind), Color.White, 0.55f),
                    _ => CityPalette.GrassDark,
                };
                canvas.Rect(px, py, ppc, ppc, colour);
            }
        }
        // Blocks read as clusters of buildings inside their pavement.
        var inset = ppc * 0.3f;
        foreach (var r in map.Rectangles(CellKind.Block))
        {
            var (x, y, w, h) = Pixels(map, r, ppc);
            canvas.RoundedRect(x + inset, y + inset, w - 2 * inset, h - 2 * inset, ppc * 0.3f, BlockColour);
            canvas.RoundedRect(x + inset * 1.8f, y + inset * 1.8f, w - 3.6f * inset, h - 3.6f * inset, ppc * 0.2f, BuildingColour);
        }
        // Lane marks down the middle of long straight streets, so roads read as roads when small.
        if (ppc >= 6)
        {
            for (var x = 0; x < map.Width; x++)
            {
                for (var z = 0; z < map.Depth; z++)
                {
                    var links = map.StreetLinks(x, z);
                    var cx = (x + 0.5f) * ppc;
                    var cy = (map.Depth - 0.5f - z) * ppc;
                    if (links == 0b0101) canvas.Rect(cx - ppc * 0.25f, cy - 0.5f, ppc * 0.5f, 1f, CityPalette.LaneMark);
                    else if (links == 0b1010) canvas.Rect(cx - 0.5f, cy - ppc * 0.25f, 1f, ppc * 0.5f, CityPalette.LaneMark);
                }
            }
        }
        foreach (var o in map.Overpasses)
        {
            // A bridge: lighter deck with white edges over the street it crosses.
            var r = o.AlongX ? new CellRect(o.Start, o.Line, o.End, o.Line) : new CellRect(o.Line, o.Start, o.Line, o.End);
            var (x, y, w, h) = Pixels(map, r, ppc);
            var edge = Math.Max(1f, ppc * 0.12f);
            canvas.Rect(x, y, w, h, CityPalette.Shade(CityPalette.Asphalt, 1.45f));
            if (o.AlongX)
            {
                canvas.Rect(x, y, w, edge, CityPalette.White);
                canvas.Rect(x, y + h - edge, w, edge, CityPalette.White);
            }
            else
            {
                canvas.Rect(x, y, edge, h, CityPalette.White);
                canvas.Rect(x + w - edge, y, edge, h, CityPalette.White);
            }
        }
        for (var i = 0; i < map.Landmarks.Count; i++)
        {
            var (x, y, w, h) = Pixels(map, map.LandmarkPlots[i], ppc);
            Icon(canvas, map.Landmarks[i].kind, x + w * 0.5f, y + h * 0.5f, MathF.Min(w, h) * 0.4f);
        }
        return canvas.ToTexture();
    }

    private static (float X, float Y, float W, float H) Pixels(CityMap map, CellRect r, int ppc) =>
        (r.MinX * ppc, (map.Depth - 1 - r.MaxZ) * ppc, r.Width * ppc, r.Depth * ppc);

    /// <summary>A landmark's icon: a disc in its colour with a white rim and a white symbol.</summary>
    public static void Icon(Canvas c, LandmarkKind kind, float x, float y, float radius)
    {
        var colour = CityPalette.Of(kind);
        var white = Color.White;
        c.Circle(x, y + radius * 0.08f, radius * 1.05f, new Color(0f, 0f, 0f, 0.25f));
        c.Circle(x, y, radius, white);
        c.Circle(x, y, radius * 0.84f, colour);
        var s = radius * 0.5f;
        switch (kind)
        {
            case LandmarkKind.Hospital:
                c.Rect(x - s * 0.3f, y - s, s * 0.6f, s * 2f, white);
                c.Rect(x - s, y - s * 0.3f, s * 2f, s * 0.6f, white);
                break;
            case LandmarkKind.FuelStation:
                // A drop.
                c.Circle(x, y + s * 0.3f, s * 0.65f, white);
                c.Polygon(new[] { new Vector2(x, y - s * 1.05f), new Vector2(x + s * 0.6f, y + s * 0.15f), new Vector2(x - s * 0.6f, y + s * 0.15f) }, white);
                break;
            case LandmarkKind.RepairShop:
                // A spanner.
                c.Line(x - s * 0.7f, y + s * 0.7f, x + s * 0.35f, y - s * 0.35f, s * 0.38f, white);
                c.Ring(x + s * 0.45f, y - s * 0.45f, s * 0.5f, s * 0.22f, white);
                break;
            case LandmarkKind.Motel:
                // A crescent moon.
                c.Circle(x, y, s * 0.85f, white);
                c.Circle(x + s * 0.4f, y - s * 0.25f, s * 0.7f, colour);
                break;
            case LandmarkKind.Warehouse:
                c.Rect(x - s * 0.8f, y - s * 0.35f, s * 1.6f, s * 1.15f, white);
                c.Polygon(new[] { new Vector2(x - s * 0.95f, y - s * 0.3f), new Vector2(x, y - s * 0.95f), new Vector2(x + s * 0.95f, y - s * 0.3f) }, white);
                c.Rect(x - s * 0.35f, y + s * 0.15f, s * 0.7f, s * 0.65f, colour);
                break;
            case LandmarkKind.ShoppingMall:
                // A shopping bag.
                c.RoundedRect(x - s * 0.7f, y - s * 0.3f, s * 1.4f, s * 1.2f, s * 0.15f, white);
                c.Ring(x, y - s * 0.3f, s * 0.45f, s * 0.28f, white);
                break;
            case LandmarkKind.ParkingLot:
                // A "P": the stem and the bowl.
                c.Rect(x - s * 0.55f, y - s * 0.85f, s * 0.38f, s * 1.7f, white);
                c.Ring(x, y - s * 0.35f, s * 0.58f, s * 0.22f, white);
                break;
            default:
                // The depot: a little lorry.
                c.Rect(x - s * 0.9f, y - s * 0.5f, s * 1.15f, s * 0.9f, white);
                c.Rect(x + s * 0.3f, y - s * 0.2f, s * 0.6f, s * 0.6f, white);
                c.Circle(x - s * 0.5f, y + s * 0.55f, s * 0.22f, white);
                c.Circle(x + s * 0.55f, y + s * 0.55f, s * 0.22f, white);
                break;
        }
    }

    /// <summary>
    /// Registers the city's picture before any city scene is loaded (for level previews), made
    /// from the city map of <paramref name="sceneFile"/> in the content folder the first time it
    /// is asked for. A city scene replaces it with its own when it builds.
    /// </summary>
    public static void RegisterFromScene(ResourceRegistry resources, string sceneFile = "scenes/level-0.json", string? contentRoot = null)
    {
        resources.Register(ResourcePath, () =>
        {
            var content = new ContentFolder(contentRoot);
            using var doc = content.Read(sceneFile);
            var builder = FindCityBuilder(doc.RootElement)
                ?? throw new SceneLoadException(sceneFile, null, null, "holds no CityBuilder component to draw the city map from");
            var data = builder.Deserialize<CityMapData>(ReadOptions) ?? new CityMapData();
            var map = CityMap.Parse(data.map, data.cellSize, data.legend, data.landmarks, data.overpassHeight);
            return Draw(map, data.mapPixelsPerCell);
        });
    }

    private static JsonElement? FindCityBuilder(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                if (element.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String &&
                    (type.GetString() == nameof(CityBuilder) || type.GetString() == typeof(CityBuilder).FullName))
                {
                    return element;
                }
                foreach (var p in element.EnumerateObject())
                {
                    var found = FindCityBuilder(p.Value);
                    if (found is not null) return found;
                }
                return null;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    var found = FindCityBuilder(item);
                    if (found is not null) return found;
                }
                return null;
            default:
                return null;
        }
    }

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    // The fields of a CityBuilder that shape its map, read straight from the scene file.
    private sealed class CityMapData
    {
        public string[] map = Array.Empty<string>();
        public float cellSize = CityBuilder.DefaultCellSize;
        public LegendEntry[]? legend { get; init; }
        public LandmarkPlacement[]? landmarks { get; init; }
        public float overpassHeight = CityBuilder.DefaultOverpassHeight;
        public int mapPixelsPerCell = CityBuilder.DefaultMapPixelsPerCell;
    }
}
