using System.Diagnostics;
using System.Runtime.InteropServices;
using CargoTown.EndToEnd.Tests.Automation;

namespace CargoTown.EndToEnd.Tests.Robustness;

/// <summary>The real executable started and left running, for a test to act on it (signal it, pull its display) and then collect it.</summary>
internal sealed class RunningGame : IDisposable
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);
    private readonly Process _process;
    private readonly Task<string> _stdout;
    private readonly Task<string> _stderr;

    public RunningGame(string? display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(GameProcess.DllPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        GameProcess.KeepOutOfHome(start);
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        _process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        _process.StandardInput.Close();
        _stdout = _process.StandardOutput.ReadToEndAsync();
        _stderr = _process.StandardError.ReadToEndAsync();
    }

    /// <summary>Waits until the trace file has a line containing <paramref name="text"/>; false when the game ended first.</summary>
    public bool WaitForTrace(string trace, string text)
    {
        var until = DateTime.UtcNow + HangGuard;
        while (DateTime.UtcNow < until && !_process.HasExited)
        {
            if (File.Exists(trace))
            {
                using var reader = new StreamReader(new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
                if (reader.ReadToEnd().Contains(text, StringComparison.Ordinal)) return true;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Sends <paramref name="signal"/>; false when the process is already gone.</summary>
    public bool Signal(int signal) => !_process.HasExited && kill(_process.Id, signal) == 0;

    /// <summary>Waits for the end of the run (the test fails on a hang) and returns what it said.</summary>
    public GameProcess.Result Finish()
    {
        if (!_process.WaitForExit(HangGuard))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"CargoTown did not end within {HangGuard}.");
        }
        return new GameProcess.Result(_process.ExitCode, _stdout.Result, _stderr.Result);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
