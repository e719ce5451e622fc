namespace CargoTown.Engine.Physics;

/// <summary>A suspension spring: stiffness in N/m, damping in N·s/m, and its rest point along the travel.</summary>
public struct JointSpring
{
    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }

    /// <summary>N per metre of compression.</summary>
    public float spring;

    /// <summary>N per m/s of compression speed (bump); rebound is stiffer, see <see cref="WheelCollider.reboundRatio"/>.</summary>
    public float damper;

    /// <summary>Where along the travel the spring pushes nothing: 0 fully extended, 1 fully compressed.</summary>
    public float targetPosition;
}
