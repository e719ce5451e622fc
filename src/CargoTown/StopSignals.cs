using System.Runtime.InteropServices;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown;

/// <summary>
/// A logout (SIGHUP), Ctrl+C (SIGINT) or a polite kill (SIGTERM) ends the game the way closing
/// the window does: the frame under way finishes, the quit notices go out, the progress and
/// settings (with the window's size) are saved, and the process leaves with 128 + the signal's
/// number (129, 130, 143), as a shell reports a program a signal ended. A second signal while that
/// happens changes nothing: each save writes a new file and swaps it in, so there is no half to
/// tear. A game that does not get to the end of its frame within <see cref="Grace"/> (a stuck
/// frame) is ended anyway with the same code; what was saved before stays on disk.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(10);

    private readonly Log _log;
    private readonly Action _flushLog;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly object _gate = new();
    private GameRuntime? _runtime;
    private Timer? _deadline;

    public StopSignals(Log log, Action flushLog)
    {
        _log = log;
        _flushLog = flushLog;
        if (OperatingSystem.IsWindows()) return;
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
        }
    }

    /// <summary>The exit code the first signal asks for; null while none came.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>The runtime to end; a signal that came before it existed ends it at once.</summary>
    public void Attach(GameRuntime runtime)
    {
        lock (_gate)
        {
            _runtime = runtime;
            if (ExitCode is not null) runtime.Quit();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Keep the runtime from ending the process here: the game saves first and then returns.
        context.Cancel = true;
        var (name, code, why) = Describe(context.Signal);
        lock (_gate)
        {
            if (ExitCode is not null)
            {
                _log.Info($"{name} again while the game is ending; it goes on saving and ends as soon as that is done.");
                return;
            }
            ExitCode = code;
            _log.Warning($"{name} received ({why}): saving the progress and settings and ending the game.");
            if (_runtime is { } runtime)
            {
                runtime.Trace.Write("signal", w => w.WriteString("name", name));
                runtime.Quit();
            }
            _deadline = new Timer(_ => GiveUp(name, code), null, Grace, Timeout.InfiniteTimeSpan);
        }
    }

    private void GiveUp(string name, int code)
    {
        _log.Error($"The game did not end within {Grace.TotalSeconds:0} s of {name}; ending it now. Progress saved before this moment is kept.");
        _flushLog();
        Environment.Exit(code);
    }

    private static (string Name, int Code, string Why) Describe(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGINT => ("SIGINT", 130, "Ctrl+C"),
        PosixSignal.SIGHUP => ("SIGHUP", 129, "the terminal closed or the session ended"),
        _ => ("SIGTERM", 143, "asked to stop"),
    };

    public void Dispose()
    {
        lock (_gate)
        {
            _deadline?.Dispose();
            foreach (var registration in _registrations) registration.Dispose();
            _registrations.Clear();
        }
    }
}
