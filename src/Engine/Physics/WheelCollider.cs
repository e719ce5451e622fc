using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Physics;

/// <summary>
/// A ray-cast wheel on a child of a vehicle's rigid body. The object's position (plus
/// <see cref="center"/>) is where the wheel's centre sits when the suspension is fully compressed;
/// it hangs up to <see cref="suspensionDistance"/> lower along the object's down axis. Whoever
/// drives the vehicle writes <see cref="steerAngle"/>, <see cref="motorTorque"/> and
/// <see cref="brakeTorque"/>; the wheel pushes the body before every physics step with its spring,
/// its damper and its tyre (a linear slip model inside a friction circle). Defaults are a
/// 1.5 t city truck's.
/// </summary>
public sealed class WheelCollider : Component
{
    public Vector3 center;

    /// <summary>Metres.</summary>
    public float radius = 0.4f;

    /// <summary>Suspension travel, metres.</summary>
    public float suspensionDistance = 0.3f;

    public JointSpring suspensionSpring = new(24_500f, 2_200f, 0f);

    /// <summary>Rebound (extension) damping as a multiple of the bump damping.</summary>
    public float reboundRatio = 1.5f;

    public WheelFrictionCurve forwardFriction = new(1f);

    public WheelFrictionCurve sidewaysFriction = new(1f);

    /// <summary>Kilograms; how quickly the wheel spins up in the air.</summary>
    public float mass = 20f;

    /// <summary>Degrees about the wheel's up axis; positive turns right.</summary>
    public float steerAngle;

    /// <summary>N·m at the axle; positive drives forward.</summary>
    public float motorTorque;

    /// <summary>N·m at the axle, never negative; it opposes the rolling.</summary>
    public float brakeTorque;

    /// <summary>Grip limit, as a multiple of the load (the friction circle).</summary>
    public float grip = 0.85f;

    /// <summary>Sideways force per radian of slip angle, as a multiple of the load.</summary>
    public float corneringStiffness = 10f;

    /// <summary>Rolling resistance as a fraction of the load.</summary>
    public float rollingResistance = 0.015f;

    /// <summary>N per metre of difference in compression between this wheel and the other one on its axle.</summary>
    public float antiRoll = 9_000f;

    /// <summary>
    /// How far down toward the ground the tyre forces act: 1 at the contact (a hard turn rolls the
    /// body over), 0 at the height of the centre of mass (no roll at all).
    /// </summary>
    public float rollInfluence = 0.4f;

    // Geometry in the body's frame, refreshed every frame from the transforms.
    internal Rigidbody? Vehicle;
    internal Vector3 MountFromOrigin;
    internal Quaternion LocalTurn = Quaternion.Identity;
    internal WheelCollider? AxlePartner;

    // State of the last step.
    internal bool Grounded;
    internal float Extension;
    internal float Compression;
    internal float HitDistance;
    internal float SpinRate;
    internal float SpinAngle;
    internal WheelHit Hit;
    internal Vector3 ImpulseOnBody;
    internal Vector3 ImpulsePoint;
    internal Vector3 SuspensionImpulse;
    internal Vector3 SuspensionPoint;
    internal Rigidbody? GroundBody;

    /// <summary>Signed rotation rate, revolutions per minute (negative when rolling backward).</summary>
    public float Rpm => SpinRate * 60f / (2f * MathF.PI);

    public bool IsGrounded => Grounded;

    /// <summary>Suspension compression, 0 fully extended … 1 fully compressed.</summary>
    public float CompressionFraction => suspensionDistance > 0f ? Compression / suspensionDistance : 0f;

    /// <summary>The ground contact of the last step; false when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Hit;
        return Grounded;
    }

    /// <summary>
    /// Where the wheel is drawn: its centre on the suspension and its turn (steering, then spin
    /// about its axle), from the vehicle's transform as it is now.
    /// </summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Vehicle is { IsAttached: true } v ? v.Transform : Transform.Parent ?? Transform;
        var local = LocalTurn;
        var mount = Vehicle is not null ? MountFromOrigin : Vector3.Transform(Transform.TransformPoint(center) - t.Position, Quaternion.Inverse(t.Rotation));
        var down = Vector3.Transform(-Vector3.UnitY, local);
        position = t.Position + Vector3.Transform(mount + down * Extension, t.Rotation);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathUtil.Deg2Rad);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
        rotation = Quaternion.Normalize(t.Rotation * local * steer * spin);
    }

    protected override void OnEnable()
    {
        Vehicle = FindVehicle();
        Vehicle?.Wheels.Add(this);
        Extension = suspensionDistance;
    }

    protected override void OnDisable()
    {
        Vehicle?.Wheels.Remove(this);
        if (AxlePartner is not null && AxlePartner.AxlePartner == this) AxlePartner.AxlePartner = null;
        AxlePartner = null;
        Vehicle = null;
        Grounded = false;
    }

    private Rigidbody? FindVehicle()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb;
        }
        return null;
    }
}
