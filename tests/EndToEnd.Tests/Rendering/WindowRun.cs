namespace CargoTown.EndToEnd.Tests.Rendering;

/// <summary>Runs the built executable in a window on a given X display.</summary>
internal static class WindowRun
{
    // Only a guard against a hung child; no test measures how long a run takes.
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(6);

    /// <param name="display">The X display; null runs with DISPLAY unset.</param>
    /// <param name="args">The executable's command line.</param>
    public static GameProcess.Result Run(string? display, params string[] args) => Run(display, null, args);

    /// <summary>Runs with extra environment variables (a null value removes the variable).</summary>
    public static GameProcess.Result Run(string? display, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        // A freshly started X server now and then turns the window library away although the
        // display answered a moment before (seen under load: GLFW "Failed to open display", and
        // raylib then dies). That is the machine, not the game: try again a few times.
        for (var attempt = 1; ; attempt++)
        {
            var result = GameProcess.Run(new GameStart(args) { Display = display ?? "", Environment = environment }, HangGuard);
            if (!TurnedAway(result.Stderr) || display is null || attempt == 3) return result;
            Thread.Sleep(1000 * attempt);
        }
    }

    /// <summary>Whether the window library was turned away by the X server, rather than the game failing.</summary>
    public static bool TurnedAway(string stderr) =>
        stderr.Contains("Failed to open display", StringComparison.Ordinal)
        || stderr.Contains("Failed to initialize GLFW", StringComparison.Ordinal);
}
