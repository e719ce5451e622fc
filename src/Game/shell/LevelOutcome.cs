namespace CargoTown.Game.Shell;

/// <summary>The texts a level leaves under the store key "GameOver".</summary>
public static class LevelOutcome
{
    public const string TimeUp = "TimeUp";
    public const string Crash = "Crash";
    public const string LevelComplete = "LevelComplete";
}
