namespace CargoTown.Bench;

/// <summary>
/// A scene of the build as a figure names it: "Level_1 L10" is "Level_1" with the store's
/// "Level" at 10 before it loads, as the level menu leaves it.
/// </summary>
public sealed record BenchScene(string Label, string Scene, int Level)
{
    /// <summary>The screens and levels whose frame cost, speed and memory the suite reports.</summary>
    public static readonly BenchScene[] Measured =
    {
        new("Main Menu", "Main Menu", 1),
        new("Level Selection", "Level Selection", 1),
        new("Game Over", "Game Over", 1),
        new("Level_1 L1", "Level_1", 1),
        new("Level_1 L10", "Level_1", 10),
        new("Level_0", "Level_0", 1),
    };

    /// <summary>The levels an autopilot drives through.</summary>
    public static readonly BenchScene[] Driven =
    {
        new("Level_1 L10", "Level_1", 10),
        new("Level_0", "Level_0", 1),
    };

}
