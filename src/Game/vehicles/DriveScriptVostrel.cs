using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The drive model of the stolen car: the truck's model without a trailer, without lights and
/// without the ground ray, so the car never takes a stop of the level. Throttle, steering, the
/// two centres of mass switched by the brake, following the platform vehicle's controls (which
/// alone write its wheels), the speed off the reference wheel, the wheel meshes, the hurdle buzz
/// and the overhead power boost are the truck's.
/// </summary>
public sealed class DriveScriptVostrel : Component
{
    /// <summary>The steered wheels.</summary>
    public List<WheelCollider> frontWheels = new();
    /// <summary>The driven wheels: they take the motor torque.</summary>
    public List<WheelCollider> powerWheels = new();
    /// <summary>All wheels in a fixed order; entry 1 is the reference wheel for the speed.</summary>
    public List<WheelCollider> wheels = new();
    /// <summary>The wheel meshes; entries 0 and 1 are the steered front ones, the rest spin.</summary>
    public List<GameObject> visibleWheels = new();
    /// <summary>Motor torque at full throttle; 5 more inside each overhead volume.</summary>
    public float enginePower = 30f;
    /// <summary>Engine factor: 0 is the engine off.</summary>
    public float engineStart;
    /// <summary>Motor torque worked out this frame.</summary>
    public float power;
    /// <summary>Brake torque in force; 0 is released.</summary>
    public float brake;
    /// <summary>Brake torque per kilogram of the body.</summary>
    public float brakeValue = 0.05f;
    /// <summary>Front wheels' steering angle, degrees.</summary>
    public float steer;
    /// <summary>Steering angle at full keyboard deflection, degrees.</summary>
    public float maxSteer = 25f;
    /// <summary>The reference wheel's rotation rate, revolutions per minute, negative rolling back.</summary>
    public float busSpeed;
    /// <summary>Declared for the scene; nothing reads it.</summary>
    public bool raceOn;
    /// <summary>Throttle factor.</summary>
    public float accelerator;
    /// <summary>Declared for the scene; nothing reads it.</summary>
    public float divider = 10f;

    /// <summary>Centre of mass while driving, body space.</summary>
    public Vector3 centerOfMass_;
    /// <summary>Centre of mass while braking, body space.</summary>
    public Vector3 centerOfMass_brake;

    private Vector3 _centerOfMass;
    private Rigidbody? _body;
    private WheeledVehicle? _vehicle;

    /// <summary>The centre of mass the next frame applies.</summary>
    public Vector3 ChosenCenterOfMass => _centerOfMass;

    protected override void Start()
    {
        _centerOfMass = centerOfMass_;
        _body = GetComponent<Rigidbody>();
        _vehicle = GetComponent<WheeledVehicle>();
        if (_vehicle is null) DriveWheels.Steer(frontWheels, 0f);
    }

    protected override void Update()
    {
        // The centre chosen last frame.
        if (_body is not null) _body.centerOfMass = _centerOfMass;

        if (_vehicle is { } vehicle)
        {
            DriveWheels.Follow(vehicle, ref steer, ref accelerator, out var braking);
            power = accelerator * enginePower * engineStart;
            if (braking) applyBreak();
            else releaseBreak();
            _centerOfMass = brake > 0f ? centerOfMass_brake : centerOfMass_;
        }
        else
        {
            power = accelerator * enginePower * engineStart;
            DriveWheels.Steer(frontWheels, steer);
            if (brake > 0f)
            {
                _centerOfMass = centerOfMass_brake;
                DriveWheels.Brake(frontWheels, brake * 0.5f);
                DriveWheels.Brake(powerWheels, brake);
            }
            else
            {
                _centerOfMass = centerOfMass_;
                DriveWheels.Brake(frontWheels, 0f);
                DriveWheels.Brake(wheels, 0f);
                DriveWheels.Motor(powerWheels, power);
            }
        }

        busSpeed = GetCollider(1).Rpm;
        DriveWheels.ShowSteerAndSpin(visibleWheels, steer, busSpeed, Time.DeltaTime);
    }

    /// <summary>Brakes with the body's mass × <see cref="brakeValue"/>. The car shows no brake light.</summary>
    public void applyBreak() => brake = DriveWheels.BrakeTorque(_body, this, brakeValue);

    /// <summary>Releases the brake.</summary>
    public void releaseBreak() => brake = 0f;

    private WheelCollider GetCollider(int n) => wheels[n];

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag("Hardle")) Runtime.Device.Vibrate();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("overHead")) enginePower += DriveScript.PowerPerOverhead;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag("overHead")) enginePower -= DriveScript.PowerPerOverhead;
    }
}
