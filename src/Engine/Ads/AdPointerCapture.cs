using System.Numerics;
using CargoTown.Engine.Input;

namespace CargoTown.Engine.Ads;

/// <summary>
/// Takes the pointer (mouse button, touches) and the back control (Esc and Backspace, the pad's
/// B, or what the player bound it to) away from the game while a full-screen ad is up, the way an
/// ad that opens over the app owns the screen; the back control closes the card. The hand-over
/// happens only while the pointer is up, so the game never sees a press start under the ad or
/// a release it did not press. Keys and pad buttons are the card's too while it is up, and any
/// still held when it goes (the back key or B that closed it, Enter held through it) stay the
/// card's until they are let go: the screen under the card never sees a press the player made
/// for the card. It is the input's final source, polled after all others, so no source added
/// later slips a press past the card.
/// </summary>
internal sealed class AdPointerCapture : IInputSource
{
    private readonly LocalAdService _service;
    private bool _adOwnsPointer;
    private bool _wasDown;
    private bool _backWasDown;
    // Keys and pad buttons pressed while a card was up and not let go since.
    private readonly bool[] _swallowedKeys = new bool[InputFrame.KeySlots];
    private readonly bool[] _swallowedPad = new bool[14];
    private bool _swallowing;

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
        if (showing || _swallowing) Swallow(frame, showing);
    }

    /// <summary>True while a key or pad button held since a card is kept from the game.</summary>
    public bool Swallowing => _swallowing;

    private void Swallow(InputFrame frame, bool showing)
    {
        var any = Take(frame.Keys, _swallowedKeys, showing);
        any |= Take(frame.PadButtons, _swallowedPad, showing);
        _swallowing = any;
    }

    // While the card is up every press is its own; afterwards a press it owned stays hidden until
    // the first frame it is up. True when something is still held back.
    private static bool Take(bool[] down, bool[] swallowed, bool showing)
    {
        var any = false;
        var n = Math.Min(down.Length, swallowed.Length);
        for (var i = 0; i < n; i++)
        {
            if (down[i])
            {
                if (showing) swallowed[i] = true;
                if (!swallowed[i]) continue;
                down[i] = false;
                any = true;
            }
            else
            {
                swallowed[i] = false;
            }
        }
        return any;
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
}
