using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Physics;

/// <summary>
/// Makes its object a simulated body: gravity, contacts, forces. The colliders on the object and
/// on its children (down to a child with a rigid body of its own) are its shape.
///
/// The fields are read before every physics step, so a script may change any of them at any
/// time: <see cref="centerOfMass"/>, <see cref="mass"/>, <see cref="isKinematic"/> and the rest
/// take effect at the next step. <see cref="velocity"/> and <see cref="angularVelocity"/> hold the
/// body's state after the last step; writing them sets the body's velocity for the next one.
/// A kinematic body follows its transform and pushes what it meets; a dynamic body writes its
/// pose to its transform after every step, and moving its transform teleports it.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Kilograms.</summary>
    public float mass = 1f;

    /// <summary>Centre of mass in the object's local space (its transform's origin by default).</summary>
    public Vector3 centerOfMass;

    public bool isKinematic;

    public bool useGravity = true;

    /// <summary>Linear drag: the fraction of velocity lost per second (roughly).</summary>
    public float drag;

    /// <summary>Angular drag: the fraction of spin lost per second (roughly).</summary>
    public float angularDrag = 0.05f;

    /// <summary>Metres per second, world space, of the centre of mass.</summary>
    public Vector3 velocity;

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 angularVelocity;

    public RigidbodyConstraints constraints;

    /// <summary>Draw the body between physics steps instead of at the last step's pose (smoother at high frame rates).</summary>
    public bool interpolate;

    /// <summary>Sweep fast motion so that thin walls cannot be skipped between steps.</summary>
    public bool continuousCollision;

    /// <summary>A body that may not sleep keeps being simulated when it is still (the player's vehicle).</summary>
    public bool canSleep = true;

    // State of the physics world.
    internal int Id;
    internal bool Live;
    internal bool Pending;
    internal PhysicsBody? Body;
    internal readonly List<WheelCollider> Wheels = new();
    internal readonly List<Collider> Colliders = new();
    internal bool MassDirty;

    // Values last handed to Jitter, to notice what a script changed.
    internal float AppliedMass;
    internal Vector3 AppliedComOffset;
    internal bool AppliedKinematic;
    internal bool AppliedGravity;
    internal RigidbodyConstraints AppliedConstraints;
    internal bool AppliedContinuous;
    internal bool AppliedCanSleep;
    internal Vector3 SyncedVelocity;
    internal Vector3 SyncedAngularVelocity;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal Vector3 PreviousPosition;
    internal Quaternion PreviousRotation;
    internal bool HasPrevious;

    // Forces for the next step, and impulses not yet handed over.
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 PendingImpulse;
    internal Vector3 PendingAngularImpulse;

    /// <summary>The centre of mass in world space, as of the last physics step.</summary>
    public Vector3 WorldCenterOfMass => Body is null ? Transform.TransformPoint(centerOfMass) : (Vector3)Body.Body.Position;

    /// <summary>True while the body rests and is not simulated.</summary>
    public bool IsSleeping => Body is not null && !Body.Body.IsActive && !isKinematic;

    /// <summary>Pushes the body. Forces and accelerations act over the next physics step; impulses and velocity changes at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * mass; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            default: PendingImpulse += force * mass; break;
        }
    }

    /// <summary>A force at a world point: it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position)) return;
        var arm = position - WorldCenterOfMass;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>Turns the body about a world axis (N·m, or N·m·s for impulses).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration: PendingTorque += torque; break;
            default: PendingAngularImpulse += torque; break;
        }
    }

    /// <summary>The velocity of a world point fixed to the body, m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Lets the body rest until something touches it.</summary>
    public void Sleep() => Body?.Body.SetActivationState(false);

    public void WakeUp() => Body?.Body.SetActivationState(true);

    protected override void OnEnable() => Physics.RigidbodyEnabled(this);

    protected override void OnDisable() => Physics.RigidbodyDisabled(this);

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
