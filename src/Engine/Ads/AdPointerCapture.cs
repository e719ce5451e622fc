using System.Numerics;
using CargoTown.Engine.Input;

namespace CargoTown.Engine.Ads;

/// <summary>
/// Takes the pointer (mouse button, touches) and the back key away from the game while a
/// full-screen ad is up, the way an ad that opens over the app owns the screen. The hand-over
/// happens only while the pointer is up, so the game never sees a press start under the ad or
/// a release it did not press. Polled last of all input sources, the service moves it to the end
/// of the list every frame.
/// </summary>
internal sealed class AdPointerCapture : IInputSource
{
    private readonly LocalAdService _service;
    private bool _adOwnsPointer;
    private bool _wasDown;
    private bool _escapeWasDown;

    public AdPointerCapture(LocalAdService service) { _service = service; }

    /// <summary>True while the ad has the pointer: the game sees no buttons and no touches.</summary>
    public bool AdOwnsPointer => _adOwnsPointer;

    /// <summary>Pointer position, pixels from the bottom-left.</summary>
    public Vector2 Pointer { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PressedThisFrame { get; private set; }

    public bool ReleasedThisFrame { get; private set; }

    public bool EscapePressedThisFrame { get; private set; }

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

        var escape = frame.Keys[(int)KeyCode.Escape];
        EscapePressedThisFrame = showing && escape && !_escapeWasDown;
        _escapeWasDown = escape;

        if (_adOwnsPointer)
        {
            Array.Clear(frame.Buttons);
            frame.RawTouchCount = 0;
        }
        if (showing) frame.Keys[(int)KeyCode.Escape] = false;
    }
}
