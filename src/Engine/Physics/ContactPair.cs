using Jitter2.Dynamics;

namespace CargoTown.Engine.Physics;

/// <summary>
/// Two objects in touch (or overlapping, for triggers). Objects are "owners": a rigid body with
/// all its colliders counts once, a static collider by itself. However many shapes of the two
/// touch, the pair exists once, so enter and exit come once each.
/// </summary>
internal sealed class ContactPair
{
    public long Key;
    public bool IsTrigger;

    /// <summary>The colliders that first touched, A of the owner with the smaller id.</summary>
    public Collider A = null!;
    public Collider B = null!;

    /// <summary>The Jitter bodies of those colliders, to tell a sleeping pair from a parted one.</summary>
    public RigidBody BodyA = null!;
    public RigidBody BodyB = null!;

    /// <summary>The step in which the pair was last seen touching.</summary>
    public int Stamp;

    /// <summary>Made in this step: its enter is still to be sent.</summary>
    public bool Fresh;

    /// <summary>What A is told (B is "the other") and what B is told.</summary>
    public readonly Collision ForA = new();
    public readonly Collision ForB = new();

    public void Clear()
    {
        A = null!;
        B = null!;
        BodyA = null!;
        BodyB = null!;
        ForA.Collider = null!;
        ForA.ThisCollider = null!;
        ForB.Collider = null!;
        ForB.ThisCollider = null!;
    }
}
