using System.Numerics;
using CargoTown.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CargoTown.Engine.Physics;

// Keeping Jitter's bodies and our transforms and fields in step, around every physics step.
public sealed partial class PhysicsWorld
{
    /// <summary>Before a step: what scripts changed on a rigid body reaches its Jitter body.</summary>
    private static void SyncIn(Rigidbody rb, float dt, int stepsLeft)
    {
        var pb = rb.Body;
        if (pb is null) return;
        var body = pb.Body;
        var t = rb.Transform;

        if (rb.isKinematic != rb.AppliedKinematic)
        {
            rb.AppliedKinematic = rb.isKinematic;
            body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.velocity = rb.SyncedVelocity = Vector3.Zero;
            rb.angularVelocity = rb.SyncedAngularVelocity = Vector3.Zero;
            rb.HasPrevious = false;
            // A body turned dynamic starts where its transform is.
            rb.WrittenPosition = new Vector3(float.NaN);
        }
        if (rb.mass != rb.AppliedMass) UpdateMass(rb);
        if (rb.useGravity != rb.AppliedGravity)
        {
            rb.AppliedGravity = rb.useGravity;
            body.AffectedByGravity = rb.useGravity;
        }
        if (rb.constraints != rb.AppliedConstraints)
        {
            rb.AppliedConstraints = rb.constraints;
            body.AllowedMotion = MotionOf(rb.constraints);
        }
        if (rb.continuousCollision != rb.AppliedContinuous)
        {
            rb.AppliedContinuous = rb.continuousCollision;
            body.EnableCcd = rb.continuousCollision;
        }
        if (rb.canSleep != rb.AppliedCanSleep)
        {
            rb.AppliedCanSleep = rb.canSleep;
            body.DeactivationThreshold = rb.canSleep ? pb.SleepThreshold : (0f, 0f);
            if (!rb.canSleep) body.SetActivationState(true);
        }

        var offset = ComOffset(rb);
        // Moving the centre drops contacts and wakes the body: only for a real change.
        if (Vector3.DistanceSquared(offset, rb.AppliedComOffset) > 1e-10f) ShiftCenterOfMass(rb, offset);

        if (rb.isKinematic)
        {
            Follow(body, t.Position + Vector3.Transform(offset, t.Rotation), t.Rotation, dt, stepsLeft);
            pb.VelocityBeforeStep = body.Velocity;
            return;
        }

        var position = t.Position;
        var rotation = t.Rotation;
        if (position != rb.WrittenPosition || rotation != rb.WrittenRotation)
        {
            // A script moved the object: the body jumps there and keeps its velocity.
            body.Position = position + Vector3.Transform(offset, rotation);
            body.Orientation = rotation;
            rb.WrittenPosition = position;
            rb.WrittenRotation = rotation;
            rb.HasPrevious = false;
        }
        if (rb.velocity != rb.SyncedVelocity && Rigidbody.IsFinite(rb.velocity))
        {
            body.Velocity = rb.velocity;
            rb.SyncedVelocity = rb.velocity;
        }
        if (rb.angularVelocity != rb.SyncedAngularVelocity && Rigidbody.IsFinite(rb.angularVelocity))
        {
            body.AngularVelocity = rb.angularVelocity;
            rb.SyncedAngularVelocity = rb.angularVelocity;
        }
        pb.VelocityBeforeStep = body.Velocity;
        if (rb.interpolate)
        {
            rb.PreviousPosition = body.Position;
            rb.PreviousRotation = body.Orientation;
            rb.HasPrevious = true;
        }
    }

    /// <summary>Moves the centre of mass: the body's origin moves, its shapes move the other way.</summary>
    private static void ShiftCenterOfMass(Rigidbody rb, Vector3 offset)
    {
        var body = rb.Body!.Body;
        var delta = offset - rb.AppliedComOffset;
        rb.AppliedComOffset = offset;
        var rotation = (Quaternion)body.Orientation;
        var worldDelta = Vector3.Transform(delta, rotation);
        body.Position = (Vector3)body.Position + worldDelta;
        body.Velocity = (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, worldDelta);
        for (var i = 0; i < rb.Colliders.Count; i++)
        {
            var shapes = rb.Colliders[i].Shapes;
            for (var s = 0; s < shapes.Count; s++)
            {
                if (shapes[s] is ColliderShape placed) placed.Translation = (Vector3)placed.Translation - delta;
            }
        }
        UpdateMass(rb);
    }

    /// <summary>Sets a kinematic body's velocity so that it reaches the target by the frame's last step.</summary>
    private static void Follow(RigidBody body, Vector3 target, Quaternion targetRotation, float dt, int stepsLeft)
    {
        var span = dt * Math.Max(1, stepsLeft);
        var position = (Vector3)body.Position;
        var move = target - position;
        if (move.LengthSquared() > 100f * 100f)
        {
            // Far away: a teleport, not a push.
            SetPose(body, target, targetRotation);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        body.Velocity = move / span;
        var current = (Quaternion)body.Orientation;
        var turn = Quaternion.Normalize(targetRotation * Quaternion.Conjugate(current));
        if (turn.W < 0f) turn = -turn;
        var half = MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        var sinHalf = MathF.Sin(half);
        body.AngularVelocity = sinHalf < 1e-6f
            ? JVector.Zero
            : new Vector3(turn.X, turn.Y, turn.Z) / sinHalf * (2f * half / span);
    }

    /// <summary>After a frame's steps: kinematic bodies land exactly on their transforms.</summary>
    private void SettleKinematic()
    {
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            if (!rb.isKinematic || rb.Body is null) continue;
            var t = rb.Transform;
            Settle(rb.Body.Body, t.Position + Vector3.Transform(rb.AppliedComOffset, t.Rotation), t.Rotation);
        }
        for (var i = 0; i < _characters.Count; i++)
        {
            var c = _characters[i];
            if (c.Body is not null) Settle(c.Body.Body, c.Transform.Position, Quaternion.Identity);
        }
    }

    /// <summary>After a frame's steps: the trigger volumes that glided stop on their transforms.</summary>
    private void SettleGliding()
    {
        for (var i = 0; i < _gliding.Count; i++)
        {
            var c = _gliding[i];
            // A contact call in the steps may have taken the volume out of the world.
            if (!c.InWorld || c.Body is not { Role: BodyRole.Trigger } pb || c.PlacedTransform is not { } t) continue;
            var body = pb.Body;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            Settle(body, t.Position, t.Rotation);
        }
        _gliding.Clear();
    }

    /// <summary>|q·r| above this: two orientations within about 0.06° of each other.</summary>
    private const float SettledDot = 1f - 1.2e-7f;

    private static void Settle(RigidBody body, Vector3 target, Quaternion rotation)
    {
        // Setting the pose drops the body's contacts, so only do it when it drifted.
        var moved = Vector3.DistanceSquared(body.Position, target) > 1e-6f;
        // Within a twentieth of a degree counts as there: the next frame's turn starts from the
        // body's own orientation, so what is left does not add up. (A test against 1 − 1e-8 would
        // be a test against 1 in single precision, and pose every turning body every frame.)
        var turned = MathF.Abs(Quaternion.Dot(body.Orientation, rotation)) < SettledDot;
        if (moved && turned) SetPose(body, target, rotation);
        else if (moved) body.Position = target;
        else if (turned) body.Orientation = rotation;
    }

    /// <summary>
    /// Puts a body at a new position and orientation with one update of its place in the broad
    /// phase. Each of Jitter's pose setters re-files the body's shapes in the tree (and a body that
    /// moved further than the tree's margin is taken out and put back in, its neighbours searched
    /// again), so setting the two one after the other did that twice for every moved trigger and
    /// car body, every frame. The position goes straight into the body's data; the orientation
    /// setter then does the one update, with both already in place.
    /// </summary>
    internal static void SetPose(RigidBody body, Vector3 position, Quaternion rotation)
    {
        body.Data.Position = position;
        body.Orientation = rotation;
    }

    private static void FollowKinematic(CharacterController c, float dt, int stepsLeft)
    {
        if (c.Body is null) return;
        Follow(c.Body.Body, c.Transform.Position, Quaternion.Identity, dt, stepsLeft);
        c.Body.VelocityBeforeStep = c.Body.Body.Velocity;
    }

    /// <summary>Forces scripts added since the last step, and drag, as impulses for this one.</summary>
    private static void ApplyForces(Rigidbody rb, float dt)
    {
        var pb = rb.Body;
        if (pb is null || rb.isKinematic)
        {
            ClearForces(rb);
            return;
        }
        var body = pb.Body;
        if (rb.PendingForce != Vector3.Zero || rb.PendingImpulse != Vector3.Zero)
        {
            JVector impulse = rb.PendingForce * dt + rb.PendingImpulse;
            body.ApplyImpulse(impulse);
        }
        if (rb.PendingTorque != Vector3.Zero || rb.PendingAngularImpulse != Vector3.Zero)
        {
            JVector angular = rb.PendingTorque * dt + rb.PendingAngularImpulse;
            body.SetActivationState(true);
            ref var data = ref body.Data;
            var change = JVector.Transform(angular, data.InverseInertiaWorld);
            body.AngularVelocity += change;
        }
        ClearForces(rb);
        if (!body.IsActive) return;
        // Straight on the body's data: the velocity setters would keep the body from ever falling asleep.
        ref var state = ref body.Data;
        if (rb.drag > 0f) state.Velocity *= MathF.Max(0f, 1f - rb.drag * dt);
        if (rb.angularDrag > 0f) state.AngularVelocity *= MathF.Max(0f, 1f - rb.angularDrag * dt);
    }

    private static void ClearForces(Rigidbody rb)
    {
        rb.PendingForce = rb.PendingTorque = rb.PendingImpulse = rb.PendingAngularImpulse = Vector3.Zero;
    }

    /// <summary>After a step: dynamic bodies write their pose to their transforms, and every body its velocity.</summary>
    private void SyncOut(Rigidbody rb)
    {
        var pb = rb.Body;
        if (pb is null) return;
        var body = pb.Body;
        if (!Rigidbody.IsFinite(body.Position) || !Rigidbody.IsFinite(body.Velocity) || !Rigidbody.IsFinite(body.AngularVelocity))
        {
            // A blown-up body must not spread NaN through the scene: put it back where it was, at rest.
            _runtime.Log.Once(LogLevel.Warning, $"nan:{rb.Id}", $"The rigid body of '{rb.GameObject.Path}' left the numbers behind; it is put back at rest.");
            var t = rb.Transform;
            SetPose(body, t.Position + Vector3.Transform(rb.AppliedComOffset, t.Rotation), t.Rotation);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        if (!rb.isKinematic && body.IsActive)
        {
            var t = rb.Transform;
            var rotation = (Quaternion)body.Orientation;
            t.Rotation = rotation;
            t.Position = (Vector3)body.Position - Vector3.Transform(rb.AppliedComOffset, rotation);
            rb.WrittenPosition = t.Position;
            rb.WrittenRotation = t.Rotation;
        }
        rb.velocity = rb.SyncedVelocity = body.Velocity;
        rb.angularVelocity = rb.SyncedAngularVelocity = body.AngularVelocity;
    }

    /// <summary>Bodies that draw between steps take the pose part-way from the last step to this one.</summary>
    private void WriteInterpolated()
    {
        var alpha = Math.Clamp(InterpolationFraction, 0f, 1f);
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            if (!rb.interpolate || !rb.HasPrevious || rb.isKinematic || rb.Body is null) continue;
            var body = rb.Body.Body;
            if (!body.IsActive) continue;
            var rotation = Quaternion.Slerp(rb.PreviousRotation, body.Orientation, alpha);
            var position = Vector3.Lerp(rb.PreviousPosition, body.Position, alpha);
            var t = rb.Transform;
            t.Rotation = rotation;
            t.Position = position - Vector3.Transform(rb.AppliedComOffset, rotation);
            rb.WrittenPosition = t.Position;
            rb.WrittenRotation = t.Rotation;
        }
    }

    /// <summary>Once a frame: static colliders and triggers that a script moved, resized or retyped.</summary>
    /// <summary>Trigger bodies sent after their moved transforms by velocity in this frame's steps.</summary>
    private readonly List<Collider> _gliding = new();

    /// <summary>
    /// Brings the colliders without a body of their own up to date with their transforms, before a
    /// frame's <paramref name="steps"/> steps of <paramref name="dt"/>. A moved solid is put in its
    /// new place at once. A moved trigger volume — the one that rides ahead of a car, say — glides
    /// there by velocity through the steps instead, and lands exactly on its transform after them:
    /// set outright, its pose would take it out of Jitter's tree and back in, with two searches of
    /// the whole tree, every frame, where a moving box usually still fits the room its velocity
    /// gives it. In a frame with no step, nothing would carry it, so it is set outright then too.
    /// </summary>
    private void SyncStaticTransforms(float dt, int steps)
    {
        // A city has a thousand of these and nearly all of them rest: the loop reads only the
        // collider and its transform's change count for those, nothing else.
        for (var i = _placedColliders.Count - 1; i >= 0; i--)
        {
            if (i >= _placedColliders.Count) continue;
            var c = _placedColliders[i];
            if (c is CharacterController) continue;
            if (c.ShapeChanged() || c.isTrigger != c.BuiltAsTrigger && c is not MeshCollider)
            {
                Requeue(c);
                continue;
            }
            var t = c.PlacedTransform;
            if (t is null || t.Version == c.PlacedVersion) continue;
            var pb = c.Body;
            if (pb is null) continue;
            var m = t.LocalToWorldMatrix;
            c.PlacedVersion = t.Version;
            if (m == pb.PlacedMatrix) continue;
            if (t.LossyScale != pb.PlacedScale)
            {
                Requeue(c);
                continue;
            }
            pb.PlacedMatrix = m;
            if (steps > 0 && pb.Role == BodyRole.Trigger)
            {
                Follow(pb.Body, t.Position, t.Rotation, dt, steps);
                _gliding.Add(c);
            }
            else
            {
                SetPose(pb.Body, t.Position, t.Rotation);
            }
        }
        for (var r = 0; r < _rigidbodies.Count; r++)
        {
            var colliders = _rigidbodies[r].Colliders;
            for (var i = colliders.Count - 1; i >= 0; i--)
            {
                if (i >= colliders.Count) continue;
                var c = colliders[i];
                if (c.ShapeChanged() || c.isTrigger != c.BuiltAsTrigger) Requeue(c);
            }
        }
        if (_pendingColliders.Count > 0) ProcessPending();
    }
}
