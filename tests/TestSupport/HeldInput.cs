using System.Numerics;
using CargoTown.Engine.Input;

namespace CargoTown.TestSupport;

/// <summary>
/// Input as a test sets it: keys, the mouse, fingers, a gamepad and the drive axes, held every
/// frame until changed; keys handed to <see cref="Press"/> are down for the next frame only.
/// </summary>
public sealed class HeldInput : IInputSource
{
    private readonly List<KeyCode> _pressOnce = new();

    /// <summary>Keys held as a keyboard holds them.</summary>
    public HashSet<KeyCode> Keys { get; } = new();

    /// <summary>Set: the drive axis is this value whatever the keys say.</summary>
    public float? Vertical { get; set; }

    /// <summary>Set: the steering axis is this value whatever the keys say.</summary>
    public float? Horizontal { get; set; }

    /// <summary>Where the mouse is; null leaves it where the last source put it.</summary>
    public Vector2? Mouse { get; set; }

    public bool MouseButton { get; set; }

    public List<(int Id, Vector2 Position, TouchPhase Phase)> Touches { get; } = new();

    /// <summary>A gamepad plugged in: its axes and buttons below count only then.</summary>
    public bool Pad { get; set; }

    public Dictionary<GamepadAxis, float> PadAxes { get; } = new();

    public HashSet<GamepadButton> PadButtons { get; } = new();

    /// <summary>Holds <paramref name="key"/> down, or lets it go.</summary>
    public void Hold(KeyCode key, bool down = true)
    {
        if (down) Keys.Add(key);
        else Keys.Remove(key);
    }

    /// <summary>Holds <paramref name="key"/> down for the next frame, then lets it go.</summary>
    public void Press(KeyCode key) => _pressOnce.Add(key);

    /// <summary>Lets go of every key, button, finger and axis.</summary>
    public void Release()
    {
        Keys.Clear();
        _pressOnce.Clear();
        Vertical = Horizontal = null;
        MouseButton = false;
        Touches.Clear();
        PadAxes.Clear();
        PadButtons.Clear();
    }

    public void Poll(InputFrame frame)
    {
        foreach (var key in Keys) frame.PressKey(key);
        foreach (var key in _pressOnce) frame.PressKey(key);
        _pressOnce.Clear();
        if (Vertical is { } v) frame.OverrideAxis(InputState.Vertical, v);
        if (Horizontal is { } h) frame.OverrideAxis(InputState.Horizontal, h);
        if (Mouse is { } m) frame.MousePosition = m;
        if (MouseButton) frame.PressMouseButton(0);
        foreach (var (id, position, phase) in Touches) frame.AddTouch(id, position, phase);
        if (!Pad) return;
        frame.HasGamepad = true;
        foreach (var (axis, value) in PadAxes) frame.SetGamepadAxis(axis, value);
        foreach (var button in PadButtons) frame.PressGamepadButton(button);
    }
}
