using System.Diagnostics;
using System.Runtime.InteropServices;
using CargoTown.EndToEnd.Tests.Rendering;

namespace CargoTown.EndToEnd.Tests.Robustness;

/// <summary>
/// The real executable on a machine that lets it down: a data folder that refuses every write,
/// and (in a window) no sound device. The game plays on, and says what is wrong once.
/// </summary>
[Collection(WindowCollection.Name)]
public class FaultyMachineTests
{
    private readonly VirtualDisplay _display;

    public FaultyMachineTests(VirtualDisplay display) { _display = display; }

    /// <summary>
    /// A read-only folder: a tmpfs remounted read-only refuses writes to root as well, which a
    /// file mode would not. The result screen saves at its set-up and the store again at exit.
    /// </summary>
    [MountFact]
    public void A_read_only_data_folder_keeps_the_old_progress_and_is_reported_once()
    {
        var dir = GameProcess.NewFolder();
        Exec("mount", "-t", "tmpfs", "-o", "size=256k,mode=0777", "tmpfs", dir);
        try
        {
            var store = Path.Combine(dir, "progress.json");
            const string before = """{"ints": {"Level": 2, "UnlockedLevel": 3, "Earning": 120, "TotalEarning": 400}, "texts": {"GameOver": "LevelComplete"}}""";
            File.WriteAllText(store, before);
            Exec("mount", "-o", "remount,ro", dir);

            var r = GameProcess.Run("--headless", "--frames", "120", "--scene", "Game Over", "--data-dir", dir);

            Assert.True(r.ExitCode == 0, r.Stderr);
            var errors = r.Stderr.Split('\n').Where(l => l.StartsWith("[error]")).ToList();
            var error = Assert.Single(errors);
            Assert.Contains("progress", error);
            // The log file lives in the same folder and says once that it cannot be written; the
            // store must add no warning of its own.
            Assert.DoesNotContain(r.Stderr.Split('\n'), l => l.StartsWith("[warn]") && !l.StartsWith("[warn] The log file"));
            Assert.Equal(before, File.ReadAllText(store));
        }
        finally
        {
            Exec("umount", "-l", dir);
        }
    }

    [WindowFact]
    public void With_no_sound_device_the_window_runs_silent_and_says_so_in_one_line()
    {
        var dir = GameProcess.NewFolder();
        // An empty ALSA configuration has no default device: the sound layer finds nothing to open.
        var alsa = Path.Combine(dir, "no-devices.conf");
        File.WriteAllText(alsa, "");

        var r = WindowRun.Run(_display.Name, new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = alsa },
            "--data-dir", Path.Combine(dir, "data"), "--frames", "20");

        Assert.True(r.ExitCode == 0, r.Stderr);
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var complaint = Assert.Single(lines, l => !l.StartsWith("[info]") && !l.StartsWith("[debug]"));
        Assert.StartsWith("[warn]", complaint);
        Assert.Contains("sound", complaint);
        Assert.Contains("silent", complaint);
    }

    /// <summary>Null when this process may mount a tmpfs, else why not.</summary>
    internal static string? MountUnavailable { get; } = ProbeMount();

    private static string? ProbeMount()
    {
        if (!OperatingSystem.IsLinux()) return "mounting a tmpfs needs Linux";
        if (geteuid() != 0) return "mounting a tmpfs needs root; the store's failing-save tests cover the same path in-process";
        var probe = GameProcess.NewFolder();
        if (!TryExec(out var why, "mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", probe))
        {
            return $"this machine does not allow mounting a tmpfs ({why.Trim()}); the store's failing-save tests cover the same path in-process";
        }
        TryExec(out _, "umount", "-l", probe);
        return null;
    }

    internal static void Exec(string program, params string[] args)
    {
        if (!TryExec(out var why, program, args)) throw new InvalidOperationException($"{program} failed: {why}");
    }

    private static bool TryExec(out string why, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        why = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    [DllImport("libc")]
    private static extern uint geteuid();
}

/// <summary>A test that mounts a scratch file system; skipped, saying why, where that is not allowed.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (FaultyMachineTests.MountUnavailable is { } reason) Skip = reason;
    }
}
