using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Content;

/// <summary>
/// Resources by path ("2D/GamePlay/Race1", "Sounds/click"). Nothing is read from disk: each path
/// has a generator, registered by the game at start-up, that makes the resource in code the first
/// time it is asked for. A path with no generator reads as missing (null), as a designer expects
/// of a resource that is not in the build.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Log _log;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<Type> _resourceTypes = new() { typeof(Texture2D), typeof(Sprite), typeof(AudioClip) };
    private readonly Dictionary<object, object> _shared = new();

    private sealed class Entry
    {
        public required Type Type;
        public required Func<object> Generate;
        public object? Made;
    }

    public ResourceRegistry(Log log)
    {
        _log = log;
        // Meshes live with the renderer; name the type so this file compiles whether or not it is there yet.
        var mesh = typeof(ResourceRegistry).Assembly.GetType("CargoTown.Engine.Rendering.Mesh");
        if (mesh is not null) _resourceTypes.Add(mesh);
    }

    public IEnumerable<string> Paths => _entries.Keys;

    /// <summary>Registers the generator of <paramref name="path"/>; a second registration replaces the first.</summary>
    public void Register<T>(string path, Func<T> generator) where T : class
    {
        _entries[Normalize(path)] = new Entry { Type = typeof(T), Generate = generator };
        _resourceTypes.Add(typeof(T));
    }

    /// <summary>
    /// Declares that fields of <paramref name="type"/> take a resource path in scene files, even
    /// before any generator of that type is registered.
    /// </summary>
    public void RegisterResourceType(Type type) => _resourceTypes.Add(type);

    /// <summary>True when a scene file fills a field of this type with a resource path.</summary>
    public bool IsResourceType(Type type) => _resourceTypes.Contains(type);

    public bool Exists(string path) => _entries.ContainsKey(Normalize(path));

    /// <summary>The resource at <paramref name="path"/>, made on first use; null when there is none of that type.</summary>
    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public object? Load(string path, Type type)
    {
        if (!_entries.TryGetValue(Normalize(path), out var entry))
        {
            _log.Once(LogLevel.Debug, "res:" + path, $"No resource at '{path}'.");
            return null;
        }
        var made = entry.Made ??= entry.Generate();
        var converted = Convert(made, type);
        if (converted is null)
        {
            _log.Once(LogLevel.Debug, "res-type:" + path, $"Resource '{path}' is a {entry.Type.Name}, not a {type.Name}.");
        }
        return converted;
    }

    /// <summary>
    /// A resource made in code from a description rather than found by path — a panel of a given
    /// size and colour, say. <paramref name="key"/> is that description (a value with equality, such
    /// as a record struct); the first call makes the resource and every later one with an equal key
    /// shares it, so a screen that opens again does not paint its pictures again.
    /// </summary>
    public T Shared<T>(object key, Func<T> make) where T : class
    {
        if (_shared.TryGetValue(key, out var made) && made is T known) return known;
        var value = make();
        _shared[key] = value;
        return value;
    }

    /// <summary>The type a path's generator makes, or null when the path has none.</summary>
    public Type? TypeOf(string path) => _entries.TryGetValue(Normalize(path), out var e) ? e.Type : null;

    /// <summary>Drops every made and shared resource so the next load makes it again (the window host does this when its context changes).</summary>
    public void Forget()
    {
        foreach (var e in _entries.Values) e.Made = null;
        _shared.Clear();
    }

    private static object? Convert(object made, Type type)
    {
        if (type.IsInstanceOfType(made)) return made;
        // A texture asked for as a sprite (and the reverse) is what a designer means.
        if (type == typeof(Sprite) && made is Texture2D texture) return Sprite.Create(texture);
        if (type == typeof(Texture2D) && made is Sprite sprite) return sprite.Texture;
        return null;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
