using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Navigation;

/// <summary>
/// Turns "get to that point at this speed" into a steer and a throttle for a wheeled vehicle, in
/// the vehicle's own terms (see <see cref="ISteeringSource"/>). Pure functions of their
/// arguments, so the behaviour is testable without a vehicle.
/// </summary>
public static class VehicleSteering
{
    /// <summary>Throttle per m/s of speed error: full throttle (or brake) at 2 m/s off the wanted speed.</summary>
    public const float ThrottleGain = 0.5f;

    /// <summary>Top speed when backing up to turn towards a target behind, m/s.</summary>
    public const float ReverseSpeed = 3f;

    // Below this forward speed (m/s) a vehicle with its target behind counts as backing up, and
    // steers the other way round.
    private const float RollingForward = 0.5f;

    /// <summary>
    /// Angle in degrees, in (−180, 180], from the vehicle's heading to the direction of
    /// <paramref name="target"/>, on the ground plane: positive when the target is to the right.
    /// 0 when the target is (almost) where the vehicle is.
    /// </summary>
    public static float HeadingError(Vector3 position, Vector3 forward, Vector3 target)
    {
        var dx = target.X - position.X;
        var dz = target.Z - position.Z;
        if (dx * dx + dz * dz < 1e-8f || forward.X * forward.X + forward.Z * forward.Z < 1e-8f) return 0f;
        var heading = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        var bearing = MathF.Atan2(dx, dz) * MathUtil.Rad2Deg;
        return MathUtil.DeltaAngle(heading, bearing);
    }

    /// <summary>
    /// Steer and throttle towards <paramref name="target"/>. With the target in the front half the
    /// vehicle steers towards it (full lock at <paramref name="fullSteerAngle"/> degrees off) and
    /// holds <paramref name="wantedSpeed"/>, less the further off its heading the target is. With
    /// the target behind it brakes, then backs up with the wheels turned away from the target, which
    /// swings its nose round towards it. A wanted speed of 0 brakes to a stand.
    /// </summary>
    public static void Compute(Vector3 position, Vector3 forward, Vector3 target, float forwardSpeed,
        float wantedSpeed, float fullSteerAngle, out float steer, out float throttle)
    {
        var error = HeadingError(position, forward, target);
        wantedSpeed = MathF.Max(0f, wantedSpeed);
        float wanted;
        if (MathF.Abs(error) <= 90f)
        {
            steer = Math.Clamp(error / MathF.Max(1f, fullSteerAngle), -1f, 1f);
            wanted = wantedSpeed * MathF.Max(0.25f, MathF.Cos(error * MathUtil.Deg2Rad));
        }
        else
        {
            var side = error > 0f ? 1f : -1f;
            steer = forwardSpeed > RollingForward ? side : -side;
            wanted = -MathF.Min(wantedSpeed, ReverseSpeed);
        }
        throttle = Math.Clamp((wanted - forwardSpeed) * ThrottleGain, -1f, 1f);
    }
}
