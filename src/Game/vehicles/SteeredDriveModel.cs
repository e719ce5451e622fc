using System.Numerics;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The drive model of a vehicle with lists of steered and driven wheels: the cargo truck
/// (<see cref="DriveScript"/>) and the stolen car (<see cref="DriveScriptVostrel"/>). Once per frame
/// it applies the chosen centre of mass, lets the model look at the ground, works out its inputs,
/// reads the speed off the reference wheel and turns the visible wheels.
///
/// On a vehicle that carries the platform's <see cref="WheeledVehicle"/> its inputs follow that
/// vehicle's controls — whoever drives it: <see cref="DriveModel.steer"/> is the angle on the front
/// wheels, <see cref="DriveModel.accelerator"/> the pedal (negative backing up), and the brake
/// follows the vehicle's brakes. The wheels are the vehicle's alone to write. Without one, the
/// model turns its inputs — as the scene gives them — into wheel torques itself. A hurdle it
/// touches buzzes the device; each overhead volume it is inside adds <see cref="PowerPerOverhead"/>
/// to the engine's power.
/// </summary>
public abstract class SteeredDriveModel : DriveModel
{
    public const float PowerPerOverhead = 5f;

    /// <summary>Degrees to radians as the wheel meshes have always used it.</summary>
    public const float MeshDeg2Rad = 0.017453292f;

    private static readonly List<WheelCollider> NoWheels = new();

    /// <summary>The steered wheels.</summary>
    public List<WheelCollider> frontWheels = new();
    /// <summary>The driven wheels: they take the motor torque.</summary>
    public List<WheelCollider> powerWheels = new();

    private WheeledVehicle? _vehicle;

    /// <summary>Wheels that brake with the driven ones and help them backing up (a trailer's); none by default.</summary>
    protected virtual List<WheelCollider> TrailerWheels => NoWheels;

    protected override void Start()
    {
        base.Start();
        _vehicle = GetComponent<WheeledVehicle>();
        if (_vehicle is null) Steer(frontWheels, 0f);
        // Brake lights come lit from a prefab (so that they are built at load): out until the first brake.
        else if (brake <= 0f) releaseBreak();
    }

    protected override void Update()
    {
        ApplyChosenCenterOfMass();
        ReadGround();

        if (_vehicle is { } vehicle)
        {
            // The vehicle's controls, as it applies them.
            var c = vehicle.Controls;
            steer = vehicle.SteerAngle;
            accelerator = vehicle.IsReversing ? -c.Back : c.Throttle;
            // Past a twentieth of the brakes the lights come on and the braking centre is chosen.
            var braking = vehicle.BrakeShare > 0.05f;
            WorkOutPower();
            if (braking && brake <= 0f) applyBreak();
            else if (!braking && brake > 0f) releaseBreak();
            ChooseCenterOfMass(brake > 0f);
        }
        else
        {
            // Throttle, steering, then brake or drive, from the inputs as they are.
            WorkOutPower();
            Steer(frontWheels, steer);
            var trailer = TrailerWheels;
            if (brake > 0f)
            {
                ChooseCenterOfMass(true);
                Brake(frontWheels, brake * 0.5f);
                Brake(powerWheels, brake);
                Brake(trailer, brake);
            }
            else
            {
                ChooseCenterOfMass(false);
                Brake(frontWheels, 0f);
                Brake(wheels, 0f);
                Motor(powerWheels, power);
                Brake(trailer, 0f);
            }
        }

        ReadSpeed();

        // Backing up, the trailer's wheels help (the platform vehicle drives its own wheels).
        if (busSpeed < 0f && _vehicle is null) Motor(TrailerWheels, power * 0.25f);

        // The front two meshes show the steering, the others spin with the speed.
        var yaw = Quaternion.CreateFromYawPitchRoll(steer * MeshDeg2Rad, 0f, 0f);
        visibleWheels[0].Transform.LocalRotation = yaw;
        visibleWheels[1].Transform.LocalRotation = yaw;
        var turn = busSpeed * DegreesPerSecondPerRpm * Time.DeltaTime;
        for (var i = 2; i < visibleWheels.Count; i++) visibleWheels[i].Transform.Rotate(new Vector3(turn, 0f, 0f));
    }

    private static void Steer(List<WheelCollider> wheels, float angle)
    {
        for (var i = 0; i < wheels.Count; i++) wheels[i].steerAngle = angle;
    }

    private static void Brake(List<WheelCollider> wheels, float torque)
    {
        for (var i = 0; i < wheels.Count; i++) wheels[i].brakeTorque = torque;
    }

    private static void Motor(List<WheelCollider> wheels, float torque)
    {
        for (var i = 0; i < wheels.Count; i++) wheels[i].motorTorque = torque;
    }

    /// <summary>What the vehicle stands on, for a model that cares; called after the centre of mass is applied.</summary>
    protected virtual void ReadGround()
    {
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag("Hardle")) Runtime.Device.Vibrate();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("overHead")) enginePower += PowerPerOverhead;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag("overHead")) enginePower -= PowerPerOverhead;
    }
}
