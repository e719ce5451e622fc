using System.Numerics;
using CargoTown.Engine.Core;
using Jitter2.Collision.Shapes;

namespace CargoTown.Engine.Physics;

/// <summary>
/// An upright capsule moved by script: <see cref="Move"/> slides it along what it meets and climbs
/// steps up to <see cref="stepOffset"/>; <see cref="SimpleMove"/> adds gravity. It blocks others
/// and is seen by rays and triggers like a kinematic body, but nothing pushes it.
/// </summary>
public sealed class CharacterController : Collider
{
    /// <summary>Metres, end to end.</summary>
    public float height = 2f;

    public float radius = 0.5f;

    /// <summary>Steepest ground it stands on, degrees.</summary>
    public float slopeLimit = 45f;

    /// <summary>Tallest step it walks up, metres.</summary>
    public float stepOffset = 0.3f;

    /// <summary>Gap it keeps from surfaces, metres.</summary>
    public float skinWidth = 0.02f;

    private float _builtHeight;
    private float _builtRadius;
    private Vector3 _builtCenter;
    private float _fallSpeed;

    public bool IsGrounded { get; private set; }

    /// <summary>What the last <see cref="Move"/> ran into.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The last move divided by the frame time, m/s.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Moves by <paramref name="motion"/> (metres, world space) as far as the world lets it.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var start = Transform.Position;
        var position = start;
        var flags = CollisionFlags.None;
        if (Rigidbody.IsFinite(motion))
        {
            var world = Physics;
            var mask = world.GetLayerCollisionMask(GameObject.Layer);
            var r = MathF.Max(0.01f, radius);
            var half = MathF.Max(0f, height * 0.5f - r);
            var walkable = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * MathUtil.Deg2Rad);
            var remaining = motion;
            var triedStep = false;
            for (var iteration = 0; iteration < 4 && remaining.LengthSquared() > 1e-12f; iteration++)
            {
                if (!world.SweepCapsule(position + center, r, half, remaining, this, mask, out var fraction, out var normal, out _))
                {
                    position += remaining;
                    break;
                }
                var length = remaining.Length();
                var travel = MathF.Max(0f, fraction * length - skinWidth);
                position += remaining / length * travel;
                var rest = remaining * (1f - travel / length);

                if (normal.Y >= walkable) flags |= CollisionFlags.Below;
                else if (normal.Y < -0.5f) flags |= CollisionFlags.Above;
                else
                {
                    flags |= CollisionFlags.Sides;
                    var across = new Vector3(rest.X, 0f, rest.Z);
                    if (!triedStep && IsGrounded && stepOffset > 0f && across.LengthSquared() > 1e-8f)
                    {
                        triedStep = true;
                        if (TryStep(world, ref position, across, r, half, mask, walkable))
                        {
                            flags |= CollisionFlags.Below;
                            remaining = new Vector3(0f, MathF.Min(0f, rest.Y), 0f);
                            continue;
                        }
                    }
                }
                remaining = rest - normal * Vector3.Dot(rest, normal);
            }
        }
        Transform.Position = position;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        var dt = Time.DeltaTime;
        Velocity = dt > 0f ? (position - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>
    /// Walks at <paramref name="speed"/> (m/s; its height is ignored) for this frame, falling with
    /// gravity when there is no ground. Returns whether it stands on ground.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Time.DeltaTime;
        // Pressed lightly onto the ground while standing, so that the ground is felt every frame.
        _fallSpeed = IsGrounded ? -1f : _fallSpeed + Physics.Gravity.Y * dt;
        Move(new Vector3(speed.X * dt, _fallSpeed * dt, speed.Z * dt));
        if (IsGrounded) _fallSpeed = -1f;
        else if ((CollisionFlags & CollisionFlags.Above) != 0 && _fallSpeed > 0f) _fallSpeed = 0f;
        return IsGrounded;
    }

    private bool TryStep(PhysicsWorld world, ref Vector3 position, Vector3 across, float r, float half, int mask, float walkable)
    {
        var lift = new Vector3(0f, stepOffset, 0f);
        var climbed = stepOffset;
        if (world.SweepCapsule(position + center, r, half, lift, this, mask, out var up, out _, out _))
        {
            climbed = MathF.Max(0f, up * stepOffset - skinWidth);
        }
        var raised = position + new Vector3(0f, climbed, 0f);
        if (world.SweepCapsule(raised + center, r, half, across, this, mask, out _, out _, out _)) return false;
        var moved = raised + across;
        var drop = new Vector3(0f, -(climbed + 2f * skinWidth), 0f);
        if (!world.SweepCapsule(moved + center, r, half, drop, this, mask, out var down, out var ground, out _)) return false;
        if (ground.Y < walkable) return false;
        position = moved + new Vector3(0f, MathF.Min(0f, -(down * drop.Length() - skinWidth)), 0f);
        return true;
    }

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var r = AtLeast(radius, 0.01f);
        var straight = MathF.Max(0f, height - 2f * r);
        RigidBodyShape shape = straight > 1e-4f ? new CapsuleShape(r, straight) : new SphereShape(r);
        into.Add(Place(shape, position, rotation, center, Quaternion.Identity));
    }

    internal override bool ShapeChanged() => height != _builtHeight || radius != _builtRadius || center != _builtCenter;

    internal override void RememberShape()
    {
        _builtHeight = height;
        _builtRadius = radius;
        _builtCenter = center;
    }
}
