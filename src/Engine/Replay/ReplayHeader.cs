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
    /// <summary>
    /// Where a replay that starts part-way through a run (at a scene load) picks up the clock,
    /// the random draws and the physics; null for a replay of a whole run.
    /// </summary>
    public ReplayStart? Start { get; init; }
    /// <summary>What the game itself wants to know about the run (its level, its end...), by name.</summary>
    public IReadOnlyDictionary<string, string> Notes { get; init; } = new Dictionary<string, string>();

    /// <summary>The same head with <paramref name="notes"/> in place of its notes.</summary>
    public ReplayHeader WithNotes(IReadOnlyDictionary<string, string> notes) => With(Start, notes);

    private ReplayHeader With(ReplayStart? start, IReadOnlyDictionary<string, string> notes) => new()
    {
        GameVersion = GameVersion, SceneList = SceneList, Scene = Scene, Seed = Seed,
        Platform = Platform, Fps = Fps, Autopilot = Autopilot, AutopilotMode = AutopilotMode,
        ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight, Progress = Progress, Settings = Settings,
        Start = start, Notes = notes,
    };

    /// <summary>The note called <paramref name="name"/>, or null.</summary>
    public string? Note(string name) => Notes.TryGetValue(name, out var value) ? value : null;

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
        w.Write(Start is not null);
        Start?.Write(w);
        var names = new List<string>(Notes.Keys);
        names.Sort(StringComparer.Ordinal);
        w.Write(names.Count);
        foreach (var name in names) { w.Write(name); w.Write(Notes[name]); }
    }

    internal static ReplayHeader Read(BinaryReader r, byte format)
    {
        var version = r.ReadString();
        var count = r.ReadInt32();
        if (count < 0 || count > 10_000) throw new InvalidDataException("scene count out of range");
        var scenes = new string[count];
        for (var i = 0; i < count; i++) scenes[i] = r.ReadString();
        var scene = r.ReadBoolean() ? r.ReadString() : null;
        var header = new ReplayHeader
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
        if (format < 2) return header;
        var start = r.ReadBoolean() ? ReplayStart.Read(r) : null;
        var count2 = r.ReadInt32();
        if (count2 < 0 || count2 > 1000) throw new InvalidDataException("note count out of range");
        var notes = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < count2; i++) notes[r.ReadString()] = r.ReadString();
        return header.With(start, notes);
    }
}
