using System.Numerics;
using CargoTown.Engine.Input;

namespace CargoTown.Game.Menus;

/// <summary>
/// The primary pointer of a frame for the menus that hit-test with a ray: the mouse on a desktop,
/// the first finger on a phone, where a finger's lift stands for the button coming up.
/// </summary>
internal static class MenuPointer
{
    /// <summary>Where the pointer is (pixels from the bottom-left), and whether it went down or up in this frame.</summary>
    public static Vector2 Read(InputState input, out bool down, out bool held, out bool released)
    {
        if (input.TouchSupported)
        {
            if (input.TouchCount == 0)
            {
                down = held = released = false;
                return default;
            }
            var touch = input.GetTouch(0);
            down = touch.Phase == TouchPhase.Began;
            released = touch.Phase == TouchPhase.Ended;
            held = touch.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
            return touch.Position;
        }
        down = input.GetMouseButtonDown(0);
        held = input.GetMouseButton(0);
        released = input.GetMouseButtonUp(0);
        var m = input.MousePosition;
        return new Vector2(m.X, m.Y);
    }
}
