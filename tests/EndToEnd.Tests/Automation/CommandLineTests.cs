/*
 * Runs the built game as a child process through GameProcess and judges it only from outside: by
 * its exit code, its stdout and stderr, and the trace file it writes. A rejected option must give
 * exit code 2 and name the culprit on stderr, while a good run must give 0. Tests that start a
 * game use a new folder, so they share no saved data.
 */
using System.Text.Json;

namespace CargoTown.EndToEnd.Tests.Automation;

public class CommandLineTests
{
    /// <summary>
    /// Kept by hand: a new option goes unchecked by the help test until it is added here.
    /// </summary>
    private static readonly string[] Options =
    {
        "--data-dir", "--headless", "--fps", "--frames", "--scene", "--seed", "--platform", "--input", "--trace", "--screenshot",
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
        // The limit of 5 frames ends the run if a bad option is wrongly accepted, so the test
        // fails on the exit code instead of hanging.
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
        Assert.True(r.ExitCode == 0, r.Stderr);

        var lines = File.ReadAllLines(trace);
        Assert.NotEmpty(lines);
        var last = JsonDocument.Parse(lines[^1]).RootElement;
        Assert.Equal("quit", last.GetProperty("event").GetString());
        Assert.Equal(frames, last.GetProperty("frame").GetInt32());
        Assert.Equal("scene", JsonDocument.Parse(lines[0]).RootElement.GetProperty("event").GetString());
        // No line may carry a later frame than the quit line, so with 37 a line at frame 38 fails.
        foreach (var line in lines) Assert.True(JsonDocument.Parse(line).RootElement.GetProperty("frame").GetInt32() <= frames, line);
    }
}
