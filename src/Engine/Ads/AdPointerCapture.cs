using System.Numerics;
using CargoTown.Engine.Input;

namespace CargoTown.Engine.Ads;

/// <summary>
/// Takes the pointer (mouse button, touches) and the back control (Esc and Backspace, the pad's
/// B, or what the player bound it to) away from the game while a full-screen ad is up, the way an
/// ad that opens over the app owns the screen; the back control closes the card. The hand-over
/// happens only while the pointer is up, so the game never sees a press start under the ad or
/// a release it did not press. Polled last of all input sources, the service moves it to the end
/// of the list every frame.
/// </summary>
internal sealed class AdPointerCapture : IInputSource
{
    private readonly LocalAdService _service;
    private bool _adOwnsPointer;
    private bool _wasDown;
    private bool _backWasDown;

    public AdPointerCapture(LocalAdService service) { _service = service; }

    /// <summary>True while the ad has the pointer: the game sees no buttons and no touches.</summary>
    public bool AdOwnsPointer => _adOwnsPointer;

    /// <summary>Pointer position, pixels from the bottom-left.</summary>
    public Vector2 Pointer { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PressedThisFrame { get; private set; }

    public bool ReleasedThisFrame { get; private set; }

    public bool BackPressedThisFrame { get; private set; }

    public void Poll(InputFrame frame)
    {
        var down = frame.Buttons[0];
        var pointer = frame.MousePosition;
        for (var i = 0; i < frame.RawTouchCount; i++)
        {
            var t = frame.RawTouches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            down = true;
            pointer = t.Position;
            break;
        }

        var showing = _service.IsShowingFullScreen;
        if (!down && !_wasDown) _adOwnsPointer = showing;

        PointerDown = down;
        Pointer = pointer;
        PressedThisFrame = _adOwnsPointer && down && !_wasDown;
        ReleasedThisFrame = _adOwnsPointer && !down && _wasDown;
        _wasDown = down;

        var back = _service.Runtime.Input.Bindings[InputBindings.Back];
        var backDown = BackHeld(frame, back);
        BackPressedThisFrame = showing && backDown && !_backWasDown;
        _backWasDown = backDown;

        if (_adOwnsPointer)
        {
            Array.Clear(frame.Buttons);
            frame.RawTouchCount = 0;
        }
        if (showing) HideBack(frame, back);
    }

    private static bool BackHeld(InputFrame frame, InputAction back)
    {
        for (var s = 0; s < InputAction.Slots; s++)
        {
            if (frame.IsKeyPressed(back.Key(s))) return true;
            if (frame.HasGamepad && back.Pad(s).IsButton(out var b) && frame.PadButtons[(int)b]) return true;
        }
        return false;
    }

    private static void HideBack(InputFrame frame, InputAction back)
    {
        for (var s = 0; s < InputAction.Slots; s++)
        {
            var key = (int)back.Key(s);
            if (key > 0 && key < InputFrame.KeySlots) frame.Keys[key] = false;
            if (back.Pad(s).IsButton(out var b)) frame.PadButtons[(int)b] = false;
        }
    }
}
