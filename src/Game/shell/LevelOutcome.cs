using CargoTown.Engine.Storage;

namespace CargoTown.Game.Shell;

/// <summary>The texts a level leaves under the store key "GameOver".</summary>
public static class LevelOutcome
{
    public const string TimeUp = "TimeUp";
    public const string Crash = "Crash";

    /// <summary>Why a run ended in a crash, as the run's track keeps it and the result screen tells it.</summary>
    public const string CausePolice = "police", CauseCarton = "carton", CauseLives = "lives";
    public const string LevelComplete = "LevelComplete";

    /// <summary>
    /// What every ending leaves for the result screen: the outcome, the earnings and the whole
    /// seconds the run lasted. The time goes with every outcome, so a lost run shows its own time
    /// and not the last won one's.
    /// </summary>
    public static void Write(ProgressStore store, string outcome, int earning, float seconds)
    {
        store.SetInt(StoreKeys.Earning, earning);
        store.SetInt(StoreKeys.Time, seconds > 0f ? (int)seconds : 0);
        store.SetString(StoreKeys.GameOver, outcome);
    }
}
