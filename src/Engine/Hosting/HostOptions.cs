using CargoTown.Engine.Content;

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

    /// <summary>In a window: no frame-rate cap and no vsync, so that frames can be timed.</summary>
    public bool Uncapped { get; init; }

    /// <summary>In a window, with <see cref="Frames"/>: write what the main camera draws in the last frame here (<see cref="Rendering.ViewExport"/>, for the benchmark).</summary>
    public string? ExportViewPath { get; init; }

    /// <summary>
    /// In a window: builds the first scene, called once the window is open and shows its loading
    /// card, so the player sees the window at once rather than after the scene is built. Null when
    /// the runtime was started before the host ran.
    /// </summary>
    public Action? StartScene { get; init; }

    /// <summary>A replay plays: the window's focus and minimising reach the game only as recorded.</summary>
    public bool Replaying { get; init; }

    /// <summary>In a window: save the last frame here as PNG.</summary>
    public string? ScreenshotPath { get; init; }

    public string Title { get; init; } = "CargoTown";

    /// <summary>Folder for the window's remembered size.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>In a window: the window's icon, in one or more sizes (the desktop picks the best fit).</summary>
    public IReadOnlyList<Texture2D>? Icons { get; init; }

    /// <summary>In a window: filled with what the graphics driver says it is.</summary>
    public GraphicsInfo? Graphics { get; init; }

    /// <summary>
    /// In a window: called when an error escapes the game, before the window closes; returns the
    /// text the window shows the player (where the crash report went). The error is then rethrown.
    /// </summary>
    public Func<Exception, string>? CrashNotice { get; init; }

    /// <summary>
    /// In a window: called, with the reason, after the game saved on losing its display; the
    /// process then ends with the crash exit code (the window can show nothing any more).
    /// </summary>
    public Action<string>? DisplayLost { get; init; }
}
