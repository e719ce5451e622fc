using System.Text.Json;
using CargoTown.EndToEnd.Tests.Automation;
using CargoTown.Game.Play;
using Xunit;
using Xunit.Abstractions;

namespace CargoTown.EndToEnd.Tests.Autopilot;

/// <summary>
/// The autopilot with a person's hands — only the bound driving keys, 0.2 s late, each press held
/// at least 0.1 s; or only the pad's stick and triggers, 0.2 s late — plays each career level
/// through the real executable, headless, and must win it with 15 % of the clock or more to spare:
/// the controls a keyboard or pad player has are enough.
/// </summary>
public class AutopilotByHandLevelTests(ITestOutputHelper output)
{
    private const float MinimumShareLeft = 0.15f;
    // Enough frames at 60 fps for the longest clock and the result screen after it.
    private const int Frames = 16000;

    public static TheoryData<string, int> Runs()
    {
        var runs = new TheoryData<string, int>();
        foreach (var mode in new[] { "keys", "pad" })
        {
            for (var level = 1; level <= 10; level++) runs.Add(mode, level);
        }
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Autopilot_by_hand_wins_the_level_with_15_percent_of_the_clock_left(string mode, int level)
    {
        var dir = GameProcess.NewFolder();
        File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"ints\":{\"Level\":" + level + "},\"texts\":{}}");

        var run = GameProcess.Run("--headless", "--data-dir", dir, "--scene", "Level_1", "--autopilot", mode,
            "--seed", "1", "--frames", Frames.ToString(), "--trace", Path.Combine(dir, "trace.jsonl"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "progress.json")));
        var ints = store.RootElement.GetProperty("ints");
        var texts = store.RootElement.GetProperty("texts");
        var outcome = texts.TryGetProperty("GameOver", out var o) ? o.GetString() : null;
        Assert.True(outcome == "LevelComplete", $"level {level} on {mode} ended in {outcome ?? "nothing"}");
        var time = ints.GetProperty("Time").GetInt32();

        Assert.True(HudLevelTable.TryGetAllowance(level, out var allowance, out _));
        var shareLeft = 1f - time / allowance;
        output.WriteLine($"level {level} on {mode}: {time} s of {allowance} s, {shareLeft:P0} left");
        Assert.True(shareLeft >= MinimumShareLeft, $"level {level} on {mode}: only {shareLeft:P0} of the clock left");
    }
}
