using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// What the game's drive models have in common, whichever vehicle they drive: the fields a scene
/// sets on each of them (their names are the scene format), the two centres of mass the brake
/// switches between, applied one frame late, the motor torque worked out from the throttle, the
/// engine and its power, the brake torque of the body, and the speed read off the reference wheel.
/// Each model writes its own wheels; see <see cref="SteeredDriveModel"/> and
/// <see cref="SimpleDriveScript"/>.
/// </summary>
public abstract class DriveModel : Component
{
    /// <summary>One wheel revolution per minute turns a mesh this many degrees a second.</summary>
    public const float DegreesPerSecondPerRpm = 6f;

    /// <summary>All wheels in a fixed order; entry 1 is the reference wheel for the speed.</summary>
    public List<WheelCollider> wheels = new();
    /// <summary>The wheel meshes, in the order the model turns them.</summary>
    public List<GameObject> visibleWheels = new();
    /// <summary>Motor torque at full throttle.</summary>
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

    /// <summary>The vehicle's rigid body (on the same object), or null without one.</summary>
    protected Rigidbody? Body { get; private set; }

    /// <summary>The centre of mass the next frame applies.</summary>
    public Vector3 ChosenCenterOfMass => _centerOfMass;

    protected override void Start()
    {
        _centerOfMass = centerOfMass_;
        Body = GetComponent<Rigidbody>();
    }

    /// <summary>Puts the centre chosen last frame on the body: a frame's choice shows in the next one's physics.</summary>
    protected void ApplyChosenCenterOfMass()
    {
        if (Body is not null) Body.centerOfMass = _centerOfMass;
    }

    /// <summary>Chooses the braking centre while the brake is on, the driving one else.</summary>
    protected void ChooseCenterOfMass(bool braking) => _centerOfMass = braking ? centerOfMass_brake : centerOfMass_;

    /// <summary>The motor torque from the throttle, the power and the engine.</summary>
    protected void WorkOutPower() => power = accelerator * enginePower * engineStart;

    /// <summary>The speed off the reference wheel.</summary>
    protected void ReadSpeed() => busSpeed = wheels[1].Rpm;

    /// <summary>Brakes with the body's mass × <see cref="brakeValue"/> and lights the brake lights, where there are any.</summary>
    public void applyBreak()
    {
        brake = (Body?.mass ?? GetComponent<Rigidbody>()?.mass ?? 0f) * brakeValue;
        ShowBrakeLights(true);
    }

    /// <summary>Releases the brake and puts the brake lights out.</summary>
    public void releaseBreak()
    {
        brake = 0f;
        ShowBrakeLights(false);
    }

    /// <summary>Shows or hides the model's brake lights; a model without any has nothing to do.</summary>
    protected virtual void ShowBrakeLights(bool lit)
    {
    }
}
