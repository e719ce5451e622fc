using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using CargoTown.Engine.Core;
using Microsoft.Win32.SafeHandles;

namespace CargoTown.Engine.Storage;

/// <summary>
/// Reads a small file the game keeps for itself (progress, window size, settings) without trusting
/// what is at that path: a pipe would make a plain read wait forever for a writer, and a link to
/// an endless device would fill the memory. Neither happens here. A link to a plain file is read
/// as that file, whole: the size checked is the file's, not the link's.
/// </summary>
public static partial class SmallFile
{
    /// <summary>
    /// The file's bytes, or null with the reason when there is nothing to read: no file, an empty
    /// one, one that is no plain file (a pipe, a device), one over <paramref name="maxBytes"/>, or
    /// one the system will not open. Never throws for any of these, and never waits on a pipe.
    /// </summary>
    public static byte[]? Read(string path, int maxBytes, out string why)
    {
        try
        {
            if (Directory.Exists(path))
            {
                why = "it is a folder, not a file";
                return null;
            }
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                why = info.LinkTarget is null ? "there is no such file" : "it is a link to nothing";
                return null;
            }
            using var stream = OpenWithoutWaiting(path);
            // A pipe or a terminal cannot seek; a plain file, even behind links, can.
            if (!stream.CanSeek)
            {
                why = "it is not a plain file (a pipe or a device)";
                return null;
            }
            // The size of what was opened, after every link: the link's own size is its name's.
            var length = stream.Length;
            if (length == 0)
            {
                why = "it is empty, or not a plain file";
                return null;
            }
            if (length > maxBytes)
            {
                why = $"it holds {length} bytes, far more than it should";
                return null;
            }
            // Read no more than the limit even if the file grows under us.
            var buffer = new byte[length + 1];
            var total = 0;
            int n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > maxBytes)
            {
                why = "it kept growing while it was read";
                return null;
            }
            why = "";
            return total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>The largest of the game's own small files (progress, settings) it reads; anything far bigger is not ours.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>What an unreadable kept file is renamed to, followed by when: the evidence stays, and the game starts afresh.</summary>
    public const string BadSuffix = ".bad-";

    /// <summary>
    /// Opens one of the game's kept files (progress, settings) as a store does at start: the
    /// temporary files a killed copy left beside it are cleared, and its bytes are read as
    /// <see cref="Read"/> reads them. Null with an empty <paramref name="why"/> when there is
    /// simply nothing at the path (a first start); null with the reason when what is there
    /// cannot be read, which <see cref="MoveAside"/> then keeps out of the way.
    /// </summary>
    public static byte[]? ReadKept(string path, int maxBytes, out string why)
    {
        AtomicFile.RemoveStaleTemps(path);
        why = "";
        if (!File.Exists(path) && !Directory.Exists(path) && new FileInfo(path).LinkTarget is null) return null;
        return Read(path, maxBytes, out why);
    }

    /// <summary>
    /// The file's text, or "" when there is nothing to read (see <see cref="Read"/>): for copying
    /// a kept file into a replay, which must never wait on a pipe in the file's place either.
    /// </summary>
    public static string ReadText(string path, int maxBytes = MaxBytes)
    {
        var bytes = Read(path, maxBytes, out _);
        if (bytes is null) return "";
        var text = bytes.AsSpan();
        if (text.StartsWith(Utf8Mark)) text = text[Utf8Mark.Length..];
        return Encoding.UTF8.GetString(text);
    }

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Where an unreadable kept file is put aside: its path, <see cref="BadSuffix"/> and the time.
    /// Two in one second get a number each, so neither overwrites the other's evidence.
    /// </summary>
    public static string AsideName(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + BadSuffix + stamp;
        for (var n = 1; File.Exists(target) || Directory.Exists(target) || new FileInfo(target).LinkTarget is not null; n++)
        {
            target = path + BadSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return target;
    }

    /// <summary>
    /// Renames an unreadable kept file (or a folder in its place) to its <see cref="AsideName"/>
    /// and returns that name. Throws the system's error when the rename is refused.
    /// </summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        var target = AsideName(path, utcNow);
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>
    /// Moves an unreadable kept file aside (see <see cref="MoveAside"/>) and says so once:
    /// "The <paramref name="what"/> … could not be read (<paramref name="reason"/>) …; <paramref name="fallback"/>."
    /// A refused rename is said too; the game goes on either way.
    /// </summary>
    public static void PutAside(string path, DateTime utcNow, Log log, string what, string reason, string fallback)
    {
        try
        {
            var target = MoveAside(path, utcNow);
            log.Warning($"The {what} {path} could not be read ({reason}); it was kept as {target} and {fallback}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"The {what} {path} could not be read ({reason}) nor moved aside ({e.Message}); {fallback}.");
        }
    }

    /// <summary>
    /// Opens for reading without blocking: on Unix a named pipe with no writer makes a plain open
    /// wait forever, so the file is opened non-blocking (which changes nothing for a plain file).
    /// </summary>
    private static FileStream OpenWithoutWaiting(string path)
    {
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var flags = OperatingSystem.IsLinux() ? LinuxNonBlock | LinuxCloseOnExec : BsdNonBlock | BsdCloseOnExec;
        var fd = open(path, flags);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            var message = Marshal.GetPInvokeErrorMessage(errno);
            if (errno == EAccess || errno == EPermission) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied ({message}).");
            throw new IOException($"{path}: {message}");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private const int LinuxNonBlock = 0x800;
    private const int LinuxCloseOnExec = 0x80000;
    private const int BsdNonBlock = 0x4;
    private const int BsdCloseOnExec = 0x1000000;
    private const int EPermission = 1;
    private const int EAccess = 13;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);
}
