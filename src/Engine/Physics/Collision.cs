using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Physics;

/// <summary>
/// A contact as one side sees it: the other collider and object, and where and how hard they
/// met. The engine reuses these objects: read what you need in the callback, do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other object's collider (the first of its colliders that touched).</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The collider of this side that touched.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's rigid body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>This side's velocity minus the other's, just before the step that made the contact, m/s.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>A contact point in world space.</summary>
    public Vector3 ContactPoint { get; internal set; }

    /// <summary>Unit normal at the contact, pointing from the other object toward this one.</summary>
    public Vector3 ContactNormal { get; internal set; }

    /// <summary>The normal impulse the solver applied in the last step, N·s (0 on exit).</summary>
    public float Impulse { get; internal set; }
}
