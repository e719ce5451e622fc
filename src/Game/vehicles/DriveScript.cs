using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The cargo truck's drive model, on the truck's body (the object with the rigid body). Once per
/// frame — not per physics step — it applies the chosen centre of mass, casts the ground ray that
/// tells the level controller which stop the truck stands on, turns throttle, steering and brake
/// into wheel torques, reads the speed off the reference wheel, and turns the visible wheels.
///
/// On the desktop host (platform 0) the keyboard drives it: "Vertical" × <see cref="enginePower"/>,
/// "Horizontal" × <see cref="maxSteer"/>, space for the brake. Elsewhere the inputs keep the values
/// the scene gives them. On a truck that also carries the platform's <see cref="WheeledVehicle"/>,
/// that component rewrites every wheel right before each physics step, so what counts of this
/// model there is the ground ray, the brake lights and the visible wheels.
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

    private RaycastHit hit;
    private int Platform;

    /// <summary>Centre of mass while driving, body space.</summary>
    public Vector3 centerOfMass_;
    /// <summary>Centre of mass while braking, body space.</summary>
    public Vector3 centerOfMass_brake;

    private Vector3 CenterOfMass;

    /// <summary>The level controller that hears of the stops the truck stands on.</summary>
    public LevelController? levelScript;
    /// <summary>The object that carries the level controller.</summary>
    public GameObject? level;

    private Rigidbody? _body;

    /// <summary>What the last ground ray met, if anything.</summary>
    public GameObject? GroundObject { get; private set; }

    /// <summary>The centre of mass the next frame applies.</summary>
    public Vector3 ChosenCenterOfMass => CenterOfMass;

    protected override void Start()
    {
        if (level is not null) levelScript = level.GetComponent<LevelController>();
        CenterOfMass = centerOfMass_;
        Platform = Runtime.Device.Platform;
        _body = GetComponent<Rigidbody>();
        for (var i = 0; i < frontWheels.Count; i++) frontWheels[i].steerAngle = 0f;
    }

    protected override void Update()
    {
        // 1. The centre chosen last frame.
        if (_body is not null) _body.centerOfMass = CenterOfMass;

        // 2. What the truck stands on.
        GroundRay();

        // 3. Throttle.
        power = accelerator * enginePower * engineStart;

        // 4. The keyboard, on the desktop host only.
        if (Platform == 0)
        {
            var input = Runtime.Input;
            power = input.GetAxis(InputState.Vertical) * enginePower;
            steer = input.GetAxis(InputState.Horizontal) * maxSteer;
            if (input.GetAction(InputBindings.Handbrake)) applyBreak();
            else releaseBreak();
        }

        // 5. Steering.
        for (var i = 0; i < frontWheels.Count; i++) frontWheels[i].steerAngle = steer;

        // 6. Brake or drive.
        if (brake > 0f)
        {
            CenterOfMass = centerOfMass_brake;
            for (var i = 0; i < frontWheels.Count; i++) frontWheels[i].brakeTorque = brake * 0.5f;
            for (var i = 0; i < powerWheels.Count; i++) powerWheels[i].brakeTorque = brake;
            for (var i = 0; i < trailerWheelsCollider.Count; i++) trailerWheelsCollider[i].brakeTorque = brake;
        }
        else
        {
            CenterOfMass = centerOfMass_;
            for (var i = 0; i < frontWheels.Count; i++) frontWheels[i].brakeTorque = 0f;
            for (var i = 0; i < wheels.Count; i++) wheels[i].brakeTorque = 0f;
            for (var i = 0; i < powerWheels.Count; i++) powerWheels[i].motorTorque = power;
            for (var i = 0; i < trailerWheelsCollider.Count; i++) trailerWheelsCollider[i].brakeTorque = 0f;
        }

        // 7. Speed off the reference wheel.
        busSpeed = GetCollider(1).Rpm;

        // 8. Trailer wheels help when backing up.
        if (busSpeed < 0f)
        {
            for (var i = 0; i < trailerWheelsCollider.Count; i++) trailerWheelsCollider[i].motorTorque = power * 0.25f;
        }

        // 9. Visible wheels: the front two show the steering, the others spin with the speed.
        var yaw = Quaternion.CreateFromYawPitchRoll(steer * 0.017453292f, 0f, 0f);
        getVisibleWheel(0).Transform.LocalRotation = yaw;
        getVisibleWheel(1).Transform.LocalRotation = yaw;
        var turn = busSpeed * 6f * Time.DeltaTime;
        for (var i = 2; i < visibleWheels.Count; i++) visibleWheels[i].Transform.Rotate(new Vector3(turn, 0f, 0f));
    }

    private void GroundRay()
    {
        var t = Transform;
        var origin = _body is not null ? DriveRays.Origin(_body) : t.Position;
        if (!Physics.Raycast(origin, -t.Up, out hit, GroundRayLength, PhysicsLayers.DefaultRaycastLayers))
        {
            GroundObject = null;
            return;
        }
        var ground = hit.GameObject;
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
        brake = (_body?.mass ?? GetComponent<Rigidbody>()?.mass ?? 0f) * brakeValue;
        tailLights?.SetActive(true);
    }

    /// <summary>Releases the brake and hides the tail lights.</summary>
    public void releaseBreak()
    {
        brake = 0f;
        tailLights?.SetActive(false);
    }

    private WheelCollider GetCollider(int n) => wheels[n];

    private GameObject getWheel(int n) => wheels[n].GameObject;

    private GameObject getVisibleWheel(int n) => visibleWheels[n];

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
