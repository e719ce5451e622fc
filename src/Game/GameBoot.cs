using CargoTown.Engine.Core;

namespace CargoTown.Game;

/// <summary>
/// How the executable, the tests and the benchmarks get the game: its scenes and the generators
/// of its art and sound. Everything the game adds to the engine is wired here, once.
/// </summary>
public static class GameBoot
{
    /// <summary>The game's scenes, read from the scene files beside the binaries.</summary>
    public static ISceneSource CreateSceneSource(Log log) => new PlaceholderSceneSource();

    /// <summary>Registers the game's resources and anything else a runtime needs before its first scene.</summary>
    public static void Install(GameRuntime runtime) { }

    // Stands in until the scene files are wired.
    private sealed class PlaceholderSceneSource : ISceneSource
    {
        public IReadOnlyList<string> BuildList { get; } = new[] { "Start", "Main Menu" };

        public void Build(Scene scene) { }
    }
}
