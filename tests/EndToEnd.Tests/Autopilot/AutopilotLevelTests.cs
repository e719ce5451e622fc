using System.Text.Json;
using CargoTown.Game.Play;
using Xunit.Abstractions;

namespace CargoTown.EndToEnd.Tests.Autopilot;

/// <summary>
/// The autopilot plays every career level through the real executable, headless, with nothing but
/// the truck's controls, and must win each with a share of the clock to spare. Setting the controls
/// itself it must keep a fifth — the margin a careful player has on every level. With a person's
/// hands — only the bound driving keys, 0.2 s late, each press held at least 0.1 s; only a pad's
/// stick and triggers, 0.2 s late; or only fingers on a phone's on-screen controls, 0.2 s late —
/// it must keep 15 %: the controls a keyboard, pad or phone player has are enough. The ten levels
/// of a mode run as ten processes side by side.
/// </summary>
public class AutopilotLevelTests(ITestOutputHelper output)
{
    // Enough frames at 60 fps for the longest clock and the result screen after it.
    private const int Frames = 16000;

    [Theory]
    [InlineData("drive", 0.2f)]
    [InlineData("keys", 0.15f)]
    [InlineData("pad", 0.15f)]
    [InlineData("touch", 0.15f)]
    public async Task Autopilot_wins_every_level_with_its_share_of_the_clock_left(string mode, float minimumShareLeft)
    {
        var runs = await Task.WhenAll(Enumerable.Range(1, 10).Select(level => Task.Run(() => Play(mode, level))));

        var failures = new List<string>();
        foreach (var (level, outcome, time, earning, problem) in runs)
        {
            if (problem is not null)
            {
                failures.Add($"level {level} on {mode}: {problem}");
                continue;
            }
            Assert.True(HudLevelTable.TryGetAllowance(level, out var allowance, out _));
            var shareLeft = 1f - time / allowance;
            output.WriteLine($"level {level} on {mode}: {time} s of {allowance} s, {allowance - time} s ({shareLeft:P0}) left, earning {earning}");
            if (outcome != "LevelComplete") failures.Add($"level {level} on {mode} ended in {outcome ?? "nothing"}");
            else if (!new[] { 90, 120, 150, 200 }.Contains(earning)) failures.Add($"level {level} on {mode}: earning {earning}");
            else if (shareLeft < minimumShareLeft) failures.Add($"level {level} on {mode}: only {shareLeft:P0} of the clock left");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static (int Level, string? Outcome, int Time, int Earning, string? Problem) Play(string mode, int level)
    {
        var dir = GameProcess.NewFolder();
        File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"ints\":{\"Level\":" + level + "},\"texts\":{}}");

        // Drive mode as a player would start it: the word left out. Fingers need the phone's layout.
        string[] autopilot = mode switch
        {
            "drive" => ["--autopilot"],
            "touch" => ["--autopilot", mode, "--platform", "11"],
            _ => ["--autopilot", mode],
        };
        var run = GameProcess.Run(["--headless", "--data-dir", dir, "--scene", "Level_1", .. autopilot,
            "--seed", "1", "--frames", Frames.ToString(), "--trace", Path.Combine(dir, "trace.jsonl")]);
        if (run.ExitCode != 0) return (level, null, 0, 0, $"exit {run.ExitCode}: {run.Stderr}");

        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "progress.json")));
        var ints = store.RootElement.GetProperty("ints");
        var texts = store.RootElement.GetProperty("texts");
        var outcome = texts.TryGetProperty("GameOver", out var o) ? o.GetString() : null;
        var time = ints.TryGetProperty("Time", out var t) ? t.GetInt32() : 0;
        var earning = ints.TryGetProperty("Earning", out var e) ? e.GetInt32() : 0;
        return (level, outcome, time, earning, null);
    }
}
