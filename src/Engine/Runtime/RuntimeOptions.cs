using CargoTown.Engine.Core;

namespace CargoTown.Engine.Runtime;

/// <summary>What a runtime is made with; the command line fills it, tests build it by hand.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Folder for everything persistent (the progress store, the window size).</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Folder for the player's settings; the data folder unless the launcher says otherwise.</summary>
    public string? ConfigDirectory { get; init; }

    /// <summary>Folder for logs and crash reports; the data folder unless the launcher says otherwise.</summary>
    public string? StateDirectory { get; init; }

    /// <summary>Where settings live: <see cref="ConfigDirectory"/>, else the data folder.</summary>
    public string SettingsFolder => ConfigDirectory ?? DataDirectory;

    /// <summary>Where logs and crash reports go: <see cref="StateDirectory"/>, else the data folder.</summary>
    public string StateFolder => StateDirectory ?? DataDirectory;

    public int Seed { get; init; }

    /// <summary>The identifier the game sees: 0 desktop, 11 phone (touch only).</summary>
    public int Platform { get; init; }

    public string? TracePath { get; init; }

    /// <summary>Whether the trace carries a state hash every frame (to find where two runs went apart).</summary>
    public StateTraceDetail StateTrace { get; init; }

    public bool Headless { get; init; } = true;

    /// <summary>The game drives the player's vehicle itself (demos, and proof that levels can be won).</summary>
    public bool Autopilot { get; init; }

    /// <summary>How the autopilot works the controls when <see cref="Autopilot"/> is on.</summary>
    public AutopilotMode AutopilotMode { get; init; }

    /// <summary>The run is a replay of a recorded one: it plays what was, and keeps nothing of its own as the player's.</summary>
    public bool Replaying { get; init; }

    /// <summary>Screen size the game sees before a window exists (and always, headless).</summary>
    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    public Log? Log { get; init; }

    /// <summary>The game's version as the build stamped it; a replay made by another build is not played.</summary>
    public string BuildVersion { get; init; } = "";
}
