using System.Diagnostics;
using CargoTown.EndToEnd.Tests.Automation;
using CargoTown.EndToEnd.Tests.Desktop;
using CargoTown.EndToEnd.Tests.Rendering;
using Xunit;

namespace CargoTown.EndToEnd.Tests.Determinism;

/// <summary>
/// A window run driven by real key presses and a click sent to the window (xdotool), recorded,
/// then replayed headless and in a window: all three traces are the same — store writes, truck
/// lines, the state hash — apart from the window's own lines: <c>drawn</c>, whose time is the wall clock, and <c>graphics</c>,
/// the anti-aliasing it drew with (a headless run draws nothing).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowReplayTests(VirtualDisplay display)
{
    private const int Frames = 720;

    [WindowToolFact("xdotool")]
    public void A_window_run_with_real_input_replays_headless_and_in_a_window_to_the_same_end()
    {
        var recorded = GameProcess.NewFolder();
        var replay = Path.Combine(recorded, "drive.ctr");
        RecordWithRealKeys(recorded, replay);

        var headless = GameProcess.NewFolder();
        var played = GameProcess.Run("--headless", "--data-dir", headless, "--replay", replay, "--trace", Path.Combine(headless, "trace.jsonl"));
        Assert.True(played.ExitCode == 0, $"headless replay: exit {played.ExitCode}: {played.Stderr}");
        var window = GameProcess.NewFolder();
        played = WindowRun.Run(display.Name, "--data-dir", window, "--replay", replay, "--trace", Path.Combine(window, "trace.jsonl"));
        Assert.True(played.ExitCode == 0, $"window replay: exit {played.ExitCode}: {played.Stderr}");

        var original = Simulated(recorded);
        // The keys reached the truck: it drove off at some speed.
        Assert.Contains(original, l => l.Contains("\"event\":\"truck\"") && !l.Contains("\"speed\":0,"));
        foreach (var (name, dir) in new[] { ("headless", headless), ("window", window) })
        {
            var difference = RunComparison.FirstDifference(original, Simulated(dir));
            Assert.True(difference is null, $"the {name} replay went apart from the window run: {difference}");
        }
    }

    private static string[] Simulated(string dir) =>
        Array.FindAll(File.ReadAllLines(Path.Combine(dir, "trace.jsonl")), l => !l.Contains("\"event\":\"drawn\"") && !l.Contains("\"event\":\"graphics\""));

    private void RecordWithRealKeys(string dir, string replay)
    {
        var trace = Path.Combine(dir, "trace.jsonl");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { GameProcess.DllPath, "--data-dir", dir, "--scene", "Level_0", "--seed", "2", "--frames", Frames.ToString(), "--trace", trace, "--record", replay })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display.Name;
        GameProcess.KeepOutOfHome(start);
        using var game = Process.Start(start)!;
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        for (var i = 0; i < 300 && !(File.Exists(trace) && File.ReadAllText(trace).Contains("\"drawn\"")); i++) Thread.Sleep(100);

        var windowId = Xdotool("search", "--sync", "--name", "CargoTown").Split('\n')[0].Trim();
        Xdotool("windowfocus", windowId);
        Xdotool("keydown", "Up");
        Thread.Sleep(2500);
        Xdotool("keydown", "Right");
        Thread.Sleep(600);
        Xdotool("keyup", "Right");
        Thread.Sleep(1200);
        Xdotool("keyup", "Up");
        Xdotool("mousemove", "--window", windowId, "640", "360", "click", "1");

        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(3)), "the recorded window run did not end");
        Assert.True(game.ExitCode == 0, $"recorded run: exit {game.ExitCode}: {stderr.Result}");
    }

    private string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }
}
