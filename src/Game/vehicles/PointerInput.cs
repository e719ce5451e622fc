using System.Numerics;
using CargoTown.Engine.Input;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The primary pointer of a frame: the mouse on a desktop, the first finger on a phone (whose
/// touch-down and lift stand for the button going down and up).
/// </summary>
internal static class PointerInput
{
    public static void Read(InputState input, out Vector2 position, out bool down, out bool up)
    {
        if (input.TouchSupported)
        {
            if (input.TouchCount == 0)
            {
                position = default;
                down = up = false;
                return;
            }
            var touch = input.GetTouch(0);
            position = touch.Position;
            down = touch.Phase == TouchPhase.Began;
            up = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            return;
        }
        var m = input.MousePosition;
        position = new Vector2(m.X, m.Y);
        down = input.GetMouseButtonDown(0);
        up = input.GetMouseButtonUp(0);
    }
}
