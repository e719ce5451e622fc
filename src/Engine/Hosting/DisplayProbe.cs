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

    /// <summary>True when a window can be opened; otherwise <paramref name="problem"/> says why not.</summary>
    public static bool CanOpenWindow(out string problem)
    {
        problem = "";
        // Only the X11 desktops need the check; elsewhere raylib reports failure on its own.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                problem = string.IsNullOrEmpty(display)
                    ? "DISPLAY is not set, so there is no X display to open a window on"
                    : $"the X display '{display}' cannot be opened";
                return false;
            }
            XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = $"the X11 client library ({X11}) is not installed";
            return false;
        }
    }
}
