using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Traffic;

/// <summary>
/// Brings a vehicle whose mover never ends (a <see cref="Taffic"/> that drives straight on after
/// its turn, a waypoint follower at the end of an open path) back to where it started once it has
/// driven past <see cref="end"/>: the plane through that marker, facing along its forward axis.
/// The start is the pose the vehicle woke in. It waits at the end while the truck is within
/// <see cref="clearRadius"/> of the start, so it never lands on the player. Keep the end more than
/// 100 m from the start: a kinematic body moved that far jumps instead of sweeping the way between.
/// </summary>
public sealed class TrafficLoopBack : Component
{
    /// <summary>A marker across the road; past its plane (along its forward axis) the vehicle goes back.</summary>
    public GameObject? end;
    /// <summary>The start must be this clear of the truck, metres.</summary>
    public float clearRadius = 12f;

    private readonly TaggedObjectFinder _truck = new("Truck");
    private Vector3 _startPosition;
    private Quaternion _startRotation;
    private Way_Points? _follower;
    private Taffic? _mover;

    /// <summary>How many times it has gone back to the start.</summary>
    public int Laps { get; private set; }

    protected override void Start()
    {
        _startPosition = Transform.Position;
        _startRotation = Transform.Rotation;
        _follower = GetComponent<Way_Points>();
        _mover = GetComponent<Taffic>();
    }

    protected override void Update()
    {
        if (end is null) return;
        var marker = end.Transform;
        if (Vector3.Dot(Transform.Position - marker.Position, marker.Forward) <= 0f) return;
        var truck = _truck.Find(Runtime);
        if (truck is not null && MathUtil.FlatDistance(truck.Transform.Position, _startPosition) < clearRadius)
        {
            // Wait out of the way for the start to clear.
            if (_mover is not null) _mover.Enabled = false;
            return;
        }
        Transform.Position = _startPosition;
        Transform.Rotation = _startRotation;
        if (_mover is not null) _mover.Enabled = true;
        if (_follower?.path is { } path && path.nodes.Length > 0 && path.nodes[0] is { } first)
        {
            _follower.setNewPath(path);
            _follower.setCustomStartNode(first);
        }
        Laps++;
    }
}
