using System.Text.Json;
using CargoTown.EndToEnd.Tests.Rendering;

namespace CargoTown.EndToEnd.Tests.Robustness;

/// <summary>
/// A logout, Ctrl+C or kill ends the game as closing it would: what the player has is saved, the
/// log says why, and the exit code is 128 + the signal's number. A second signal during the save
/// tears nothing. The display vanishing under the window saves too, and is a crash report and code 1.
/// </summary>
[Collection(WindowCollection.Name)]
public class StopSignalTests
{
    private const int SigHup = 1, SigInt = 2, SigTerm = 15;
    private readonly VirtualDisplay _display;

    public StopSignalTests(VirtualDisplay display) { _display = display; }

    /// <summary>
    /// The autopilot plays a career level flat out (the store changes at each stop and at the
    /// finish) and the signal comes at a random moment of it, once or twice in a row.
    /// </summary>
    [Theory]
    [InlineData(SigTerm, 0, 143, "SIGTERM")]
    [InlineData(SigInt, SigInt, 130, "SIGINT")]
    [InlineData(SigHup, SigTerm, 129, "SIGHUP")]
    public void A_signal_saves_the_progress_logs_why_and_exits_with_its_code(int signal, int second, int code, string name)
    {
        var dir = GameProcess.NewFolder();
        var trace = Path.Combine(dir, "t.jsonl");
        var progress = Path.Combine(dir, "progress.json");
        File.WriteAllText(progress, """{"ints":{"Level":1,"Kept":7},"texts":{"Name":"old"}}""");
        var moment = Random.Shared.Next(0, 2500);

        using var game = GameProcess.Start("", "--headless", "--scene", "Level_1", "--autopilot", "--data-dir", dir, "--trace", trace);
        game.WaitForTrace("\"event\":\"scene\"", "the level to start");
        Thread.Sleep(moment);
        Assert.True(game.Signal(signal));
        if (second != 0)
        {
            // The second comes while the first is being handled (the save is under way, or just
            // done): the game may already be gone, which is the signal arriving too late, not a fault.
            game.WaitForTrace("\"event\":\"signal\"", "the first signal to be handled");
            game.Signal(second);
        }
        var r = game.Finish();

        Assert.True(r.ExitCode == code, $"signal {name} after {moment} ms: exit {r.ExitCode}\n{r.Stderr}");
        Assert.Single(r.Stderr.Split('\n'), l => l.StartsWith($"[warn] {name} received"));
        var lines = File.ReadAllLines(trace);
        Assert.Contains(lines, l => l.Contains($"\"event\":\"signal\",\"name\":\"{name}\""));
        Assert.Contains("\"event\":\"quit\"", lines[^1]);

        // Every value the run wrote to the store is on disk, and what it never touched is kept.
        using var saved = JsonDocument.Parse(File.ReadAllText(progress));
        var ints = saved.RootElement.GetProperty("ints");
        Assert.Equal(7, ints.GetProperty("Kept").GetInt32());
        Assert.Equal("old", saved.RootElement.GetProperty("texts").GetProperty("Name").GetString());
        var last = new Dictionary<string, JsonElement>();
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("event").GetString() != "store") continue;
            last[doc.RootElement.GetProperty("key").GetString()!] = doc.RootElement.GetProperty("value").Clone();
        }
        foreach (var (key, value) in last)
        {
            var onDisk = value.ValueKind == JsonValueKind.Number
                ? ints.GetProperty(key).GetInt32().ToString()
                : saved.RootElement.GetProperty("texts").GetProperty(key).GetString();
            Assert.True(value.ToString() == onDisk, $"{key}: traced {value}, saved {onDisk} (signal after {moment} ms)");
        }
    }

    [WindowFact]
    public void A_signal_to_a_running_window_remembers_its_size()
    {
        var dir = GameProcess.NewFolder();
        var trace = Path.Combine(dir, "t.jsonl");
        using var game = GameProcess.Start(_display.Name, "--scene", "Level_1", "--data-dir", dir, "--trace", trace);
        game.WaitForTrace("\"event\":\"drawn\"", "the window to draw");
        Assert.True(game.Signal(SigTerm));
        var r = game.Finish();

        Assert.True(r.ExitCode == 143, r.Stderr);
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        Assert.True(settings.RootElement.GetProperty("window.width").GetInt32() >= 640);
        Assert.Equal("Windowed", settings.RootElement.GetProperty("window.mode").GetString());
        Assert.Contains("\"event\":\"quit\"", File.ReadAllLines(trace)[^1]);
    }

    [OwnDisplayFact]
    public void A_display_that_goes_away_saves_reports_and_exits_1()
    {
        var dir = GameProcess.NewFolder();
        var trace = Path.Combine(dir, "t.jsonl");
        var progress = Path.Combine(dir, "progress.json");
        File.WriteAllText(progress, """{"ints":{"Level":1,"Kept":7},"texts":{}}""");
        var display = VirtualDisplay.StartOwn();
        GameProcess.Result r;
        using (var game = GameProcess.Start(display.Name, "--scene", "Level_1", "--data-dir", dir, "--trace", trace))
        {
            try { game.WaitForTrace("\"event\":\"drawn\"", "the window to draw"); }
            finally { display.Dispose(); }
            r = game.Finish();
        }

        Assert.True(r.ExitCode == 1, r.Stderr);
        Assert.Contains("[error] The display went away", r.Stderr);
        Assert.Contains("a crash report was written to", r.Stderr);
        Assert.Single(Directory.GetFiles(dir, "crash-*.txt"));
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        Assert.True(settings.RootElement.GetProperty("window.width").GetInt32() >= 640);
        using var saved = JsonDocument.Parse(File.ReadAllText(progress));
        Assert.Equal(7, saved.RootElement.GetProperty("ints").GetProperty("Kept").GetInt32());
        Assert.Contains(File.ReadAllLines(trace), l => l.Contains("\"event\":\"quit\""));
    }
}

/// <summary>A test that starts (and stops) an X server of its own; skipped, saying why, without Xvfb.</summary>
public sealed class OwnDisplayFactAttribute : FactAttribute
{
    public OwnDisplayFactAttribute()
    {
        if (VirtualDisplay.OwnUnavailable is { } reason) Skip = reason;
    }
}
