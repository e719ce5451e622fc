using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Physics;

/// <summary>
/// The platform's truck physics on a vehicle body. Once a frame the controls stage hands it one
/// <see cref="VehicleControls"/> value — from its <see cref="Driver"/> when one is set (an
/// autopilot, a freeze, a replay), else from the player's devices when <see cref="useInputAxes"/>
/// — and right before every physics step it turns that value, and only that value, into steering,
/// motor and brake torques on its wheels. It is the only writer of those wheels.
///
/// Drive force min(<see cref="maxDriveForce"/>, <see cref="maxPower"/> / speed) fading to nothing
/// at <see cref="topSpeed"/>; brakes split front/rear; reverse from a stand or a crawl while
/// holding back; the steering turns toward where the driver points it at the vehicle's own rates,
/// its lock shrinking with speed; aerodynamic drag. Reports its speed and engine revs.
/// </summary>
public sealed class WheeledVehicle : Component, IPhysicsStepHook, ISpeedometer
{
    private const float Kmh = 3.6f;

    /// <summary>The vehicle's wheels; empty: every wheel collider below this object.</summary>
    public List<WheelCollider> wheels = new();

    /// <summary>Its on-screen controls; unset: the component on this object, if any.</summary>
    public VehicleTouchControls? touchControls;

    /// <summary>Whether the player's keyboard, gamepad and on-screen controls drive it (when no <see cref="Driver"/> is set).</summary>
    public bool useInputAxes = true;

    /// <summary>N at the tyres.</summary>
    public float maxDriveForce = 7_000f;

    /// <summary>W: above a few m/s the drive force is this power over the speed.</summary>
    public float maxPower = 45_000f;

    /// <summary>km/h where the governor has taken all drive away (it starts fading 10 km/h below).</summary>
    public float topSpeed = 90f;

    /// <summary>km/h, backward.</summary>
    public float maxReverseSpeed = 20f;

    /// <summary>
    /// km/h: holding back below this forward speed (a walking pace) backs up at once instead of
    /// braking, and throttle below it backing up drives forward at once.
    /// </summary>
    public float reverseBelowSpeed = 5f;

    /// <summary>Share of the drive force available in reverse.</summary>
    public float reverseDriveShare = 0.6f;

    /// <summary>N, all wheels together, at full brake.</summary>
    public float brakeForce = 14_000f;

    /// <summary>Share of the braking on the front wheels.</summary>
    public float frontBrakeShare = 0.6f;

    /// <summary>Degrees at standstill; the lock shrinks as 1 / (1 + speed / <see cref="steerFalloffSpeed"/>).</summary>
    public float maxSteerAngle = 35f;

    /// <summary>m/s: the speed at which the lock is down to half.</summary>
    public float steerFalloffSpeed = 12f;

    /// <summary>Seconds from centre to full lock while the driver holds the wheel hard over.</summary>
    public float steerTime = 0.3f;

    /// <summary>Seconds from full lock back to centre once the driver lets go.</summary>
    public float centreTime = 0.25f;

    /// <summary>Aerodynamic drag, N per (m/s)².</summary>
    public float dragCoefficient = 1.44f;

    public bool frontWheelDrive;
    public bool rearWheelDrive = true;

    public float idleRpm = 800f;
    public float maxRpm = 5_500f;

    /// <summary>Upper speed of each gear, km/h; the revs climb through each band.</summary>
    public float[] gearSpeeds = { 18f, 35f, 55f, 75f, 120f };

    private Rigidbody? _body;
    private readonly List<WheelCollider> _front = new();
    private readonly List<WheelCollider> _rear = new();
    private readonly List<WheelCollider> _driven = new();
    private VehicleControls _controls;
    private float _steerShare;
    private float _steer;
    private float _lock;
    private float _revs;

    /// <summary>While set, it drives the vehicle instead of the player (an autopilot, a freeze, a replay).</summary>
    public IVehicleDriver? Driver { get; set; }

    /// <summary>
    /// N on top of the drive force while the driver gives throttle (or backs up): a short boost
    /// that the game turns on and off (a nitro). The governor still fades it out at the top speed.
    /// </summary>
    public float ExtraDriveForce { get; set; }

    /// <summary>This frame's controls, as the controls stage took them from the driver or the player.</summary>
    public VehicleControls Controls => _controls;

    /// <summary>Speed over the ground, km/h, never negative.</summary>
    public float CurrentSpeed { get; private set; }

    /// <summary>Speed along the vehicle's nose, m/s (negative backing up).</summary>
    public float ForwardSpeed { get; private set; }

    float ISpeedometer.SpeedKmh => CurrentSpeed;

    float ISpeedometer.ForwardKmh => ForwardSpeed * Kmh;

    public bool IsReversing { get; private set; }

    /// <summary>How hard the brakes were on in the last step, 0 … 1 (the hand brake is 1).</summary>
    public float BrakeShare { get; private set; }

    /// <summary>1 … gears forward, −1 reverse.</summary>
    public int Gear { get; private set; } = 1;

    /// <summary>Engine revs 0 (idle) … 1 (red line), for the engine sound's pitch.</summary>
    public float Revs => _revs;

    public float Rpm => idleRpm + _revs * (maxRpm - idleRpm);

    /// <summary>The steering angle last written to the front wheels, degrees.</summary>
    public float SteerAngle => _steer;

    /// <summary>The full lock at the speed of the last step, degrees.</summary>
    public float SteerLock => _lock;

    /// <summary>Where the steering stands, −1 (full left lock) … 1 (full right lock).</summary>
    public float SteerShare => _steerShare;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>() ?? GameObject.GetComponentInParent<Rigidbody>();
        if (_body is not null)
        {
            // The player's vehicle: never asleep, and swept so that walls cannot be skipped.
            _body.canSleep = false;
            _body.continuousCollision = true;
        }
        touchControls ??= GetComponent<VehicleTouchControls>();
    }

    protected override void OnEnable()
    {
        if (wheels.Count == 0) GameObject.GetComponentsInChildren(wheels, includeInactive: true);
        Sort();
        _controls = VehicleControls.None;
        Runtime.Driving.Add(this);
        Physics.AddStepHook(this);
    }

    protected override void OnDisable()
    {
        Runtime.Driving.Remove(this);
        Physics.RemoveStepHook(this);
        _controls = VehicleControls.None;
    }

    /// <summary>The controls stage's one write a frame.</summary>
    internal void TakeControls(in VehicleControls controls) => _controls = controls;

    /// <summary>Front wheels steer and take most of the braking; which ones drive is set by the drive flags.</summary>
    private void Sort()
    {
        _front.Clear();
        _rear.Clear();
        _driven.Clear();
        if (_body is null) return;
        var bodyTransform = _body.Transform;
        var com = _body.centerOfMass.Z;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w is null) continue;
            var local = Vector3.Transform(w.Transform.Position - bodyTransform.Position, Quaternion.Inverse(bodyTransform.Rotation));
            var front = local.Z > com;
            (front ? _front : _rear).Add(w);
            if ((front && frontWheelDrive) || (!front && rearWheelDrive)) _driven.Add(w);
        }
    }

    void IPhysicsStepHook.BeforePhysicsStep(float dt)
    {
        var body = _body?.Body;
        if (body is null || !IsActiveAndEnabled) return;

        var jb = body.Body;
        Vector3 velocity = jb.Velocity;
        var forwardAxis = Vector3.Transform(Vector3.UnitZ, (Quaternion)jb.Orientation);
        var forward = Vector3.Dot(velocity, forwardAxis);
        ForwardSpeed = forward;
        CurrentSpeed = new Vector2(velocity.X, velocity.Z).Length() * Kmh;

        // Gear: holding back from a stand or a crawl backs up at once; throttle from a stand or a
        // crawl backwards drives forward at once. Faster than that the other pedal brakes.
        var c = _controls;
        var crawl = MathF.Max(0.1f, reverseBelowSpeed / Kmh);
        if (!IsReversing && c.Back > 0.1f && c.Throttle < 0.1f && forward < crawl) IsReversing = true;
        else if (IsReversing && c.Throttle > 0.1f && forward > -crawl) IsReversing = false;

        float drive, brake;
        var speed = MathF.Abs(forward);
        if (!IsReversing)
        {
            drive = c.Throttle * DriveForce(speed, topSpeed / Kmh);
            // Still rolling back after the change to forward: the brakes help the drive stop it.
            brake = forward < -0.1f ? c.Throttle : c.Back;
        }
        else
        {
            drive = -c.Back * reverseDriveShare * DriveForce(speed, maxReverseSpeed / Kmh);
            brake = forward > 0.1f ? c.Back : c.Throttle;
        }
        if (c.Handbrake) brake = 1f;
        brake = Math.Clamp(brake, 0f, 1f);
        BrakeShare = brake;

        Steer(c.Steer, speed, dt);

        var perDriven = _driven.Count > 0 ? drive / _driven.Count : 0f;
        var frontBrake = _front.Count > 0 ? brake * brakeForce * frontBrakeShare / _front.Count : 0f;
        var rearBrake = _rear.Count > 0 ? brake * brakeForce * (1f - frontBrakeShare) / _rear.Count : 0f;
        for (var i = 0; i < _front.Count; i++) Write(_front[i], _steer, frontBrake);
        for (var i = 0; i < _rear.Count; i++) Write(_rear[i], 0f, rearBrake);
        for (var i = 0; i < _driven.Count; i++) _driven[i].motorTorque = perDriven * _driven[i].radius;

        if (dragCoefficient > 0f && velocity.LengthSquared() > 1e-6f)
        {
            Jitter2.LinearMath.JVector push = -dragCoefficient * velocity.Length() * velocity * dt;
            jb.ApplyImpulse(push);
        }

        UpdateRevs(speed, c.Throttle + (IsReversing ? c.Back : 0f), dt);
    }

    /// <summary>
    /// Turns the steering toward where the driver points it: outward at full lock per
    /// <see cref="steerTime"/>, back toward the centre (and through it) at full lock per
    /// <see cref="centreTime"/>. The share of lock is what is kept, so the angle shrinks with speed.
    /// </summary>
    private void Steer(float wanted, float speed, float dt)
    {
        var target = Math.Clamp(float.IsNaN(wanted) ? 0f : wanted, -1f, 1f);
        var share = _steerShare;
        if (share != 0f && (target * share < 0f || MathF.Abs(target) < MathF.Abs(share)))
        {
            // Back toward the centre first; a wheel thrown the other way turns out from there.
            var toward = target * share < 0f ? 0f : target;
            share = MathUtil.MoveTowards(share, toward, dt / MathF.Max(0.01f, centreTime));
        }
        else share = MathUtil.MoveTowards(share, target, dt / MathF.Max(0.01f, steerTime));
        _steerShare = share;
        _lock = maxSteerAngle / (1f + speed / MathF.Max(0.1f, steerFalloffSpeed));
        _steer = share * _lock;
    }

    private static void Write(WheelCollider w, float steer, float brakeForce)
    {
        w.steerAngle = steer;
        w.motorTorque = 0f;
        w.brakeTorque = brakeForce * w.radius;
    }

    /// <summary>Full force at low speed, then constant power, fading to nothing over the last 10 km/h below the limit.</summary>
    private float DriveForce(float speed, float limit)
    {
        var force = MathF.Min(maxDriveForce, maxPower / MathF.Max(speed, 0.1f)) + MathF.Max(0f, ExtraDriveForce);
        var fade = 10f / Kmh;
        var governor = Math.Clamp((limit - speed) / fade, 0f, 1f);
        return force * governor;
    }

    private void UpdateRevs(float speed, float load, float dt)
    {
        var kmh = speed * Kmh;
        var gear = 0;
        var low = 0f;
        var bands = gearSpeeds is { Length: > 0 } ? gearSpeeds : DefaultBands;
        while (gear < bands.Length - 1 && kmh > bands[gear])
        {
            low = bands[gear];
            gear++;
        }
        var high = MathF.Max(low + 1f, bands[gear]);
        var inBand = Math.Clamp((kmh - low) / (high - low), 0f, 1f);
        Gear = IsReversing ? -1 : gear + 1;
        // Off the throttle the engine drops toward idle; on it, it climbs through the gear.
        var target = Math.Clamp(0.25f * Math.Clamp(load, 0f, 1f) + 0.75f * inBand * (0.4f + 0.6f * Math.Clamp(load, 0f, 1f)), 0f, 1f);
        _revs = MathUtil.MoveTowards(_revs, target, 2.5f * dt);
    }

    private static readonly float[] DefaultBands = { 120f };
}
