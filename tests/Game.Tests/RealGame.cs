using CargoTown.Engine.Core;

namespace CargoTown.Game.Tests;

/// <summary>The game as it ships, headless: the real scene files and the game's boot, started in one scene.</summary>
public static class RealGame
{
    /// <summary>
    /// A headless world in <paramref name="scene"/> with the store's "Level" at
    /// <paramref name="level"/>; <paramref name="setup"/> adds the rest (seed, autopilot, settings
    /// in <see cref="WorldSetup.BeforeStart"/>).
    /// </summary>
    public static HeadlessWorld Start(string scene, int level, WorldSetup? setup = null) =>
        new(GameBoot.CreateSceneSource(new Log()), (setup ?? new WorldSetup()) with { Install = GameBoot.Install, Level = level, Scene = scene });
}
