using System.Text.Json;
using CargoTown.EndToEnd.Tests.Automation;
using CargoTown.Game.Play;
using Xunit;
using Xunit.Abstractions;

namespace CargoTown.EndToEnd.Tests.Autopilot;

/// <summary>
/// The autopilot with a person's hands — only the bound driving keys, 0.2 s late, each press held
/// at least 0.1 s — plays each career level through the real executable, headless, and must win
/// it with 15 % of the clock or more to spare: the controls a keyboard player has are enough.
/// </summary>
public class KeysAutopilotLevelTests(ITestOutputHelper output)
{
    private const float MinimumShareLeft = 0.15f;
    // Enough frames at 60 fps for the longest clock and the result screen after it.
    private const int Frames = 16000;

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Keys_autopilot_wins_the_level_with_15_percent_of_the_clock_left(int level)
    {
        var dir = GameProcess.NewFolder();
        File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"ints\":{\"Level\":" + level + "},\"texts\":{}}");

        var run = GameProcess.Run("--headless", "--data-dir", dir, "--scene", "Level_1", "--autopilot", "keys",
            "--seed", "1", "--frames", Frames.ToString(), "--trace", Path.Combine(dir, "trace.jsonl"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "progress.json")));
        var ints = store.RootElement.GetProperty("ints");
        var texts = store.RootElement.GetProperty("texts");
        var outcome = texts.TryGetProperty("GameOver", out var o) ? o.GetString() : null;
        Assert.True(outcome == "LevelComplete", $"level {level} ended in {outcome ?? "nothing"}");
        var time = ints.GetProperty("Time").GetInt32();

        Assert.True(HudLevelTable.TryGetAllowance(level, out var allowance, out _));
        var shareLeft = 1f - time / allowance;
        output.WriteLine($"level {level} on keys: {time} s of {allowance} s, {shareLeft:P0} left");
        Assert.True(shareLeft >= MinimumShareLeft, $"level {level} on keys: only {shareLeft:P0} of the clock left");
    }
}
