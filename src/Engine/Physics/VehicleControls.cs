namespace CargoTown.Engine.Physics;

/// <summary>
/// What a driver asks of a vehicle in one frame: steering −1 (left) … 1 (right), throttle 0 … 1,
/// back 0 … 1 (brakes while rolling forward, reverses from a stand or a crawl), the hand brake, and
/// <see cref="Reset"/>, true in the one frame the driver asks to be put back on the road.
/// The steering is where the driver points the wheel; the vehicle turns toward it at its own rates.
/// </summary>
public readonly record struct VehicleControls(float Steer, float Throttle, float Back, bool Handbrake, bool Reset = false)
{
    /// <summary>No steering, no pedals, no hand brake.</summary>
    public static readonly VehicleControls None;

    /// <summary>Standing on the hand brake, nothing else.</summary>
    public static readonly VehicleControls Parked = new(0f, 0f, 0f, Handbrake: true);
}
