using System.Diagnostics;
using CargoTown.EndToEnd.Tests.Automation;

namespace CargoTown.EndToEnd.Tests.Rendering;

/// <summary>Runs the built executable in a window on a given X display.</summary>
internal static class WindowRun
{
    // Only a guard against a hung child; no test measures how long a run takes.
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(6);

    /// <param name="display">The X display; null runs with DISPLAY unset.</param>
    /// <param name="args">The executable's command line.</param>
    public static GameProcess.Result Run(string? display, params string[] args) => Run(display, null, args);

    /// <summary>Runs with extra environment variables (a null value removes the variable).</summary>
    public static GameProcess.Result Run(string? display, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        // A freshly started X server now and then turns the window library away although the
        // display answered a moment before (seen under load: GLFW "Failed to open display", and
        // raylib then dies). That is the machine, not the game: try again a few times.
        for (var attempt = 1; ; attempt++)
        {
            var result = RunOnce(display, environment, args);
            var turnedAway = result.Stderr.Contains("Failed to open display", StringComparison.Ordinal)
                             || result.Stderr.Contains("Failed to initialize GLFW", StringComparison.Ordinal);
            if (!turnedAway || display is null || attempt == 3) return result;
            Thread.Sleep(1000 * attempt);
        }
    }

    private static GameProcess.Result RunOnce(string? display, IReadOnlyDictionary<string, string?>? environment, string[] args)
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
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        GameProcess.KeepOutOfHome(start);
        if (environment is not null)
        {
            foreach (var (name, value) in environment)
            {
                if (value is null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(HangGuard))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"CargoTown {string.Join(' ', args)} did not finish within {HangGuard}.");
        }
        return new GameProcess.Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}
