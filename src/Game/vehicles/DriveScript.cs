using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The cargo truck's drive model, on the truck's body (the object with the rigid body). Once per
/// frame it applies the chosen centre of mass, casts the ground ray that tells the level controller
/// which stop the truck stands on, reads the speed off the reference wheel, and turns the visible
/// wheels.
///
/// On a truck that carries the platform's <see cref="WheeledVehicle"/> (every truck of the game)
/// its inputs follow that vehicle's controls — whoever drives it, keyboard, pad, fingers or the
/// autopilot: <see cref="steer"/> is the angle on the front wheels, <see cref="accelerator"/> the
/// pedal (negative backing up), the brake and tail lights follow the vehicle's brakes. The wheels
/// are the vehicle's alone to write. Without one, the model turns its inputs — as the scene gives
/// them — into wheel torques itself.
///
/// The ground ray starts at the rigid body's position as the physics keeps it — the centre of
/// mass — because the truck's origin sits at road level, where a ray would start inside the road
/// or a stop's flat volume and skip it.
/// </summary>
public sealed class DriveScript : Component
{
    public const float PowerPerOverhead = 5f;
    public const float GroundRayLength = 60f;

    /// <summary>The steered wheels.</summary>
    public List<WheelCollider> frontWheels = new();
    /// <summary>The driven wheels: they take the motor torque.</summary>
    public List<WheelCollider> powerWheels = new();
    /// <summary>All wheels in a fixed order; entry 1 is the reference wheel for the speed.</summary>
    public List<WheelCollider> wheels = new();
    /// <summary>The wheel meshes; entries 0 and 1 are the steered front ones, the rest spin.</summary>
    public List<GameObject> visibleWheels = new();
    /// <summary>The trailer's wheels (may be empty).</summary>
    public List<WheelCollider> trailerWheelsCollider = new();
    /// <summary>Shown while braking (may be unset).</summary>
    public GameObject? tailLights;
    /// <summary>Declared for the scene; the truck shows no reverse light.</summary>
    public GameObject? reverseLights;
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

    private RaycastHit _hit;

    /// <summary>Centre of mass while driving, body space.</summary>
    public Vector3 centerOfMass_;
    /// <summary>Centre of mass while braking, body space.</summary>
    public Vector3 centerOfMass_brake;

    private Vector3 _centerOfMass;

    /// <summary>The level controller that hears of the stops the truck stands on.</summary>
    public LevelController? levelScript;
    /// <summary>The object that carries the level controller.</summary>
    public GameObject? level;

    private Rigidbody? _body;
    private WheeledVehicle? _vehicle;

    /// <summary>What the last ground ray met, if anything.</summary>
    public GameObject? GroundObject { get; private set; }

    /// <summary>The centre of mass the next frame applies.</summary>
    public Vector3 ChosenCenterOfMass => _centerOfMass;

    protected override void Start()
    {
        if (level is not null) levelScript = level.GetComponent<LevelController>();
        _centerOfMass = centerOfMass_;
        _body = GetComponent<Rigidbody>();
        _vehicle = GetComponent<WheeledVehicle>();
        if (_vehicle is null) DriveWheels.Steer(frontWheels, 0f);
        // The tail lights come lit from the prefab (so that they are built at load): out until the first brake.
        else if (brake <= 0f) releaseBreak();
    }

    protected override void Update()
    {
        // 1. The centre chosen last frame.
        if (_body is not null) _body.centerOfMass = _centerOfMass;

        // 2. What the truck stands on.
        GroundRay();

        if (_vehicle is { } vehicle)
        {
            // 3. The vehicle's controls, as it applies them.
            DriveWheels.Follow(vehicle, ref steer, ref accelerator, out var braking);
            power = accelerator * enginePower * engineStart;
            if (braking && brake <= 0f) applyBreak();
            else if (!braking && brake > 0f) releaseBreak();
            _centerOfMass = brake > 0f ? centerOfMass_brake : centerOfMass_;
        }
        else
        {
            // 3. Throttle, steering, then brake or drive, from the inputs as they are.
            power = accelerator * enginePower * engineStart;
            DriveWheels.Steer(frontWheels, steer);
            if (brake > 0f)
            {
                _centerOfMass = centerOfMass_brake;
                for (var i = 0; i < frontWheels.Count; i++) frontWheels[i].brakeTorque = brake * 0.5f;
                for (var i = 0; i < powerWheels.Count; i++) powerWheels[i].brakeTorque = brake;
                for (var i = 0; i < trailerWheelsCollider.Count; i++) trailerWheelsCollider[i].brakeTorque = brake;
            }
            else
            {
                _centerOfMass = centerOfMass_;
                for (var i = 0; i < frontWheels.Count; i++) frontWheels[i].brakeTorque = 0f;
                for (var i = 0; i < wheels.Count; i++) wheels[i].brakeTorque = 0f;
                for (var i = 0; i < powerWheels.Count; i++) powerWheels[i].motorTorque = power;
                for (var i = 0; i < trailerWheelsCollider.Count; i++) trailerWheelsCollider[i].brakeTorque = 0f;
            }
        }

        // 4. Speed off the reference wheel.
        busSpeed = GetCollider(1).Rpm;

        // 5. Trailer wheels help when backing up (the vehicle drives its own wheels).
        if (busSpeed < 0f && _vehicle is null)
        {
            for (var i = 0; i < trailerWheelsCollider.Count; i++) trailerWheelsCollider[i].motorTorque = power * 0.25f;
        }

        // 6. Visible wheels: the front two show the steering, the others spin with the speed.
        DriveWheels.ShowSteerAndSpin(visibleWheels, steer, busSpeed, Time.DeltaTime);
    }

    private void GroundRay()
    {
        var t = Transform;
        var origin = _body is not null ? DriveRays.Origin(_body) : t.Position;
        if (!Physics.Raycast(origin, -t.Up, out _hit, GroundRayLength, PhysicsLayers.DefaultRaycastLayers))
        {
            GroundObject = null;
            return;
        }
        var ground = _hit.GameObject;
        GroundObject = ground;
        if (ground.CompareTag("startPosition") || ground.CompareTag("startPosition1"))
        {
            if (levelScript is not null) levelScript.isStartDone = true;
        }
        else if (ground.CompareTag("endPosition") || ground.CompareTag("endPosition1") || ground.CompareTag("endPosition2"))
        {
            levelScript?.enableNextObjective();
        }
        else if (ground.CompareTag("gasStation"))
        {
            if (levelScript is not null)
            {
                levelScript.isFuelComplete = true;
                levelScript.enableNextObjective();
            }
        }
        else if (ground.CompareTag("repairShop"))
        {
            if (levelScript is not null) levelScript.isRepairDone = true;
        }
        else if (ground.CompareTag("sleepingPosition"))
        {
            if (levelScript is not null) levelScript.isSleepDone = true;
        }
    }

    /// <summary>Brakes with the body's mass × <see cref="brakeValue"/> and shows the tail lights.</summary>
    public void applyBreak()
    {
        brake = DriveWheels.BrakeTorque(_body, this, brakeValue);
        tailLights?.SetActive(true);
    }

    /// <summary>Releases the brake and hides the tail lights.</summary>
    public void releaseBreak()
    {
        brake = 0f;
        tailLights?.SetActive(false);
    }

    private WheelCollider GetCollider(int n) => wheels[n];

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
