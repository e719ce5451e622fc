using System.Runtime.InteropServices;

namespace CargoTown.Engine.Tests.Storage;

/// <summary>
/// A test of Unix file-system behaviour (pipes, links, modes); skipped elsewhere, saying why. With
/// <see cref="NotAsRoot"/> it is also skipped for the superuser, whom file modes do not stop.
/// </summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs a Linux file system";
    }

    public bool NotAsRoot
    {
        get => false;
        init
        {
            if (value && Skip is null && IsRoot)
            {
                Skip = "the superuser reads and writes every file whatever its mode; the end-to-end suite covers this by running the game as an unprivileged user";
            }
        }
    }

    public static bool IsRoot => OperatingSystem.IsLinux() && geteuid() == 0;

    [DllImport("libc", SetLastError = false)]
    private static extern uint geteuid();
}
