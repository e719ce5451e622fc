namespace CargoTown.Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine's log. Lines go to standard error so that standard output stays free for tools
/// that read the program's output. Messages logged with <see cref="Once"/> appear a single time per
/// key, which is how missing objects and unsupported features report themselves without flooding.
/// </summary>
public sealed class Log
{
    private readonly HashSet<string> _once = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Receives every line that passes the level filter; tests hook it to read the log.</summary>
    public event Action<LogLevel, string>? Written;

    public TextWriter Output { get; set; } = Console.Error;

    /// <summary>
    /// Also receives every line at <see cref="SinkLevel"/> or above, whatever the console shows:
    /// the log file keeps the debug lines that explain a crash.
    /// </summary>
    public ILogSink? Sink { get; set; }

    public LogLevel SinkLevel { get; set; } = LogLevel.Debug;

    public void Write(LogLevel level, string message)
    {
        var sink = Sink;
        if (sink is not null && level >= SinkLevel) sink.Write(level, message);
        if (level < MinimumLevel) return;
        lock (_gate)
        {
            Output.WriteLine($"[{LevelName(level)}] {message}");
        }
        Written?.Invoke(level, message);
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs <paramref name="message"/> the first time <paramref name="key"/> is seen.</summary>
    public void Once(LogLevel level, string key, string message)
    {
        lock (_gate)
        {
            if (!_once.Add(key)) return;
        }
        Write(level, message);
    }

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}
