using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// What the game's drive models share: writing one value to a list of wheels, the brake torque of
/// a body, following the platform vehicle's controls, and turning the wheel meshes.
/// </summary>
internal static class DriveWheels
{
    /// <summary>Degrees to radians as the wheel meshes have always used it.</summary>
    public const float MeshDeg2Rad = 0.017453292f;

    /// <summary>One wheel revolution per minute turns a mesh this many degrees a second.</summary>
    public const float DegreesPerSecondPerRpm = 6f;

    public static void Steer(List<WheelCollider> wheels, float angle)
    {
        for (var i = 0; i < wheels.Count; i++) wheels[i].steerAngle = angle;
    }

    public static void Brake(List<WheelCollider> wheels, float torque)
    {
        for (var i = 0; i < wheels.Count; i++) wheels[i].brakeTorque = torque;
    }

    public static void Motor(List<WheelCollider> wheels, float torque)
    {
        for (var i = 0; i < wheels.Count; i++) wheels[i].motorTorque = torque;
    }

    /// <summary>The brake torque of a body of <paramref name="body"/>'s mass: mass × <paramref name="brakeValue"/>.</summary>
    public static float BrakeTorque(Rigidbody? body, Component owner, float brakeValue) =>
        (body?.mass ?? owner.GetComponent<Rigidbody>()?.mass ?? 0f) * brakeValue;

    /// <summary>
    /// A drive model's inputs as its <paramref name="vehicle"/> applies its controls: the steering
    /// angle in force, the pedal (negative backing up) and whether its brakes are on.
    /// </summary>
    public static void Follow(WheeledVehicle vehicle, ref float steer, ref float accelerator, out bool braking)
    {
        var c = vehicle.Controls;
        steer = vehicle.SteerAngle;
        accelerator = vehicle.IsReversing ? -c.Back : c.Throttle;
        braking = vehicle.BrakeShare > 0.05f;
    }

    /// <summary>The two front meshes show the steering (yaw only); the others spin at <paramref name="rpm"/>.</summary>
    public static void ShowSteerAndSpin(List<GameObject> meshes, float steer, float rpm, float dt)
    {
        var yaw = Quaternion.CreateFromYawPitchRoll(steer * MeshDeg2Rad, 0f, 0f);
        meshes[0].Transform.LocalRotation = yaw;
        meshes[1].Transform.LocalRotation = yaw;
        var turn = rpm * DegreesPerSecondPerRpm * dt;
        for (var i = 2; i < meshes.Count; i++) meshes[i].Transform.Rotate(new Vector3(turn, 0f, 0f));
    }
}
