namespace CargoTown.TestSupport;

/// <summary>Reading a trace the game still holds open and writes to.</summary>
public static class TraceFile
{
    /// <summary>The lines written so far; none while the file does not exist yet.</summary>
    public static List<string> Lines(string path)
    {
        var lines = new List<string>();
        if (!File.Exists(path)) return lines;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }

    /// <summary>The text written so far, half-written last line and all; empty while the file does not exist.</summary>
    public static string Text(string path)
    {
        if (!File.Exists(path)) return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
