using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Physics;

/// <summary>What a ray met: the point, the surface normal there, the distance and the collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>Unit surface normal at <see cref="Point"/>, facing the ray's origin side.</summary>
    public Vector3 Normal;

    /// <summary>Metres from the ray's origin.</summary>
    public float Distance;

    public Collider Collider;

    public readonly Transform Transform => Collider.Transform;

    public readonly GameObject GameObject => Collider.GameObject;

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public override readonly string ToString() =>
        Collider is null ? "no hit" : $"hit '{Collider.GameObject.Name}' at {Distance:0.###} m";
}
