using CargoTown.EndToEnd.Tests.Automation;
using CargoTown.EndToEnd.Tests.Driving;
using Xunit;
using Xunit.Abstractions;

namespace CargoTown.EndToEnd.Tests.Determinism;

/// <summary>
/// The same build with the same seed and the same input is the same run: three headless runs side
/// by side write the same trace, line for line — a state hash every frame among them — and end
/// on the same <c>state</c> line. A headless trace has no wall-clock field (its <c>time</c> is
/// frames × the frame time), so nothing is left out of the comparison.
/// </summary>
public class RepeatRunTests(ITestOutputHelper output)
{
    private const int Copies = 3;

    // The longest level's clock and its result screen.
    private const int LevelFrames = 9000;

    public static TheoryData<int, string> Levels()
    {
        var levels = new TheoryData<int, string>();
        for (var level = 1; level <= 10; level++) levels.Add(level, "drive");
        // Through the input layer too: the keys the autopilot's hands press are the player's.
        levels.Add(2, "keys");
        return levels;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_career_level_on_the_autopilot_is_the_same_run_every_time(int level, string mode)
    {
        var runs = RunComparison.Repeat(Copies,
            dir => File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"ints\":{\"Level\":" + level + "},\"texts\":{}}"),
            dir => ["--headless", "--data-dir", dir, "--scene", "Level_1", "--autopilot", mode, "--seed", "5",
                "--frames", LevelFrames.ToString(), "--trace", Path.Combine(dir, "trace.jsonl"), "--trace-hash"]);

        AssertSame(runs);
        // A whole level: it ended on the result screen, with the cartons, traffic and police it has.
        Assert.Contains(runs[0].Trace, l => l.Contains("\"event\":\"scene\"") && l.Contains("Game Over"));
    }

    [Fact]
    public void Five_minutes_of_free_driving_with_traffic_and_the_chase_is_the_same_run_every_time()
    {
        // The stolen-car run from the keyboard and the on-screen stick, then laps of the town.
        var lap = string.Concat(Enumerable.Repeat("keydown up\nwait 420\nkeydown right\nwait 45\nkeyup right\nwait 300\nkeyup up\nkeydown space\nwait 60\nkeyup space\n", 12));
        var script = ChaseWindowTests.Script + "\n" + lap;
        var runs = RunComparison.Repeat(Copies,
            dir => File.WriteAllText(Path.Combine(dir, "drive.txt"), script),
            dir => ["--headless", "--data-dir", dir, "--scene", "Level_0", "--seed", "9", "--frames", "18000",
                "--input", Path.Combine(dir, "drive.txt"), "--trace", Path.Combine(dir, "trace.jsonl"), "--trace-hash"]);

        AssertSame(runs);
        var trucks = runs[0].Trace.Count(l => l.Contains("\"event\":\"truck\""));
        Assert.True(trucks >= 290, $"only {trucks} truck lines in five minutes");
    }

    private void AssertSame(RunComparison.Run[] runs)
    {
        foreach (var run in runs)
        {
            Assert.True(run.Result.ExitCode == 0, $"exit {run.Result.ExitCode}: {run.Result.Stderr}");
            Assert.NotNull(run.StateHash);
            // The state as it is when the run ends: the last line before quit.
            Assert.Contains("\"event\":\"state\"", run.Trace[^2]);
            Assert.EndsWith("\"event\":\"quit\"}", run.Trace[^1]);
        }
        output.WriteLine($"state {runs[0].StateHash}, {runs[0].Trace.Length} lines");
        for (var i = 1; i < runs.Length; i++)
        {
            var difference = RunComparison.FirstDifference(runs[0].Trace, runs[i].Trace);
            Assert.True(difference is null, $"run {i + 1} went apart from run 1: {difference}");
        }
    }
}
