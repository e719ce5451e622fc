using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;
using CargoTown.Engine.Tests.Input;

namespace CargoTown.Engine.Tests.Scenes;

/// <summary>One call a <see cref="Recorder"/> received: in which frame, with which scene active.</summary>
public readonly record struct Call(int Frame, string Scene, string What)
{
    public override string ToString() => $"{Frame} {Scene} {What}";
}

/// <summary>
/// A headless runtime over the scene files in Scenes/content (copied beside the test binaries),
/// with the test assembly's components known and the recorders' calls collected in order.
/// </summary>
internal sealed class SceneWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-scenes-").FullName;

    public SceneWorld(int platform = 0)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "Scenes", "content");
        var log = new Log { Output = TextWriter.Null };
        log.Written += (_, message) =>
        {
            if (!message.StartsWith(Recorder.Prefix, StringComparison.Ordinal)) return;
            var parts = message.Split('|');
            Calls.Add(new Call(int.Parse(parts[1]), parts[2], parts[3]));
        };
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = _dataDir,
            Platform = platform,
            ScreenWidth = 1000,
            ScreenHeight = 500,
            Log = log,
        }, new FileSceneSource(content, new ComponentTypeRegistry(typeof(SceneWorld).Assembly)));
        Runtime.Resources.Register("2D/test/square", () => new Texture2D(100, 100, name: "square"));
        Runtime.Input.AddSource(Hand);
    }

    public GameRuntime Runtime { get; }

    public List<Call> Calls { get; } = new();

    /// <summary>Pointer and keys held by the test.</summary>
    public HandSource Hand { get; } = new();

    public SceneWorld Start(string scene)
    {
        Runtime.Start(scene);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(Frame);
    }

    public List<string> CallsIn(int frame) => Calls.Where(c => c.Frame == frame).Select(c => c.What).ToList();

    public GameObject Find(string path) =>
        Runtime.Scenes.ActiveScene.FindPath(path) ?? Runtime.Scenes.Persistent.FindPath(path)
        ?? throw new InvalidOperationException($"no object at '{path}'");

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
