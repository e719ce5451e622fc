using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.TestSupport;

/// <summary>How a <see cref="HeadlessWorld"/> is made: the runtime's options and what runs before its first scene.</summary>
public sealed record WorldSetup
{
    public int Platform { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Frames a second of the fixed frame time.</summary>
    public int Fps { get; init; } = 60;

    public int Seed { get; init; }
    public bool Autopilot { get; init; }
    public AutopilotMode AutopilotMode { get; init; }

    /// <summary>Settings go here instead of the data folder.</summary>
    public string? ConfigDirectory { get; init; }

    /// <summary>The version the runtime reports (replays and crash reports carry it).</summary>
    public string BuildVersion { get; init; } = "";

    /// <summary>
    /// A progress file as an earlier session left it (the store's JSON), written to the data
    /// folder before the runtime opens it; null starts with none.
    /// </summary>
    public string? Progress { get; init; }

    /// <summary>Writes the runtime's trace to a file in the world's folder (see <see cref="HeadlessWorld.TraceLines"/>).</summary>
    public bool Trace { get; init; }

    /// <summary>The least a log line must be to reach <see cref="HeadlessWorld.Messages"/>.</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>The store's JSON for <paramref name="ints"/> and <paramref name="texts"/>, for <see cref="Progress"/>.</summary>
    public static string ProgressOf(IDictionary<string, int>? ints, IDictionary<string, string>? texts = null) =>
        System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["ints"] = ints ?? new Dictionary<string, int>(),
            ["texts"] = texts ?? new Dictionary<string, string>(),
        });

    /// <summary>What the game adds to a runtime before its first scene (the game's boot, say).</summary>
    public Action<GameRuntime>? Install { get; init; }

    /// <summary>The store's "Level" before the first scene wakes; null leaves the store as it is.</summary>
    public int? Level { get; init; }

    /// <summary>Last words before the first scene: a test's own sources, store values, audio backend.</summary>
    public Action<GameRuntime>? BeforeStart { get; init; }

    /// <summary>The first scene by name; null is build index 0.</summary>
    public string? Scene { get; init; }

    /// <summary>False leaves the runtime unstarted, for a test that starts it itself.</summary>
    public bool Start { get; init; } = true;
}
