namespace CargoTown.Engine.Device;

/// <summary>
/// The window's mode and windowed size as the game asks for them. The game calls
/// <see cref="Request"/>; the window host carries the request out before its next frame and reports
/// what it got through <see cref="Applied"/>. Headless there is no window, so a request is simply
/// taken as granted: the game's logic (a settings screen, a countdown) runs the same either way.
/// </summary>
public sealed class WindowControl
{
    public const int MinWidth = 320;
    public const int MinHeight = 240;
    public const int MaxSide = 16384;

    /// <summary>Settings keys of the remembered window: the settings screen writes them, the window host reads them at start.</summary>
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";
    public const string ModeKey = "window.mode";

    /// <summary>Window sizes a player can pick; the monitor may rule out the larger ones.</summary>
    public static readonly (int Width, int Height)[] CommonSizes =
    {
        (960, 640), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440),
    };

    public WindowControl(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public WindowMode Mode { get; private set; } = WindowMode.Windowed;

    /// <summary>The anti-aliasing the game asks for; the window host draws with it from the next frame.</summary>
    public AntiAliasing AntiAliasing { get; set; }

    /// <summary>What the window drew its last frame with (<see cref="AntiAliasing"/> with Auto decided); Off headless.</summary>
    public AntiAliasing AntiAliasingInUse { get; set; } = AntiAliasing.Off;

    /// <summary>Size of the window when it is windowed, pixels.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Set by the window host; false headless, where requests are granted at once.</summary>
    public bool HasWindow { get; set; }

    /// <summary>A change the window host has still to carry out.</summary>
    public (WindowMode Mode, int Width, int Height)? Pending { get; private set; }

    public static bool IsSane(int width, int height) =>
        width >= MinWidth && height >= MinHeight && width <= MaxSide && height <= MaxSide;

    /// <summary>Asks for a mode and a windowed size; a size no window can have keeps the current one.</summary>
    public void Request(WindowMode mode, int width, int height)
    {
        if (!IsSane(width, height))
        {
            width = Width;
            height = Height;
        }
        if (!HasWindow)
        {
            Applied(mode, width, height);
            return;
        }
        Pending = (mode, width, height);
    }

    /// <summary>The window host took the pending request (or changed the window itself, for F11).</summary>
    public void Applied(WindowMode mode, int width, int height)
    {
        Pending = null;
        Mode = mode;
        if (IsSane(width, height))
        {
            Width = width;
            Height = height;
        }
    }

    /// <summary>The window host's claim on the pending request.</summary>
    public bool TryTake(out (WindowMode Mode, int Width, int Height) request)
    {
        if (Pending is { } p)
        {
            request = p;
            return true;
        }
        request = default;
        return false;
    }
}
