using CargoTown.Engine.Core;

namespace CargoTown.Engine.Replay;

/// <summary>
/// What a run started from, kept at the head of its replay: the game's version and scene list,
/// the options that shape the simulation, and the saves and settings it read at start.
/// </summary>
public sealed class ReplayHeader
{
    public required string GameVersion { get; init; }
    public required string[] SceneList { get; init; }
    public string? Scene { get; init; }
    public int Seed { get; init; }
    public int Platform { get; init; }
    public int Fps { get; init; } = 60;
    public bool Autopilot { get; init; }
    public AutopilotMode AutopilotMode { get; init; }
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }
    /// <summary>The progress file as the run found it (empty when there was none).</summary>
    public string Progress { get; init; } = "";
    /// <summary>The settings file as the run found it (key bindings, dead zone...; empty when there was none).</summary>
    public string Settings { get; init; } = "";

    internal void Write(BinaryWriter w)
    {
        w.Write(GameVersion);
        w.Write(SceneList.Length);
        foreach (var s in SceneList) w.Write(s);
        w.Write(Scene is not null);
        if (Scene is not null) w.Write(Scene);
        w.Write(Seed);
        w.Write(Platform);
        w.Write(Fps);
        w.Write(Autopilot);
        w.Write((int)AutopilotMode);
        w.Write(ScreenWidth);
        w.Write(ScreenHeight);
        w.Write(Progress);
        w.Write(Settings);
    }

    internal static ReplayHeader Read(BinaryReader r)
    {
        var version = r.ReadString();
        var count = r.ReadInt32();
        if (count < 0 || count > 10_000) throw new InvalidDataException("scene count out of range");
        var scenes = new string[count];
        for (var i = 0; i < count; i++) scenes[i] = r.ReadString();
        var scene = r.ReadBoolean() ? r.ReadString() : null;
        return new ReplayHeader
        {
            GameVersion = version,
            SceneList = scenes,
            Scene = scene,
            Seed = r.ReadInt32(),
            Platform = r.ReadInt32(),
            Fps = r.ReadInt32(),
            Autopilot = r.ReadBoolean(),
            AutopilotMode = (AutopilotMode)r.ReadInt32(),
            ScreenWidth = r.ReadInt32(),
            ScreenHeight = r.ReadInt32(),
            Progress = r.ReadString(),
            Settings = r.ReadString(),
        };
    }
}
