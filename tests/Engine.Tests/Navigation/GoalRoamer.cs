using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;

namespace CargoTown.Engine.Tests.Navigation;

/// <summary>
/// The way the game's roaming vehicles use an agent: drive to a goal picked at random, and pick
/// another (possibly the same) as soon as the remaining distance is below 5.
/// </summary>
public sealed class GoalRoamer : Component
{
    public const float NewGoalBelow = 5f;

    public Vector3[] goals = Array.Empty<Vector3>();

    private NavMeshAgent? _agent;

    public int Goal { get; private set; }

    public int Changes { get; private set; }

    /// <summary>When set, the remaining distance seen at each goal change.</summary>
    public List<float>? SeenAtChange;

    protected override void Start()
    {
        _agent = GetComponent<NavMeshAgent>();
        if (_agent is null || goals.Length == 0) return;
        Goal = Random.Range(0, goals.Length);
        _agent.SetDestination(goals[Goal]);
    }

    protected override void Update()
    {
        if (_agent is null || goals.Length == 0) return;
        var remaining = _agent.remainingDistance;
        if (remaining < NewGoalBelow)
        {
            SeenAtChange?.Add(remaining);
            Goal = Random.Range(0, goals.Length);
            _agent.SetDestination(goals[Goal]);
            Changes++;
        }
    }
}
