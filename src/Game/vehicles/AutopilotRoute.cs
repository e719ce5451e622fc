using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Game.Levels;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The autopilot's route planning: where the truck is going and how fast the way there lets it go.
/// The way is the scene's <see cref="GuidanceRoute"/> — the road graph to the stop the waypoint
/// chain shows, or else the first target still active, as the map and the street show the player;
/// in free driving, with nothing to win, a tour from one far corner of the town to the next. The
/// speed is a cruise on straights, slowing for every corner within reach and for the goal.
/// </summary>
internal sealed class AutopilotRoute
{
    private readonly AutopilotTuning _tuning;
    private GuidanceRoute? _route;
    private Vector3 _roamPoint;
    private bool _roaming;

    public AutopilotRoute(AutopilotTuning tuning) => _tuning = tuning;

    /// <summary>The route it follows; there is one once <see cref="Plan"/> has run.</summary>
    public GuidanceRoute Route => _route!;

    /// <summary>The object the truck is driving to, or null when there is nothing left to do (or it tours free driving).</summary>
    public GameObject? Goal { get; private set; }

    /// <summary>It is touring free driving, toward a road point rather than a stop.</summary>
    public bool Roaming => _roaming;

    /// <summary>Forgets the goal: a new truck starts from nothing.</summary>
    public void Forget() => Goal = null;

    /// <summary>
    /// Plans this frame's way from <paramref name="position"/>: tours the town when
    /// <paramref name="freeDriving"/>, else follows the level's next objective. False with nowhere
    /// to go; <paramref name="newGoal"/> when the goal is not last frame's.
    /// </summary>
    public bool Plan(Component owner, Vector3 position, bool freeDriving, out bool newGoal)
    {
        newGoal = false;
        var route = _route ??= GuidanceRoute.FindOrAdd(owner.Runtime, owner.GameObject);
        if (freeDriving && TryRoam(owner.Runtime, position, out var roam)) route.Roam(roam);
        // The route plans again for a new goal, after backing off an obstacle, or when far off it.
        route.Refresh();
        if (!route.HasRoute)
        {
            Goal = null;
            return false;
        }
        var goal = route.Goal;
        if (goal is not null) _roaming = false;
        newGoal = goal != Goal;
        Goal = goal;
        return true;
    }

    /// <summary>A random road node at least <see cref="AutopilotTuning.RoamMetres"/> away, kept until the truck gets there.</summary>
    private bool TryRoam(GameRuntime runtime, Vector3 position, out Vector3 point)
    {
        point = _roamPoint;
        var graph = runtime.Navigation.Graph;
        if (graph is null || graph.NodeCount == 0) return false;
        if (_roaming && MathUtil.FlatDistance(position, _roamPoint) > _tuning.ArriveDistance * _tuning.RoamArriveFactor) return true;
        for (var attempt = 0; attempt < _tuning.RoamAttempts; attempt++)
        {
            _roamPoint = graph.GetNodePosition(runtime.Random.Range(0, graph.NodeCount));
            if (MathUtil.FlatDistance(position, _roamPoint) > _tuning.RoamMetres) break;
        }
        _roaming = true;
        point = _roamPoint;
        return true;
    }

    /// <summary>Cruise on straights, slow for the corners ahead and for the goal, m/s.</summary>
    public float WantedSpeed(Vector3 position, Vector3 goalPosition)
    {
        var t = _tuning;
        var path = _route!.Points;
        var segment = _route.Segment;
        var cruise = t.CruiseKmh / 3.6f;
        var corner = t.CornerKmh / 3.6f;
        var wanted = cruise;

        // Every turn within reach counts: at the corner itself the truck should be down to that
        // corner's speed, braking gently on the way to it.
        var travelled = MathUtil.FlatDistance(position, path[segment + 1]);
        for (var i = segment + 1; i < path.Count - 1 && travelled < t.CornerReach; i++)
        {
            // A bend drawn as several close corners is as sharp as all of them together.
            var turn = TurnFraction(path[i] - path[i - 1], BendExit(i));
            var atCorner = cruise + (corner - cruise) * turn;
            wanted = MathF.Min(wanted, MathF.Sqrt(atCorner * atCorner + 2f * t.Braking * travelled));
            travelled += MathUtil.FlatDistance(path[i], path[i + 1]);
        }

        // Come to rest on the goal: the distance left along the path decides.
        var toGoal = MathUtil.FlatDistance(position, path[segment + 1]);
        for (var i = segment + 1; i < path.Count - 1; i++) toGoal += MathUtil.FlatDistance(path[i], path[i + 1]);
        toGoal = MathF.Max(toGoal, MathUtil.FlatDistance(position, goalPosition)) - t.ArriveDistance * t.ArriveShare;
        return MathF.Min(wanted, t.GoalCreep + MathF.Sqrt(2f * t.Braking * t.GoalBrakingShare * MathF.Max(0f, toGoal)));
    }

    /// <summary>The way out of the bend that starts at corner <paramref name="i"/>: past every corner within <see cref="AutopilotTuning.BendMetres"/> of it.</summary>
    private Vector3 BendExit(int i)
    {
        var path = _route!.Points;
        var j = i + 1;
        while (j < path.Count - 1 && MathUtil.FlatDistance(path[i], path[j]) < _tuning.BendMetres) j++;
        return path[j] - path[i];
    }

    /// <summary>0 for straight on, 1 for a right angle or sharper.</summary>
    private static float TurnFraction(Vector3 a, Vector3 b)
    {
        var la = MathUtil.FlatLength(a);
        var lb = MathUtil.FlatLength(b);
        if (la < 1e-3f || lb < 1e-3f) return 0f;
        var cos = (a.X * b.X + a.Z * b.Z) / (la * lb);
        return MathUtil.Clamp01(1f - cos);
    }
}
