namespace CargoTown.Engine.Input;

/// <summary>
/// One thing on a gamepad that a control can be bound to: a button, a trigger, or one direction
/// of a stick. Triggers and stick directions read how far they are pushed (0…1, the stick past its
/// dead zone); buttons read 0 or 1.
/// </summary>
public enum PadInput
{
    None,
    South,
    East,
    West,
    North,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    LeftStick,
    RightStick,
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
