using System.Diagnostics;

namespace CargoTown.EndToEnd.Tests.Rendering;

/// <summary>
/// An X display for window tests: the one in DISPLAY when it is set, otherwise an Xvfb of our
/// own, started once for the test run (and stopped after it). CI installs Xvfb; on a machine
/// without either, the window tests are skipped with <see cref="Unavailable"/> saying why.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public VirtualDisplay() : this(own: false, []) { }

    /// <summary>An Xvfb of the caller's own; see the private constructor.</summary>
    public static VirtualDisplay StartOwn(params string[] extra) => new(own: true, extra);

    /// <summary>
    /// With <paramref name="own"/> an Xvfb of this test's own even when DISPLAY is set (one to stop
    /// under a running window, or started with <paramref name="extra"/> arguments such as
    /// <c>-extension GLX</c>); dispose it to stop it.
    /// </summary>
    private VirtualDisplay(bool own, string[] extra)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!own && !string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        // Without Xvfb every window test is skipped; the fixture has nothing to start.
        if (FindXvfb() is not { } xvfb) return;
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd 1: Xvfb picks a free display number and prints it once it is ready.
        // Big enough for a 21:9 window of 2560 x 1080 with room for its title bar.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "2560x1440x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        foreach (var a in extra) start.ArgumentList.Add(a);
        _xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb started but did not report a display.");
        }
        Name = ":" + line.Result.Trim();
    }

    /// <summary>The display to open windows on, e.g. ":99".</summary>
    public string Name { get; } = "";

    /// <summary>Null when window tests can run here; otherwise the reason they cannot.</summary>
    public static string? Unavailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() is not null
            ? null
            : "No X display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb), so the window tests cannot run.";

    /// <summary>Null when this process can start an Xvfb of its own, else why not.</summary>
    public static string? OwnUnavailable => FindXvfb() is null ? "Xvfb is not installed (apt-get install xvfb), so no X server can be started and stopped here." : null;

    private static string? FindXvfb()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        try
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _xvfb.Dispose();
    }
}
