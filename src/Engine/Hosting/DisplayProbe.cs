using System.Runtime.InteropServices;

namespace CargoTown.Engine.Hosting;

/// <summary>
/// Asks X11 whether a display can be opened before raylib tries: raylib's window creation with
/// no display kills the process (a segmentation fault that no handler catches), so we look first
/// and explain instead.
/// </summary>
public static class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    private const string GL = "libGL.so.1";

    [DllImport(GL)]
    private static extern int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [DllImport(GL)]
    private static extern int glXQueryVersion(IntPtr display, out int major, out int minor);

    // The window library asks for GLX 1.3 (frame buffer configurations) to make its OpenGL context.
    private const int GlxMajor = 1, GlxMinor = 3;

    /// <summary>
    /// Null when the display can give the window an OpenGL context, else what is missing. Without
    /// GLX the window library's context creation kills the process instead of failing.
    /// </summary>
    private static string? GlxProblem(IntPtr handle, string? display)
    {
        var name = string.IsNullOrEmpty(display) ? "the X display" : $"the X display '{display}'";
        try
        {
            if (glXQueryExtension(handle, out _, out _) == 0)
            {
                return $"{name} has no GLX extension, so it cannot give the game an OpenGL 3.3 context " +
                       "(start the X server with GLX, or use a display that has it)";
            }
            if (glXQueryVersion(handle, out var major, out var minor) == 0 || major < GlxMajor || (major == GlxMajor && minor < GlxMinor))
            {
                return $"{name} offers GLX {major}.{minor}; the game needs GLX {GlxMajor}.{GlxMinor} or later for its OpenGL 3.3 context";
            }
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return $"the OpenGL library ({GL}) is not installed (Debian: apt-get install libgl1 libgl1-mesa-dri)";
        }
    }

    /// <summary>Tries to open the display before giving up: a busy X server now and then turns one connection away.</summary>
    private const int Attempts = 4;

    /// <summary>
    /// Opens the display, or says in <paramref name="problem"/> why it cannot be. The connection
    /// stays open until the result is disposed: hold it while raylib opens its window. An X
    /// server that has just seen a client hang up sometimes refuses the next one to connect
    /// (measured under Xvfb: about one connection in twenty right after a close, none while
    /// another stays open), and raylib's window creation does not survive that refusal.
    /// </summary>
    public static IDisposable? Open(out string problem)
    {
        problem = "";
        // Only the X11 desktops need the check; elsewhere raylib reports failure on its own.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new Connection(IntPtr.Zero);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            for (var attempt = 1; attempt <= Attempts; attempt++)
            {
                var handle = XOpenDisplay(IntPtr.Zero);
                if (handle != IntPtr.Zero)
                {
                    var glx = GlxProblem(handle, display);
                    if (glx is null) return new Connection(handle);
                    // XCloseDisplay has nothing to report (it returns 0); the connection is gone either way.
                    _ = XCloseDisplay(handle);
                    problem = glx;
                    return null;
                }
                if (string.IsNullOrEmpty(display)) break;
                Thread.Sleep(50 * attempt);
            }
            problem = string.IsNullOrEmpty(display)
                ? "DISPLAY is not set, so there is no X display to open a window on"
                : $"the X display '{display}' cannot be opened";
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = $"the X11 client library ({X11}) is not installed";
            return null;
        }
    }

    /// <summary>True when a window can be opened; otherwise <paramref name="problem"/> says why not.</summary>
    public static bool CanOpenWindow(out string problem)
    {
        using var connection = Open(out problem);
        return connection is not null;
    }

    private sealed class Connection : IDisposable
    {
        private IntPtr _handle;

        public Connection(IntPtr handle) { _handle = handle; }

        public void Dispose()
        {
            if (_handle == IntPtr.Zero) return;
            _ = XCloseDisplay(_handle);
            _handle = IntPtr.Zero;
        }
    }
}
