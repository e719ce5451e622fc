using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game;

/// <summary>
/// How the executable, the tests and the benchmarks get the game: its scenes and the generators
/// of its art and sound. Everything the game adds to the engine is wired here, once.
/// </summary>
public static class GameBoot
{
    /// <summary>
    /// The game's scenes, read from the scene files beside the binaries (<c>content/scenes</c>),
    /// with the game's own components known by name. A broken build list throws
    /// <see cref="SceneLoadException"/>.
    /// </summary>
    public static ISceneSource CreateSceneSource(Log log) =>
        new FileSceneSource(types: new ComponentTypeRegistry(typeof(GameBoot).Assembly));

    /// <summary>Registers the game's resources and anything else a runtime needs before its first scene.</summary>
    public static void Install(GameRuntime runtime)
    {
        Shell.GameResources.Register(runtime);
        Menus.MenuArt.Register(runtime);
        Menus.LevelSelectArt.Register(runtime);
        Replays.ReplayArt.Register(runtime);
        Ads.AdArt.Register(runtime);
        Play.HudArt.Register(runtime);
        Vehicles.GarbageTruckSounds.Register(runtime);
        Levels.ChaseSounds.Register(runtime);
        Menus.SettingsArt.Register(runtime);
        Menus.MenuMusic.Register(runtime);
        Shell.GameSettings.Install(runtime);
        Shell.StoredProgress.Check(runtime);
        Shell.LinkNotice.Install(runtime);
        Menus.MenuMusicPlayer.Install(runtime);
        Replays.CareerReplays.Install(runtime);
        // With the trace on, the truck's line once a second; it lives as long as the runtime.
        Shell.TruckTrace.Attach(runtime);
        if (runtime.Options.Autopilot) runtime.Scenes.SceneLoaded += AddAutopilot;
    }

    /// <summary>The game is stopping, however it came to: what must not be lost (a level's replay) is kept.</summary>
    public static void Stopping(GameRuntime runtime) => Replays.CareerReplays.Stopping(runtime);

    // Every scene with a truck gets a driver; the component waits quietly in scenes without one.
    // In keys, pad and touch modes the autopilot only decides, and a person's hands on the player's
    // keys, pad or phone screen carry it out.
    private static void AddAutopilot(Scene scene)
    {
        var driver = scene.CreateObject("Autopilot");
        var autopilot = driver.AddComponent<Vehicles.Autopilot>();
        var mode = scene.Runtime.Options.AutopilotMode;
        if (mode == AutopilotMode.Drive) return;
        autopilot.setsControls = false;
        if (mode == AutopilotMode.Keys) driver.AddComponent<Vehicles.KeyDriver>();
        else if (mode == AutopilotMode.Pad) driver.AddComponent<Vehicles.PadDriver>();
        else driver.AddComponent<Vehicles.TouchDriver>();
    }
}
