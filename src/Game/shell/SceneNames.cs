namespace CargoTown.Game.Shell;

/// <summary>
/// The scenes the game moves between, by the names it loads them with, and the two build indices
/// it relies on. Which named scene sits at build index 1 is a build setting, not fixed here.
/// </summary>
public static class SceneNames
{
    /// <summary>The first scene of the program: the consent check runs there.</summary>
    public const int StartBuildIndex = 0;

    /// <summary>The scene that follows the start scene (loaded by index by the splash and the consent step).</summary>
    public const int AfterStartBuildIndex = 1;

    public const string MainMenu = "Main Menu";
    public const string LevelSelection = "Level Selection";
    public const string ModeSelection = "Mode Selection";
    public const string TruckSelection = "Truck Selection";

    /// <summary>Game scenes are this prefix followed by a number.</summary>
    public const string LevelPrefix = "Level_";

    /// <summary>The free-driving scene (level 0).</summary>
    public const string FreeDriving = "Level_0";

    /// <summary>The career scene; it plays whichever level the store's "Level" names.</summary>
    public const string Career = "Level_1";

    /// <summary>The level result screen.</summary>
    public const string GameOver = "Game Over";

    /// <summary>The highest career level a screen ever writes to "Level".</summary>
    public const int LastCareerLevel = 10;

    /// <summary>
    /// The game scene that plays <paramref name="level"/>: free driving for 0, the career scene
    /// for anything else. Out-of-range levels are not corrected; they go to the career scene.
    /// </summary>
    public static string GameSceneForLevel(int level) => level == 0 ? FreeDriving : Career;
}
