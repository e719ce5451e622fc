using System.Text.Json;
using CargoTown.EndToEnd.Tests.Rendering;

namespace CargoTown.EndToEnd.Tests.FrontEnd;

/// <summary>
/// One launch of the real executable on a data folder, as a player's session: a progress file
/// left by an earlier session (optional), an input script, and afterwards the trace and the
/// progress file read back. Several launches on one folder are several sessions of one player.
/// </summary>
internal sealed class FrontEndRun
{
    public const int Second = 60;

    public FrontEndRun(string? folder = null)
    {
        Folder = folder ?? GameProcess.NewFolder();
        Directory.CreateDirectory(DataDir);
    }

    public string Folder { get; }
    public string DataDir => Path.Combine(Folder, "data");
    public string StorePath => Path.Combine(DataDir, "progress.json");

    /// <summary>The trace of the last launch, one element per line.</summary>
    public List<JsonElement> Trace { get; private set; } = new();

    public GameProcess.Result? Last { get; private set; }

    /// <summary>Writes the progress file as an earlier session would have left it.</summary>
    public FrontEndRun WithStore(object ints, object? texts = null)
    {
        File.WriteAllText(StorePath, JsonSerializer.Serialize(new { ints, texts = texts ?? new { } }));
        return this;
    }

    /// <summary>Launches headless for <paramref name="frames"/> frames with <paramref name="script"/>.</summary>
    public FrontEndRun Headless(string script, int frames, string? scene = null) => Launch(script, frames, scene, null, null);

    /// <summary>Launches in a window on <paramref name="display"/> and saves the last frame to <paramref name="screenshot"/>.</summary>
    public FrontEndRun Window(string display, string script, int frames, string screenshot, string? scene = null) =>
        Launch(script, frames, scene, display, screenshot);

    private FrontEndRun Launch(string script, int frames, string? scene, string? display, string? screenshot)
    {
        var n = Directory.GetFiles(Folder, "route-*.txt").Length;
        var scriptPath = Path.Combine(Folder, $"route-{n}.txt");
        var tracePath = Path.Combine(Folder, $"trace-{n}.jsonl");
        File.WriteAllText(scriptPath, script);
        var args = new List<string> { "--data-dir", DataDir, "--input", scriptPath, "--trace", tracePath, "--frames", frames.ToString() };
        if (scene is not null) args.AddRange(new[] { "--scene", scene });
        if (screenshot is not null) args.AddRange(new[] { "--screenshot", screenshot });
        if (display is null) args.Insert(0, "--headless");
        Last = display is null ? GameProcess.Run(args.ToArray()) : WindowRun.Run(display, args.ToArray());
        Assert.True(Last.ExitCode == 0, $"exit code {Last.ExitCode}\n{Last.Stderr}");
        Trace = File.ReadAllLines(tracePath).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return this;
    }

    /// <summary>The scenes the launch loaded, in order.</summary>
    public List<string> Scenes() => Events("scene").Select(l => l.GetProperty("name").GetString()!).ToList();

    public IEnumerable<JsonElement> Events(string name) => Trace.Where(l => l.GetProperty("event").GetString() == name);

    /// <summary>The frame of the first load of <paramref name="scene"/>, or -1.</summary>
    public int SceneFrame(string scene) =>
        Events("scene").Where(l => l.GetProperty("name").GetString() == scene).Select(l => l.GetProperty("frame").GetInt32()).DefaultIfEmpty(-1).First();

    /// <summary>The store writes of <paramref name="key"/> in order, with their frames.</summary>
    public List<(int Frame, JsonElement Value)> Writes(string key) =>
        Events("store").Where(l => l.GetProperty("key").GetString() == key)
            .Select(l => (l.GetProperty("frame").GetInt32(), l.GetProperty("value").Clone())).ToList();

    /// <summary>The facade's ad requests in order (not the cards' shown, closed and capped lines).</summary>
    public List<string> AdCalls() => Events("ad").Where(l => l.TryGetProperty("call", out _)).Select(l => l.GetProperty("call").GetString()!).ToList();

    /// <summary>An integer of the progress file as the launch left it on disk (null when absent).</summary>
    public int? StoredInt(string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(StorePath));
        return doc.RootElement.GetProperty("ints").TryGetProperty(key, out var v) ? v.GetInt32() : null;
    }

    public string? StoredText(string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(StorePath));
        return doc.RootElement.TryGetProperty("texts", out var texts) && texts.TryGetProperty(key, out var v) ? v.GetString() : null;
    }
}
