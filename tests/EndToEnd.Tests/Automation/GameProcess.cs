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

    public static Result Run(params string[] args) => Run(null, args);

    /// <summary>Runs with extra environment variables (a null value removes the variable).</summary>
    public static Result Run(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        RunFile("dotnet", [DllPath, .. args], environment);

    /// <summary>Runs <paramref name="file"/> itself (a published build, say) with the same guards.</summary>
    public static Result RunFile(string file, string[] args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        // Keep a run that forgets --data-dir out of the real home folder.
        KeepOutOfHome(start);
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
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Points the saves, settings and log folders of a run at fresh temporary folders.</summary>
    public static void KeepOutOfHome(ProcessStartInfo start)
    {
        start.Environment["XDG_DATA_HOME"] = NewFolder();
        start.Environment["XDG_CONFIG_HOME"] = NewFolder();
        start.Environment["XDG_STATE_HOME"] = NewFolder();
        start.Environment.Remove("CARGOTOWN_FAULT");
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
