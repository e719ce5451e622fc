using System.Globalization;

namespace CargoTown.Engine.Core;

/// <summary>
/// One line on where the process's memory went, for the log at the end of a run: what the
/// collector holds for our objects against what the process holds in all (the window library,
/// the graphics driver and the runtime itself are the rest), so a growing figure says at once
/// which side to look at.
/// </summary>
public static class MemoryReport
{
    public static string Describe()
    {
        var info = GC.GetGCMemoryInfo();
        var c = CultureInfo.InvariantCulture;
        return string.Format(c,
            "Memory: managed objects {0:0.0} MB, managed heap {1:0.0} MB (committed {2:0.0} MB), {3} collections (gen 2: {4}); resident {5} MB, peak {6} MB.",
            GC.GetTotalMemory(false) / 1048576.0,
            info.HeapSizeBytes / 1048576.0,
            info.TotalCommittedBytes / 1048576.0,
            GC.CollectionCount(0),
            GC.CollectionCount(2),
            Kernel("VmRSS:"),
            Kernel("VmHWM:"));
    }

    // The kernel's own count in /proc/self/status, in MB; "?" where there is none (not Linux).
    private static string Kernel(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
                var kb = long.Parse(line.AsSpan(field.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                return (kb / 1024).ToString(CultureInfo.InvariantCulture);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return "?";
    }
}
