using System.Diagnostics;

namespace CargoTown.EndToEnd.Tests.Automation;

/// <summary>Runs the built executable as a separate process, the way CI and the benchmarks do.</summary>
internal static class GameProcess
{
    // Only a guard against a hung child; no test measures how long a run takes.
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(3);

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// The CargoTown.dll of the same configuration as these tests (src/CargoTown/bin/&lt;config&gt;),
    /// or the copy the build put beside the test assembly.
    /// </summary>
    public static string DllPath { get; } = FindDll();

    /// <summary>A fresh empty folder for one run's data, script and trace.</summary>
    public static string NewFolder() => Directory.CreateTempSubdirectory("cargotown-e2e-").FullName;

    public static Result Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(DllPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Keep a run that forgets --data-dir out of the real home folder.
        start.Environment["XDG_DATA_HOME"] = NewFolder();

        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(HangGuard))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"CargoTown {string.Join(' ', args)} did not finish within {HangGuard}.");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string FindDll()
    {
        var here = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(here).Parent?.Name ?? "Debug";
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "CargoTown.sln"))) continue;
            var built = Path.Combine(dir.FullName, "src", "CargoTown", "bin", configuration, "net10.0", "CargoTown.dll");
            if (File.Exists(built)) return built;
            break;
        }
        var beside = Path.Combine(here, "CargoTown.dll");
        if (File.Exists(beside)) return beside;
        throw new FileNotFoundException($"CargoTown.dll is neither under src/CargoTown/bin/{configuration} nor beside the tests; build the solution first.");
    }
}
