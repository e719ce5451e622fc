using CargoTown.Engine.Core;
using CargoTown.Engine.Storage;

namespace CargoTown.Engine.Tests.Storage;

/// <summary>A temporary data folder, a log that remembers what it was told, and an optional trace file.</summary>
public sealed class StoreFixture : IDisposable
{
    private readonly List<Trace> _traces = new();

    public StoreFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "cargotown-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        DataDir = Path.Combine(Root, "data");
        Log = new Log { Output = TextWriter.Null, MinimumLevel = LogLevel.Debug };
        Log.Written += (level, message) => Lines.Add((level, message));
    }

    public string Root { get; }

    /// <summary>Not created: the store must make it.</summary>
    public string DataDir { get; }

    public string StorePath => Path.Combine(DataDir, ProgressStore.FileName);

    public string TracePath => Path.Combine(Root, "trace.jsonl");

    public Log Log { get; }

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public int Count(LogLevel level) => Lines.Count(l => l.Level == level);

    public ProgressStore Open(TimeProvider? clock = null, bool traced = false, string? path = null)
    {
        var trace = new Trace(traced ? TracePath : null, () => 7, () => 0f);
        _traces.Add(trace);
        return ProgressStore.Open(path ?? StorePath, Log, trace, clock);
    }

    /// <summary>Closes the traces and returns the lines written to the trace file.</summary>
    public string[] TraceLines()
    {
        foreach (var t in _traces) t.Dispose();
        return File.Exists(TracePath) ? File.ReadAllLines(TracePath) : Array.Empty<string>();
    }

    public void WriteStoreFile(string content)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(StorePath, content);
    }

    public void Dispose()
    {
        foreach (var t in _traces) t.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A clock that always says the same instant.</summary>
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
