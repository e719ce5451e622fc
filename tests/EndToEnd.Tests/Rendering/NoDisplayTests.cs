
/*
 * Starts the built game once with DISPLAY unset and once with a display name that cannot be
 * opened, and requires exit code 1 and a stderr text naming the cause, DISPLAY and --headless.
 */
namespace CargoTown.EndToEnd.Tests.Rendering;

public class NoDisplayTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":987", "':987' cannot be opened")]
    public void Without_a_display_the_window_build_says_what_to_do_and_exits_with_1(string? display, string reason)
    {
        var folder = GameProcess.NewFolder();
        var run = WindowRun.Run(display, "--data-dir", folder, "--frames", "5");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(reason, run.Stderr);
        Assert.Contains("--headless", run.Stderr);
        Assert.Contains("DISPLAY", run.Stderr);
    }
}
