using System.Diagnostics;
using CargoTown.EndToEnd.Tests.Rendering;

namespace CargoTown.EndToEnd.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class WindowIconTests
{
    // Only a guard against a window that never shows up; nothing here measures time.
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);
    private readonly VirtualDisplay _display;

    public WindowIconTests(VirtualDisplay display) { _display = display; }

    [WindowToolFact("xprop")]
    public void The_window_carries_the_icon_in_its_three_sizes_and_the_desktop_entrys_class()
    {
        // A freshly started X server now and then turns the window library away (see WindowRun):
        // that is the machine, not the game, so such a start is tried again.
        for (var attempt = 1; ; attempt++)
        {
            var (turnedAway, icon, windowClass) = LookAtWindow();
            // Waits 1 s after the first refusal and 2 s after the second. A third refusal falls
            // through with empty texts, so the icon check below fails instead of looping on.
            if (turnedAway && attempt < 3) { Thread.Sleep(1000 * attempt); continue; }
            foreach (var size in new[] { 48, 128, 256 }) Assert.Contains($"Icon ({size} x {size})", icon);
            var entry = File.ReadAllText(Path.Combine(PublishedBuildTests.RepositoryRoot(), "packaging", "linux", "cargotown.desktop"));
            // A desktop ties a window to its entry by this class, so the entry and the window must
            // give the same name.
            Assert.Contains("StartupWMClass=CargoTown", entry);
            Assert.Contains("\"CargoTown\"", windowClass);
            return;
        }
    }

    private (bool TurnedAway, string Icon, string WindowClass) LookAtWindow()
    {
        // Disposing the run kills the window that is still up.
        using var game = GameProcess.Start(_display.Name, "--data-dir", GameProcess.NewFolder(), "--frames", "100000");
        string icon = "", windowClass = "";
        var guard = Stopwatch.StartNew();
        while (!icon.Contains("Icon (", StringComparison.Ordinal) && !game.HasExited && guard.Elapsed < HangGuard)
        {
            Thread.Sleep(500);
            icon = Xprop("_NET_WM_ICON");
            windowClass = Xprop("WM_CLASS");
        }
        if (game.HasExited)
        {
            var run = game.Finish();
            Assert.True(WindowRun.TurnedAway(run.Stderr), $"the game ended with {run.ExitCode} before its window was seen\n{run.Stderr}");
            return (true, "", "");
        }
        return (false, icon, windowClass);
    }

    // Without -len xprop cuts a long property short, and the icon is a long one.
    private string Xprop(string property) => _display.Tool("xprop", "-display", _display.Name, "-len", "100000000", "-name", "CargoTown", property);
}
