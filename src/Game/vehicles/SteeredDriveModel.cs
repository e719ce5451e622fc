using CargoTown.Engine.Core;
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
        if (_vehicle is null) DriveWheels.Steer(frontWheels, 0f);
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
            DriveWheels.Follow(vehicle, ref steer, ref accelerator, out var braking);
            WorkOutPower();
            if (braking && brake <= 0f) applyBreak();
            else if (!braking && brake > 0f) releaseBreak();
            ChooseCenterOfMass(brake > 0f);
        }
        else
        {
            // Throttle, steering, then brake or drive, from the inputs as they are.
            WorkOutPower();
            DriveWheels.Steer(frontWheels, steer);
            var trailer = TrailerWheels;
            if (brake > 0f)
            {
                ChooseCenterOfMass(true);
                DriveWheels.Brake(frontWheels, brake * 0.5f);
                DriveWheels.Brake(powerWheels, brake);
                DriveWheels.Brake(trailer, brake);
            }
            else
            {
                ChooseCenterOfMass(false);
                DriveWheels.Brake(frontWheels, 0f);
                DriveWheels.Brake(wheels, 0f);
                DriveWheels.Motor(powerWheels, power);
                DriveWheels.Brake(trailer, 0f);
            }
        }

        ReadSpeed();

        // Backing up, the trailer's wheels help (the platform vehicle drives its own wheels).
        if (busSpeed < 0f && _vehicle is null) DriveWheels.Motor(TrailerWheels, power * 0.25f);

        // The front two meshes show the steering, the others spin with the speed.
        DriveWheels.ShowSteerAndSpin(visibleWheels, steer, busSpeed, Time.DeltaTime);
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
