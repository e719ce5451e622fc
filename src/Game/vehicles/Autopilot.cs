using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Drives the player's truck to the level's next objective as a careful player would: along the
/// road graph to the stop the waypoint chain shows (or else the first target still active),
/// slowing for corners, standing still on the stop until the level moves on. It steers through the
/// vehicle's control override, the same seam a player's keys, pad or touch controls reach, so the
/// truck's own physics, drive model and ground ray do the rest. Added by <c>--autopilot</c>; in a
/// window it doubles as a demo.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>Speed on a straight, km/h.</summary>
    public float cruiseKmh = 45f;
    /// <summary>Speed through a right-angle turn, km/h.</summary>
    public float cornerKmh = 16f;
    /// <summary>How far ahead along the path the truck aims, metres.</summary>
    public float lookAhead = 8f;
    /// <summary>Within this distance of the goal the truck stops and waits, metres.</summary>
    public float arriveDistance = 2.5f;
    /// <summary>Steering reaches full lock at this heading error, degrees.</summary>
    public float fullSteerAngle = 28f;

    private const float ReplanSeconds = 2f;
    private const float StuckSeconds = 2.5f;
    private const float BackOffSeconds = 1.6f;

    private readonly TaggedObjectFinder _trucks = new("Truck");
    private readonly List<Vector3> _path = new(128);
    private GameObject? _truck;
    private WheeledVehicle? _vehicle;
    private LevelController? _level;
    private TargetObjectives? _targets;
    private GameObject? _goal;
    private Vector3 _goalPosition;
    private int _next;
    private float _sincePlan;
    private float _slowFor;
    private float _backingFor;
    private Vector3 _roamPoint;
    private bool _roaming;

    /// <summary>The object the autopilot is driving to, or null when there is nothing left to do.</summary>
    public GameObject? Goal => _goal;

    protected override void Start()
    {
        // Looked up once: the scene's rules do not move between objects while it runs.
        Runtime.Scenes.ActiveScene.Walk(go =>
        {
            _level ??= go.GetComponent<LevelController>();
            _targets ??= go.GetComponent<TargetObjectives>();
        });
    }

    protected override void Update()
    {
        var truck = _trucks.Find(Runtime);
        if (truck != _truck)
        {
            if (_vehicle is not null) _vehicle.ControlOverride = null;
            _truck = truck;
            _vehicle = truck?.GetComponent<WheeledVehicle>();
            _goal = null;
        }
        if (_truck is null || _vehicle is null) return;

        var position = _truck.Transform.Position;
        var goal = PickGoal();
        Vector3 goalPosition;
        if (goal is not null)
        {
            goalPosition = goal.Transform.Position;
            _roaming = false;
        }
        else if (_level is null && _targets is null && TryRoam(position, out goalPosition))
        {
            // Free driving has no objectives: tour the city from one far corner to the next.
        }
        else
        {
            _vehicle.ControlOverride = new VehicleControls(0f, 0f, 0f, Handbrake: true);
            _goal = null;
            return;
        }

        _sincePlan += Time.DeltaTime;
        if (goal != _goal || Vector3.DistanceSquared(goalPosition, _goalPosition) > 1f || _sincePlan > ReplanSeconds)
        {
            Plan(position, goalPosition);
            _goal = goal;
            _goalPosition = goalPosition;
        }

        _vehicle.ControlOverride = Drive(position, goalPosition);
    }

    /// <summary>A random road node at least 150 m away, kept until the truck gets there.</summary>
    private bool TryRoam(Vector3 position, out Vector3 point)
    {
        point = _roamPoint;
        var graph = Runtime.Navigation.Graph;
        if (graph is null || graph.NodeCount == 0) return false;
        if (_roaming && FlatDistance(position, _roamPoint) > arriveDistance * 4f) return true;
        for (var attempt = 0; attempt < 20; attempt++)
        {
            _roamPoint = graph.GetNodePosition(Random.Range(0, graph.NodeCount));
            if (FlatDistance(position, _roamPoint) > 150f) break;
        }
        _roaming = true;
        point = _roamPoint;
        return true;
    }

    protected override void OnDisable()
    {
        if (_vehicle is not null) _vehicle.ControlOverride = null;
    }

    /// <summary>The waypoint the chain shows, else the first target still active.</summary>
    private GameObject? PickGoal()
    {
        var waypoint = _level?.getCurrentWaypoint();
        if (waypoint is { ActiveInHierarchy: true }) return waypoint;
        var target = _targets?.getNextObjective();
        return target is { ActiveInHierarchy: true } ? target : null;
    }

    private void Plan(Vector3 from, Vector3 to)
    {
        _sincePlan = 0f;
        _next = 1;
        var graph = Runtime.Navigation.Graph;
        if (graph is null || !graph.FindPath(from, to, _path))
        {
            // No roads to follow: head straight for it.
            _path.Clear();
            _path.Add(from);
            _path.Add(to);
        }
    }

    private VehicleControls Drive(Vector3 position, Vector3 goalPosition)
    {
        var vehicle = _vehicle!;
        var forward = _truck!.Transform.Forward;
        var flatToGoal = new Vector2(goalPosition.X - position.X, goalPosition.Z - position.Z);
        var speed = vehicle.ForwardSpeed;

        if (flatToGoal.Length() < arriveDistance && !_roaming)
        {
            // On the stop: stand still, so the stop's volume sees a parked truck.
            return new VehicleControls(0f, 0f, speed > 0.3f ? 1f : 0f, Handbrake: MathF.Abs(speed) < 0.3f);
        }

        // Move the aim point along the path while it is closer than the look-ahead distance.
        while (_next < _path.Count - 1 && FlatDistance(position, _path[_next]) < lookAhead) _next++;
        var aim = _path[Math.Min(_next, _path.Count - 1)];

        var wanted = WantedSpeed(position, goalPosition);

        if (_backingFor > 0f)
        {
            // Backing off an obstacle: reverse with the wheels turned away from the aim.
            _backingFor -= Time.DeltaTime;
            var away = -Math.Sign(VehicleSteering.HeadingError(position, forward, aim));
            return new VehicleControls(away, 0f, 1f, Handbrake: false);
        }

        _slowFor = wanted > 2f && MathF.Abs(speed) < 0.5f ? _slowFor + Time.DeltaTime : 0f;
        if (_slowFor > StuckSeconds)
        {
            _slowFor = 0f;
            _backingFor = BackOffSeconds;
            _sincePlan = ReplanSeconds;
        }

        VehicleSteering.Compute(position, forward, aim, speed, wanted, fullSteerAngle, out var steer, out var throttle);
        return throttle >= 0f
            ? new VehicleControls(steer, throttle, 0f, Handbrake: false)
            : new VehicleControls(steer, 0f, -throttle, Handbrake: false);
    }

    /// <summary>Cruise on straights, slow for the next corner and for the goal, m/s.</summary>
    private float WantedSpeed(Vector3 position, Vector3 goalPosition)
    {
        var cruise = cruiseKmh / 3.6f;
        var corner = cornerKmh / 3.6f;
        var wanted = cruise;

        // The sharpest turn within reach decides: at the corner itself the truck should be down
        // to corner speed, and it can shed about 3 m/s for every 10 m before it.
        var travelled = FlatDistance(position, _path[Math.Min(_next, _path.Count - 1)]);
        for (var i = _next; i < _path.Count - 1 && travelled < 60f; i++)
        {
            var a = _path[i] - _path[i - 1];
            var b = _path[i + 1] - _path[i];
            var turn = TurnFraction(a, b);
            var atCorner = cruise + (corner - cruise) * turn;
            wanted = MathF.Min(wanted, atCorner + travelled * 0.3f);
            travelled += FlatLength(b);
        }

        // Come to rest on the goal.
        var toGoal = FlatDistance(position, goalPosition);
        return MathF.Min(wanted, 1.5f + (toGoal - arriveDistance) * 0.35f);
    }

    /// <summary>0 for straight on, 1 for a right angle or sharper.</summary>
    private static float TurnFraction(Vector3 a, Vector3 b)
    {
        var la = FlatLength(a);
        var lb = FlatLength(b);
        if (la < 1e-3f || lb < 1e-3f) return 0f;
        var cos = (a.X * b.X + a.Z * b.Z) / (la * lb);
        return MathUtil.Clamp01(1f - cos);
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => FlatLength(b - a);

    private static float FlatLength(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
