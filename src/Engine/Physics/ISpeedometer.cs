namespace CargoTown.Engine.Physics;

/// <summary>
/// A component that knows how fast its object goes. The truck's vehicle component implements it,
/// and the game's run trace reads it for the once-a-second truck line.
/// </summary>
public interface ISpeedometer
{
    /// <summary>Current speed, km/h, never negative.</summary>
    float SpeedKmh { get; }

    /// <summary>Speed along the nose, km/h: negative while backing up.</summary>
    float ForwardKmh { get; }
}
