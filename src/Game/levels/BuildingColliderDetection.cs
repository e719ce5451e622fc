using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Levels;

/// <summary>
/// On a building's collider: notices the truck scraping it. Only a count for whoever looks; it
/// changes nothing in play.
/// </summary>
public sealed class BuildingColliderDetection : Component
{
    /// <summary>Times a truck touched the building.</summary>
    public int TruckContacts { get; private set; }

    protected override void OnCollisionEnter(Collision collision)
    {
        // The truck's hull is a child of the tagged body.
        if ((collision.Rigidbody?.GameObject ?? collision.GameObject).CompareTag("Truck")) TruckContacts++;
    }
}
