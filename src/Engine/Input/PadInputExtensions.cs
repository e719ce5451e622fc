namespace CargoTown.Engine.Input;

public static class PadInputExtensions
{
    /// <summary>
    /// The gamepad button <paramref name="pad"/> stands for; false for a trigger, a stick direction
    /// or none.
    /// </summary>
    public static bool IsButton(this PadInput pad, out GamepadButton button)
    {
        button = (GamepadButton)((int)pad - (int)PadInput.South);
        return pad >= PadInput.South && pad <= PadInput.RightStick;
    }
}
