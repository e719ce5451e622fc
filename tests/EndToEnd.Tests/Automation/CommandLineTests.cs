/*
 * Runs the real executable with different command lines and judges it by exit code, standard error
 * and the trace file. Exit code 2 stands for a refused option and 0 for a completed run. Runs that
 * start the game get a fresh data folder, so no save carries over from one to the next. The trace
 * holds one JSON object per line, which the tests parse to see how far the run and the truck got.
 */
using System.Text.Json;

namespace CargoTown.EndToEnd.Tests.Automation;

public class CommandLineTests
{
    private static readonly string[] Options =
    {
        "--data-dir", "--headless", "--fps", "--frames", "--scene", "--seed", "--platform", "--input", "--trace", "--screenshot",
        "--autopilot",
    };

    [Fact]
    public void Help_lists_every_option()
    {
        var r = GameProcess.Run("--help");
        Assert.Equal(0, r.ExitCode);
        foreach (var option in Options) Assert.Contains(option, r.Stdout);
    }

    [Theory]
    [InlineData(new[] { "--no-such-option" }, "--no-such-option")]
    [InlineData(new[] { "--fps", "fast" }, "--fps")]
    [InlineData(new[] { "--fps", "0" }, "--fps")]
    [InlineData(new[] { "--frames", "-1" }, "--frames")]
    [InlineData(new[] { "--platform", "eleven" }, "--platform")]
    [InlineData(new[] { "--scene", "No Such Scene Anywhere" }, "No Such Scene Anywhere")]
    [InlineData(new[] { "--scene", "999" }, "999")]
    public void A_bad_option_exits_2_naming_it(string[] bad, string named)
    {
        var dir = GameProcess.NewFolder();
        // The bad option comes first and good ones follow. For "--frames -1" a later "--frames 5"
        // is given too, and the bad value must still be refused.
        var r = GameProcess.Run([.. bad, "--headless", "--frames", "5", "--data-dir", dir]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(named, r.Stderr);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(37)]
    public void Frames_stops_exactly_at_that_frame(int frames)
    {
        var dir = GameProcess.NewFolder();
        var trace = Path.Combine(dir, "trace.jsonl");
        var r = GameProcess.Run("--headless", "--frames", frames.ToString(), "--data-dir", dir, "--trace", trace);
        // The run's standard error becomes the failure message, since the exit code alone would
        // not tell the cause.
        Assert.True(r.ExitCode == 0, r.Stderr);

        var lines = File.ReadAllLines(trace);
        Assert.NotEmpty(lines);
        // The quit line comes last and carries the frame the run stopped on, so a limit of 37 must
        // give 37, not 36 or 38.
        var last = JsonDocument.Parse(lines[^1]).RootElement;
        Assert.Equal("quit", last.GetProperty("event").GetString());
        Assert.Equal(frames, last.GetProperty("frame").GetInt32());
        Assert.Equal("scene", JsonDocument.Parse(lines[0]).RootElement.GetProperty("event").GetString());
        foreach (var line in lines) Assert.True(JsonDocument.Parse(line).RootElement.GetProperty("frame").GetInt32() <= frames, line);
    }

    [Theory]
    [InlineData("--autopilot")]
    [InlineData("--autopilot drive")]
    [InlineData("--autopilot keys")]
    [InlineData("--autopilot=keys")]
    [InlineData("--autopilot Keys")]
    [InlineData("--autopilot pad")]
    [InlineData("--autopilot touch --platform 11")]
    public void Autopilot_with_or_without_a_mode_drives_the_truck_off(string options)
    {
        // Splitting at spaces turns "--autopilot touch --platform 11" into four arguments, while
        // "--autopilot=keys" stays one.
        var autopilot = options.Split(' ');
        var dir = GameProcess.NewFolder();
        // A save with Level 1 is written before the start, so that every mode drives the same
        // career level.
        File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"ints\":{\"Level\":1},\"texts\":{}}");
        var trace = Path.Combine(dir, "trace.jsonl");
        // The mode comes before the other options, so that one of them could be taken for it.
        var r = GameProcess.Run([.. autopilot, "--headless", "--scene", "Level_1", "--seed", "1", "--frames", "900", "--data-dir", dir, "--trace", trace]);
        Assert.True(r.ExitCode == 0, r.Stderr);

        var positions = File.ReadAllLines(trace)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "truck")
            .Select(e => e.GetProperty("pos"))
            .Select(p => (X: p[0].GetSingle(), Z: p[2].GetSingle()))
            .ToList();
        // The truck is traced about once per second, so 900 frames at 60 per second give up to 15
        // lines. Asking for 10 leaves some slack and also guards the indexing below against an
        // empty list.
        Assert.True(positions.Count >= 10, $"{positions.Count} truck lines");
        // This is the straight line on the ground from the first traced position to the last,
        // without height, so driving in a circle does not count as getting away.
        var moved = MathF.Sqrt(MathF.Pow(positions[^1].X - positions[0].X, 2) + MathF.Pow(positions[^1].Z - positions[0].Z, 2));
        Assert.True(moved > 30f, $"the truck moved {moved:F1} m in 15 s");
    }
}
