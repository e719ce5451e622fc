using System.Numerics;
using System.Text.Json;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Game.Levels.City;

namespace CargoTown.Game.Menus;

/// <summary>One stop of a career level's route: where it stands, its kind, and the colour it shows.</summary>
internal readonly record struct RouteStop(Vector3 Position, string Kind, Color Colour);

/// <summary>
/// What the level previews need from the career scene's file, read once and shared by the ten
/// previews: the town's map (from its city builder), the map picture the city code draws of it (at the
/// size a preview needs),
/// and each level's route (the stops under the level controller's child for that level, in the
/// order the level takes them). Nothing here builds the scene; it reads the file as data.
/// A file that cannot be read leaves the previews without a map or a route, said once in the log.
/// </summary>
internal sealed class LevelSelectionCareerSource
{
    private const string StopPrefabPrefix = "prefabs/stops/stop-";

    private readonly Log _log;
    private readonly string? _contentRoot;
    private readonly string _sceneFile;
    private bool _read;
    private CityMap? _map;
    private readonly Dictionary<int, Texture2D> _pictures = new();
    private readonly List<List<RouteStop>> _routes = new();

    public LevelSelectionCareerSource(Log log, string sceneFile = LevelSelectionPreview.CareerSceneFile, string? contentRoot = null)
    {
        _log = log;
        _sceneFile = sceneFile;
        _contentRoot = contentRoot;
    }

    public CityMap? Map()
    {
        Read();
        return _map;
    }

    /// <summary>The town seen from above as the city code draws it for the mini-map, at <paramref name="pixelsPerCell"/>.</summary>
    public Texture2D? Picture(int pixelsPerCell)
    {
        Read();
        if (_map is null) return null;
        if (!_pictures.TryGetValue(pixelsPerCell, out var picture))
        {
            picture = CityMapPicture.Draw(_map, pixelsPerCell);
            _pictures[pixelsPerCell] = picture;
        }
        return picture;
    }

    /// <summary>The stops of career level <paramref name="level"/> in order, or null when the scene holds no such level.</summary>
    public IReadOnlyList<RouteStop>? Route(int level)
    {
        Read();
        return level >= 1 && level <= _routes.Count ? _routes[level - 1] : null;
    }

    private void Read()
    {
        if (_read) return;
        _read = true;
        try
        {
            using var doc = new ContentFolder(_contentRoot).Read(_sceneFile);
            if (Find(doc.RootElement, IsCityBuilder) is { } builder)
            {
                var data = builder.Deserialize<MapFields>(Options) ?? new MapFields();
                _map = CityMap.Parse(data.map, data.cellSize, data.legend, data.landmarks, data.overpassHeight);
            }
            else
            {
                _log.Once(LogLevel.Warning, "preview-map", $"Level previews: {_sceneFile} holds no city map; they show a plain street grid.");
            }
            if (Find(doc.RootElement, IsLevelController) is { } levels) ReadRoutes(levels);
        }
        catch (Exception e) when (e is IOException or JsonException or SceneLoadException or FormatException or ArgumentException or InvalidOperationException)
        {
            _log.Once(LogLevel.Warning, "preview-career", $"Level previews: {_sceneFile} could not be read ({e.Message}); they show what they can without it.");
        }
    }

    // The level controller's object: child n − 1 is level n, its stops in order.
    private void ReadRoutes(JsonElement levels)
    {
        var origin = PositionOf(levels);
        if (!levels.TryGetProperty("children", out var children) || children.ValueKind != JsonValueKind.Array) return;
        foreach (var level in children.EnumerateArray())
        {
            var route = new List<RouteStop>();
            var levelOrigin = origin + PositionOf(level);
            if (level.TryGetProperty("children", out var stops) && stops.ValueKind == JsonValueKind.Array)
            {
                foreach (var stop in stops.EnumerateArray())
                {
                    if (!stop.TryGetProperty("prefab", out var prefab) || prefab.GetString() is not { } file) continue;
                    if (!file.StartsWith(StopPrefabPrefix, StringComparison.Ordinal)) continue;
                    var kind = Path.GetFileNameWithoutExtension(file)["stop-".Length..];
                    route.Add(new RouteStop(levelOrigin + PositionOf(stop), kind, BeaconColour(stop) ?? ColourOf(kind)));
                }
            }
            _routes.Add(route);
        }
    }

    /// <summary>The colour a stop of this kind shows unless its scene entry sets its own.</summary>
    public static Color ColourOf(string kind) => kind switch
    {
        "fuel" => Color.FromHex("#F2A81D"),
        "repair" => Color.FromHex("#3D7DD8"),
        "sleep" => Color.FromHex("#8E6BBF"),
        "pickup" => Color.FromHex("#E85D75"),
        "start" => Color.FromHex("#4CAF50"),
        _ => Color.FromHex("#FF8C1A"),
    };

    private static Color? BeaconColour(JsonElement stop)
    {
        if (!stop.TryGetProperty("set", out var set) || set.ValueKind != JsonValueKind.Object) return null;
        if (!set.TryGetProperty("Beacon/MeshRenderer", out var beacon) || !beacon.TryGetProperty("color", out var colour)) return null;
        if (colour.ValueKind == JsonValueKind.String && Color.TryParseHex(colour.GetString()!, out var parsed)) return parsed;
        if (colour.ValueKind == JsonValueKind.Array)
        {
            var v = new float[4] { 0f, 0f, 0f, 1f };
            var i = 0;
            foreach (var x in colour.EnumerateArray()) if (i < 4) v[i++] = x.GetSingle();
            return new Color(v[0], v[1], v[2], 1f);
        }
        return null;
    }

    private static Vector3 PositionOf(JsonElement e)
    {
        if (!e.TryGetProperty("position", out var p) || p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 3) return Vector3.Zero;
        return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
    }

    private static bool IsCityBuilder(JsonElement e) => IsType(e, nameof(CityBuilder), typeof(CityBuilder).FullName!);

    // An object (not a component) that carries a level controller.
    private static bool IsLevelController(JsonElement e)
    {
        if (!e.TryGetProperty("components", out var components) || components.ValueKind != JsonValueKind.Array) return false;
        foreach (var c in components.EnumerateArray())
        {
            if (IsType(c, "LevelController", "CargoTown.Game.Levels.LevelController")) return true;
        }
        return false;
    }

    private static bool IsType(JsonElement e, string shortName, string fullName) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String &&
        (type.GetString() == shortName || type.GetString() == fullName);

    /// <summary>The first element of the document, depth first, that <paramref name="match"/> accepts.</summary>
    private static JsonElement? Find(JsonElement element, Func<JsonElement, bool> match)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                if (match(element)) return element;
                foreach (var p in element.EnumerateObject())
                {
                    if (Find(p.Value, match) is { } found) return found;
                }
                return null;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (Find(item, match) is { } found) return found;
                }
                return null;
            default:
                return null;
        }
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    // The fields of the city builder that shape its map and its picture.
    private sealed class MapFields
    {
        public string[] map = Array.Empty<string>();
        public float cellSize = CityBuilder.DefaultCellSize;
        public LegendEntry[]? legend { get; init; }
        public LandmarkPlacement[]? landmarks { get; init; }
        public float overpassHeight = CityBuilder.DefaultOverpassHeight;
    }
}
