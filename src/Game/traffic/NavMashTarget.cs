using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Traffic;

/// <summary>Roams the navigation mesh between randomly chosen goal points; halts while touching the truck.</summary>
public sealed class NavMashTarget : Component
{
    public const string TruckTag = "Truck";
    public const string TrafficTag = "Traffic";
    /// <summary>Closer than this to the goal counts as arrived.</summary>
    public const float ArrivalDistance = 5f;

    public GameObject?[] Goal = System.Array.Empty<GameObject?>();
    private NavMeshAgent? _agent;
    public GameObject? target;
    // Reused between contacts so touching the truck does not allocate.
    private readonly List<Animation> _wheelsanimation = new();
    private int _random;

    /// <summary>Index of the current goal in <see cref="Goal"/>.</summary>
    public int GoalIndex => _random;

    protected override void Awake()
    {
        _random = Goal.Length > 0 ? Runtime.Random.Range(0, Goal.Length) : 0;
    }

    protected override void Start()
    {
        _agent = GetComponent<NavMeshAgent>();
        if (Goal.Length == 0) return;
        newTarget();
        target = Goal[_random];
    }

    protected override void Update()
    {
        if (Goal.Length == 0) return;
        target = Goal[_random];
        if (_agent is not null && _agent.remainingDistance < ArrivalDistance)
        {
            PickAnotherGoal();
        }
    }

    /// <summary>Sends the agent toward the goal at the current index.</summary>
    public void newTarget()
    {
        if (_agent is null || Goal.Length == 0) return;
        var goal = Goal[_random];
        if (goal is null) return;
        _agent.SetDestination(goal.Transform.Position);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(TruckTag))
        {
            _agent?.Stop();
            SetWheelAnimations(false);
        }
        if (collision.GameObject.CompareTag(TrafficTag))
        {
            PickAnotherGoal();
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.GameObject.CompareTag(TruckTag)) _agent?.Resume();
        SetWheelAnimations(true);
    }

    // The same goal may be drawn again; that is fine, the agent simply re-plans to it.
    private void PickAnotherGoal()
    {
        if (Goal.Length == 0) return;
        _random = Runtime.Random.Range(0, Goal.Length);
        newTarget();
    }

    private void SetWheelAnimations(bool on)
    {
        _wheelsanimation.Clear();
        GameObject.GetComponentsInChildren(_wheelsanimation, true);
        for (var i = 0; i < _wheelsanimation.Count; i++) _wheelsanimation[i].Enabled = on;
    }
}
