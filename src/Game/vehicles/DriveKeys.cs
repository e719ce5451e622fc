namespace CargoTown.Game.Vehicles;

/// <summary>The driving keys a player has, as a set: the controls they are bound to, not the keys themselves.</summary>
[Flags]
public enum DriveKeys
{
    None = 0,
    SteerLeft = 1,
    SteerRight = 2,
    Accelerate = 4,
    Reverse = 8,
    Handbrake = 16,
}
