namespace CargoTown.Engine.Device;

/// <summary>How the game's window covers the screen.</summary>
public enum WindowMode
{
    Windowed,
    /// <summary>A window without a frame the size of the monitor; works on every X server.</summary>
    Borderless,
    /// <summary>The monitor's own full-screen mode.</summary>
    Fullscreen,
}
