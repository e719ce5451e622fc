using CargoTown.Engine.Core;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The headlights of whichever truck is being driven: a scene has one headlight object (the HUD's
/// light button switches it), while the truck is picked at random when the level starts. The rig
/// rides on the active truck tagged "Truck", so its lamps sit on that truck's front.
/// </summary>
public sealed class HeadlightRig : Component
{
    private readonly TaggedObjectFinder _trucks = new("Truck");

    // After the vehicles have moved and the follow cameras have placed themselves, so the lamps
    // are drawn where the truck is in this frame.
    protected override void LateUpdate()
    {
        var truck = _trucks.Find(Runtime);
        if (truck is null) return;
        Transform.Position = truck.Transform.Position;
        Transform.Rotation = truck.Transform.Rotation;
    }
}
