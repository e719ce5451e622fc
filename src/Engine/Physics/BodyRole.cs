namespace CargoTown.Engine.Physics;

/// <summary>What a Jitter body stands for in our scene.</summary>
internal enum BodyRole
{
    /// <summary>A <see cref="Physics.Rigidbody"/> and the solid colliders on it and its children.</summary>
    Rigidbody,
    /// <summary>One collider with no rigid body above it: never moves unless its transform does.</summary>
    Static,
    /// <summary>One trigger collider: a kinematic body whose pairs never reach Jitter's contacts; the broad-phase filter tests them for overlap.</summary>
    Trigger,
    /// <summary>A character controller's capsule, kinematic, following its transform.</summary>
    Character,
}
