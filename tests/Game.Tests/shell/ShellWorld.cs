using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Tests.Shell;

/// <summary>A headless runtime of a chosen screen size with one empty scene.</summary>
public sealed class ShellWorld : IDisposable
{
    private readonly string _dataDir;

    public ShellWorld(int width = 1280, int height = 720)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "cargotown-shell-" + Guid.NewGuid().ToString("N"));
        Runtime = new GameRuntime(
            new RuntimeOptions
            {
                DataDirectory = _dataDir,
                ScreenWidth = width,
                ScreenHeight = height,
                Log = new Log { Output = TextWriter.Null },
            },
            new EmptyScenes());
        Runtime.Start();
    }

    public GameRuntime Runtime { get; }

    public GameObject Create(string name) => Runtime.Scenes.ActiveScene.CreateObject(name);

    public void Run(int frames = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(dt);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    private sealed class EmptyScenes : ISceneSource
    {
        public IReadOnlyList<string> BuildList { get; } = new[] { "Empty" };

        public void Build(Scene scene) { }
    }
}
