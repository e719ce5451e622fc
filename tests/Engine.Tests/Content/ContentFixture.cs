using System.Text;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Tests.Content;

/// <summary>
/// A content folder in a temporary directory: tests write scene and prefab files into it and load
/// them through the real <see cref="FileSceneSource"/> into a headless runtime.
/// </summary>
internal sealed class ContentFixture : IDisposable
{
    public const string SceneFile = "scenes/test.json";
    public const float Frame = 1f / 60f;

    private readonly List<GameRuntime> _runtimes = new();
    private readonly List<string> _dirs = new();

    public ContentFixture()
    {
        Root = NewDir("cargotown-content-");
    }

    public string Root { get; }

    public void Write(string relative, string text)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text, new UTF8Encoding(false));
    }

    /// <summary>A scene file named "Test" holding <paramref name="objects"/> (the inside of its "objects" array).</summary>
    public static string Scene(string objects, string extra = "") =>
        $$"""{ "format": 1, "name": "Test", {{extra}} "objects": [ {{objects}} ] }""";

    /// <summary>Writes <paramref name="sceneJson"/> as the only scene, starts a runtime on it and returns it.</summary>
    public GameRuntime Load(string sceneJson)
    {
        Write(SceneFile, sceneJson);
        Write(FileSceneSource.BuildListFile, """{ "format": 1, "scenes": [ { "name": "Test", "file": "test.json" } ] }""");
        var runtime = NewRuntime();
        runtime.Start();
        return runtime;
    }

    /// <summary>A runtime over the content written so far, with the test components and a few resources known.</summary>
    public GameRuntime NewRuntime(int platform = 0)
    {
        var source = new FileSceneSource(Root, new ComponentTypeRegistry(typeof(ContentFixture).Assembly));
        var runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = NewDir("cargotown-data-"),
            Platform = platform,
            ScreenWidth = 1000,
            ScreenHeight = 500,
            Log = new Log { Output = TextWriter.Null, MinimumLevel = LogLevel.Debug },
        }, source);
        // 100 x 100 pixels at 100 pixels per unit: a 1 x 1 sprite.
        runtime.Resources.Register("2D/test/square", () => new Texture2D(100, 100, name: "square"));
        runtime.Resources.Register("Sounds/click", () => new AudioClip("click", new float[441]));
        _runtimes.Add(runtime);
        return runtime;
    }

    public static GameObject Find(GameRuntime runtime, string path) =>
        runtime.Scenes.ActiveScene.FindPath(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    public static T Get<T>(GameRuntime runtime, string path) where T : class =>
        Find(runtime, path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    public void Dispose()
    {
        foreach (var r in _runtimes) r.Dispose();
        foreach (var d in _dirs)
        {
            try { Directory.Delete(d, recursive: true); } catch (IOException) { }
        }
    }

    private string NewDir(string prefix)
    {
        var dir = Directory.CreateTempSubdirectory(prefix).FullName;
        _dirs.Add(dir);
        return dir;
    }
}
