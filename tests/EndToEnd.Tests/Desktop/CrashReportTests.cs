using System.Text.Json;

namespace CargoTown.EndToEnd.Tests.Desktop;

/// <summary>A crash in the real executable leaves a report (what a report holds is unit-tested beside the executable's code).</summary>
public class CrashReportTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_error_in_the_running_game_writes_a_report_in_the_state_folder_says_where_and_exits_1(bool onThread)
    {
        var root = GameProcess.NewFolder();
        var state = Path.Combine(root, "state");
        var trace = Path.Combine(root, "trace.jsonl");
        var env = new Dictionary<string, string?>
        {
            ["XDG_STATE_HOME"] = state,
            ["XDG_DATA_HOME"] = Path.Combine(root, "data"),
            ["CARGOTOWN_FAULT"] = (onThread ? "thread:" : "frame:") + "40",
        };
        var r = GameProcess.Run(env, "--headless", "--frames", "200", "--trace", trace);
        Assert.Equal(1, r.ExitCode);

        var reports = Directory.GetFiles(Path.Combine(state, "cargotown"), "crash-*.txt");
        var report = Assert.Single(reports);
        Assert.Contains($"a crash report was written to {report}", r.Stderr);
        var text = File.ReadAllText(report);
        Assert.Contains("Version:      " + GameVersion.Text, text);
        Assert.Contains("Fault injected on purpose at frame 40", text);
        Assert.Contains("--frames 200", text);
        Assert.Contains("Graphics:     none (headless run)", text);
        // The log's own lines from before the fault, not just the error.
        Assert.Contains("Analytics: session started", text);
        if (!onThread)
        {
            Assert.Contains("frame 40", text);
            var last = JsonDocument.Parse(File.ReadLines(trace).Last()).RootElement;
            Assert.Equal("error", last.GetProperty("event").GetString());
        }
    }
}
