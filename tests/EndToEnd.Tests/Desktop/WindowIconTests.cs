/*
 * Checks that the running game's window carries its icon and a class name that the desktop entry
 * also gives. The test starts the game on the virtual display, polls the window's properties with
 * xprop until an icon appears, and always stops the game afterwards. If the display refused the
 * window library, the whole look is repeated with a new process.
 */
using System.Diagnostics;
using CargoTown.EndToEnd.Tests.Automation;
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
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The large frame limit keeps the game open while it is being polled; it is not meant to
        // be reached, as the finally block ends the process.
        foreach (var a in new[] { GameProcess.DllPath, "--data-dir", GameProcess.NewFolder(), "--frames", "100000" }) start.ArgumentList.Add(a);
        GameProcess.KeepOutOfHome(start);
        start.Environment["DISPLAY"] = _display.Name;
        using var game = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var stderr = new System.Text.StringBuilder();
        // Standard output is read and thrown away, because a full pipe would block the game.
        game.OutputDataReceived += (_, _) => { };
        // Lines arrive on another thread, so the handler and the reader below both lock the
        // builder.
        game.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            string icon = "", windowClass = "";
            var guard = Stopwatch.StartNew();
            // The wait ends when an icon is seen, the game exits or the guard time runs out. In
            // the last case the texts are returned as they are and the caller's checks fail.
            while (!icon.Contains("Icon (", StringComparison.Ordinal) && !game.HasExited && guard.Elapsed < HangGuard)
            {
                Thread.Sleep(500);
                icon = Xprop("_NET_WM_ICON");
                windowClass = Xprop("WM_CLASS");
            }
            if (game.HasExited)
            {
                // The process has already exited, but this call also waits until its redirected
                // output has been delivered, so the error text is complete before it is searched.
                game.WaitForExit();
                string text;
                lock (stderr) text = stderr.ToString();
                var turnedAway = text.Contains("Failed to open display", StringComparison.Ordinal)
                                 || text.Contains("Failed to initialize GLFW", StringComparison.Ordinal);
                // Only a refusal by the display may be retried. Any other early exit fails the
                // test here, with the game's own error text.
                Assert.True(turnedAway, $"the game ended with {game.ExitCode} before its window was seen\n{text}");
                return (true, "", "");
            }
            return (false, icon, windowClass);
        }
        finally
        {
            // Runs after a failed check too, so no game is left holding the display for later
            // tests.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    /// <summary>
    /// Finds the window by its title. While there is none, the returned text lacks "Icon (" and the
    /// caller keeps polling.
    /// </summary>
    private string Xprop(string property)
    {
        var start = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Without -len xprop cuts a long property short, and the icon is a long one.
        foreach (var a in new[] { "-display", _display.Name, "-len", "100000000", "-name", "CargoTown", property }) start.ArgumentList.Add(a);
        using var xprop = Process.Start(start)!;
        // The output is read to its end before waiting for the exit; the other way round, a long
        // icon dump could fill the pipe and neither side would go on.
        var text = xprop.StandardOutput.ReadToEnd();
        xprop.WaitForExit();
        return text;
    }
}
