using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Tests.Core;

/// <summary>Scenes built by code, for tests of the engine's own machinery.</summary>
internal sealed class CodeScenes : ISceneSource
{
    private readonly (string Name, Action<Scene> Build)[] _scenes;

    public CodeScenes(params (string Name, Action<Scene> Build)[] scenes)
    {
        _scenes = scenes;
        BuildList = scenes.Select(s => s.Name).ToArray();
    }

    public IReadOnlyList<string> BuildList { get; }

    public void Build(Scene scene) => _scenes[scene.BuildIndex].Build(scene);

    /// <summary>A headless runtime over these scenes, with its data in a fresh temporary folder.</summary>
    public static GameRuntime Runtime(params (string Name, Action<Scene> Build)[] scenes) =>
        new(new RuntimeOptions
        {
            DataDirectory = Directory.CreateTempSubdirectory("cargotown-test-").FullName,
            Log = new Log { Output = TextWriter.Null },
        }, new CodeScenes(scenes));
}
