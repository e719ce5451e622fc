namespace CargoTown.Engine.Device;

/// <summary>
/// How the window smooths the edges of what it draws. <see cref="Auto"/> leaves the choice to the
/// renderer the game finds (see <see cref="Rendering.AntiAliasingChoice.Resolve"/>).
/// </summary>
public enum AntiAliasing
{
    Auto,
    Off,
    /// <summary>Two samples a pixel.</summary>
    Msaa2,
    /// <summary>Four samples a pixel.</summary>
    Msaa4,
    /// <summary>One sample a pixel, then a pass over the finished picture that softens its steps.</summary>
    EdgeFilter,
}
