/*
 * Checks what CrashReporter writes for an exception, which file name it picks, and where the
 * report goes when its folder cannot take it. The tests build reporters through Reporter, with the
 * clock, graphics, place and log lines fixed, and feed them an exception from Thrown. Because the
 * clock stands still, file names can be compared exactly and a clash of names happens on demand.
 * The last two tests cover FaultInjection.Parse, which needs neither folder nor reporter.
 */
namespace CargoTown.Tests;

public class CrashReporterTests
{
    /// <summary>
    /// Single-digit parts show the zero padding: this moment becomes crash-20310506-070809.txt.
    /// </summary>
    private static readonly DateTime At = new(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    /// <summary>
    /// "Level 1" holds a space, so the report must put quotes round that argument and leave the
    /// others bare.
    /// </summary>
    private static CrashReporter Reporter(string folder) => new(
        folder, ["CargoTown", "--scene", "Level 1", "--headless"], () => ["line one", "line two"],
        () => "llvmpipe, OpenGL 4.5", () => "scene \"Level_1\", frame 77", () => At);

    /// <summary>
    /// An exception has a stack trace only once it is thrown, and the first test looks for this
    /// method's name in the report.
    /// </summary>
    private static Exception Thrown()
    {
        try { throw new InvalidOperationException("wheel fell off"); }
        catch (Exception e) { return e; }
    }

    [Fact]
    public void A_report_holds_the_version_the_system_the_command_line_the_error_and_the_last_log_lines()
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        var path = Reporter(folder).Write(Thrown());
        Assert.Equal(Path.Combine(folder, "crash-20310506-070809.txt"), path);
        var text = File.ReadAllText(path!);
        // The last entry is one string across three lines, so it pins the count, the order and the
        // bare \n line ends together.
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
        using var temp = new TempFolder();
        var folder = temp.Path;
        var reporter = Reporter(folder);
        var error = Thrown();
        var first = reporter.Write(error);
        // Writing the same exception object again returns the first path and adds no file.
        Assert.Equal(first, reporter.Write(error));
        // A new exception in the same frozen second finds the name taken, so it gets the suffix
        // -2.
        var second = Reporter(folder).Write(Thrown());
        Assert.Equal(Path.Combine(folder, "crash-20310506-070809-2.txt"), second);
        Assert.Equal(2, Directory.GetFiles(folder).Length);
    }

    [Fact]
    public void A_link_planted_at_the_reports_name_is_passed_over_not_written_through()
    {
        if (OperatingSystem.IsWindows()) return; // links need privileges there
        using var temp = new TempFolder();
        var folder = temp.Path;
        using var elsewhere = new TempFolder();
        var victim = elsewhere["victim.txt"];
        File.WriteAllText(victim, "untouched");
        // Both of the first two names are taken by links, one to an existing file and one to a
        // path that does not exist, so the report must land on -3.
        File.CreateSymbolicLink(Path.Combine(folder, "crash-20310506-070809.txt"), victim);
        File.CreateSymbolicLink(Path.Combine(folder, "crash-20310506-070809-2.txt"), Path.Combine(folder, "nowhere"));

        var path = Reporter(folder).Write(Thrown());

        Assert.Equal(Path.Combine(folder, "crash-20310506-070809-3.txt"), path);
        Assert.Contains("wheel fell off", File.ReadAllText(path!));
        Assert.Equal("untouched", File.ReadAllText(victim));
        // A write through the second link would have created this file.
        Assert.False(File.Exists(Path.Combine(folder, "nowhere")));
    }

    [Fact]
    public void A_state_folder_that_refuses_the_report_sends_it_to_the_temporary_folder()
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        var blocked = Path.Combine(folder, "blocked");
        // A directory cannot be created where a plain file stands, so this blocks the reporter
        // whatever rights the tests run with.
        File.WriteAllText(blocked, "a file where the folder should be");
        var path = Reporter(blocked).Write(Thrown());
        Assert.NotNull(path);
        Assert.StartsWith(Path.GetTempPath(), path);
        Assert.Contains("wheel fell off", File.ReadAllText(path));
        // The fallback report lies outside the TempFolder, so nothing else here removes it.
        File.Delete(path);
    }

    [Theory]
    [InlineData("frame:30", false, 30)]
    [InlineData("thread:5", true, 5)]
    [InlineData("frame", false, 1)]
    public void The_fault_switch_reads_its_kind_and_frame(string value, bool onThread, int frame)
    {
        // A kind without a number means frame 1: "frame" reads as (false, 1).
        Assert.Equal(new FaultInjection(onThread, frame), FaultInjection.Parse(value));
    }

    [Theory]
    [InlineData("frame:0")]
    [InlineData("frame:soon")]
    [InlineData("disk:3")]
    public void A_fault_switch_it_cannot_read_is_refused(string value)
    {
        // The three cases are a frame below 1, a frame that is no number, and an unknown kind.
        Assert.Throws<FormatException>(() => FaultInjection.Parse(value));
    }
}
