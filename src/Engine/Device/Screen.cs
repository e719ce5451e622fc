
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Device;

public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}

/// <summary>
/// The screen the game draws to, in pixels. The window host keeps it in step with the window;
/// headless it keeps the size it was made with. The display resolution is the monitor's mode.
///
/// Strips along the top and bottom edge can be taken by something that is not the game (a
/// banner ad has its own strip): <see cref="SafeArea"/> is what is left, and it is where the
/// cameras draw, the GUI lays out and the screen-fitting helpers fit. <see cref="Version"/>
/// changes whenever the size or the safe area does, so a layout knows when to redo itself.
/// </summary>
public sealed class Screen
{
    public Screen(int width, int height)
    {
        Resize(width, height);
        DisplayWidth = width;
        DisplayHeight = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Width of the display's current resolution (the monitor), pixels.</summary>
    public int DisplayWidth { get; private set; }
    public int DisplayHeight { get; private set; }

    /// <summary>Requested orientation. A desktop accepts the request and keeps its window as it is.</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    public float Aspect => (float)Width / Height;

    /// <summary>Pixels taken off the top of the screen for the game (a top banner's strip).</summary>
    public int ReservedTop { get; private set; }

    /// <summary>Pixels taken off the bottom of the screen for the game (a bottom banner's strip).</summary>
    public int ReservedBottom { get; private set; }

    /// <summary>
    /// The part of the screen the game has to itself, pixels from the TOP-left: the whole screen
    /// less the reserved strips. Never less than a quarter of the height, so a layout always has
    /// room.
    /// </summary>
    public Rect SafeArea
    {
        get
        {
            var (top, bottom) = ClampedReserve();
            return new Rect(0f, top, Width, Height - top - bottom);
        }
    }

    /// <summary>Width over height of <see cref="SafeArea"/>.</summary>
    public float SafeAspect
    {
        get
        {
            var a = SafeArea;
            return a.Width / a.Height;
        }
    }

    /// <summary>Changes each time the size or the safe area changes (starts at 1).</summary>
    public int Version { get; private set; }

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>Takes strips of <paramref name="top"/> and <paramref name="bottom"/> pixels off the screen (0 gives them back).</summary>
    public void Reserve(int top, int bottom)
    {
        top = Math.Max(0, top);
        bottom = Math.Max(0, bottom);
        if (top == ReservedTop && bottom == ReservedBottom) return;
        ReservedTop = top;
        ReservedBottom = bottom;
        Version++;
    }

    private (int Top, int Bottom) ClampedReserve()
    {
        var room = Height - Math.Max(1, Height / 4);
        var top = Math.Min(ReservedTop, room);
        var bottom = Math.Min(ReservedBottom, room - top);
        return (top, bottom);
    }

    public void SetDisplay(int width, int height)
    {
        DisplayWidth = Math.Max(1, width);
        DisplayHeight = Math.Max(1, height);
    }
}
