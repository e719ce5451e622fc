using CargoTown.Engine.Core;
using CargoTown.Game;

namespace CargoTown.Bench;

/// <summary>
/// The game as the executable builds it — the real scene files, the game's resources, the truck
/// trace — headless in a data folder of its own, started in one scene with the store's "Level"
/// set first. Frames are the fixed 1/60 s of the headless host.
/// </summary>
public sealed class GameSession : HeadlessWorld
{
    public const float Dt = 1f / 60f;

    public GameSession(BenchScene scene, bool autopilot = false)
        : base(GameBoot.CreateSceneSource(new Log()), new WorldSetup
        {
            Autopilot = autopilot,
            LogLevel = LogLevel.Warning,
            // The game's own boot, which starts the truck trace too.
            Install = GameBoot.Install,
            Level = scene.Level,
            Scene = scene.Scene,
        })
    {
        BenchScene = scene;
    }

    public BenchScene BenchScene { get; }

    /// <summary>Errors the game logged; a bench run that logs one says so beside its figures.</summary>
    public List<string> Problems => Logged(LogLevel.Error);

    /// <summary>Whether the scene asked for is still the one running (a level may end, a screen move on).</summary>
    public bool InScene => Runtime.Scenes.ActiveScene.Name == BenchScene.Scene && !Runtime.Scenes.IsLoadPending;

    public void Frame() => Runtime.RunFrame(Dt);

    public void Frames(int n) => Run(n);
}
