using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Levels;

/// <summary>
/// Puts its object onto the truck in play, at <see cref="offset"/> in the truck's own frame, so
/// that something riding the truck (an arrow over the cab) needs no change to the truck prefabs.
/// The HUD picks the truck at scene start, so the rider waits until one of <see cref="trucks"/>
/// is active, climbs on, and is done.
/// </summary>
public sealed class TruckRider : Component
{
    /// <summary>The trucks of the scene, one of which is put in play.</summary>
    public GameObject?[] trucks = Array.Empty<GameObject?>();
    /// <summary>Where the object rides, in the truck's frame, metres.</summary>
    public Vector3 offset;

    /// <summary>The truck ridden, or null while none is in play yet.</summary>
    public GameObject? Truck { get; private set; }

    protected override void Update()
    {
        for (var i = 0; i < trucks.Length; i++)
        {
            if (trucks[i] is not { ActiveInHierarchy: true } truck) continue;
            Transform.SetParent(truck.Transform, keepWorld: false);
            Transform.LocalPosition = offset;
            Transform.LocalRotation = Quaternion.Identity;
            Truck = truck;
            Enabled = false;
            return;
        }
    }
}
