using CargoTown.Engine.Device;
using CargoTown.Engine.Input;

namespace CargoTown.Game.Shell;

/// <summary>
/// Turns design-pixel values of the 800 × 480 design screen into pixels of the real screen for
/// immediate-mode drawing, and reads the device's back key.
///
/// These helpers hold no state, and the game keeps none in static fields, so each one takes
/// what it reads: the <see cref="Screen"/> (<c>Runtime.Screen</c>) or the <see cref="InputState"/>
/// (<c>Runtime.Input</c>).
/// </summary>
public static class Utils
{
    /// <summary>A horizontal design-pixel value as screen pixels: valX / 800 × 100 / 100 × W.</summary>
    public static float getX(float valX, Screen screen) => valX / 800f * 100f / 100f * screen.Width;

    /// <summary>A vertical design-pixel value as screen pixels: valY / 480 × 100 / 100 × H.</summary>
    public static float getY(float valY, Screen screen) => valY / 480f * 100f / 100f * screen.Height;

    /// <summary>Whether the back key (Esc on the desktop, key code 27) went down in this frame.</summary>
    public static bool isBackKeyPressed(InputState input) => input.GetKeyDown(KeyCode.Escape);
}
