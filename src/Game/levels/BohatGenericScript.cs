using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Levels;

/// <summary>
/// A general-purpose contact listener on scenery: remembers the name of the last thing that
/// touched it. It has no effect on play.
/// </summary>
public sealed class BohatGenericScript : Component
{
    /// <summary>Name of the last object that touched this one, or null.</summary>
    public string? LastContact { get; private set; }

    protected override void OnCollisionEnter(Collision collision) => LastContact = collision.GameObject.Name;
}
