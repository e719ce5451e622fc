namespace CargoTown.Engine.Physics;

/// <summary>
/// Whoever drives a <see cref="WheeledVehicle"/> instead of the player: an autopilot, a held
/// freeze, a replay or a ghost. The controls stage asks it once a frame, after the input snapshot
/// and before the physics steps, and the vehicle's wheels take what it answers — nothing else.
/// </summary>
public interface IVehicleDriver
{
    /// <summary>This frame's controls for <paramref name="vehicle"/>.</summary>
    VehicleControls Drive(WheeledVehicle vehicle);
}
