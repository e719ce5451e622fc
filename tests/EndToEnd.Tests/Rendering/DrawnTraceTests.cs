using System.Text.Json;

namespace CargoTown.EndToEnd.Tests.Rendering;

/// <summary>
/// The trace marks the first picture a window has shown — once, its loading card, before the first
/// scene is built — and a headless run, which shows nothing, never does. The startup benchmark
/// times up to that line.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DrawnTraceTests
{
    private readonly VirtualDisplay _display;

    public DrawnTraceTests(VirtualDisplay display) { _display = display; }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_window_run_traces_its_first_drawn_frame_and_only_once(bool window)
    {
        var dir = GameProcess.NewFolder();
        var trace = Path.Combine(dir, "trace.jsonl");
        var args = new List<string> { "--frames", "6", "--data-dir", dir, "--trace", trace };
        if (!window) args.Add("--headless");
        var r = window ? WindowRun.Run(_display.Name, args.ToArray()) : GameProcess.Run(args.ToArray());
        Assert.True(r.ExitCode == 0, r.Stderr);

        var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        var drawn = events.FindAll(e => e.GetProperty("event").GetString() == "drawn");
        if (!window)
        {
            Assert.Empty(drawn);
            return;
        }
        var line = Assert.Single(drawn);
        Assert.Equal(0, line.GetProperty("frame").GetInt32());
        Assert.True(line.GetProperty("time").GetDouble() >= 0);
        // The card comes first; the scene is built behind it and its frames follow.
        var scene = events.FindIndex(e => e.GetProperty("event").GetString() == "scene");
        Assert.True(scene > events.IndexOf(line), "the first scene line comes after the loading card");
        Assert.Equal("quit", events[^1].GetProperty("event").GetString());
    }
}
