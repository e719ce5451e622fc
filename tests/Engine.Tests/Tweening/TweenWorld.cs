using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Tests.Tweening;

/// <summary>A headless runtime with one empty scene, for tween tests.</summary>
public sealed class TweenWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _dataDir;

    public TweenWorld()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "cargotown-tween-" + Guid.NewGuid().ToString("N"));
        Runtime = new GameRuntime(
            new RuntimeOptions { DataDirectory = _dataDir, Log = new Log { Output = TextWriter.Null } },
            new EmptyScenes());
        Runtime.Start();
    }

    public GameRuntime Runtime { get; }

    public GameObject Create(string name) => Runtime.Scenes.ActiveScene.CreateObject(name);

    /// <summary>An object with a <see cref="CallRecorder"/> that notes the messages it receives.</summary>
    public (GameObject Go, CallRecorder Calls) CreateRecorder(string name)
    {
        var go = Create(name);
        return (go, go.AddComponent<CallRecorder>());
    }

    public void Run(int frames, float dt = Frame)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until about <paramref name="seconds"/> have passed.</summary>
    public void RunSeconds(float seconds, float dt = Frame) => Run((int)MathF.Round(seconds / dt), dt);

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    private sealed class EmptyScenes : ISceneSource
    {
        public IReadOnlyList<string> BuildList { get; } = new[] { "Empty", "Other" };

        public void Build(Scene scene) { }
    }
}

/// <summary>Records completion messages in the order they arrive, with the frame they arrive in.</summary>
public sealed class CallRecorder : Component
{
    public List<(string Method, int Frame)> Calls { get; } = new();

    /// <summary>Set by tests that need to see the value at the moment of the callback.</summary>
    public Func<object?>? Probe;

    public List<object?> Probed { get; } = new();

    public void Done() => Note(nameof(Done));

    public void First() => Note(nameof(First));

    public void Second() => Note(nameof(Second));

    private void Note(string method)
    {
        Calls.Add((method, Time.FrameCount));
        if (Probe is not null) Probed.Add(Probe());
    }
}
