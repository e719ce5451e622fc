using System.Numerics;
using CargoTown.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CargoTown.Engine.Physics;

/// <summary>
/// A shape on an object. With a <see cref="Rigidbody"/> on the object or a parent it moves with
/// that body (several colliders on one body make a compound); without one it is static and
/// follows its transform only when the transform is moved. A trigger never pushes: it reports
/// what enters and leaves it. The transform's scale applies to the shape.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports overlaps instead of colliding.</summary>
    public bool isTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center;

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    // Book-keeping of the physics world.
    internal int Id;
    internal int OwnerId;
    internal bool InWorld;
    internal bool Pending;
    internal bool IsStaticRole;
    internal bool BuiltAsTrigger;
    // Whether anything on this collider's side takes trigger calls, and the component lists it was worked out from.
    internal bool HearsTriggers;
    internal long HearsTriggersVersion = -1;
    internal PhysicsBody? Body;
    /// <summary>For a collider with a body of its own: its transform, and that transform's change count when the body was placed.</summary>
    internal Transform? PlacedTransform;
    internal int PlacedVersion;
    internal readonly List<RigidBodyShape> Shapes = new();

    protected sealed override void OnEnable() => Physics.ColliderEnabled(this);

    protected sealed override void OnDisable() => Physics.ColliderDisabled(this);

    /// <summary>The nearest rigid body on this object or above it.</summary>
    internal Rigidbody? FindRigidbody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    /// <summary>
    /// Makes the Jitter shapes of this collider. <paramref name="position"/> and
    /// <paramref name="rotation"/> place the collider's own frame (its transform, unscaled) in the
    /// body's frame; <paramref name="scale"/> is the transform's world scale.
    /// </summary>
    internal abstract void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into);

    /// <summary>True when a field that shapes the collider changed since <see cref="RememberShape"/>.</summary>
    internal abstract bool ShapeChanged();

    internal abstract void RememberShape();

    /// <summary>A convex shape, placed at <paramref name="localOffset"/> (collider space, scaled) and turned by <paramref name="localTurn"/>.</summary>
    internal ColliderShape Place(RigidBodyShape shape, Vector3 position, Quaternion rotation, Vector3 localOffset, Quaternion localTurn)
    {
        var translation = position + Vector3.Transform(localOffset, rotation);
        var turn = Quaternion.Normalize(rotation * localTurn);
        return new ColliderShape(this, shape, translation, JMatrix.CreateFromQuaternion(turn));
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal static float AtLeast(float v, float min) => float.IsFinite(v) && v > min ? v : min;
}
