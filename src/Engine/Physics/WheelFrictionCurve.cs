namespace CargoTown.Engine.Physics;

/// <summary>
/// Grip of a tyre in one direction. Our tyre model is linear up to the friction circle, so a curve
/// is just a stiffness that scales both the slope (sideways) and the grip limit.
/// </summary>
public struct WheelFrictionCurve
{
    public WheelFrictionCurve(float stiffness) { this.stiffness = stiffness; }

    /// <summary>1 is the tyre as tuned; 0 is ice.</summary>
    public float stiffness;
}
