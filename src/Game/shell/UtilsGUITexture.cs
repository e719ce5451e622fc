using CargoTown.Engine.Device;

namespace CargoTown.Game.Shell;

/// <summary>
/// Ratios between the 960 × 640 design screen and the display's current resolution (RW × RH,
/// <see cref="Screen.DisplayWidth"/> × <see cref="Screen.DisplayHeight"/>). Stateless; the
/// functions that need the display take the <see cref="Screen"/>.
/// </summary>
public static class UtilsGUITexture
{
    public const float DesignScreenWidthPixels = 960f;
    public const float DesignScreenHeightPixels = 640f;

    /// <summary>RW / 960.</summary>
    public static float getRatioOfX(Screen screen) => screen.DisplayWidth / DesignScreenWidthPixels;

    /// <summary>RH / 640.</summary>
    public static float getRatioOfY(Screen screen) => screen.DisplayHeight / DesignScreenHeightPixels;

    /// <summary>A design width as a fraction of the screen width: value / 960.</summary>
    public static float getScaledWidth(float value) => value / DesignScreenWidthPixels;

    /// <summary>A design height as a fraction of the screen height: value / 640.</summary>
    public static float getScaledHeight(float value) => value / DesignScreenHeightPixels;

    /// <summary>A screen x in pixels as a fraction of the display width: value / RW.</summary>
    public static float getScaledPositionX(float value, Screen screen) => value / screen.DisplayWidth;

    /// <summary>A screen y in pixels as a fraction of the display height: value / RH.</summary>
    public static float getScaledPositionY(float value, Screen screen) => value / screen.DisplayHeight;
}
