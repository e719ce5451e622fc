/*
 * Turns a scene's build index into a file and has a SceneLoader fill the scene from it. The
 * constructor reads and checks the whole build list, so a bad list throws there and no source
 * comes into being. Accepted entries go into two parallel lists, names and files, whose shared
 * position is the build index and which stay unchanged after construction. Build looks up both by
 * that index and passes them to the loader, which works on the same ContentFolder.
 */
using System.Text.Json;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Content;

/// <summary>
/// Scenes from the content folder: the build list in <c>scenes/build.json</c> gives the scene
/// names in build order and the file of each, and every load reads that file afresh.
/// </summary>
public sealed class FileSceneSource : ISceneSource
{
    public const string BuildListFile = "scenes/build.json";
    public const string SceneFolder = "scenes";

    /// <summary>
    /// Keys are compared exactly, case included, so "Scenes" is refused.
    /// </summary>
    private static readonly string[] BuildKeys = { "format", "scenes" };
    private static readonly string[] EntryKeys = { "name", "file" };

    private readonly List<string> _names = new();
    private readonly List<string> _files = new();

    /// <param name="contentRoot">The content folder; by default <c>content</c> beside the binaries.</param>
    /// <param name="types">The component types scene files may name; by default only the engine's.</param>
    public FileSceneSource(string? contentRoot = null, ComponentTypeRegistry? types = null)
    {
        Content = new ContentFolder(contentRoot);
        Loader = new SceneLoader(Content, types ?? new ComponentTypeRegistry());
        // Reads through Content, so Content must be set before this call.
        ReadBuildList();
    }

    public ContentFolder Content { get; }

    public SceneLoader Loader { get; }

    /// <summary>
    /// The live list behind a read-only interface, not a copy.
    /// </summary>
    public IReadOnlyList<string> BuildList => _names;

    /// <summary>The file of the scene at <paramref name="buildIndex"/>, relative to the content folder.</summary>
    public string FileOf(int buildIndex) => _files[buildIndex];

    public void Build(Scene scene)
    {
        var index = scene.BuildIndex;
        // With two scenes, 0 and 1 pass; -1 and 2 throw an error that names the build list.
        if (index < 0 || index >= _files.Count)
        {
            throw new SceneLoadException(BuildListFile, null, null, $"there is no scene at build index {index}");
        }
        Loader.Load(scene, _files[index], _names[index]);
    }

    private void ReadBuildList()
    {
        // The document is disposed on return; the lists outlive it because GetString yields
        // separate strings.
        using var doc = Content.Read(BuildListFile);
        var root = doc.RootElement;
        var at = new DataLocation(BuildListFile, null, null, null);
        if (root.ValueKind != JsonValueKind.Object) throw at.Error("the build list is one JSON object: { \"format\": 1, \"scenes\": [ … ] }");
        // Unknown keys are checked before required ones, so a misspelt "scene" is reported by its
        // own name and not as a missing "scenes".
        foreach (var p in root.EnumerateObject())
        {
            if (Array.IndexOf(BuildKeys, p.Name) < 0)
            {
                throw at.WithMember(p.Name).Error($"'{p.Name}' is not a key of the build list; the keys are: {string.Join(", ", BuildKeys)}");
            }
        }
        // The kind is tested first because TryGetInt32 throws on a non-number; for a number such
        // as 1.5 it returns false.
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number ||
            !format.TryGetInt32(out var f) || f != SceneBuild.Format)
        {
            throw at.WithMember("format").Error($"the build list needs \"format\": {SceneBuild.Format}");
        }
        // An empty array is refused too, so a constructed source has a scene at index 0.
        if (!root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array || scenes.GetArrayLength() == 0)
        {
            throw at.WithMember("scenes").Error("the build list needs \"scenes\": an array of { \"name\": …, \"file\": … }, index 0 first");
        }
        var i = 0;
        foreach (var entry in scenes.EnumerateArray())
        {
            var entryAt = at.WithMember($"scenes[{i}]");
            if (entry.ValueKind != JsonValueKind.Object) throw entryAt.Error("expects { \"name\": \"Main Menu\", \"file\": \"main-menu.json\" }");
            foreach (var p in entry.EnumerateObject())
            {
                if (Array.IndexOf(EntryKeys, p.Name) < 0) throw entryAt.Error($"'{p.Name}' is not a key of a build-list entry; the keys are: name, file");
            }
            if (!entry.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String || name.GetString()!.Length == 0)
            {
                throw entryAt.Error("an entry needs a \"name\": the name scenes are loaded by");
            }
            if (!entry.TryGetProperty("file", out var file) || file.ValueKind != JsonValueKind.String || file.GetString()!.Length == 0)
            {
                throw entryAt.Error("an entry needs a \"file\", relative to the scenes folder");
            }
            var sceneName = name.GetString()!;
            // Only names must be unique, compared case-sensitively; two names may share one file.
            if (_names.Contains(sceneName)) throw entryAt.Error($"the scene '{sceneName}' is listed twice");
            // "\levels\town.json" becomes "scenes/levels/town.json", relative to the content
            // folder as the loader expects.
            var path = SceneFolder + "/" + ContentFolder.Normalize(file.GetString()!);
            // A missing file fails now, at start-up, rather than when a player first reaches it.
            if (!Content.Exists(path)) throw entryAt.Error($"the scene file '{path}' does not exist (looked for {Content.FullPath(path)})");
            // Both lists grow together, after the entry's last check, which keeps their positions
            // matched.
            _names.Add(sceneName);
            _files.Add(path);
            i++;
        }
    }
}
