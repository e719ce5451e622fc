namespace CargoTown.Bench;

/// <summary>The bench's own executable, for its bare-window, reference-drawing and traffic-window modes, and what it reads of a running child.</summary>
public static class BenchProcess
{
    /// <summary>The bench's own executable.</summary>
    public static string Executable =>
        Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "CargoTown.Bench.exe" : "CargoTown.Bench");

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
}
