namespace CargoTown;

/// <summary>The process exit codes that scripts and CI rely on.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>
    /// The game failed: an exception nobody handled, on any thread (a crash report is written to
    /// the state folder); also no display to open a window on.
    /// </summary>
    public const int Crash = 1;

    /// <summary>What we were asked to run is wrong: a bad option, script or scene.</summary>
    public const int BadInput = 2;
}
