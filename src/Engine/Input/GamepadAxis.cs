namespace CargoTown.Engine.Input;

/// <summary>Analogue controls of a gamepad. Sticks read −1…1 (y up is positive), triggers 0…1.</summary>
public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}
