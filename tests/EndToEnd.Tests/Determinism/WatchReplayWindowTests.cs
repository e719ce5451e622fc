using System.Text.Json;
using CargoTown.EndToEnd.Tests.Rendering;

namespace CargoTown.EndToEnd.Tests.Determinism;

/// <summary>
/// The result screen's replay button in a real window: a headless autopilot win of level 1
/// keeps its replay in the data folder; the window's result screen for that run plays it when
/// the button is tapped, draws the "REPLAY" bar with the speed chosen (4x, by the → key, which
/// reaches the replay's controls and not the truck), and comes back to the result screen when
/// the replay ends — in the very state hash the won run ended in.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WatchReplayWindowTests(VirtualDisplay display)
{
    private const string Script = "wait 30\ntap ResultReplayButton.button\nwait 10\nkey right 2\nwait 2\nkey right 2\n";

    [WindowFact]
    public void The_replay_button_plays_the_won_run_at_four_times_and_returns_to_the_result_screen_in_its_end_state()
    {
        var dir = GameProcess.NewFolder();
        File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"ints\":{\"Level\":1},\"texts\":{}}");
        var won = GameProcess.Run("--headless", "--scene", "Level_1", "--data-dir", dir, "--autopilot", "--seed", "3", "--frames", "2700",
            "--trace", Path.Combine(dir, "won.jsonl"));
        Assert.True(won.ExitCode == 0, $"headless win: exit {won.ExitCode}: {won.Stderr}");
        var recorded = Single(Lines(Path.Combine(dir, "won.jsonl")), "end", "recorded");
        var kept = File.ReadAllBytes(Path.Combine(dir, "replays", "level-1-last.replay"));

        // Part way through the replay at 4x: the bar at the foot of the screen, 4x lit.
        File.WriteAllText(Path.Combine(dir, "short.txt"), Script + "wait 100\n");
        var shot = Path.Combine(dir, "replay-4x.png");
        var during = WindowRun.Run(display.Name, "--scene", "Game Over", "--data-dir", dir, "--autopilot", "--frames", "150",
            "--input", Path.Combine(dir, "short.txt"), "--screenshot", shot, "--trace", Path.Combine(dir, "during.jsonl"));
        Assert.True(during.ExitCode == 0, $"window run: exit {during.ExitCode}: {during.Stderr}");
        var image = PngImage.Read(shot);
        int w = image.Width, h = image.Height;
        var foot = (int)(h * 0.8);
        var badge = Pixels.Find(image, 0, foot, w, h, p => Pixels.Near(p, 0xD9, 0x3A, 0x2B, 30));
        var lit = Pixels.Find(image, 0, foot, w, h, p => Pixels.Near(p, 0xFF, 0xD4, 0x47, 30));
        Assert.True(badge.Count > 1500, $"{badge.Count} pixels of the red REPLAY badge at the foot of the screen");
        Assert.True(lit.Count > 1200, $"{lit.Count} pixels of the lit speed button");
        // The badge opens the bar on the left, 4x is its last speed, right of the middle.
        Assert.True(badge.X < w / 2.0 && lit.X > w / 2.0, $"badge at x {badge.X:0}, lit button at x {lit.X:0}");
        var speeds = Lines(Path.Combine(dir, "during.jsonl")).FindAll(l => Is(l, "replay") && l.TryGetProperty("speed", out _));
        Assert.Equal([1.0, 2.0, 4.0], speeds.ConvertAll(l => l.GetProperty("speed").GetDouble()));

        // The whole replay: back on the result screen, in the won run's end state.
        File.WriteAllText(Path.Combine(dir, "whole.txt"), Script + "wait 700\n");
        var whole = WindowRun.Run(display.Name, "--scene", "Game Over", "--data-dir", dir, "--autopilot", "--frames", "760",
            "--input", Path.Combine(dir, "whole.txt"), "--trace", Path.Combine(dir, "whole.jsonl"));
        Assert.True(whole.ExitCode == 0, $"window run: exit {whole.ExitCode}: {whole.Stderr}");
        var trace = Lines(Path.Combine(dir, "whole.jsonl"));
        var watched = Single(trace, "end", "watched");
        Assert.Equal(recorded.GetProperty("hash").GetString(), watched.GetProperty("hash").GetString());
        Assert.Equal(recorded.GetProperty("frame").GetInt32(), watched.GetProperty("frame").GetInt32());
        var scenes = trace.FindAll(l => Is(l, "scene")).ConvertAll(l => l.GetProperty("name").GetString());
        Assert.Equal(["Game Over", "Level_1", "Game Over"], scenes);
        // Nothing of the replayed run was stored, and the kept replay is as it was.
        var from = trace.FindIndex(l => Is(l, "scene") && l.GetProperty("name").GetString() == "Level_1");
        var to = trace.FindIndex(l => Is(l, "replay") && l.TryGetProperty("ended", out _));
        Assert.True(to > from, "the replay did not end");
        Assert.DoesNotContain(trace[from..to], l => Is(l, "store") || Is(l, "save"));
        Assert.Equal(kept, File.ReadAllBytes(Path.Combine(dir, "replays", "level-1-last.replay")));
    }

    private static JsonElement Single(List<JsonElement> lines, string field, string value)
    {
        var found = lines.FindAll(l => Is(l, "replay") && l.TryGetProperty(field, out var v) && v.GetString() == value);
        Assert.True(found.Count == 1, $"{found.Count} replay lines with {field} {value}");
        return found[0];
    }

    private static bool Is(JsonElement line, string name) => line.GetProperty("event").GetString() == name;

    private static List<JsonElement> Lines(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
}
