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

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public void SetDisplay(int width, int height)
    {
        DisplayWidth = Math.Max(1, width);
        DisplayHeight = Math.Max(1, height);
    }
}
