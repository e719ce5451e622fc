using System.Text.Json;
using CargoTown.EndToEnd.Tests.Automation;
using CargoTown.Game.Play;
using Xunit;
using Xunit.Abstractions;

namespace CargoTown.EndToEnd.Tests.Autopilot;

/// <summary>
/// The autopilot plays each career level through the real executable, headless, with nothing but
/// the truck's controls, and must win it with a share of the clock to spare. Setting the controls
/// itself it must keep a fifth — the margin a careful player has on every level. With a person's
/// hands — only the bound driving keys, 0.2 s late, each press held at least 0.1 s; or only a
/// pad's stick and triggers, 0.2 s late — it must keep 15 %: the controls a keyboard or pad
/// player has are enough.
/// </summary>
public class AutopilotLevelTests(ITestOutputHelper output)
{
    // Enough frames at 60 fps for the longest clock and the result screen after it.
    private const int Frames = 16000;

    public static TheoryData<string, int, float> Runs()
    {
        var runs = new TheoryData<string, int, float>();
        foreach (var (mode, share) in new[] { ("drive", 0.2f), ("keys", 0.15f), ("pad", 0.15f) })
        {
            for (var level = 1; level <= 10; level++) runs.Add(mode, level, share);
        }
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Autopilot_wins_the_level_with_its_share_of_the_clock_left(string mode, int level, float minimumShareLeft)
    {
        var dir = GameProcess.NewFolder();
        File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"ints\":{\"Level\":" + level + "},\"texts\":{}}");

        // Drive mode as a player would start it: the word left out.
        string[] autopilot = mode == "drive" ? ["--autopilot"] : ["--autopilot", mode];
        var run = GameProcess.Run(["--headless", "--data-dir", dir, "--scene", "Level_1", .. autopilot,
            "--seed", "1", "--frames", Frames.ToString(), "--trace", Path.Combine(dir, "trace.jsonl")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "progress.json")));
        var ints = store.RootElement.GetProperty("ints");
        var texts = store.RootElement.GetProperty("texts");
        var outcome = texts.TryGetProperty("GameOver", out var o) ? o.GetString() : null;
        Assert.True(outcome == "LevelComplete", $"level {level} on {mode} ended in {outcome ?? "nothing"}");
        var time = ints.GetProperty("Time").GetInt32();
        var earning = ints.GetProperty("Earning").GetInt32();
        Assert.Contains(earning, new[] { 90, 120, 150, 200 });

        Assert.True(HudLevelTable.TryGetAllowance(level, out var allowance, out _));
        var shareLeft = 1f - time / allowance;
        output.WriteLine($"level {level} on {mode}: {time} s of {allowance} s, {shareLeft:P0} left, earning {earning}");
        Assert.True(shareLeft >= minimumShareLeft, $"level {level} on {mode}: only {shareLeft:P0} of the clock left");
    }
}
