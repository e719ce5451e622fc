/*
 * Checks crash reports at two levels. The first tests call the reporter directly with a fixed
 * clock, made-up log lines and a made-up renderer, so that the file name and text can be predicted
 * exactly. Others check how the fault switch is parsed, and the last uses that switch to crash the
 * real executable and reads the report it leaves. Tests work in folders of their own, which lets
 * them count the files found there.
 */
using System.Text.Json;
using CargoTown.EndToEnd.Tests.Automation;

namespace CargoTown.EndToEnd.Tests.Desktop;

public class CrashReportTests
{
    /// <summary>
    /// The report's name comes from this time: 2031-05-06 07:08:09 UTC gives
    /// crash-20310506-070809.txt. As the clock stands still, every further report in the same
    /// folder meets a name already taken.
    /// </summary>
    private static readonly DateTime At = new(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    /// <summary>
    /// Each call builds a new reporter that has seen no error yet, while folder and clock can stay
    /// the same. The argument "Level 1" has a space in it so that the report has to quote it.
    /// </summary>
    private static CrashReporter Reporter(string folder) => new(
        folder, ["CargoTown", "--scene", "Level 1", "--headless"], () => ["line one", "line two"],
        () => "llvmpipe, OpenGL 4.5", () => "scene \"Level_1\", frame 77", () => At);

    /// <summary>
    /// The exception is really thrown, because one that is only constructed has no stack trace, and
    /// the first test looks for this method's name in the report.
    /// </summary>
    private static Exception Thrown()
    {
        try { throw new InvalidOperationException("wheel fell off"); }
        catch (Exception e) { return e; }
    }

    [Fact]
    public void A_report_holds_the_version_the_system_the_command_line_the_error_and_the_last_log_lines()
    {
        var folder = GameProcess.NewFolder();
        var path = Reporter(folder).Write(Thrown());
        Assert.Equal(Path.Combine(folder, "crash-20310506-070809.txt"), path);
        var text = File.ReadAllText(path!);
        foreach (var expected in new[]
        {
            "Version:      " + GameVersion.Text, "Time:         2031-05-06 07:08:09 UTC",
            $"Processors:   {Environment.ProcessorCount}", "Graphics:     llvmpipe, OpenGL 4.5",
            "Command line: CargoTown --scene \"Level 1\" --headless", "Where:        scene \"Level_1\", frame 77",
            "System.InvalidOperationException: wheel fell off", nameof(Thrown), "Last log lines (2):\nline one\nline two",
        })
        {
            Assert.Contains(expected, text);
        }
        Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription, text);
    }

    [Fact]
    public void The_same_error_gives_one_report_and_a_second_crash_in_the_same_second_another()
    {
        var folder = GameProcess.NewFolder();
        var reporter = Reporter(folder);
        var error = Thrown();
        var first = reporter.Write(error);
        // The same exception object given to the same reporter returns the first path and adds no
        // file, which the count of two at the end confirms. A new reporter with a new exception
        // finds the name taken and adds -2.
        Assert.Equal(first, reporter.Write(error));
        var second = Reporter(folder).Write(Thrown());
        Assert.Equal(Path.Combine(folder, "crash-20310506-070809-2.txt"), second);
        Assert.Equal(2, Directory.GetFiles(folder).Length);
    }

    [Fact]
    public void A_link_planted_at_the_reports_name_is_passed_over_not_written_through()
    {
        if (OperatingSystem.IsWindows()) return; // links need privileges there
        var folder = GameProcess.NewFolder();
        var victim = Path.Combine(GameProcess.NewFolder(), "victim.txt");
        File.WriteAllText(victim, "untouched");
        // One link leads to an existing file and the other to nothing, so both kinds must count as
        // taken names before -3 is chosen. Writing through the first would change the victim;
        // writing through the second would create "nowhere".
        File.CreateSymbolicLink(Path.Combine(folder, "crash-20310506-070809.txt"), victim);
        File.CreateSymbolicLink(Path.Combine(folder, "crash-20310506-070809-2.txt"), Path.Combine(folder, "nowhere"));

        var path = Reporter(folder).Write(Thrown());

        Assert.Equal(Path.Combine(folder, "crash-20310506-070809-3.txt"), path);
        Assert.Contains("wheel fell off", File.ReadAllText(path!));
        Assert.Equal("untouched", File.ReadAllText(victim));
        Assert.False(File.Exists(Path.Combine(folder, "nowhere")));
    }

    [Fact]
    public void A_state_folder_that_refuses_the_report_sends_it_to_the_temporary_folder()
    {
        var folder = GameProcess.NewFolder();
        // A plain file already has this path, so no folder can be made there and the reporter has
        // to fall back.
        var blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var path = Reporter(blocked).Write(Thrown());
        Assert.NotNull(path);
        Assert.StartsWith(Path.GetTempPath(), path);
        Assert.Contains("wheel fell off", File.ReadAllText(path));
        File.Delete(path);
    }

    /// <summary>
    /// A kind without a number means frame 1; otherwise the number after the colon is the frame.
    /// </summary>
    [Theory]
    [InlineData("frame:30", false, 30)]
    [InlineData("thread:5", true, 5)]
    [InlineData("frame", false, 1)]
    public void The_fault_switch_reads_its_kind_and_frame(string value, bool onThread, int frame)
    {
        Assert.Equal(new FaultInjection(onThread, frame), FaultInjection.Parse(value));
    }

    /// <summary>
    /// Refused are a frame below 1, a frame that is no number and an unknown kind. Assert.Throws
    /// wants exactly FormatException, not a type derived from it.
    /// </summary>
    [Theory]
    [InlineData("frame:0")]
    [InlineData("frame:soon")]
    [InlineData("disk:3")]
    public void A_fault_switch_it_cannot_read_is_refused(string value)
    {
        Assert.Throws<FormatException>(() => FaultInjection.Parse(value));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_error_in_the_running_game_writes_a_report_in_the_state_folder_says_where_and_exits_1(bool onThread)
    {
        var root = GameProcess.NewFolder();
        var state = Path.Combine(root, "state");
        var trace = Path.Combine(root, "trace.jsonl");
        // No --data-dir is passed, so the report's place follows from XDG_STATE_HOME. The data
        // folder is redirected too, which keeps the run's files under the test's root.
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
        // The trace's closing error event is checked only when the fault is not on a thread; for a
        // thread fault the report and the exit code are enough.
        if (!onThread)
        {
            Assert.Contains("frame 40", text);
            var last = JsonDocument.Parse(File.ReadLines(trace).Last()).RootElement;
            Assert.Equal("error", last.GetProperty("event").GetString());
        }
    }
}
