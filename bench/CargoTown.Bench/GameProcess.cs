using System.Diagnostics;

namespace CargoTown.Bench;

/// <summary>
/// Starting the real executable (and the bench itself in its bare-window mode) as separate
/// processes: where the binaries are, a data folder with the store's "Level" set, and the
/// display a window opens on.
/// </summary>
public static class GameProcess
{
    /// <summary>The built game beside the bench's own build (the bench project builds it too).</summary>
    public static string GameExecutable
    {
        get
        {
            var config = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name; // Release or Debug
            var root = RepositoryRoot();
            var name = OperatingSystem.IsWindows() ? "CargoTown.exe" : "CargoTown";
            return Path.Combine(root, "src", "CargoTown", "bin", config, "net10.0", name);
        }
    }

    /// <summary>The bench's own executable, for its bare-window mode.</summary>
    public static string BenchExecutable =>
        Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "CargoTown.Bench.exe" : "CargoTown.Bench");

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CargoTown.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("The bench runs from its build folder inside the repository (CargoTown.sln not found above it).");
    }

    /// <summary>A fresh data folder whose store starts at <paramref name="level"/>.</summary>
    public static string DataFolder(int level)
    {
        var dir = Directory.CreateTempSubdirectory("cargotown-bench-").FullName;
        File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"ints\": {\"Level\": " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}, \"texts\": {}}");
        return dir;
    }

    /// <summary>Starts <paramref name="file"/> with its output read and thrown away (or handed to <paramref name="onLine"/>).</summary>
    public static Process Start(string file, IEnumerable<string> args, string? display, Action<string>? onLine = null, Action<string>? onError = null)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (display is not null) info.Environment["DISPLAY"] = display;
        var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) onLine?.Invoke(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) onError?.Invoke(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Peak resident memory of a live process in MB (the kernel's high-water mark), or NaN off Linux.</summary>
    public static double PeakRssMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var kb = long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim());
                return kb / 1024.0;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return double.NaN;
    }

    public static void Kill(Process p)
    {
        try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }
}
