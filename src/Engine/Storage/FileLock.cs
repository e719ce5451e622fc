namespace CargoTown.Engine.Storage;

/// <summary>
/// An advisory lock between copies of the game on one folder: a file next to what it guards, held
/// open exclusively (an flock on Unix, a share mode on Windows). The system drops it when the
/// holder ends, killed or not, so a crash never leaves the folder locked. Its contents are never
/// read or written, and a link planted at its name is removed, not followed.
/// </summary>
public sealed class FileLock : IDisposable
{
    public const string Suffix = ".lock";

    private readonly FileStream _stream;

    private FileLock(FileStream stream) { _stream = stream; }

    /// <summary>
    /// Takes the lock at <paramref name="path"/>, trying again until <paramref name="wait"/> has
    /// passed (zero: one try); null when another holder kept it or the folder refuses the file.
    /// </summary>
    public static FileLock? TryAcquire(string path, TimeSpan wait)
    {
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            try
            {
                if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
                return new FileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
            catch (IOException)
            {
                // Held by another copy (or a passing folder problem): saves are short, wait a little.
                if (DateTime.UtcNow >= deadline) return null;
                Thread.Sleep(5);
            }
        }
    }

    public void Dispose() => _stream.Dispose();
}
