namespace CargoTown.Engine.Physics;

/// <summary>
/// What a driver asks of a vehicle: steering −1 (left) … 1 (right), throttle 0 … 1, back 0 … 1
/// (brakes while rolling forward, reverses once stopped) and the hand brake.
/// </summary>
public readonly record struct VehicleControls(float Steer, float Throttle, float Back, bool Handbrake)
{
    public static readonly VehicleControls None = default;
}
