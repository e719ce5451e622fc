using System.Text.Json;
using CargoTown.Engine.Content;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Core;
using CargoTown.Game.Levels.City;

namespace CargoTown.Game.Menus;

/// <summary>
/// The preview picture of a career level: the city map as the city code draws it, with the stops
/// that the level's objective names ringed on it, in the order the objective names them (orange
/// first, then teal). The career levels' own routes are not drawn: until a level says which
/// streets it takes, the picture shows only what the objective tells the player.
/// Without a readable city map the preview is a plain street grid, so the screen still looks whole.
/// </summary>
internal static class LevelSelectionPreview
{
    /// <summary>The picture is drawn at the city map's own pixel size and shown this many units wide.</summary>
    public const float WorldSize = 2.5f;

    private const string CitySceneFile = "scenes/level-0.json";

    private static readonly Color First = Color.FromHex("#FF8C1A");
    private static readonly Color Second = Color.FromHex("#18A999");

    /// <summary>The landmark kinds the objective of <paramref name="level"/> names, in the order it names them.</summary>
    public static LandmarkKind[] StopsOf(int level) => level switch
    {
        1 => new[] { LandmarkKind.ParkingLot },
        2 => new[] { LandmarkKind.ShoppingMall },
        3 => new[] { LandmarkKind.FuelStation },
        4 => new[] { LandmarkKind.RepairShop, LandmarkKind.ShoppingMall },
        5 => new[] { LandmarkKind.FuelStation, LandmarkKind.ShoppingMall },
        6 => new[] { LandmarkKind.Hospital },
        7 => new[] { LandmarkKind.FuelStation, LandmarkKind.ShoppingMall },
        8 => new[] { LandmarkKind.FuelStation, LandmarkKind.Hospital },
        9 => new[] { LandmarkKind.ShoppingMall, LandmarkKind.RepairShop },
        10 => new[] { LandmarkKind.RepairShop, LandmarkKind.FuelStation },
        _ => Array.Empty<LandmarkKind>(),
    };

    /// <summary>Draws the preview of <paramref name="level"/> from the map picture and map in <paramref name="city"/>.</summary>
    public static Sprite Draw(int level, CitySource city)
    {
        var picture = city.Picture();
        var map = city.Map();
        Canvas canvas;
        if (picture is null || map is null)
        {
            canvas = StreetGrid(370);
        }
        else
        {
            canvas = new Canvas(picture.Width, picture.Height, "level preview " + level);
            Array.Copy(picture.Pixels, canvas.Texture.Pixels, picture.Pixels.Length);
            var ppc = picture.Width / (float)map.Width;
            var stops = StopsOf(level);
            for (var s = 0; s < stops.Length; s++)
            {
                for (var i = 0; i < map.Landmarks.Count; i++)
                {
                    if (map.Landmarks[i].kind != stops[s]) continue;
                    var plot = map.LandmarkPlots[i];
                    var cx = (plot.MinX + plot.Width * 0.5f) * ppc;
                    var cy = (map.Depth - 1 - plot.MaxZ + plot.Depth * 0.5f) * ppc;
                    var r = MathF.Max(plot.Width, plot.Depth) * ppc * 0.5f + ppc * 1.6f;
                    Ring(canvas, cx, cy, r, s == 0 ? First : Second);
                }
            }
        }
        RoundCorners(canvas, canvas.Width * 0.06f);
        return new Sprite(canvas.ToTexture(), canvas.Width / WorldSize, new System.Numerics.Vector2(0.5f, 0.5f), "preview " + level);
    }

    /// <summary>A stop marked on the map: a soft glow, a white ring and a coloured ring inside it.</summary>
    private static void Ring(Canvas c, float x, float y, float r, Color colour)
    {
        c.Ring(x, y, r + 7f, r - 6f, new Color(0f, 0f, 0f, 0.3f));
        c.Ring(x, y, r + 5f, r - 5f, Color.White);
        c.Ring(x, y, r + 2.6f, r - 2.6f, colour);
    }

    /// <summary>Clears the pixels outside a rounded rectangle the size of the canvas.</summary>
    private static void RoundCorners(Canvas c, float radius)
    {
        var w = c.Width;
        var h = c.Height;
        var px = c.Texture.Pixels;
        var reach = (int)MathF.Ceiling(radius);
        for (var y = 0; y < h; y++)
        {
            var dy = y < reach ? reach - (y + 0.5f) : y >= h - reach ? y + 0.5f - (h - reach) : 0f;
            if (dy <= 0f) continue;
            for (var x = 0; x < w; x++)
            {
                var dx = x < reach ? reach - (x + 0.5f) : x >= w - reach ? x + 0.5f - (w - reach) : 0f;
                if (dx <= 0f) continue;
                var coverage = MathUtil.Clamp01(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f);
                var i = (y * w + x) * 4 + 3;
                px[i] = (byte)(px[i] * coverage);
            }
        }
    }

    /// <summary>The stand-in when no city map can be read: grass, a grid of streets, pale blocks.</summary>
    private static Canvas StreetGrid(int size)
    {
        var c = new Canvas(size, size, "level preview");
        c.Fill(CityPalette.Grass);
        const int cells = 9;
        var step = size / (float)cells;
        for (var i = 0; i < cells; i++)
        {
            for (var j = 0; j < cells; j++)
            {
                c.RoundedRect(i * step + step * 0.18f, j * step + step * 0.18f, step * 0.64f, step * 0.64f, step * 0.1f, CityMapPicture.BlockColour);
            }
        }
        for (var i = 0; i <= cells; i++)
        {
            c.Rect(i * step - step * 0.09f, 0, step * 0.18f, size, CityPalette.Asphalt);
            c.Rect(0, i * step - step * 0.09f, size, step * 0.18f, CityPalette.Asphalt);
        }
        return c;
    }

    /// <summary>
    /// The city picture and the parsed map, read once and shared by the ten previews. The picture
    /// is the resource the city code registers; the map comes from the city scene's file, so that
    /// the stops can be placed on the picture.
    /// </summary>
    internal sealed class CitySource
    {
        private readonly ResourceRegistry _resources;
        private readonly Log _log;
        private readonly string? _contentRoot;
        private bool _mapRead;
        private CityMap? _map;

        public CitySource(ResourceRegistry resources, Log log, string? contentRoot = null)
        {
            _resources = resources;
            _log = log;
            _contentRoot = contentRoot;
        }

        public Texture2D? Picture()
        {
            try
            {
                return _resources.Load<Texture2D>(CityMapPicture.ResourcePath);
            }
            catch (Exception e) when (e is IOException or JsonException or SceneLoadException or FormatException or ArgumentException)
            {
                _log.Once(LogLevel.Warning, "preview-picture", $"Level previews: the city map picture could not be made ({e.Message}); they show a plain street grid.");
                return null;
            }
        }

        public CityMap? Map()
        {
            if (_mapRead) return _map;
            _mapRead = true;
            try
            {
                var content = new ContentFolder(_contentRoot);
                using var doc = content.Read(CitySceneFile);
                if (FindCityBuilder(doc.RootElement) is not { } builder)
                {
                    _log.Once(LogLevel.Warning, "preview-map", $"Level previews: {CitySceneFile} holds no city map; they show a plain street grid.");
                    return null;
                }
                var data = builder.Deserialize<MapFields>(Options) ?? new MapFields();
                _map = CityMap.Parse(data.map, data.cellSize, data.legend, data.landmarks, data.overpassHeight);
            }
            catch (Exception e) when (e is IOException or JsonException or SceneLoadException or FormatException or ArgumentException)
            {
                _log.Once(LogLevel.Warning, "preview-map", $"Level previews: the city map could not be read ({e.Message}); they show a plain street grid.");
            }
            return _map;
        }

        private static readonly JsonSerializerOptions Options = new()
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
        };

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
                        if (FindCityBuilder(p.Value) is { } found) return found;
                    }
                    return null;
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray())
                    {
                        if (FindCityBuilder(item) is { } found) return found;
                    }
                    return null;
                default:
                    return null;
            }
        }

        // The fields of the city builder that shape its map.
        private sealed class MapFields
        {
            public string[] map = Array.Empty<string>();
            public float cellSize = CityBuilder.DefaultCellSize;
            public LegendEntry[]? legend = null;
            public LandmarkPlacement[]? landmarks = null;
            public float overpassHeight = CityBuilder.DefaultOverpassHeight;
        }
    }
}
