using System.Numerics;
using CargoTown.Engine.Input;

namespace CargoTown.Game.Menus;

/// <summary>
/// The press that <see cref="MenuFocus"/> makes on the focused button: the pointer goes there, is
/// pressed for two frames and released on the third, as a click would. Every screen's buttons
/// then act exactly as they do for the mouse (a press for the pause menu, a release over the same
/// button for the others), and a dialog over a button blocks it the same way.
/// </summary>
internal sealed class FocusTap : IInputSource
{
    private int _frames;
    private Vector2 _at;

    /// <summary>True from the request until the frame of the release has been reported.</summary>
    public bool Busy => _frames > 0;

    /// <summary>Presses at <paramref name="at"/> (pixels from the bottom-left) from the next frame on.</summary>
    public void Press(Vector2 at)
    {
        _at = at;
        _frames = 3;
    }

    public void Cancel() => _frames = 0;

    public void Poll(InputFrame frame)
    {
        if (_frames == 0) return;
        frame.MousePosition = _at;
        if (_frames > 1) frame.PressMouseButton(0);
        _frames--;
    }
}
