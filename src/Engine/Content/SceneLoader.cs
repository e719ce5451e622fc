using System.Text.Json;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Content;

/// <summary>
/// Reads scene and prefab files into scenes. The format is written down in docs/scene-format.md;
/// in short: objects with a name, tag, layer, active flag, transform, components (a type name and
/// public fields by name) and children, or prefab instances with overrides. Every mistake in a
/// file — an unknown key, type, field, reference or resource, or a value of the wrong kind — is a
/// <see cref="SceneLoadException"/> that names the file, the object path and the field.
/// </summary>
public sealed class SceneLoader
{
    private readonly Dictionary<Type, MemberTable> _tables = new();
    private readonly Dictionary<string, JsonDocument> _prefabs = new(StringComparer.Ordinal);

    public SceneLoader(ContentFolder content, ComponentTypeRegistry types)
    {
        Content = content;
        Types = types;
    }

    public ContentFolder Content { get; }

    public ComponentTypeRegistry Types { get; }

    /// <summary>
    /// Fills <paramref name="scene"/> with the objects of <paramref name="file"/> (relative to the
    /// content folder). The objects are not brought to life: the scene manager does that once the
    /// whole scene is built. With <paramref name="expectedName"/> the file's "name" must match it.
    /// </summary>
    public void Load(Scene scene, string file, string? expectedName = null)
    {
        file = ContentFolder.Normalize(file);
        using var doc = Content.Read(file);
        var build = new SceneBuild(this, scene);
        build.BuildScene(doc.RootElement, file, expectedName);
        build.Finish();
    }

    /// <summary>
    /// Makes the tree of a prefab file as a new object under <paramref name="parent"/> (the scene's
    /// root when null), with every field set but not yet brought to life. On an error nothing is
    /// left behind.
    /// </summary>
    public GameObject BuildPrefab(Scene scene, string path, Transform? parent)
    {
        var build = new SceneBuild(this, scene);
        try
        {
            var root = build.BuildPrefabForCode(path, parent);
            build.Finish();
            return root;
        }
        catch
        {
            // The half-made tree was never live; unhooking it is all the clean-up it needs.
            if (build.FirstObject is { } made)
            {
                var p = made.Transform.Parent;
                if (p is null) scene.RemoveRoot(made);
                else p.DetachChild(made.Transform);
            }
            throw;
        }
    }

    internal MemberTable Members(Type type)
    {
        if (!_tables.TryGetValue(type, out var table))
        {
            table = new MemberTable(type);
            _tables[type] = table;
        }
        return table;
    }

    /// <summary>A prefab file, parsed once and kept: prefabs are made again and again (traffic, rings).</summary>
    internal JsonDocument Prefab(string file, DataLocation usedAt)
    {
        if (_prefabs.TryGetValue(file, out var doc)) return doc;
        var usedBy = usedAt.ObjectPath is null ? $"used in {usedAt.File}" : $"used at '{usedAt.ObjectPath}' in {usedAt.File}";
        doc = Content.Read(file, usedBy);
        _prefabs[file] = doc;
        return doc;
    }
}
