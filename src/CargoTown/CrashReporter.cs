using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace CargoTown;

/// <summary>
/// Writes <c>crash-&lt;time&gt;.txt</c> into the state folder when an error escapes the game: the
/// version, the system, the command line, where the game was, the error and the last log lines —
/// what someone needs to find the fault without asking the player to run it again. Writing the
/// same error twice (the window shows it, then the launcher reports it) gives the same file.
/// A state folder that cannot be written falls back to the temporary folder.
/// </summary>
internal sealed class CrashReporter
{
    private readonly string _folder;
    private readonly IReadOnlyList<string> _commandLine;
    private readonly Func<IReadOnlyList<string>> _recentLines;
    private readonly Func<string> _graphics;
    private readonly Func<string?> _where;
    private readonly Func<DateTime> _clock;
    private readonly object _gate = new();
    private Exception? _reported;
    private string? _reportPath;

    public CrashReporter(string folder, IReadOnlyList<string> commandLine, Func<IReadOnlyList<string>> recentLines,
        Func<string> graphics, Func<string?> where, Func<DateTime>? clock = null)
    {
        _folder = folder;
        _commandLine = commandLine;
        _recentLines = recentLines;
        _graphics = graphics;
        _where = where;
        _clock = clock ?? (() => DateTime.UtcNow);
    }

    /// <summary>Writes the report for <paramref name="error"/> (once); returns its path, or null when no folder would take it.</summary>
    public string? Write(Exception error)
    {
        lock (_gate)
        {
            if (ReferenceEquals(error, _reported)) return _reportPath;
            _reported = error;
            var time = _clock();
            var text = Compose(error, time);
            _reportPath = TryWrite(_folder, time, text) ?? TryWrite(Path.Combine(Path.GetTempPath(), DesktopFolders.AppFolder), time, text);
            return _reportPath;
        }
    }

    /// <summary>The report's text.</summary>
    public string Compose(Exception error, DateTime utc)
    {
        var b = new StringBuilder();
        b.AppendLine("CargoTown crash report");
        b.AppendLine();
        b.AppendLine(CultureInfo.InvariantCulture, $"Version:      {GameVersion.Text}");
        b.AppendLine(CultureInfo.InvariantCulture, $"Time:         {utc:yyyy-MM-dd HH:mm:ss} UTC");
        b.AppendLine(CultureInfo.InvariantCulture, $"System:       {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        b.AppendLine(CultureInfo.InvariantCulture, $".NET:         {RuntimeInformation.FrameworkDescription} ({RuntimeInformation.RuntimeIdentifier})");
        b.AppendLine(CultureInfo.InvariantCulture, $"Processors:   {Environment.ProcessorCount}");
        b.AppendLine(CultureInfo.InvariantCulture, $"Graphics:     {Safe(_graphics) ?? "not known"}");
        b.AppendLine(CultureInfo.InvariantCulture, $"Command line: {string.Join(' ', Quote(_commandLine))}");
        b.AppendLine(CultureInfo.InvariantCulture, $"Where:        {Safe(_where) ?? "before the first scene"}");
        b.AppendLine();
        b.AppendLine("Error:");
        b.AppendLine(error.ToString());
        b.AppendLine();
        var lines = SafeLines();
        b.AppendLine(CultureInfo.InvariantCulture, $"Last log lines ({lines.Count}):");
        foreach (var line in lines) b.AppendLine(line);
        return b.ToString();
    }

    private static string? TryWrite(string folder, DateTime time, string text)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stem = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"crash-{time:yyyyMMdd-HHmmss}"));
            // Two crashes in one second (a crash loop) must not overwrite each other, and a name
            // taken by anything (a link planted there too) is passed over, never written through.
            for (var n = 1; n < 100; n++)
            {
                var path = n == 1 ? stem + ".txt" : string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}.txt");
                if (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null) continue;
                try
                {
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                    var bytes = new UTF8Encoding(false).GetBytes(text);
                    file.Write(bytes);
                    return path;
                }
                catch (IOException) when (File.Exists(path) || new FileInfo(path).LinkTarget is not null)
                {
                    // Taken between the look and the create: try the next name.
                }
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    // The report is written while something is already broken: no part of it may fail the rest.
    private static string? Safe(Func<string?> part)
    {
        try { return part(); }
        catch (Exception e) { return $"(unavailable: {e.GetType().Name})"; }
    }

    private IReadOnlyList<string> SafeLines()
    {
        try { return _recentLines(); }
        catch (Exception) { return Array.Empty<string>(); }
    }

    private static IEnumerable<string> Quote(IReadOnlyList<string> args)
    {
        foreach (var a in args) yield return a.Length == 0 || a.Contains(' ') || a.Contains('"') ? "\"" + a.Replace("\"", "\\\"") + "\"" : a;
    }
}
