namespace CargoTown.Game.Shell;

/// <summary>
/// The two rate-us counters of one run of the program. They live in memory only (never in the
/// store) and start at 0 each time the program starts, which is why they are process-wide rather
/// than part of any scene. Only the result screen reads and writes them.
/// </summary>
public static class GameConstants
{
    /// <summary>Levels completed in this run.</summary>
    public static int firstRateUs;

    /// <summary>Flips between 0 and 1 at each completed level.</summary>
    public static int alternativeRateUs;

    /// <summary>Back to a fresh run's values, for tests that play several runs in one process.</summary>
    public static void Reset()
    {
        firstRateUs = 0;
        alternativeRateUs = 0;
    }
}
