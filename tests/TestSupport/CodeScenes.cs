using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.TestSupport;

/// <summary>
/// Scenes built by C# code instead of read from JSON files: each is a name in the build list and
/// the code that fills it when it loads. A test builds the few objects it needs and nothing else.
/// </summary>
public sealed class CodeScenes : ISceneSource
{
    private readonly (string Name, Action<Scene> Build)[] _scenes;

    public CodeScenes(params (string Name, Action<Scene> Build)[] scenes)
    {
        if (scenes.Length == 0) throw new ArgumentException("A build list needs at least one scene.", nameof(scenes));
        _scenes = scenes;
        var names = new string[scenes.Length];
        for (var i = 0; i < scenes.Length; i++) names[i] = scenes[i].Name;
        BuildList = names;
    }

    /// <summary>One scene called <paramref name="name"/> that starts empty, for a test to fill after it starts.</summary>
    public static CodeScenes Empty(string name = "Test") => new((name, _ => { }));

    /// <summary>One scene called <paramref name="name"/> that <paramref name="build"/> fills.</summary>
    public static CodeScenes One(string name, Action<Scene> build) => new((name, build));

    /// <summary>
    /// An unstarted headless runtime over <paramref name="scenes"/>, for a test that only needs the
    /// engine's machinery. Its data folder lies in one folder for the whole test process, removed
    /// when the process ends; a test that wants input, logs or its own folder uses a <see cref="HeadlessWorld"/>.
    /// </summary>
    public static GameRuntime Runtime(params (string Name, Action<Scene> Build)[] scenes) =>
        new(new RuntimeOptions
        {
            DataDirectory = Directory.CreateDirectory(System.IO.Path.Combine(ProcessFolder.Value, Guid.NewGuid().ToString("N"))).FullName,
            Log = new Log { Output = TextWriter.Null },
        }, new CodeScenes(scenes));

    private static readonly Lazy<string> ProcessFolder = new(() =>
    {
        var folder = TempFolder.Make("cargotown-runtimes-");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        return folder;
    });

    public IReadOnlyList<string> BuildList { get; }

    public void Build(Scene scene) => _scenes[scene.BuildIndex].Build(scene);
}
