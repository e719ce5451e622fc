using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CargoTown.Engine.Hosting;

/// <summary>
/// When the X server goes away under an open window (it stopped, or the connection broke), Xlib
/// calls its I/O error handler and then ends the process itself, in the middle of a frame, with
/// nothing saved. Our handler gets there first: it runs the window's last words (save, log, report)
/// and ends the process with the crash exit code. It must not return, since Xlib would exit then.
/// </summary>
internal static unsafe class DisplayLoss
{
    private const string X11 = "libX11.so.6";

    private static Action? _lost;
    private static int _handled;

    [DllImport(X11)]
    private static extern IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    /// <summary>From now on a lost display runs <paramref name="lost"/> and exits with <paramref name="exitCode"/>.</summary>
    public static void Watch(Action lost, int exitCode)
    {
        _lost = lost;
        _exitCode = exitCode;
        try { XSetIOErrorHandler(&OnIOError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib: the window is not on X, and there is no X connection to lose.
        }
    }

    /// <summary>The window closed in the ordinary way: a late call has nothing left to save.</summary>
    public static void Stop() => _lost = null;

    private static int _exitCode = 1;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIOError(IntPtr display)
    {
        // Saving can touch X again and land here a second time: only the first call saves.
        if (Interlocked.Exchange(ref _handled, 1) == 0)
        {
            try { _lost?.Invoke(); }
            catch (Exception)
            {
                // The process is ending either way; the exit code still tells.
            }
        }
        Environment.Exit(_exitCode);
        return 0;
    }
}
