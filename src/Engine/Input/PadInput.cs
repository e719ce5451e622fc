namespace CargoTown.Engine.Input;

/// <summary>
/// One thing on a gamepad that a control can be bound to: a button, a trigger, or one direction
/// of a stick. Triggers and stick directions read how far they are pushed (0…1, the stick past its
/// dead zone); buttons read 0 or 1.
/// </summary>
public enum PadInput
{
    None,
    // Each button sits one past its GamepadButton, which IsButton counts on.
    South = GamepadButton.South + 1,
    East = GamepadButton.East + 1,
    West = GamepadButton.West + 1,
    North = GamepadButton.North + 1,
    DpadUp = GamepadButton.DpadUp + 1,
    DpadDown = GamepadButton.DpadDown + 1,
    DpadLeft = GamepadButton.DpadLeft + 1,
    DpadRight = GamepadButton.DpadRight + 1,
    LeftShoulder = GamepadButton.LeftShoulder + 1,
    RightShoulder = GamepadButton.RightShoulder + 1,
    Back = GamepadButton.Back + 1,
    Start = GamepadButton.Start + 1,
    LeftStick = GamepadButton.LeftStick + 1,
    RightStick = GamepadButton.RightStick + 1,
    LeftTrigger,
    RightTrigger,
    LeftStickLeft,
    LeftStickRight,
    LeftStickUp,
    LeftStickDown,
    RightStickLeft,
    RightStickRight,
    RightStickUp,
    RightStickDown,
}
