namespace CargoTown.Engine.Physics;

/// <summary>What a Jitter body stands for in our scene.</summary>
internal enum BodyRole
{
    /// <summary>A <see cref="Physics.Rigidbody"/> and the solid colliders on it and its children.</summary>
    Rigidbody,
    /// <summary>One collider with no rigid body above it: never moves unless its transform does.</summary>
    Static,
    /// <summary>One trigger collider. Dynamic without gravity, every contact rejected, so that it sees kinematic bodies too.</summary>
    Trigger,
    /// <summary>A character controller's capsule, kinematic, following its transform.</summary>
    Character,
}
