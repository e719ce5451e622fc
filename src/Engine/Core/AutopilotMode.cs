namespace CargoTown.Engine.Core;

/// <summary>How the autopilot works the truck's controls, when it drives.</summary>
public enum AutopilotMode
{
    /// <summary>It sets the vehicle's controls directly, as exact analog values.</summary>
    Drive,

    /// <summary>It presses the player's bound driving keys through the input layer, with a person's reaction time.</summary>
    Keys,

    /// <summary>It moves the bound stick and triggers of a gamepad through the input layer, with a person's reaction time.</summary>
    Pad,

    /// <summary>It presses only the on-screen controls of a phone, with fingers through the input layer's touches.</summary>
    Touch,
}
