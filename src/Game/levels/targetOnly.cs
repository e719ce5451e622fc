using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;

namespace CargoTown.Game.Levels;

/// <summary>A vehicle that drives once to <see cref="target"/> on its navigation agent and stays there.</summary>
public sealed class targetOnly : Component
{
    /// <summary>Where the vehicle goes.</summary>
    public GameObject? target;
    private NavMeshAgent? _agent;

    /// <summary>The agent fetched at scene start, if the object has one.</summary>
    public NavMeshAgent? Agent => _agent;

    protected override void Start()
    {
        _agent = GetComponent<NavMeshAgent>();
        if (_agent is null || target is null) return;
        _agent.SetDestination(target.Transform.Position);
    }
}
