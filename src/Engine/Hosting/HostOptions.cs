namespace CargoTown.Engine.Hosting;

/// <summary>How a host runs the frame loop.</summary>
public sealed class HostOptions
{
    /// <summary>Frames per second: the fixed frame time headless, the target rate in a window.</summary>
    public int Fps { get; init; } = 60;

    /// <summary>Stop after this many frames; 0 runs until the game quits.</summary>
    public int Frames { get; init; }

    /// <summary>In a window: save the last frame here as PNG.</summary>
    public string? ScreenshotPath { get; init; }

    public string Title { get; init; } = "CargoTown";

    /// <summary>Folder for the window's remembered size.</summary>
    public string? DataDirectory { get; init; }
}
