using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown;

/// <summary>What the command line asked for, with defaults filled in.</summary>
internal sealed record LaunchSettings
{
    /// <summary>Saves (the progress store, the window size).</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The player's settings.</summary>
    public required string ConfigDirectory { get; init; }

    /// <summary>The log and crash reports.</summary>
    public required string StateDirectory { get; init; }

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
    public StateTraceDetail StateTrace { get; init; }
    /// <summary>Write a replay of this run here.</summary>
    public string? RecordPath { get; init; }
    /// <summary>Play this replay instead of taking input.</summary>
    public string? ReplayPath { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>A WAV file that gets the whole mix of the run.</summary>
    public string? RecordAudioPath { get; init; }
    /// <summary>In a window: draw as fast as the machine goes (no cap, no vsync), to time frames.</summary>
    public bool Uncapped { get; init; }
    /// <summary>In a window: write the main camera's draws of the last frame here (the benchmark's reference).</summary>
    public string? ExportViewPath { get; init; }
    public bool Autopilot { get; init; }
    public AutopilotMode AutopilotMode { get; init; }

    /// <summary>Write the icon's PNG sizes into this folder and quit, instead of playing.</summary>
    public string? WriteIconFolder { get; init; }

    /// <summary>A fault to raise on purpose (tests of the crash path); null for none.</summary>
    public FaultInjection? Fault { get; init; }
}
