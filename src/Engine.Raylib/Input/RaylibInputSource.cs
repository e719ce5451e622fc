/*
 * Copies the current state of the input devices into the InputFrame that Poll is given,
 * translating Raylib's key, button and axis names into the engine's own. Two static tables of
 * pairs drive the translation: Poll walks them, asks Raylib about the second half of each pair and
 * reports the first half when it is held. Keyboard and mouse are read before the gamepad, whose
 * part is skipped when none is connected. The class keeps no state between polls, so telling a
 * fresh press from a held one is left to whoever reads the frames.
 */
using System.Numerics;
using Raylib_cs;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace CargoTown.Engine.Input;

/// <summary>
/// The window's keyboard, mouse and first gamepad, read through Raylib. Only poll it while a
/// window is open (Raylib's input lives in the window). Raylib reports the pointer from the top
/// left; it is flipped here to the engine's bottom-left origin.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private const int Pad = 0;

    /// <summary>
    /// Built once, when the type is initialised. A key without a pair here never reaches a frame.
    /// </summary>
    private static readonly (KeyCode Ours, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>
    /// Face buttons are paired by position, not by the label printed on them. The analog triggers
    /// have no entry because Poll reports them as axes; LeftTrigger1 and RightTrigger1 are the
    /// shoulder buttons above them.
    /// </summary>
    private static readonly (GamepadButton Ours, RlButton Raylib)[] ButtonMap =
    {
        (GamepadButton.South, RlButton.RightFaceDown),
        (GamepadButton.East, RlButton.RightFaceRight),
        (GamepadButton.West, RlButton.RightFaceLeft),
        (GamepadButton.North, RlButton.RightFaceUp),
        (GamepadButton.DpadUp, RlButton.LeftFaceUp),
        (GamepadButton.DpadDown, RlButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RlButton.LeftFaceLeft),
        (GamepadButton.DpadRight, RlButton.LeftFaceRight),
        (GamepadButton.LeftShoulder, RlButton.LeftTrigger1),
        (GamepadButton.RightShoulder, RlButton.RightTrigger1),
        (GamepadButton.Back, RlButton.MiddleLeft),
        (GamepadButton.Start, RlButton.MiddleRight),
        (GamepadButton.LeftStick, RlButton.LeftThumb),
        (GamepadButton.RightStick, RlButton.RightThumb),
    };

    /// <summary>
    /// Only adds what is held and never reports a release, so presses or a HasGamepad left over in
    /// a reused frame are not cleared here.
    /// </summary>
    public void Poll(InputFrame frame)
    {
        for (var i = 0; i < KeyMap.Length; i++)
        {
            if (Raylib.IsKeyDown(KeyMap[i].Raylib)) frame.PressKey(KeyMap[i].Ours);
        }

        var mouse = Raylib.GetMousePosition();
        // With a window 720 high, a pointer 700 from the top becomes 20 from the bottom. The
        // height is read on each poll, so a resized window still flips correctly.
        frame.MousePosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        // Readers of the frame depend on these numbers: 0 is left, 1 right, 2 middle.
        if (Raylib.IsMouseButtonDown(MouseButton.Left)) frame.PressMouseButton(0);
        if (Raylib.IsMouseButtonDown(MouseButton.Right)) frame.PressMouseButton(1);
        if (Raylib.IsMouseButtonDown(MouseButton.Middle)) frame.PressMouseButton(2);
        frame.ScrollDelta = Raylib.GetMouseWheelMoveV();

        // Leaves HasGamepad and the axes as the frame had them, so anything not about the gamepad
        // must come before this line.
        if (!Raylib.IsGamepadAvailable(Pad)) return;
        frame.HasGamepad = true;
        // Raylib's stick y grows downward and its triggers rest at −1.
        frame.SetGamepadAxis(GamepadAxis.LeftStickX, Raylib.GetGamepadAxisMovement(Pad, RlAxis.LeftX));
        // Negated so that up is positive: a stick pushed fully up reads −1 and is stored as 1.
        frame.SetGamepadAxis(GamepadAxis.LeftStickY, -Raylib.GetGamepadAxisMovement(Pad, RlAxis.LeftY));
        frame.SetGamepadAxis(GamepadAxis.RightStickX, Raylib.GetGamepadAxisMovement(Pad, RlAxis.RightX));
        frame.SetGamepadAxis(GamepadAxis.RightStickY, -Raylib.GetGamepadAxisMovement(Pad, RlAxis.RightY));
        frame.SetGamepadAxis(GamepadAxis.LeftTrigger, Trigger(Raylib.GetGamepadAxisMovement(Pad, RlAxis.LeftTrigger)));
        frame.SetGamepadAxis(GamepadAxis.RightTrigger, Trigger(Raylib.GetGamepadAxisMovement(Pad, RlAxis.RightTrigger)));
        for (var i = 0; i < ButtonMap.Length; i++)
        {
            if (Raylib.IsGamepadButtonDown(Pad, ButtonMap[i].Raylib)) frame.PressGamepadButton(ButtonMap[i].Ours);
        }
    }

    /// <summary>
    /// Maps −1..1 onto 0..1: −1 gives 0, 0 gives 0.5 and 1 gives 1. The clamp catches readings
    /// slightly out of range, so −1.02 gives 0 rather than −0.01.
    /// </summary>
    private static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Pause, KeyboardKey.Pause),
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
        };
        // Raylib numbers letters, digits and function keys in runs, like we do.
        for (var i = 0; i < 26; i++) map.Add(((KeyCode)((int)KeyCode.A + i), (KeyboardKey)((int)KeyboardKey.A + i)));
        // Each run needs consecutive values in both enums: i = 3 pairs Alpha0 + 3 with Zero + 3. A
        // gap in either would pair the wrong keys silently, since enum casts are not checked.
        for (var i = 0; i < 10; i++)
        {
            map.Add(((KeyCode)((int)KeyCode.Alpha0 + i), (KeyboardKey)((int)KeyboardKey.Zero + i)));
            map.Add(((KeyCode)((int)KeyCode.Keypad0 + i), (KeyboardKey)((int)KeyboardKey.Kp0 + i)));
        }
        for (var i = 0; i < 12; i++) map.Add(((KeyCode)((int)KeyCode.F1 + i), (KeyboardKey)((int)KeyboardKey.F1 + i)));
        // 34 listed pairs, 26 letters, 20 digits and 12 function keys make 92, the number of keys
        // Poll tests on each call.
        return map.ToArray();
    }
}
