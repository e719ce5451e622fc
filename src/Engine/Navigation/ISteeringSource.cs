namespace CargoTown.Engine.Navigation;

/// <summary>
/// Something that wants to drive a vehicle: a vehicle controller polls it once per frame (or per
/// physics step) and turns the two values into steering and wheel torques.
/// </summary>
public interface ISteeringSource
{
    /// <summary>True while the source wants the vehicle driven; otherwise leave the controls to others.</summary>
    bool IsSteering { get; }

    /// <summary>−1 full left … 0 straight … +1 full right.</summary>
    float DesiredSteer { get; }

    /// <summary>
    /// −1 … +1 along the vehicle's forward axis: positive drives forward, negative brakes while the
    /// vehicle rolls forward and reverses once it stands or rolls back.
    /// </summary>
    float DesiredThrottle { get; }
}
