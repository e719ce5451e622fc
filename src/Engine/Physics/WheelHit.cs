using System.Numerics;

namespace CargoTown.Engine.Physics;

/// <summary>Where a wheel touches the ground in the last physics step.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Unit direction the tyre rolls in, along the ground.</summary>
    public Vector3 ForwardDir;
    /// <summary>Unit direction across the tyre, along the ground.</summary>
    public Vector3 SidewaysDir;
    /// <summary>Load on the tyre, N.</summary>
    public float Force;
    /// <summary>Rolling speed of the contact point relative to the ground, m/s.</summary>
    public float ForwardSlip;
    /// <summary>Slip angle, radians (positive when the tyre slides to its right).</summary>
    public float SidewaysSlip;
    /// <summary>
    /// How fast the tyre skids over the ground, m/s: 0 while it grips; while it is pushed past
    /// its grip, the speed of its slide (across it, and along it when the brake holds it harder
    /// than the road can). What a squeal or a skid mark follows.
    /// </summary>
    public float SkidSpeed;
    public Collider? Collider;
}
