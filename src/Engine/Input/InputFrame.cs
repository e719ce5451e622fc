using System.Numerics;

namespace CargoTown.Engine.Input;

/// <summary>
/// What the input sources report for one frame, before the engine turns it into edges, touches
/// and axes. Everything but the pointer position is cleared at the start of each frame; a source
/// that holds a key reports it again every frame. Several sources write into the same frame:
/// keys and buttons are combined, and the pointer position is the last one reported.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Enough for every <see cref="KeyCode"/>.</summary>
    public const int KeySlots = 512;

    /// <summary>Left, right, middle.</summary>
    public const int MouseButtons = 3;

    public const int MaxTouches = 10;

    internal readonly bool[] Keys = new bool[KeySlots];
    internal readonly bool[] Buttons = new bool[MouseButtons];
    internal readonly float[] PadAxes = new float[6];
    internal readonly bool[] PadButtons = new bool[14];
    internal readonly Touch[] RawTouches = new Touch[MaxTouches];
    internal readonly float[] AxisOverride = new float[InputState.AxisCount];
    internal readonly bool[] AxisOverridden = new bool[InputState.AxisCount];
    internal int RawTouchCount;

    /// <summary>Pointer position, pixels from the bottom-left, y up. Kept from frame to frame.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement this frame (y: notches away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>True when a source reported a connected gamepad this frame.</summary>
    public bool HasGamepad { get; set; }

    public void PressKey(KeyCode key)
    {
        var i = (int)key;
        if (i > 0 && i < KeySlots) Keys[i] = true;
    }

    public bool IsKeyPressed(KeyCode key)
    {
        var i = (int)key;
        return i > 0 && i < KeySlots && Keys[i];
    }

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public void PressMouseButton(int button)
    {
        if (button >= 0 && button < MouseButtons) Buttons[button] = true;
    }

    public bool IsMouseButtonPressed(int button) => button >= 0 && button < MouseButtons && Buttons[button];

    public void SetGamepadAxis(GamepadAxis axis, float value) => PadAxes[(int)axis] = value;

    public void PressGamepadButton(GamepadButton button) => PadButtons[(int)button] = true;

    /// <summary>
    /// Reports a finger as the device sees it; the engine works out its movement since the last
    /// frame. Touches beyond <see cref="MaxTouches"/> are dropped.
    /// </summary>
    public void AddTouch(int fingerId, Vector2 position, TouchPhase phase)
    {
        if (RawTouchCount >= MaxTouches) return;
        RawTouches[RawTouchCount++] = new Touch(fingerId, position, Vector2.Zero, phase);
    }

    /// <summary>Holds the axis <paramref name="name"/> ("Horizontal", "Vertical") at a value this frame, whatever the keys say.</summary>
    public void OverrideAxis(string name, float value)
    {
        var index = InputState.AxisIndex(name);
        if (index < 0) throw new ArgumentException($"There is no input axis '{name}'; the axes are Horizontal and Vertical.", nameof(name));
        OverrideAxis(index, value);
    }

    internal void OverrideAxis(int index, float value)
    {
        AxisOverride[index] = Math.Clamp(value, -1f, 1f);
        AxisOverridden[index] = true;
    }

    internal void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(Buttons);
        Array.Clear(PadAxes);
        Array.Clear(PadButtons);
        Array.Clear(AxisOverridden);
        RawTouchCount = 0;
        ScrollDelta = Vector2.Zero;
        HasGamepad = false;
    }
}
