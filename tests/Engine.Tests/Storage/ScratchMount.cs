using System.Diagnostics;

namespace CargoTown.Engine.Tests.Storage;

/// <summary>
/// A small tmpfs mounted on a fresh folder: a disk that really fills up, or that really refuses
/// writes once remounted read-only — for the superuser too, whom file modes do not stop. Needs
/// the right to mount (root with CAP_SYS_ADMIN); <see cref="Unavailable"/> says why not otherwise.
/// </summary>
public sealed class ScratchMount : IDisposable
{
    private ScratchMount(string path) { Path = path; }

    public string Path { get; }

    /// <summary>Null when mounting works here, else the reason it does not.</summary>
    public static string? Unavailable { get; } = Probe();

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> on a new folder.</summary>
    public static ScratchMount Create(int kilobytes)
    {
        var dir = Directory.CreateTempSubdirectory("cargotown-mount-").FullName;
        var problem = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", dir);
        if (problem is not null) throw new InvalidOperationException($"mount failed: {problem}");
        return new ScratchMount(dir);
    }

    /// <summary>From now on the file system refuses every write (EROFS), whoever asks.</summary>
    public void MakeReadOnly()
    {
        var problem = Run("mount", "-o", "remount,ro", Path);
        if (problem is not null) throw new InvalidOperationException($"remount failed: {problem}");
    }

    public void MakeWritable()
    {
        var problem = Run("mount", "-o", "remount,rw", Path);
        if (problem is not null) throw new InvalidOperationException($"remount failed: {problem}");
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "mounting a tmpfs needs Linux";
        if (!UnixFactAttribute.IsRoot) return "mounting a tmpfs needs root; the simulated full disk covers the same path";
        var dir = Directory.CreateTempSubdirectory("cargotown-mount-probe-").FullName;
        try
        {
            var problem = Run("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", dir);
            if (problem is not null) return $"this machine does not allow mounting a tmpfs ({problem.Trim()}); the simulated full disk covers the same path";
            Run("umount", "-l", dir);
            return null;
        }
        finally
        {
            try { Directory.Delete(dir); } catch (IOException) { }
        }
    }

    private static string? Run(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"exit {p.ExitCode}: {err}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return e.Message;
        }
    }
}

/// <summary>A test that needs to mount a scratch file system; skipped, saying why, where it cannot.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (ScratchMount.Unavailable is { } reason) Skip = reason;
    }
}
