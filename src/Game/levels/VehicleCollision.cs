using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Levels;

/// <summary>
/// On a parked or roaming vehicle: tells a bump from the truck apart from other contacts. It only
/// keeps the count; play goes on as before.
/// </summary>
public sealed class VehicleCollision : Component
{
    /// <summary>Times the truck ran into this vehicle.</summary>
    public int TruckHits { get; private set; }

    protected override void OnCollisionEnter(Collision collision)
    {
        // The truck's hull is a child of the tagged body.
        if ((collision.Rigidbody?.GameObject ?? collision.GameObject).CompareTag("Truck")) TruckHits++;
    }
}
