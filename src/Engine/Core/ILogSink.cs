namespace CargoTown.Engine.Core;

/// <summary>A second home for log lines beside the console (the log file). Must not block the caller.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
