using System.ComponentModel;
using System.Diagnostics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Device;

/// <summary>
/// What the device offers beyond the screen: the platform identifier, vibration, opening an
/// address with the system's opener, and quitting.
/// </summary>
public sealed class DeviceServices
{
    private readonly GameRuntime _runtime;
    private readonly object _failureGate = new();
    private bool _openerMissing;
    private int _openFailures;
    private OpenFailure _lastFailure;
    // Headless, an address is logged, never launched.
    private readonly bool _headless;

    public DeviceServices(GameRuntime runtime, int platform, bool headless)
    {
        _runtime = runtime;
        Platform = platform;
        _headless = headless;
        Launcher = StartProcess;
    }

    /// <summary>0 and 7 are desktop hosts (keyboard and mouse stand in for touch); 11 is a phone, 8 another.</summary>
    public int Platform { get; }

    public bool IsDesktop => Platform is 0 or 7;

    /// <summary>
    /// Raised by <see cref="Vibrate"/>. A desktop has no motor to buzz, so the game's feedback is a
    /// camera shake (<see cref="CameraShake"/> follows this). Gamepad rumble is not offered: the
    /// desktop build of raylib answers a vibration request with a warning and nothing else.
    /// </summary>
    public event Action? Vibrated;

    /// <summary>How many times the device was asked to vibrate.</summary>
    public int VibrationCount { get; private set; }

    /// <summary>
    /// Starts the system's opener with a prepared command. Replaced in tests. Throws
    /// <see cref="Win32Exception"/> when the program does not exist, as <see cref="Process.Start()"/> does.
    /// </summary>
    public Action<ProcessStartInfo> Launcher { get; set; }

    /// <summary>
    /// How many accepted addresses could not be opened so far: no opener on this system, an
    /// opener that would not start, or one that ran and gave up (no browser or mail program).
    /// The last opener may report from another thread, some time after <see cref="OpenUrl"/>
    /// returned; a screen that tells the player compares this count from frame to frame.
    /// </summary>
    public int OpenFailureCount => Volatile.Read(ref _openFailures);

    /// <summary>The latest of those failures (default before the first).</summary>
    public OpenFailure LastOpenFailure
    {
        get { lock (_failureGate) return _lastFailure; }
    }

    public void Quit() => _runtime.Quit();

    public void Vibrate()
    {
        VibrationCount++;
        Vibrated?.Invoke();
    }

    /// <summary>
    /// Opens a web or mail address in the system's browser or mail program. Store links become the
    /// store's web page; any other kind of address is refused with a warning. Every request is
    /// traced. Headless runs trace and log the request but open nothing.
    /// </summary>
    /// <returns>True when the address was accepted (and, with a window, handed to the opener).</returns>
    public bool OpenUrl(string url)
    {
        var ok = UrlPolicy.TryResolve(url, out var address, out var reason);
        _runtime.Trace.Write("open", w =>
        {
            w.WriteString("url", url);
            if (ok && address != url) w.WriteString("target", address);
            if (!ok) w.WriteBoolean("refused", true);
        });
        var log = _runtime.Log;
        if (!ok)
        {
            log.Warning($"Not opening '{url}': {reason}.");
            return false;
        }
        if (_headless)
        {
            log.Info($"Would open {address} (headless: nothing is launched).");
            return true;
        }
        var start = CreateOpenCommand(address);
        if (start is null)
        {
            log.Once(LogLevel.Warning, "open:platform", $"This system has no known opener for addresses; not opening {address}.");
            Failed(address, "this system has no program that opens links");
            return false;
        }
        try
        {
            Launcher(start);
            return true;
        }
        catch (Win32Exception e)
        {
            if (!_openerMissing)
            {
                _openerMissing = true;
                log.Warning($"Cannot open addresses: '{start.FileName}' could not be started ({e.Message}).");
            }
            Failed(address, "the program that opens links (" + start.FileName + ") is missing");
            return false;
        }
    }

    /// <summary>Records that <paramref name="address"/> could not be opened; safe from any thread.</summary>
    public void Failed(string address, string reason)
    {
        lock (_failureGate) _lastFailure = new OpenFailure(address, reason);
        Interlocked.Increment(ref _openFailures);
    }

    /// <summary>
    /// The command that opens <paramref name="address"/> on this operating system: the address is
    /// one argument of the opener, never text for a shell to split or interpret.
    /// </summary>
    public static ProcessStartInfo? CreateOpenCommand(string address)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            // The protocol handler is the shell's own opener, reached without cmd.exe.
            start = new ProcessStartInfo("rundll32.exe");
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            start = new ProcessStartInfo("open");
        }
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            start = new ProcessStartInfo("xdg-open");
        }
        else
        {
            return null;
        }
        start.UseShellExecute = false;
        start.CreateNoWindow = true;
        start.ArgumentList.Add(address);
        return start;
    }

    // The opener hands the address on and exits; a non-zero exit is an opener that found no
    // browser or mail program for it. Watched off the game loop: the game never waits for it.
    private void StartProcess(ProcessStartInfo start)
    {
        var process = Process.Start(start);
        if (process is null) return;
        var address = start.ArgumentList.Count > 0 ? start.ArgumentList[^1] : "";
        _ = WatchOpener(process, address);
    }

    private async Task WatchOpener(Process process, string address)
    {
        using (process)
        {
            try
            {
                await process.WaitForExitAsync().ConfigureAwait(false);
                if (process.ExitCode == 0) return;
                _runtime.Log.Warning($"'{process.StartInfo.FileName}' could not open {address} (exit code {process.ExitCode}).");
                Failed(address, "no browser or mail program took it");
            }
            catch (InvalidOperationException)
            {
                // The process went before its exit could be read: nothing is known, nothing is said.
            }
        }
    }
}
