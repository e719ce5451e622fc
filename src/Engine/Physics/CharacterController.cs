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

    /// <summary>
    /// Moves by <paramref name="motion"/> (metres, world space) as far as the world lets it: across
    /// first, sliding along walls and stepping up ledges, then up or down, stopping on what it meets.
    /// </summary>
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

            var remaining = new Vector3(motion.X, 0f, motion.Z);
            var triedStep = false;
            for (var iteration = 0; iteration < 4 && remaining.LengthSquared() > 1e-12f; iteration++)
            {
                var length = remaining.Length();
                if (!Sweep(world, position, remaining, r, half, mask, out var travel, out var normal))
                {
                    position += remaining;
                    break;
                }
                position += remaining / length * travel;
                var rest = remaining * (1f - travel / length);
                if (normal.Y >= walkable)
                {
                    // Walking up a gentle slope: carry on along it.
                    flags |= CollisionFlags.Below;
                    remaining = rest - normal * Vector3.Dot(rest, normal);
                    continue;
                }
                flags |= CollisionFlags.Sides;
                if (!triedStep && IsGrounded && stepOffset > 0f)
                {
                    triedStep = true;
                    if (TryStep(world, ref position, rest, r, half, mask)) break;
                }
                // Slide along the wall, but never up it.
                var across = new Vector3(normal.X, 0f, normal.Z);
                if (across.LengthSquared() < 1e-8f) break;
                across = Vector3.Normalize(across);
                remaining = rest - across * Vector3.Dot(rest, across);
            }

            var vertical = new Vector3(0f, motion.Y, 0f);
            if (vertical.Y != 0f && Sweep(world, position, vertical, r, half, mask, out var fall, out _))
            {
                position += Vector3.Normalize(vertical) * fall;
                flags |= vertical.Y < 0f ? CollisionFlags.Below : CollisionFlags.Above;
            }
            else
            {
                position += vertical;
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

    /// <summary>
    /// Sweeps a capsule one skin thinner than the real one, a skin further than asked: it stops a
    /// skin short of what it meets, so that the next sweep never starts inside a surface.
    /// </summary>
    private bool Sweep(PhysicsWorld world, Vector3 from, Vector3 motion, float r, float half, int mask, out float travel, out Vector3 normal)
    {
        var length = motion.Length();
        travel = length;
        normal = Vector3.Zero;
        if (length < 1e-7f) return false;
        var skin = Math.Clamp(skinWidth, 0.001f, r * 0.5f);
        var reach = motion / length * (length + skin);
        if (!world.SweepCapsule(from + center, r - skin, half, reach, this, mask, out var fraction, out normal, out _)) return false;
        travel = Math.Clamp(fraction * (length + skin) - skin, 0f, length);
        return true;
    }

    /// <summary>Up by the step offset, across, and back down onto whatever is there (a ledge's edge will do).</summary>
    private bool TryStep(PhysicsWorld world, ref Vector3 position, Vector3 across, float r, float half, int mask)
    {
        if (across.LengthSquared() < 1e-10f) return false;
        Sweep(world, position, new Vector3(0f, stepOffset, 0f), r, half, mask, out var climbed, out _);
        if (climbed <= 1e-4f) return false;
        var raised = position + new Vector3(0f, climbed, 0f);
        if (Sweep(world, raised, across, r, half, mask, out var forward, out _) && forward < across.Length() * 0.5f) return false;
        var moved = raised + Vector3.Normalize(across) * MathF.Min(forward, across.Length());
        if (!Sweep(world, moved, new Vector3(0f, -(climbed + 0.02f), 0f), r, half, mask, out var fall, out var ground)) return false;
        if (ground.Y < 0.1f || fall >= climbed) return false;
        position = moved + new Vector3(0f, -fall, 0f);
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
