namespace CargoTown.Engine.Storage;

/// <summary>
/// Reads a small file the game keeps for itself (progress, window size, settings) without trusting
/// what is at that path: a pipe would make a plain read wait forever for a writer, and a link to
/// an endless device would fill the memory. Neither happens here.
/// </summary>
public static class SmallFile
{
    /// <summary>
    /// The file's bytes, or null with the reason when there is nothing to read: no file, an empty
    /// one (which is also how pipes and devices report their size), one over
    /// <paramref name="maxBytes"/>, or one the system will not open. Never throws for any of these.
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
            var length = info.Length;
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
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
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
}
