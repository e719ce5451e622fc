using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Play;
using Timer = CargoTown.Game.Play.Timer;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Puts a truck that lies on its roof back on its wheels. A ray up the truck's own up axis that
/// meets road or grass within <see cref="RayLength"/> means it lies over: that starts a 2 s
/// stopwatch, and at its next tick, if the truck still lies over, it is turned upright and lifted
/// <see cref="Lift"/> so that it drops back onto its wheels.
///
/// The rays start at the rigid body's centre of mass (the body's position as the physics keeps
/// it), inside the truck, so a truck whose origin sits at road level does not start them in the
/// road.
/// </summary>
public sealed class TruckFlipDetection : Component
{
    public const float Delay = 2f;
    public const float RayLength = 5f;
    public const float Lift = 10f;

    private Timer? startTimer;
    private RaycastHit hit;
    private Rigidbody? _body;

    /// <summary>The stopwatch that counts the time on the roof (null before the scene starts).</summary>
    public Timer? StartTimer => startTimer;

    protected override void Start()
    {
        startTimer = new Timer(Time);
        startTimer.SetTimeDuration(Delay);
        _body = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (startTimer is null) return;
        var up = Transform.Up;
        if (startTimer.Toggle() && LiesOnGround(up))
        {
            startTimer.Stop();
            Transform.Rotation = Quaternion.Identity;
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y + Lift, p.Z);
        }
        if (LiesOnGround(up)) startTimer.StartTimer();
    }

    private bool LiesOnGround(Vector3 up)
    {
        var origin = _body is not null ? DriveRays.Origin(_body) : Transform.Position;
        if (!Physics.Raycast(origin, up, out hit, RayLength, PhysicsLayers.DefaultRaycastLayers)) return false;
        var ground = hit.GameObject;
        return ground.CompareTag("Street") || ground.CompareTag("Grass");
    }
}
