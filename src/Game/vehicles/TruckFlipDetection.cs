using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using Timer = CargoTown.Game.Play.Timer;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Puts a truck that lies over — on its side or on its roof — back on its wheels. A truck lies
/// over when its own up axis leans more than 60° from the world's and something solid lies under
/// it within <see cref="GroundReach"/>: a street, a pavement, a forecourt, a lawn or anything else
/// it came to rest on. That starts a 2 s stopwatch; at its tick, if the truck still lies over, it
/// is stood up where it lies, still facing the way it faced (its heading about y is kept), at
/// rest, <see cref="Lift"/> above the ground under it so that it settles onto its wheels. A truck
/// that rights itself meanwhile stops the stopwatch.
///
/// The ground ray starts at the rigid body's centre of mass, inside the truck, and looks straight
/// down, past the truck's own colliders and through trigger volumes.
/// </summary>
public sealed class TruckFlipDetection : Component
{
    public const float Delay = 2f;
    /// <summary>How far below the centre of mass the ground may be for the truck to count as lying on it, metres.</summary>
    public const float GroundReach = 4f;
    /// <summary>How far above the ground a righted truck is put, metres: it drops this far onto its wheels.</summary>
    public const float Lift = 0.3f;
    /// <summary>The up axis's height at or below which the truck lies over (60° from upright).</summary>
    public const float LyingUpY = 0.5f;

    private readonly List<RaycastHit> _hits = new();
    private Timer? _startTimer;
    private Rigidbody? _body;
    private Vector3 _ground;

    /// <summary>The stopwatch that counts the time lying over (null before the scene starts).</summary>
    public Timer? StartTimer => _startTimer;

    protected override void Start()
    {
        _startTimer = new Timer(Time);
        _startTimer.SetTimeDuration(Delay);
        _body = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (_startTimer is null) return;
        if (!LiesOver())
        {
            if (_startTimer.isStarted) _startTimer.Stop();
            return;
        }
        _startTimer.StartTimer();
        if (!_startTimer.Toggle()) return;
        _startTimer.Stop();
        StandUp();
    }

    private bool LiesOver() => Transform.Up.Y <= LyingUpY && FindGround(out _ground);

    /// <summary>The nearest solid surface straight below the centre of mass that is not the truck's own.</summary>
    private bool FindGround(out Vector3 point)
    {
        point = default;
        var origin = Centre();
        Physics.RaycastAll(origin, -Vector3.UnitY, _hits, GroundReach, PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < _hits.Count; i++)
        {
            var body = _hits[i].Rigidbody;
            if (body is not null && body == _body) continue;
            if (_hits[i].Transform.IsChildOf(Transform)) continue;
            point = _hits[i].Point;
            return true;
        }
        return false;
    }

    private Vector3 Centre() => _body is not null ? DriveRays.Origin(_body) : Transform.Position;

    /// <summary>Upright, on the same heading, over the spot where its centre lay, still.</summary>
    private void StandUp()
    {
        var upright = MathUtil.FromEuler(0f, Heading(Transform), 0f);
        var centre = Centre();
        // The centre of mass stays over the same spot of ground; the origin sits at wheel level.
        var offset = _body is not null ? Vector3.Transform(_body.centerOfMass, upright) : Vector3.Zero;
        Transform.Rotation = upright;
        Transform.Position = new Vector3(centre.X - offset.X, _ground.Y + Lift, centre.Z - offset.Z);
        if (_body is null) return;
        _body.velocity = Vector3.Zero;
        _body.angularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// The heading about y, degrees, of a truck however it lies: the way its nose points across the
    /// ground, or — stood on its nose or tail — the way its roof faces.
    /// </summary>
    public static float Heading(Transform t)
    {
        var f = t.Forward;
        if (f.X * f.X + f.Z * f.Z < 0.01f) f = f.Y < 0f ? t.Up : -t.Up;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }
}
