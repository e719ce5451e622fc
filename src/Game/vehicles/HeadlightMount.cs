using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Where the shared headlight rig sits on a vehicle whose front is not the trucks' cab front: the
/// rig's lamps are made for a cab 2.45 m ahead of the origin with lamps 1 m up, so a shorter or
/// lower vehicle says how far to move them, in its own axes, metres.
/// </summary>
public sealed class HeadlightMount : Component
{
    public Vector3 offset;
}
