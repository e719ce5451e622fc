/*
 * Turns enabled colliders and rigid bodies into Jitter bodies and shapes, and takes them out again
 * when they are disabled. Enabling only queues a component; ProcessPending later builds the rigid
 * bodies first, then the colliders, then sets masses, because each stage relies on the one before.
 * A solid collider under a live rigid body adds its shapes to that body, while triggers,
 * characters and static colliders get a body of their own. Moving a collider from one arrangement
 * to the other means removing it and queueing it again. Changes to what is already in the world
 * throw while a step is running.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CargoTown.Engine.Physics;

// Bodies: which Jitter body each collider and rigid body stands for, and keeping them in step
// with the transforms and fields that scripts change.
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _rigidbodies = new();
    /// <summary>
    /// Colliders with a body of their own, except static ones on objects marked static. Triggers
    /// under a rigid body are here too, not in that body's Colliders list.
    /// </summary>
    private readonly List<Collider> _placedColliders = new();
    private readonly List<CharacterController> _characters = new();
    /// <summary>
    /// Both queues hold a component at most once: its Pending flag is set when it is added and
    /// cleared when it leaves.
    /// </summary>
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Rigidbody> _pendingRigidbodies = new();
    /// <summary>
    /// Keyed by Jitter's ShapeId. CollectContacts looks up both sides of a contact here and skips
    /// the contact when either is missing.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _shapeColliders = new();
    /// <summary>
    /// Hands the shapes of the collider being added from CreateShapes to Register; empty between
    /// additions.
    /// </summary>
    private readonly List<RigidBodyShape> _newShapes = new();
    private readonly List<Collider> _scratchColliders = new();

    /// <summary>Rigid bodies in the world now.</summary>
    public int RigidbodyCount => _rigidbodies.Count;

    /// <summary>Colliders in the world now.</summary>
    public int ColliderCount { get; private set; }

    // ---- registration (from the components' enable and disable calls) ----

    internal void ColliderEnabled(Collider c)
    {
        // No step check here: queueing touches nothing in Jitter, so a collider may be enabled at
        // any time.
        if (_disposed) return;
        // The id is given once and kept through later disabling and enabling, so pair keys and
        // event order stay the same for this collider.
        if (c.Id == 0) c.Id = NextId();
        if (c.Pending) return;
        c.Pending = true;
        _pendingColliders.Add(c);
    }

    internal void ColliderDisabled(Collider c)
    {
        if (_disposed) return;
        // Enabled and disabled before ProcessPending ran: dropping it from the queue is enough, as
        // no body was made for it.
        if (c.Pending)
        {
            c.Pending = false;
            _pendingColliders.Remove(c);
        }
        if (c.InWorld) RemoveCollider(c);
    }

    /// <summary>
    /// Only queues, as for colliders. The id matters beyond this component: it becomes the OwnerId
    /// of each collider attached to the body.
    /// </summary>
    internal void RigidbodyEnabled(Rigidbody rb)
    {
        if (_disposed) return;
        if (rb.Id == 0) rb.Id = NextId();
        if (rb.Pending) return;
        rb.Pending = true;
        _pendingRigidbodies.Add(rb);
    }

    internal void RigidbodyDisabled(Rigidbody rb)
    {
        if (_disposed) return;
        if (rb.Pending)
        {
            rb.Pending = false;
            _pendingRigidbodies.Remove(rb);
        }
        if (!rb.Live) return;
        CheckNotStepping();
        // Its colliders leave with it; those still enabled come back as static ones.
        for (var i = rb.Colliders.Count - 1; i >= 0; i--) Requeue(rb.Colliders[i]);
        // Triggers attached to this body have bodies of their own, so the loop above misses them.
        // Both loops run backwards because Requeue takes the current entry out of the list being
        // walked.
        for (var i = _placedColliders.Count - 1; i >= 0; i--)
        {
            var c = _placedColliders[i];
            if (c.AttachedRigidbody == rb) Requeue(c);
        }
        // Only after the colliders have gone, since RemoveCollider still takes their shapes off
        // this body.
        _world.Remove(rb.Body!.Body);
        rb.Body = null;
        rb.Live = false;
        rb.HasPrevious = false;
        _rigidbodies.Remove(rb);
    }

    /// <summary>
    /// The collider is rebuilt at the next ProcessPending, where AddCollider looks for its rigid
    /// body afresh. One that is no longer enabled is just removed.
    /// </summary>
    private void Requeue(Collider c)
    {
        RemoveCollider(c);
        if (c.IsActiveAndEnabled) ColliderEnabled(c);
    }

    /// <summary>Brings newly enabled rigid bodies and colliders into the world.</summary>
    internal void ProcessPending()
    {
        // Bodies come before colliders: AddCollider treats a rigid body that is not yet live as
        // absent, and CreateBody itself queues colliders for the loop below.
        if (_pendingRigidbodies.Count > 0)
        {
            CheckNotStepping();
            for (var i = 0; i < _pendingRigidbodies.Count; i++)
            {
                var rb = _pendingRigidbodies[i];
                rb.Pending = false;
                // Checked again because the component's state may have changed since it was
                // queued.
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
        // Last, because each solid collider added or removed marks its body's mass dirty; a body
        // given five boxes gets its mass set once, not five times.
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
        // The Jitter body sits at the centre of mass, not at the transform's origin. With no
        // rotation, an object at height 2 with an offset of -0.5 has its body at height 1.5.
        body.Position = t.Position + Vector3.Transform(offset, t.Rotation);
        body.Orientation = t.Rotation;
        // Our own drag replaces Jitter's per-step damping, which capped a truck at 50 km/h.
        body.Damping = (0f, 0f);
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.AllowedMotion = MotionOf(rb.constraints);
        body.EnableCcd = rb.continuousCollision;
        // Read before the next line may zero it, or Jitter's own value would be lost.
        pb.SleepThreshold = body.DeactivationThreshold;
        if (!rb.canSleep) body.DeactivationThreshold = (0f, 0f);
        if (Rigidbody.IsFinite(rb.velocity)) body.Velocity = rb.velocity;
        if (Rigidbody.IsFinite(rb.angularVelocity)) body.AngularVelocity = rb.angularVelocity;

        // Records what the body was given. AddCollider places shapes with this offset rather than
        // a newly computed one, so they match the body's actual position even if centerOfMass has
        // changed since.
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
            // A collider that finds a different rigid body belongs to that one and is left alone.
            if (!c.IsActiveAndEnabled || c.FindRigidbody() != rb) continue;
            // One already in the world has a static or trigger setup made without this body, so it
            // is taken down first. One still waiting is left in the queue once, thanks to its
            // Pending flag.
            if (c.InWorld) RemoveCollider(c);
            ColliderEnabled(c);
        }
        _scratchColliders.Clear();
    }

    private void AddCollider(Collider c)
    {
        var rb = c.FindRigidbody();
        // A disabled or not yet created rigid body has no Jitter body to hold shapes, so the
        // collider stands alone until CreateBody claims it.
        if (rb is { Live: false }) rb = null;
        var character = c as CharacterController;
        if (rb is not null && c is MeshCollider)
        {
            _runtime.Log.Once(LogLevel.Warning, $"meshrb:{c.Id}",
                $"MeshCollider on '{c.GameObject.Path}' is under a rigid body; mesh colliders are static only, so it is left out. Use box, sphere or capsule colliders on moving bodies.");
            return;
        }

        // A character never joins a rigid body, even one above it in the hierarchy.
        c.AttachedRigidbody = character is null ? rb : null;
        // The cached answer depends on which rigid body is attached, so it has to be worked out
        // again.
        c.HearsTriggersVersion = -1;
        // Colliders with the same owner never meet, and their contacts fold into one pair. Boxes
        // 12 and 13 under rigid body 7 both get owner 7, and so does a trigger there, which
        // therefore ignores its own vehicle.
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
            // Expresses the collider's place in the body's frame, measured from the centre of
            // mass. For an unrotated owner at the origin with offset (0, -0.5, 0), a collider at
            // (0, 1, 0) gets the local position (0, 1.5, 0).
            var inverse = Quaternion.Inverse(ownerTransform.Rotation);
            var com = ownerTransform.Position + Vector3.Transform(owner.AppliedComOffset, ownerTransform.Rotation);
            var position = Vector3.Transform(t.Position - com, inverse);
            var rotation = Quaternion.Normalize(inverse * t.Rotation);
            if (c.BuiltAsTrigger)
            {
                // Kept off the moving body, so a trigger adds neither contacts nor mass to it; the
                // collider still carries the owner's id.
                PlaceOwnBody(c, BodyRole.Trigger);
            }
            else
            {
                c.CreateShapes(position, rotation, t.LossyScale, _newShapes);
                // Preserve leaves the mass alone while shapes are added; MassDirty below has
                // UpdateMass set it afterwards.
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
        c.PlacedTransform = t;
        c.PlacedVersion = t.Version;
        pb.PlacedScale = t.LossyScale;
        // The body already has the collider's position and rotation, so the shapes sit at its
        // origin. A character's shapes are made at unit scale, whatever its object's scale.
        c.CreateShapes(Vector3.Zero, Quaternion.Identity, role == BodyRole.Character ? Vector3.One : t.LossyScale, _newShapes);
        for (var i = 0; i < _newShapes.Count; i++) body.AddShape(_newShapes[i], MassInertiaUpdateMode.Preserve);
        body.Damping = (0f, 0f);
        switch (role)
        {
            case BodyRole.Trigger:
                // Kinematic: nothing pushes it, and the solver has nothing to do for it. Its pairs
                // are tested by our broad-phase filter, which Jitter asks before it passes over a
                // pair of two bodies it does not move (a volume and a kinematic car among them).
                body.SetMassInertia(1f);
                body.AffectedByGravity = false;
                body.MotionType = MotionType.Kinematic;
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
        // Scenery marked static is never looked at again (see GameObject.IsStatic).
        if (role != BodyRole.Static || !c.GameObject.IsStatic) _placedColliders.Add(c);
    }

    /// <summary>
    /// Expects _newShapes to hold just this collider's shapes, already added to the body.
    /// </summary>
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
        // Queues an exit for the pairs recorded with this collider, so the other side hears of it
        // even though no later step will find them apart.
        EndPairsOf(c);
        var pb = c.Body;
        if (pb is not null)
        {
            if (pb.Role == BodyRole.Rigidbody)
            {
                var body = pb.Body;
                // The rigid body lives on with its other colliders, so only these shapes go; in
                // the other branch the whole body goes.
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
        // Needs the shape ids, so it must come before the list is cleared.
        for (var i = 0; i < c.Shapes.Count; i++) _shapeColliders.Remove(c.Shapes[i].ShapeId);
        c.Shapes.Clear();
        c.Body = null;
        if (c.InWorld) ColliderCount--;
        c.InWorld = false;
    }

    private static void UpdateMass(Rigidbody rb)
    {
        rb.MassDirty = false;
        // Zero, negative, tiny, infinite or NaN masses all become 0.0001. AppliedMass keeps the
        // raw value, not the clamped one.
        var m = float.IsFinite(rb.mass) && rb.mass > 1e-4f ? rb.mass : 1e-4f;
        rb.Body!.Body.SetMassInertia(m);
        rb.AppliedMass = rb.mass;
    }

    /// <summary>Centre of mass relative to the transform's origin, in the transform's (unscaled) frame.</summary>
    internal static Vector3 ComOffset(Rigidbody rb) =>
        rb.centerOfMass == Vector3.Zero ? Vector3.Zero : rb.centerOfMass * rb.Transform.LossyScale;

    /// <summary>
    /// Starts with all six axes free and clears one per flag: freezing rotation on X and Z leaves
    /// all movement and turning about Y.
    /// </summary>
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

    /// <summary>
    /// Called before bodies or shapes are changed, so that a refused call leaves the world and the
    /// queues as they were.
    /// </summary>
    private void CheckNotStepping()
    {
        if (_stepping)
        {
            throw new InvalidOperationException(
                "Bodies and colliders cannot change inside a physics step; change them from a frame call or a contact callback.");
        }
    }
}
