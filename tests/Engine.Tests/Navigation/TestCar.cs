using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;

namespace CargoTown.Engine.Tests.Navigation;

/// <summary>
/// A bicycle-model car that obeys the steering source on its object: enough of a vehicle to show
/// that the agent's steer and throttle really bring one to its destination.
/// </summary>
public sealed class TestCar : Component
{
    public float wheelBase = 3f;
    public float maxSteerAngle = 35f;
    public float drive = 5f;   // m/s² at full throttle
    public float brake = 9f;   // m/s² at full brake

    private ISteeringSource? _source;

    public float Speed { get; private set; }

    protected override void Start() => _source = GetComponent<ISteeringSource>();

    protected override void Update()
    {
        if (_source is null || !_source.IsSteering) return;
        var dt = Time.DeltaTime;
        var throttle = _source.DesiredThrottle;
        if (throttle >= 0f || Speed < -0.1f) Speed += throttle * drive * dt;
        else if (Speed > 0.1f) Speed = MathF.Max(0f, Speed + throttle * brake * dt);
        else Speed += throttle * drive * dt; // from a stand, negative throttle backs up
        Speed = Math.Clamp(Speed, -4f, 20f);

        var steer = _source.DesiredSteer * maxSteerAngle * MathUtil.Deg2Rad;
        var yawRate = Speed / wheelBase * MathF.Tan(steer) * MathUtil.Rad2Deg;
        var yaw = Transform.EulerAngles.Y + yawRate * dt;
        Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        Transform.Position += Transform.Forward * (Speed * dt);
    }
}
