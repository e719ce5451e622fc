namespace CargoTown;

/// <summary>What the command line asked for, with defaults filled in.</summary>
internal sealed class LaunchSettings
{
    public required string DataDirectory { get; init; }

    /// <summary>True when --data-dir named the folder; a folder the player chose must be usable.</summary>
    public bool DataDirectoryGiven { get; init; }
    public bool Headless { get; init; }
    public int Fps { get; init; } = 60;
    public int Frames { get; init; }
    public string? Scene { get; init; }
    public int Seed { get; init; }
    public int Platform { get; init; }
    public string? InputPath { get; init; }
    public string? TracePath { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Autopilot { get; init; }

    /// <summary>$XDG_DATA_HOME/cargotown, else ~/.local/share/cargotown.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg)) return Path.Combine(xdg, "cargotown");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "cargotown");
    }
}
