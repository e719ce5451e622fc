using System.Globalization;

namespace CargoTown.Engine.Storage;

/// <summary>
/// Replaces one of the game's small files whole: the new bytes go to a temporary file of its own
/// beside the file, are flushed to the disk and renamed over it, so a reader (this copy of the
/// game, another one, or the next run after a crash) sees the old file or the new one, never half.
///
/// The temporary file has a name no other writer uses (the process and a random part) and is
/// created only when nothing is at that name, so a link planted there is never written through and
/// another process's half-written file is never reused or published. When the file itself is a
/// link, the link is kept and the file it points at is replaced, as the player who made it meant.
/// </summary>
public static class AtomicFile
{
    /// <summary>Every temporary file's name ends with this.</summary>
    public const string TempSuffix = ".tmp";

    // A save takes milliseconds; a temporary file this old was left by a copy that was killed.
    private static readonly TimeSpan StaleAge = TimeSpan.FromMinutes(10);

    /// <summary>Creates a temporary file that did not exist; no link is followed.</summary>
    public static Stream CreateTemp(string path) =>
        new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>
    /// The file a write to <paramref name="path"/> replaces: the last target of a chain of links,
    /// or the path itself. A loop of links or one that points at nothing is an <see cref="IOException"/>.
    /// </summary>
    public static string Target(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null) return path;
        var final = File.ResolveLinkTarget(path, returnFinalTarget: true);
        if (final is null || !final.Exists) throw new IOException($"{path} is a link to nothing.");
        if (final is DirectoryInfo || Directory.Exists(final.FullName)) throw new IOException($"{path} is a link to a folder.");
        return final.FullName;
    }

    /// <summary>
    /// Writes the file through <paramref name="write"/> and renames it into place. On failure the
    /// old file is left as it was, the temporary file is removed and the error is thrown.
    /// </summary>
    public static void Replace(string path, Action<Stream> write, Func<string, Stream>? openTemp = null)
    {
        var target = Target(path);
        var dir = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = TempName(target);
        var created = false;
        try
        {
            using (var stream = (openTemp ?? CreateTemp)(temp))
            {
                created = true;
                write(stream);
                // The rename below is only safe once the bytes are really on the disk.
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            // Only our own file is removed: a name we failed to create may belong to someone else.
            if (created) TryDelete(temp);
            throw;
        }
    }

    /// <summary>Replaces the file with <paramref name="text"/> in UTF-8, as <see cref="Replace"/> does.</summary>
    public static void WriteText(string path, string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        Replace(path, stream => stream.Write(bytes));
    }

    /// <summary>A fresh temporary name beside <paramref name="target"/>.</summary>
    public static string TempName(string target) => string.Create(CultureInfo.InvariantCulture,
        $"{target}.{Environment.ProcessId}-{Guid.NewGuid():N}{TempSuffix}");

    /// <summary>
    /// Removes the temporary files of <paramref name="target"/> that a killed copy left behind;
    /// young ones may still be another copy's write under way and stay.
    /// </summary>
    public static void RemoveStaleTemps(string target)
    {
        try
        {
            var dir = Path.GetDirectoryName(target);
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
            var cutoff = DateTime.UtcNow - StaleAge;
            foreach (var file in Directory.EnumerateFiles(dir, Path.GetFileName(target) + ".*" + TempSuffix))
            {
                var info = new FileInfo(file);
                if (info.LinkTarget is null && info.LastWriteTimeUtc < cutoff) TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start; they only take room.
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do; a stale file is removed at a later start.
        }
    }
}
