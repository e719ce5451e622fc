using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CargoTown.Engine.Core;
using Raylib_cs;

namespace CargoTown.Engine.Hosting;

/// <summary>
/// Sends raylib's log lines into ours: its chatty information lines at debug level, its warnings
/// and errors as such. Raylib keeps one log callback for the whole process and passes it no
/// context, so the log it writes to has to be process-wide too; only the window host sets it,
/// for as long as its window is open.
/// </summary>
internal static unsafe class WindowLog
{
    private static Log? _target;
    private static GraphicsInfo? _graphics;

    public static void Attach(Log log, GraphicsInfo? graphics = null)
    {
        _target = log;
        _graphics = graphics;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&Write);
    }

    public static void Detach()
    {
        _target = null;
        _graphics = null;
    }

    internal static LogLevel LevelOf(int raylibLevel) => (TraceLogLevel)raylibLevel switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Debug,
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        var log = _target;
        if (log is null) return;
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            _graphics?.Observe(message);
            log.Write(LevelOf(level), "raylib: " + message);
        }
        catch (Exception)
        {
            // An exception must not unwind into native code; a lost log line is the lesser harm.
        }
    }
}
