using System.Numerics;
using Jitter2.Dynamics;

namespace CargoTown.Engine.Physics;

/// <summary>Our record of one Jitter body; the body's <see cref="RigidBody.Tag"/> points back here.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody body, BodyRole role)
    {
        Body = body;
        Role = role;
        body.Tag = this;
    }

    public RigidBody Body { get; }

    public BodyRole Role { get; }

    /// <summary>Set for <see cref="BodyRole.Rigidbody"/>.</summary>
    public Rigidbody? Rigidbody { get; init; }

    /// <summary>Set for the single-collider roles.</summary>
    public Collider? Collider { get; init; }

    /// <summary>The collider's transform when the body was last placed (single-collider roles).</summary>
    public Matrix4x4 PlacedMatrix;

    /// <summary>The collider's world scale when its shapes were made.</summary>
    public Vector3 PlacedScale;

    /// <summary>Jitter's own sleep threshold for the body, kept for when sleeping is allowed again.</summary>
    public (float Angular, float Linear) SleepThreshold;

    /// <summary>Linear velocity when the current step began, for the relative velocity of new contacts.</summary>
    public Vector3 VelocityBeforeStep;
}
