using CargoTown.EndToEnd.Tests.Driving;

namespace CargoTown.EndToEnd.Tests.Determinism;

/// <summary>
/// A recording ends as a whole replay however the run ends: an error in the frame loop or on
/// another thread, or a signal, still leave a --record file that plays to the frame the run
/// stopped at; and a career level's kept replay plays headless to the level's own end.
/// </summary>
public class StoppedRecordingTests
{
    private const int FaultFrame = 400;

    [Theory]
    [InlineData("frame")]
    [InlineData("thread")]
    public void A_run_that_stops_on_an_error_leaves_a_replay_that_plays_to_that_frame(string where)
    {
        var dir = GameProcess.NewFolder();
        File.WriteAllText(Path.Combine(dir, "chase.txt"), ChaseWindowTests.Script);
        var replay = Path.Combine(dir, "crash.ctr");
        var run = GameProcess.Run(new Dictionary<string, string?> { ["CARGOTOWN_FAULT"] = $"{where}:{FaultFrame}" },
            "--headless", "--data-dir", dir, "--scene", "Level_0", "--seed", "3", "--frames", "2400",
            "--input", Path.Combine(dir, "chase.txt"), "--trace", Path.Combine(dir, "trace.jsonl"), "--record", replay);
        Assert.True(run.ExitCode == 1, $"the injected error should end the run with 1, not {run.ExitCode}: {run.Stderr}");

        var played = GameProcess.NewFolder();
        var again = GameProcess.Run("--headless", "--data-dir", played, "--replay", replay, "--trace", Path.Combine(played, "trace.jsonl"));
        Assert.True(again.ExitCode == 0, $"the replay of the stopped run: exit {again.ExitCode}: {again.Stderr}");
        var original = Trucks(Path.Combine(dir, "trace.jsonl"));
        var replayed = Trucks(Path.Combine(played, "trace.jsonl"));
        Assert.True(original.Length >= FaultFrame / 60, $"{original.Length} truck lines before the error");
        Assert.Equal(original, replayed);
        var last = File.ReadAllLines(Path.Combine(played, "trace.jsonl")).Last(l => l.Contains("\"event\":\"quit\""));
        Assert.Contains($"\"frame\":{FaultFrame}", last);
    }

    [Fact]
    public void A_kept_level_replay_plays_headless_to_the_level_s_own_end()
    {
        var dir = GameProcess.NewFolder();
        File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"ints\":{\"Level\":2},\"texts\":{}}");
        var won = GameProcess.Run("--headless", "--scene", "Level_1", "--data-dir", dir, "--autopilot", "keys", "--seed", "5", "--frames", "7000",
            "--trace", Path.Combine(dir, "trace.jsonl"));
        Assert.True(won.ExitCode == 0, $"exit {won.ExitCode}: {won.Stderr}");
        var kept = Path.Combine(dir, "replays", "level-2-best.replay");
        Assert.True(File.Exists(kept), "the won level kept no best replay");

        var played = GameProcess.NewFolder();
        var again = GameProcess.Run("--headless", "--data-dir", played, "--replay", kept, "--trace", Path.Combine(played, "trace.jsonl"));
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}: {again.Stderr}");
        // Truck lines come only while the level runs, so the two traces hold the same ones.
        Assert.Equal(Trucks(Path.Combine(dir, "trace.jsonl")), Trucks(Path.Combine(played, "trace.jsonl")));
        // It ends where the level ended.
        var end = File.ReadAllLines(Path.Combine(dir, "trace.jsonl")).Single(l => l.Contains("\"end\":\"recorded\""));
        var quit = File.ReadAllLines(Path.Combine(played, "trace.jsonl")).Last(l => l.Contains("\"event\":\"quit\""));
        Assert.Equal(Frame(end), Frame(quit));
    }

    private static string Frame(string line) => line[..line.IndexOf(',')];

    private static string[] Trucks(string trace) => File.ReadAllLines(trace).Where(l => l.Contains("\"event\":\"truck\"")).ToArray();
}
