using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace CargoTown.TestSupport;

/// <summary>
/// An X display to open windows on: the one in DISPLAY when it is set, otherwise an Xvfb of our
/// own on a display number Xvfb finds free, stopped on dispose. Without either, <see cref="Name"/>
/// is empty and <see cref="Unavailable"/> says why (window tests skip, the bench leaves out its
/// window figures).
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    /// <summary>Big enough for a 21:9 window of 2560 x 1080 with room for its title bar.</summary>
    public const string LargeScreen = "2560x1440x24";

    private static readonly TimeSpan StartGuard = TimeSpan.FromSeconds(30);
    private readonly StringBuilder _errors = new();
    private Process? _xvfb;

    /// <summary>DISPLAY, or an Xvfb of a large screen; the shape a test fixture needs.</summary>
    public VirtualDisplay() : this(own: false, LargeScreen, []) { }

    /// <summary>An Xvfb of the caller's own even when DISPLAY is set, started with <paramref name="extra"/> arguments such as <c>-extension GLX</c>.</summary>
    public static VirtualDisplay StartOwn(params string[] extra) => new(own: true, LargeScreen, extra);

    /// <summary>DISPLAY, or an Xvfb with a screen of <paramref name="screen"/> (width x height x depth).</summary>
    public static VirtualDisplay Open(string screen) => new(own: false, screen, []);

    private VirtualDisplay(bool own, string screen, string[] extra)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!own && !string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        if (FindXvfb() is not { } xvfb) return;
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd 1: Xvfb takes the first free display number itself and prints it once it
        // answers connections, so two test runs (or a test and the bench) never race for one.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        foreach (var a in extra) start.ArgumentList.Add(a);
        _xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        _xvfb.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_errors) _errors.AppendLine(e.Data); };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartGuard) || string.IsNullOrWhiteSpace(line.Result))
        {
            var said = Errors;
            Dispose();
            throw new InvalidOperationException($"Xvfb started but reported no display within {StartGuard.TotalSeconds:0} s. It said: {said}");
        }
        Name = ":" + line.Result.Trim();
    }

    /// <summary>The display to open windows on, e.g. ":99"; empty when there is none.</summary>
    public string Name { get; } = "";

    /// <summary>Whether this is an Xvfb of our own (not the DISPLAY we were given).</summary>
    public bool Own => _xvfb is not null;

    /// <summary>What our Xvfb wrote to its error output so far.</summary>
    public string Errors
    {
        get { lock (_errors) return _errors.ToString().Trim(); }
    }

    /// <summary>
    /// Runs an X tool (xdotool, xprop, …) against this display and returns what it printed; one
    /// that has not finished within 10 s is killed and an empty answer returned.
    /// </summary>
    public string Tool(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (Name.Length > 0) start.Environment["DISPLAY"] = Name;
        using var tool = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        var output = tool.StandardOutput.ReadToEndAsync();
        _ = tool.StandardError.ReadToEndAsync();
        if (!tool.WaitForExit(10_000))
        {
            tool.Kill(entireProcessTree: true);
            return "";
        }
        return output.Result;
    }

    /// <summary>Null when windows can be opened here; otherwise the reason they cannot.</summary>
    public static string? Unavailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() is not null
            ? null
            : "No X display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb), so no window can be opened.";

    /// <summary>Null when this process can start an Xvfb of its own, else why not.</summary>
    public static string? OwnUnavailable =>
        FindXvfb() is null ? "Xvfb is not installed (apt-get install xvfb), so no X server can be started and stopped here." : null;

    private static string? FindXvfb()
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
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
            // Asked to stop, Xvfb removes its lock file and socket; killed outright it leaves both behind.
            const int terminate = 15;
            if (!_xvfb.HasExited && (kill(_xvfb.Id, terminate) != 0 || !_xvfb.WaitForExit(5000)))
            {
                _xvfb.Kill(entireProcessTree: true);
                _xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _xvfb.Dispose();
        _xvfb = null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
