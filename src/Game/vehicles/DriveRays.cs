using System.Numerics;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>Where the truck's own rays (the ground ray, the flip ray) start.</summary>
internal static class DriveRays
{
    /// <summary>
    /// The rigid body's position as the physics keeps it: its centre of mass, in world space, as of
    /// the transform now. The truck's origin sits at road level so that it can be put on a marker;
    /// a ray from there would start in the road or in a stop's flat volume and miss both.
    /// </summary>
    public static Vector3 Origin(Rigidbody body) => body.Transform.TransformPoint(body.centerOfMass);
}
