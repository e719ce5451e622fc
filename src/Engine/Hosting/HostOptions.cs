namespace CargoTown.Engine.Hosting;

/// <summary>How a host runs the frame loop.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Frames per second: the fixed frame time headless and in a window run with <see cref="Frames"/>;
    /// otherwise the target rate of a window that follows the wall clock.
    /// </summary>
    public int Fps { get; init; } = 60;

    /// <summary>Stop after this many frames; 0 runs until the game quits.</summary>
    public int Frames { get; init; }

    /// <summary>In a window: save the last frame here as PNG.</summary>
    public string? ScreenshotPath { get; init; }

    public string Title { get; init; } = "CargoTown";

    /// <summary>Folder for the window's remembered size.</summary>
    public string? DataDirectory { get; init; }
}
