using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;
using CargoTown.Game;

namespace CargoTown.Bench;

/// <summary>
/// The game as the executable builds it — the real scene files, the game's resources, the truck
/// trace — headless in a data folder of its own, started in one scene with the store's "Level"
/// set first. Frames are the fixed 1/60 s of the headless host.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-bench-").FullName;

    public GameSession(BenchScene scene, bool autopilot = false)
    {
        Scene = scene;
        var log = new Log { MinimumLevel = LogLevel.Warning, Output = TextWriter.Null };
        log.Written += (level, message) => { if (level >= LogLevel.Error) Problems.Add(message); };
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = _dataDir,
            Autopilot = autopilot,
            Log = log,
        }, GameBoot.CreateSceneSource(log));
        GameBoot.Install(Runtime);
        Runtime.Store.SetInt("Level", scene.Level);
        Runtime.Start(scene.Scene);
    }

    public BenchScene Scene { get; }
    public GameRuntime Runtime { get; }

    /// <summary>Errors the game logged; a bench run that logs one says so beside its figures.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>Whether the scene asked for is still the one running (a level may end, a screen move on).</summary>
    public bool InScene => Runtime.Scenes.ActiveScene.Name == Scene.Scene && !Runtime.Scenes.IsLoadPending;

    public void Frame() => Runtime.RunFrame(Dt);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.RunFrame(Dt);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
