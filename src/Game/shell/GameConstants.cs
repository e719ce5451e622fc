namespace CargoTown.Game.Shell;

/// <summary>
/// The two rate-us counters of one run of the program. They live in memory only (never in the
/// store) and start at 0 each time the program starts, which is why they belong to the program
/// rather than to any scene. Only the result screen reads and writes them, on the frame loop's
/// thread: they are kept per thread, so that the game (one loop on one thread) sees one pair,
/// while tests that run several games side by side, each on its own thread, do not count each
/// other's completed levels.
/// </summary>
public static class GameConstants
{
    [ThreadStatic]
    private static int _firstRateUs;
    [ThreadStatic]
    private static int _alternativeRateUs;

    /// <summary>Levels completed in this run.</summary>
    public static int firstRateUs { get => _firstRateUs; set => _firstRateUs = value; }

    /// <summary>Flips between 0 and 1 at each completed level.</summary>
    public static int alternativeRateUs { get => _alternativeRateUs; set => _alternativeRateUs = value; }

    /// <summary>Back to a fresh run's values, for tests that play several runs in one process.</summary>
    public static void Reset()
    {
        firstRateUs = 0;
        alternativeRateUs = 0;
    }
}
