namespace CargoTown.Game.Vehicles;

/// <summary>
/// The drive model of the stolen car: the truck's model (<see cref="SteeredDriveModel"/>) without a
/// trailer, without lights and without the ground ray, so the car never takes a stop of the level.
/// </summary>
public sealed class DriveScriptVostrel : SteeredDriveModel
{
}
