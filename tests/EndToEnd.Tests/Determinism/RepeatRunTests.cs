using CargoTown.EndToEnd.Tests.Driving;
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
        // Through the input layer too: the keys the autopilot's hands press are the player's, and
        // so are the fingers on a phone's screen.
        levels.Add(2, "keys");
        levels.Add(4, "touch");
        return levels;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_career_level_on_the_autopilot_is_the_same_run_every_time(int level, string mode)
    {
        var runs = RunComparison.Repeat(Copies,
            dir => File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"ints\":{\"Level\":" + level + "},\"texts\":{}}"),
            dir => ["--headless", "--data-dir", dir, "--scene", "Level_1", "--autopilot", mode, "--seed", "5",
                "--platform", mode == "touch" ? "11" : "0",
                "--frames", LevelFrames.ToString(), "--trace", Path.Combine(dir, "trace.jsonl"), "--trace-hash"]);

        AssertSame(runs);
        // A whole level: it ended on the result screen, with the cartons, traffic and police it has.
        Assert.Contains(runs[0].Trace, l => l.Contains("\"event\":\"scene\"") && l.Contains("Game Over"));
    }

    [Fact]
    public void Five_minutes_of_free_driving_through_the_traffic_is_the_same_run_every_time()
    {
        var runs = RunComparison.Repeat(Copies, _ => { },
            dir => ["--headless", "--data-dir", dir, "--scene", "Level_0", "--autopilot", "--seed", "9", "--frames", "18000",
                "--trace", Path.Combine(dir, "trace.jsonl"), "--trace-hash"]);

        AssertSame(runs);
        var trucks = runs[0].Trace.Count(l => l.Contains("\"event\":\"truck\""));
        Assert.True(trucks >= 290, $"only {trucks} truck lines in five minutes");
        Assert.Contains(runs[0].Trace, l => l.Contains("\"event\":\"truck\"") && l.Contains("\"speed\":5"));
    }

    // After the stolen-car run of the chase script, on down the streets in the stolen car with the
    // police car behind, turning now and then, for the rest of ten minutes.
    private const string TenMinutesOfChase = ChaseWindowTests.Script + """

        keydown up
        wait 600
        keyup up
        keydown right
        wait 60
        keyup right
        keydown up
        wait 900
        keyup up
        """;

    [Fact]
    public void Ten_minutes_of_free_driving_with_the_stolen_car_chase_from_the_keyboard_and_the_stick_is_the_same_run_every_time()
    {
        var runs = RunComparison.Repeat(Copies,
            dir => File.WriteAllText(Path.Combine(dir, "chase.txt"), TenMinutesOfChase),
            dir => ["--headless", "--data-dir", dir, "--scene", "Level_0", "--seed", "9", "--frames", "36000",
                "--input", Path.Combine(dir, "chase.txt"), "--trace", Path.Combine(dir, "trace.jsonl"), "--trace-hash"]);

        AssertSame(runs);
        // The truck reached the column and the thief got out: the run's switch of driven object;
        // then the stolen car drove on, a truck line a second to the end.
        Assert.Contains(runs[0].Trace, l => l.Contains("\"name\":\"Thief\""));
        var stolen = runs[0].Trace.Count(l => l.Contains("\"event\":\"truck\"") && l.Contains("\"name\":\"Stolen Car\""));
        Assert.True(stolen >= 500, $"only {stolen} truck lines of the stolen car in ten minutes");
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
