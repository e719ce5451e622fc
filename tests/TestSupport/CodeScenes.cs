using CargoTown.Engine.Core;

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

    public IReadOnlyList<string> BuildList { get; }

    public void Build(Scene scene) => _scenes[scene.BuildIndex].Build(scene);
}
