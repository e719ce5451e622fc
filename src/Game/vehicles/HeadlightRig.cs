using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The headlights of whichever truck is being driven: a scene has one headlight object (the HUD's
/// light button switches it), while the truck is picked at random when the level starts. The rig
/// rides on the active object tagged "Truck", so its lamps sit on that truck's front.
///
/// Lamps belong on a vehicle: while the tag is on something without wheels (the thief walking to
/// the stolen car), the rig stays on the last vehicle it rode, which is the truck he parked. A
/// vehicle with another front carries a <see cref="HeadlightMount"/> that moves the rig onto it.
/// </summary>
public sealed class HeadlightRig : Component
{
    private readonly TaggedObjectFinder _carriers = new("Truck");
    // The last carrier looked at and whether it has wheels, so the test is made once per hand-over.
    private GameObject? _seen;
    private bool _seenIsVehicle;
    private Vector3 _seenOffset;
    private Vector3 _offset;

    /// <summary>The vehicle the lamps are on now; null before any vehicle has carried the tag.</summary>
    public GameObject? Vehicle { get; private set; }

    // After the vehicles have moved and the follow cameras have placed themselves, so the lamps
    // are drawn where the truck is in this frame.
    protected override void LateUpdate()
    {
        var carrier = _carriers.Find(Runtime);
        if (carrier is not null && carrier != _seen)
        {
            _seen = carrier;
            _seenIsVehicle = carrier.GetComponent<WheeledVehicle>() is not null;
            _seenOffset = carrier.GetComponent<HeadlightMount>()?.offset ?? Vector3.Zero;
        }
        if (carrier is not null && _seenIsVehicle)
        {
            Vehicle = carrier;
            _offset = _seenOffset;
        }
        if (Vehicle is null || Vehicle.IsDestroyed) return;
        var t = Vehicle.Transform;
        Transform.Position = _offset == Vector3.Zero ? t.Position : t.TransformPoint(_offset);
        Transform.Rotation = t.Rotation;
    }
}
