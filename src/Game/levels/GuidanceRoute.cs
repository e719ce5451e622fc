using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Levels;

/// <summary>
/// The way to the level's next objective, along the road graph from the truck in play: the stop
/// the waypoint chain shows, else the first target still active. Everything that guides the
/// driver reads this one route — the autopilots steer along it, the mini-map and the street draw
/// it, the HUD shows its length — so what the player is shown is what the autopilot drives.
///
/// The route is planned again when the goal changes or moves, when the truck strays more than
/// <see cref="offRouteMetres"/> from it, or when a driver asks (<see cref="Replan"/>), never every
/// frame; planning reuses its lists. <see cref="Refresh"/> brings it up to date at most once a
/// frame, whoever calls it first.
/// </summary>
public sealed class GuidanceRoute : Component
{
    public const string TruckTag = "Truck";

    /// <summary>Further than this off the route, the truck gets a new one from where it is, metres.</summary>
    public float offRouteMetres = 10f;

    // Ways onto the road tried when the nearest one is blocked, and how far out they are looked for.
    // Two rings, so the lanes on both sides of a street get tried: the near lane may only be
    // reached by going round the block.
    private const int EntryProbes = 12;
    private const float EntryProbeMetres = 25f;
    private const float EntryProbeFarMetres = 35f;
    // Half the width of clear ground a straight way off the road must have: the truck's own half
    // width and nearly a metre either side for the swing as it turns in, metres.
    private const float WayHalfWidth = 2f;
    // A stop and a target closer than this are the same place, metres.
    private const float SamePlaceMetres = 6f;

    private readonly TaggedObjectFinder _trucks = new(TruckTag);
    private readonly List<Vector3> _path = new(128);
    private readonly List<Vector3> _probe = new(128);
    private readonly List<Vector3> _spare = new(128);
    private readonly List<RaycastHit> _hits = new(16);
    private LevelController? _level;
    private TargetObjectives? _targets;
    private bool _looked;
    private GameObject? _truck;
    private Rigidbody? _truckBody;
    private GameObject? _goal;
    private Vector3 _destination;
    private bool _hasDestination;
    private Vector3 _roamPoint;
    private bool _roaming;
    private int _segment;
    private bool _replan;
    private float _offRoute;
    private float _remaining;
    private int _refreshedFrame = -1;
    private GameObject? _namedFor;
    private string? _name;

    /// <summary>The object the route leads to, or null when there is no objective (free driving, or all done).</summary>
    public GameObject? Goal => _goal;

    /// <summary>
    /// What the next objective is called, as the objective strip names it: the name of the target
    /// at the goal's place, else a name for the kind of stop; null with no goal.
    /// </summary>
    public string? GoalName
    {
        get
        {
            if (_goal != _namedFor)
            {
                _namedFor = _goal;
                _name = _goal is null ? null : NameFor(_goal);
            }
            return _name;
        }
    }

    /// <summary>Where the route ends: the goal's place, or the point a roaming driver asked for.</summary>
    public Vector3 Destination => _destination;

    /// <summary>There is somewhere to go and a route to it.</summary>
    public bool HasRoute => _hasDestination && _path.Count >= 2;

    /// <summary>The route's corners, from where it was planned to <see cref="Destination"/>.</summary>
    public IReadOnlyList<Vector3> Points => _path;

    /// <summary>The leg of <see cref="Points"/> the truck is on: from point <c>Segment</c> to the next.</summary>
    public int Segment => _segment;

    /// <summary>Length of the route still to drive, from the truck's place on it to the end, metres.</summary>
    public float LengthMetres => _remaining;

    /// <summary>How far the truck is from the leg it is on, metres.</summary>
    public float OffRouteMetres => _offRoute;

    /// <summary>The truck the route starts from, or null.</summary>
    public GameObject? Truck => _truck;

    /// <summary>Bumps each time the route is planned anew, so drawings of it know to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>Plans again on the next <see cref="Refresh"/>, from wherever the truck is then.</summary>
    public void Replan() => _replan = true;

    /// <summary>With no objective to go to, head for <paramref name="point"/> (a driver touring free driving).</summary>
    public void Roam(Vector3 point)
    {
        _roamPoint = point;
        _roaming = true;
    }

    /// <summary>The route this component would find: one per scene, or a new one on <paramref name="host"/>.</summary>
    public static GuidanceRoute FindOrAdd(GameRuntime runtime, GameObject host)
    {
        GuidanceRoute? found = null;
        runtime.Scenes.ActiveScene.Walk(go => found ??= go.GetComponent<GuidanceRoute>());
        return found ?? host.AddComponent<GuidanceRoute>();
    }

    protected override void Update() => Refresh();

    /// <summary>Brings the route up to date for this frame; later calls in the same frame do nothing.</summary>
    public void Refresh()
    {
        var frame = Time.FrameCount;
        if (frame == _refreshedFrame) return;
        _refreshedFrame = frame;
        LookUp();

        var truck = _trucks.Find(Runtime);
        if (truck != _truck)
        {
            _truck = truck;
            _truckBody = truck?.GetComponent<Rigidbody>();
            _path.Clear();
        }
        var goal = PickGoal();
        Vector3 destination;
        if (goal is not null) destination = goal.Transform.Position;
        else if (_roaming) destination = _roamPoint;
        else
        {
            _goal = null;
            _hasDestination = false;
            _remaining = 0f;
            return;
        }
        if (_truck is null)
        {
            _goal = goal;
            _hasDestination = false;
            return;
        }

        var position = _truck.Transform.Position;
        if (goal != _goal || !_hasDestination || Vector3.DistanceSquared(destination, _destination) > 1f || _replan || _path.Count < 2)
        {
            Plan(position, destination);
            _goal = goal;
            _destination = destination;
            _hasDestination = true;
        }
        _offRoute = Follow(position);
        if (_offRoute > offRouteMetres) _replan = true;
        _remaining = Remaining(position);
    }

    private void LookUp()
    {
        if (_looked) return;
        _looked = true;
        // Looked up once: the scene's rules do not move between objects while it runs.
        Runtime.Scenes.ActiveScene.Walk(go =>
        {
            _level ??= go.GetComponent<LevelController>();
            _targets ??= go.GetComponent<TargetObjectives>();
        });
    }

    /// <summary>The waypoint the chain shows, else the first target still active.</summary>
    private GameObject? PickGoal()
    {
        var waypoint = _level?.getCurrentWaypoint();
        if (waypoint is { ActiveInHierarchy: true }) return waypoint;
        var target = _targets?.getNextObjective();
        return target is { ActiveInHierarchy: true } ? target : null;
    }

    private string NameFor(GameObject goal)
    {
        var at = goal.Transform.Position;
        var targets = _targets?.Targets;
        if (targets is not null)
        {
            // The strip names the first active target; a chain stop on the same spot is that target.
            for (var i = 0; i < targets.Count; i++)
            {
                var target = targets[i];
                if (target == goal || (target.ActiveSelf && FlatDistance(target.Transform.Position, at) < SamePlaceMetres)) return target.Name;
            }
        }
        return StopName(goal.Name);
    }

    /// <summary>What a stop of the chain with no target on its spot is called.</summary>
    public static string StopName(string stop) => stop switch
    {
        MapScript.StartingStopName => "Loading bay",
        MapScript.GasStationName => "Petrol Pump",
        MapScript.RepairName => "Service Station",
        MapScript.SleepName => "Motel",
        "Pickup" => "Pick-up",
        "Delivery" => "Destination",
        _ => stop,
    };

    private void Plan(Vector3 from, Vector3 to)
    {
        _replan = false;
        _segment = 0;
        Version++;
        var graph = Runtime.Navigation.Graph;
        if (graph is null || !graph.FindPath(from, to, _path))
        {
            // No roads to follow: head straight for it.
            _path.Clear();
            _path.Add(from);
            _path.Add(to);
            return;
        }
        // Off the road, the way onto it must be clear: the nearest road may lie behind a wall.
        if (_path.Count > 2 && FlatDistance(from, _path[1]) > 3f && Blocked(from, _path[1])) PlanClearEntry(graph, from, to);
        // The same at the far end: the road nearest a stop may run past the back of its yard
        // (parked cars, a fence), so the way in must be clear too.
        if (_path.Count > 2 && FlatDistance(_path[^2], to) > 3f && Blocked(_path[^2], to)) PlanClearExit(graph, from, to);

        // Already off the road and nearer the goal than the point where the road leaves for it
        // (in the yard of the stop, say): the road is behind, so head straight for the stop.
        if (_path.Count > 2 && FlatDistance(from, to) <= FlatDistance(_path[^2], to) + 1f)
        {
            _path.Clear();
            _path.Add(from);
            _path.Add(to);
        }
    }

    /// <summary>
    /// Plans through the road point of a probe around the truck that it can reach in a straight
    /// line, the one with the shortest drive to the goal. Keeps the plan it has when none is clear.
    /// </summary>
    private void PlanClearEntry(NavGraph graph, Vector3 from, Vector3 to)
    {
        var best = float.PositiveInfinity;
        _spare.Clear();
        for (var k = 0; k < 2 * EntryProbes; k++)
        {
            var angle = k * MathF.Tau / EntryProbes;
            var probe = from + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (k < EntryProbes ? EntryProbeMetres : EntryProbeFarMetres);
            if (!graph.TryFindNearestPoint(probe, out var entry)) continue;
            var leg = FlatDistance(from, entry.Position);
            if (leg < 1f || Blocked(from, entry.Position)) continue;
            if (!graph.FindPath(entry.Position, to, _probe)) continue;
            var length = leg + PathLength(_probe);
            if (length >= best) continue;
            best = length;
            _spare.Clear();
            _spare.Add(from);
            _spare.AddRange(_probe);
        }
        if (_spare.Count < 2) return;
        _path.Clear();
        _path.AddRange(_spare);
    }

    /// <summary>
    /// Plans to the goal through the road point of a probe around the goal from which the goal can
    /// be reached in a straight line, the one with the shortest drive. Keeps the plan it has when
    /// none is clear.
    /// </summary>
    private void PlanClearExit(NavGraph graph, Vector3 from, Vector3 to)
    {
        var best = float.PositiveInfinity;
        _spare.Clear();
        for (var k = 0; k < 2 * EntryProbes; k++)
        {
            var angle = k * MathF.Tau / EntryProbes;
            var probe = to + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (k < EntryProbes ? EntryProbeMetres : EntryProbeFarMetres);
            if (!graph.TryFindNearestPoint(probe, out var exit)) continue;
            var leg = FlatDistance(exit.Position, to);
            if (leg < 1f || Blocked(exit.Position, to)) continue;
            if (!graph.FindPath(from, exit.Position, _probe)) continue;
            var length = leg + PathLength(_probe);
            if (length >= best) continue;
            best = length;
            _spare.Clear();
            _spare.AddRange(_probe);
            _spare.Add(to);
        }
        if (_spare.Count < 2) return;
        _path.Clear();
        _path.AddRange(_spare);
    }

    private static float PathLength(List<Vector3> path)
    {
        var length = 0f;
        for (var i = 1; i < path.Count; i++) length += FlatDistance(path[i - 1], path[i]);
        return length;
    }

    /// <summary>
    /// Something solid (not the truck itself) stands in the lane the truck would sweep along the
    /// straight line between the two points, at bumper height: the line itself and either side of
    /// it, <see cref="WayHalfWidth"/> out. A line that slips through between two parked cars is
    /// not a way in for a truck.
    /// </summary>
    private bool Blocked(Vector3 from, Vector3 to)
    {
        var delta = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        var length = delta.Length();
        if (length < 1e-3f) return false;
        var direction = delta / length;
        var side = new Vector3(direction.Z, 0f, -direction.X);
        for (var k = -1; k <= 1; k++)
        {
            // Low for kerbs and walls round a yard, higher for whatever stands above them.
            for (var h = 0; h < 2; h++)
            {
                var origin = new Vector3(from.X, from.Y + (h == 0 ? 0.3f : 1.2f), from.Z) + side * (WayHalfWidth * k);
                Runtime.Physics.RaycastAll(origin, direction, _hits, length, PhysicsLayers.AllLayers, QueryTriggerInteraction.Ignore);
                for (var i = 0; i < _hits.Count; i++)
                {
                    var body = _hits[i].Collider.AttachedRigidbody;
                    if (body is not null && body == _truckBody) continue;
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Moves the truck's place along the route on (past the leg it has driven through, or to the
    /// next one when that is nearer, as after cutting a corner) and returns how far off the route
    /// it is, metres.
    /// </summary>
    private float Follow(Vector3 position)
    {
        var off = DistanceToSegment(position, _segment, out _);
        while (_segment < _path.Count - 2)
        {
            var next = DistanceToSegment(position, _segment + 1, out _);
            DistanceToSegment(position, _segment, out var t);
            if (t < 1f && next >= off) break;
            _segment++;
            off = next;
        }
        return off;
    }

    private float Remaining(Vector3 position)
    {
        DistanceToSegment(position, _segment, out var t);
        var at = Vector3.Lerp(_path[_segment], _path[_segment + 1], t);
        var length = FlatDistance(at, _path[_segment + 1]);
        for (var i = _segment + 1; i < _path.Count - 1; i++) length += FlatDistance(_path[i], _path[i + 1]);
        return length;
    }

    /// <summary>Flat distance from <paramref name="position"/> to leg <paramref name="i"/>, and where along it (0 to 1) it is nearest.</summary>
    public float DistanceToSegment(Vector3 position, int i, out float t)
    {
        var a = _path[i];
        var b = _path[i + 1];
        var abx = b.X - a.X;
        var abz = b.Z - a.Z;
        var lengthSquared = abx * abx + abz * abz;
        t = lengthSquared < 1e-6f ? 1f : Math.Clamp(((position.X - a.X) * abx + (position.Z - a.Z) * abz) / lengthSquared, 0f, 1f);
        var px = a.X + abx * t - position.X;
        var pz = a.Z + abz * t - position.Z;
        return MathF.Sqrt(px * px + pz * pz);
    }

    /// <summary>The point <paramref name="distance"/> metres on along the route from <paramref name="position"/>'s place on it.</summary>
    public Vector3 PointAhead(Vector3 position, float distance)
    {
        DistanceToSegment(position, _segment, out var t);
        var i = _segment;
        var from = Vector3.Lerp(_path[i], _path[i + 1], t);
        while (true)
        {
            var left = FlatDistance(from, _path[i + 1]);
            if (distance <= left || i + 2 >= _path.Count)
            {
                if (left < 1e-3f) return _path[i + 1];
                return Vector3.Lerp(from, _path[i + 1], MathF.Min(1f, distance / left));
            }
            distance -= left;
            i++;
            from = _path[i];
        }
    }

    /// <summary>Metres from <paramref name="a"/> to <paramref name="b"/> across the ground, as the route measures its legs.</summary>
    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
