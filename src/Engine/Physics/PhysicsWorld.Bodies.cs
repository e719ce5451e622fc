using System.Numerics;
using CargoTown.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CargoTown.Engine.Physics;

// Bodies: which Jitter body each collider and rigid body stands for, and keeping them in step
// with the transforms and fields that scripts change.
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<Collider> _placedColliders = new();
    private readonly List<CharacterController> _characters = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Rigidbody> _pendingRigidbodies = new();
    private readonly Dictionary<ulong, Collider> _shapeColliders = new();
    private readonly List<RigidBodyShape> _newShapes = new();
    private readonly List<Collider> _scratchColliders = new();

    /// <summary>Rigid bodies in the world now.</summary>
    public int RigidbodyCount => _rigidbodies.Count;

    /// <summary>Colliders in the world now.</summary>
    public int ColliderCount { get; private set; }

    // ---- registration (from the components' enable and disable calls) ----

    internal void ColliderEnabled(Collider c)
    {
        if (c.Id == 0) c.Id = NextId();
        if (c.Pending) return;
        c.Pending = true;
        _pendingColliders.Add(c);
    }

    internal void ColliderDisabled(Collider c)
    {
        if (c.Pending)
        {
            c.Pending = false;
            _pendingColliders.Remove(c);
        }
        if (c.InWorld) RemoveCollider(c);
    }

    internal void RigidbodyEnabled(Rigidbody rb)
    {
        if (rb.Id == 0) rb.Id = NextId();
        if (rb.Pending) return;
        rb.Pending = true;
        _pendingRigidbodies.Add(rb);
    }

    internal void RigidbodyDisabled(Rigidbody rb)
    {
        if (rb.Pending)
        {
            rb.Pending = false;
            _pendingRigidbodies.Remove(rb);
        }
        if (!rb.Live) return;
        CheckNotStepping();
        // Its colliders leave with it; those still enabled come back as static ones.
        for (var i = rb.Colliders.Count - 1; i >= 0; i--) Requeue(rb.Colliders[i]);
        for (var i = _placedColliders.Count - 1; i >= 0; i--)
        {
            var c = _placedColliders[i];
            if (c.AttachedRigidbody == rb) Requeue(c);
        }
        _world.Remove(rb.Body!.Body);
        rb.Body = null;
        rb.Live = false;
        rb.HasPrevious = false;
        _rigidbodies.Remove(rb);
    }

    private void Requeue(Collider c)
    {
        RemoveCollider(c);
        if (c.IsActiveAndEnabled) ColliderEnabled(c);
    }

    /// <summary>Brings newly enabled rigid bodies and colliders into the world.</summary>
    internal void ProcessPending()
    {
        if (_pendingRigidbodies.Count > 0)
        {
            CheckNotStepping();
            for (var i = 0; i < _pendingRigidbodies.Count; i++)
            {
                var rb = _pendingRigidbodies[i];
                rb.Pending = false;
                if (rb.IsActiveAndEnabled && !rb.Live) CreateBody(rb);
            }
            _pendingRigidbodies.Clear();
        }
        if (_pendingColliders.Count > 0)
        {
            CheckNotStepping();
            // Index loop: adding a collider never queues another, but stay safe.
            for (var i = 0; i < _pendingColliders.Count; i++)
            {
                var c = _pendingColliders[i];
                c.Pending = false;
                if (c.IsActiveAndEnabled && !c.InWorld) AddCollider(c);
            }
            _pendingColliders.Clear();
        }
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            if (rb.MassDirty) UpdateMass(rb);
        }
    }

    private void CreateBody(Rigidbody rb)
    {
        var body = _world.CreateRigidBody();
        var pb = new PhysicsBody(body, BodyRole.Rigidbody) { Rigidbody = rb };
        rb.Body = pb;
        rb.Live = true;
        _rigidbodies.Add(rb);

        var t = rb.Transform;
        var offset = ComOffset(rb);
        body.Position = t.Position + Vector3.Transform(offset, t.Rotation);
        body.Orientation = t.Rotation;
        // Our own drag replaces Jitter's per-step damping, which capped a truck at 50 km/h.
        body.Damping = (0f, 0f);
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.AllowedMotion = MotionOf(rb.constraints);
        body.EnableCcd = rb.continuousCollision;
        pb.SleepThreshold = body.DeactivationThreshold;
        if (!rb.canSleep) body.DeactivationThreshold = (0f, 0f);
        if (Rigidbody.IsFinite(rb.velocity)) body.Velocity = rb.velocity;
        if (Rigidbody.IsFinite(rb.angularVelocity)) body.AngularVelocity = rb.angularVelocity;

        rb.AppliedComOffset = offset;
        rb.AppliedKinematic = rb.isKinematic;
        rb.AppliedGravity = rb.useGravity;
        rb.AppliedConstraints = rb.constraints;
        rb.AppliedContinuous = rb.continuousCollision;
        rb.AppliedCanSleep = rb.canSleep;
        rb.SyncedVelocity = rb.velocity;
        rb.SyncedAngularVelocity = rb.angularVelocity;
        rb.WrittenPosition = t.Position;
        rb.WrittenRotation = t.Rotation;
        rb.HasPrevious = false;
        rb.MassDirty = true;

        // Colliders below it that were static (or waiting) now belong to it.
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        for (var i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (!c.IsActiveAndEnabled || c.FindRigidbody() != rb) continue;
            if (c.InWorld) RemoveCollider(c);
            ColliderEnabled(c);
        }
        _scratchColliders.Clear();
    }

    private void AddCollider(Collider c)
    {
        var rb = c.FindRigidbody();
        if (rb is { Live: false }) rb = null;
        var character = c as CharacterController;
        if (rb is not null && c is MeshCollider)
        {
            _runtime.Log.Once(LogLevel.Warning, $"meshrb:{c.Id}",
                $"MeshCollider on '{c.GameObject.Path}' is under a rigid body; mesh colliders are static only, so it is left out. Use box, sphere or capsule colliders on moving bodies.");
            return;
        }

        c.AttachedRigidbody = character is null ? rb : null;
        c.OwnerId = c.AttachedRigidbody?.Id ?? c.Id;
        c.IsStaticRole = c.AttachedRigidbody is null && character is null;
        c.BuiltAsTrigger = c.isTrigger && character is null && c is not MeshCollider;
        if (c.isTrigger && c is MeshCollider)
        {
            _runtime.Log.Once(LogLevel.Warning, $"meshtrigger:{c.Id}",
                $"MeshCollider on '{c.GameObject.Path}' cannot be a trigger; it is built as a solid surface. Use a box collider for the volume.");
        }
        c.RememberShape();

        var t = c.Transform;
        _newShapes.Clear();
        if (c.AttachedRigidbody is { } owner)
        {
            var pb = owner.Body!;
            var body = pb.Body;
            // Placed from the transforms, which agree with each other even while the body is drawn between steps.
            var ownerTransform = owner.Transform;
            var inverse = Quaternion.Inverse(ownerTransform.Rotation);
            var com = ownerTransform.Position + Vector3.Transform(owner.AppliedComOffset, ownerTransform.Rotation);
            var position = Vector3.Transform(t.Position - com, inverse);
            var rotation = Quaternion.Normalize(inverse * t.Rotation);
            if (c.BuiltAsTrigger)
            {
                PlaceOwnBody(c, BodyRole.Trigger);
            }
            else
            {
                c.CreateShapes(position, rotation, t.LossyScale, _newShapes);
                for (var i = 0; i < _newShapes.Count; i++) body.AddShape(_newShapes[i], MassInertiaUpdateMode.Preserve);
                Register(c, pb);
                owner.Colliders.Add(c);
                owner.MassDirty = true;
            }
        }
        else
        {
            PlaceOwnBody(c, character is not null ? BodyRole.Character : c.BuiltAsTrigger ? BodyRole.Trigger : BodyRole.Static);
        }
        _newShapes.Clear();
        c.InWorld = true;
        ColliderCount++;
    }

    /// <summary>A body of its own for one collider, at the collider's transform.</summary>
    private void PlaceOwnBody(Collider c, BodyRole role)
    {
        var t = c.Transform;
        var body = _world.CreateRigidBody();
        var pb = new PhysicsBody(body, role) { Collider = c };
        if (role == BodyRole.Character)
        {
            // A character stays upright whatever its object's rotation.
            body.Position = t.Position;
            body.Orientation = Quaternion.Identity;
        }
        else
        {
            body.Position = t.Position;
            body.Orientation = t.Rotation;
        }
        pb.PlacedMatrix = t.LocalToWorldMatrix;
        pb.PlacedScale = t.LossyScale;
        c.CreateShapes(Vector3.Zero, Quaternion.Identity, role == BodyRole.Character ? Vector3.One : t.LossyScale, _newShapes);
        for (var i = 0; i < _newShapes.Count; i++) body.AddShape(_newShapes[i], MassInertiaUpdateMode.Preserve);
        body.Damping = (0f, 0f);
        switch (role)
        {
            case BodyRole.Trigger:
                // Dynamic, or Jitter would never test it against kinematic bodies; it never moves
                // because every contact it makes is rejected.
                body.SetMassInertia(1f);
                body.AffectedByGravity = false;
                body.MotionType = MotionType.Dynamic;
                break;
            case BodyRole.Character:
                body.SetMassInertia(1f);
                body.MotionType = MotionType.Kinematic;
                _characters.Add((CharacterController)c);
                break;
            default:
                body.MotionType = MotionType.Static;
                break;
        }
        Register(c, pb);
        _placedColliders.Add(c);
    }

    private void Register(Collider c, PhysicsBody pb)
    {
        c.Body = pb;
        for (var i = 0; i < _newShapes.Count; i++)
        {
            var shape = _newShapes[i];
            c.Shapes.Add(shape);
            _shapeColliders[shape.ShapeId] = c;
        }
    }

    private void RemoveCollider(Collider c)
    {
        CheckNotStepping();
        EndPairsOf(c);
        var pb = c.Body;
        if (pb is not null)
        {
            if (pb.Role == BodyRole.Rigidbody)
            {
                var body = pb.Body;
                for (var i = 0; i < c.Shapes.Count; i++) body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
                if (pb.Rigidbody is { } rb)
                {
                    rb.Colliders.Remove(c);
                    rb.MassDirty = true;
                }
            }
            else
            {
                _world.Remove(pb.Body);
                _placedColliders.Remove(c);
                if (pb.Role == BodyRole.Character) _characters.Remove((CharacterController)c);
            }
        }
        for (var i = 0; i < c.Shapes.Count; i++) _shapeColliders.Remove(c.Shapes[i].ShapeId);
        c.Shapes.Clear();
        c.Body = null;
        if (c.InWorld) ColliderCount--;
        c.InWorld = false;
    }

    private static void UpdateMass(Rigidbody rb)
    {
        rb.MassDirty = false;
        var m = float.IsFinite(rb.mass) && rb.mass > 1e-4f ? rb.mass : 1e-4f;
        rb.Body!.Body.SetMassInertia(m);
        rb.AppliedMass = rb.mass;
    }

    /// <summary>Centre of mass relative to the transform's origin, in the transform's (unscaled) frame.</summary>
    internal static Vector3 ComOffset(Rigidbody rb) =>
        rb.centerOfMass == Vector3.Zero ? Vector3.Zero : rb.centerOfMass * rb.Transform.LossyScale;

    internal static MotionAxes MotionOf(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    private void CheckNotStepping()
    {
        if (_stepping)
        {
            throw new InvalidOperationException(
                "Bodies and colliders cannot change inside a physics step; change them from a frame call or a contact callback.");
        }
    }

    // ---- keeping bodies and transforms in step ----

    /// <summary>Before a step: what scripts changed on a rigid body reaches its Jitter body.</summary>
    private void SyncIn(Rigidbody rb, float dt, int stepsLeft)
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
            body.Position = target;
            body.Orientation = targetRotation;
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

    private static void Settle(RigidBody body, Vector3 target, Quaternion rotation)
    {
        // Setting the pose drops the body's contacts, so only do it when it drifted.
        if (Vector3.DistanceSquared(body.Position, target) > 1e-6f) body.Position = target;
        var q = (Quaternion)body.Orientation;
        if (MathF.Abs(Quaternion.Dot(q, rotation)) < 0.99999999f) body.Orientation = rotation;
    }

    private void FollowKinematic(CharacterController c, float dt, int stepsLeft)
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
    private static void SyncOut(Rigidbody rb)
    {
        var pb = rb.Body;
        if (pb is null) return;
        var body = pb.Body;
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
    private void SyncStaticTransforms()
    {
        for (var i = _placedColliders.Count - 1; i >= 0; i--)
        {
            if (i >= _placedColliders.Count) continue;
            var c = _placedColliders[i];
            var pb = c.Body;
            if (pb is null || pb.Role == BodyRole.Character) continue;
            if (c.ShapeChanged() || c.isTrigger != c.BuiltAsTrigger && c is not MeshCollider)
            {
                Requeue(c);
                continue;
            }
            var t = c.Transform;
            var m = t.LocalToWorldMatrix;
            if (m == pb.PlacedMatrix) continue;
            if (t.LossyScale != pb.PlacedScale)
            {
                Requeue(c);
                continue;
            }
            pb.PlacedMatrix = m;
            pb.Body.Position = t.Position;
            pb.Body.Orientation = t.Rotation;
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
