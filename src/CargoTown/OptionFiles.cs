using System.Runtime.InteropServices;
using CargoTown.Engine.Storage;

namespace CargoTown;

/// <summary>
/// Judges a file an option names before the game touches it. A trace or screenshot that lands on
/// the player's save would wipe it before it is read, and a device or pipe (/dev/zero, /dev/full,
/// a FIFO) never ends, never takes a byte or blocks the start; both are refused with a message
/// naming the option. A link (soft or hard) to one of the game's files is that file.
/// </summary>
internal static class OptionFiles
{
    // Every file the game keeps in its folders; the copies and backups made beside them share the prefix.
    private static readonly string[] OwnNames =
    [
        ProgressStore.FileName, SettingsStore.FileName, LogFile.FileName, "window.json",
    ];

    /// <summary>Null when <paramref name="path"/> may be used by <paramref name="option"/>, else why not.</summary>
    public static string? Refusal(string option, string path, LaunchSettings settings)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} {path}: cannot use that path: {e.Message}";
        }
        var status = FileIdentity.Of(full);
        if (status is { Regular: false, Folder: false }) return $"{option} {path}: that is not a plain file (a device, pipe or socket); give the name of an ordinary file.";
        if (IsGameFile(full, status, settings)) return $"{option} {path}: that is one of the game's own files; give another name so that it is not overwritten.";
        return null;
    }

    private static bool IsGameFile(string full, FileIdentity? status, LaunchSettings settings)
    {
        string[] folders = [settings.DataDirectory, settings.ConfigDirectory, settings.StateDirectory];
        var dir = Path.GetDirectoryName(full);
        var name = Path.GetFileName(full);
        foreach (var folder in folders)
        {
            var own = Path.GetFullPath(folder);
            if (dir is not null && SamePath(dir, own) && (name.StartsWith("crash-", StringComparison.Ordinal) || HasOwnPrefix(name))) return true;
            if (status is null) continue;
            foreach (var ownName in OwnNames)
            {
                if (FileIdentity.Of(Path.Combine(own, ownName)) is { } other && other.SameFileAs(status.Value)) return true;
            }
        }
        return false;
    }

    private static bool HasOwnPrefix(string name)
    {
        foreach (var own in OwnNames)
        {
            if (name.StartsWith(own, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private static bool SamePath(string a, string b) => string.Equals(
        Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b),
        OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}

/// <summary>What the file system says a path is, following links: its kind and its device and inode.</summary>
internal readonly record struct FileIdentity(bool Regular, bool Folder, ulong Device, ulong Inode)
{
    public bool SameFileAs(FileIdentity other) => Inode != 0 && Device == other.Device && Inode == other.Inode;

    /// <summary>Null when nothing is at <paramref name="path"/> (or it cannot be looked at).</summary>
    public static FileIdentity? Of(string path)
    {
        if (OperatingSystem.IsLinux() && (RuntimeInformation.OSArchitecture is Architecture.X64 or Architecture.Arm64))
        {
            // struct stat: st_dev and st_ino lead on both; st_mode follows st_nlink on x86-64 and st_ino on arm64.
            var buffer = new byte[256];
            if (stat(path, buffer) != 0) return null;
            var modeAt = RuntimeInformation.OSArchitecture == Architecture.X64 ? 24 : 16;
            var kind = BitConverter.ToUInt32(buffer, modeAt) & 0xF000;
            return new FileIdentity(kind == 0x8000, kind == 0x4000, BitConverter.ToUInt64(buffer, 0), BitConverter.ToUInt64(buffer, 8));
        }
        if (Directory.Exists(path)) return new FileIdentity(false, true, 0, 0);
        if (!File.Exists(path)) return null;
        var device = (File.GetAttributes(path) & FileAttributes.Device) != 0;
        return new FileIdentity(!device, false, 0, 0);
    }

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int stat(string path, byte[] buffer);
}
