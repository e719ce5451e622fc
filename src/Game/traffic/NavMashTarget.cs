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
    private NavMeshAgent? agent;
    public GameObject? target;
#pragma warning disable CS0414 // kept for scene compatibility; nothing reads it
    private bool newtargetok = false;
#pragma warning restore CS0414
    // Reused between contacts so touching the truck does not allocate.
    private readonly List<Animation> wheelsanimation = new();
    private int random;

    /// <summary>Index of the current goal in <see cref="Goal"/>.</summary>
    public int GoalIndex => random;

    protected override void Awake()
    {
        random = Goal.Length > 0 ? Runtime.Random.Range(0, Goal.Length) : 0;
    }

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        if (Goal.Length == 0) return;
        newTarget();
        target = Goal[random];
    }

    protected override void Update()
    {
        if (Goal.Length == 0) return;
        target = Goal[random];
        if (agent is not null && agent.remainingDistance < ArrivalDistance)
        {
            PickAnotherGoal();
        }
    }

    /// <summary>Sends the agent toward the goal at the current index.</summary>
    public void newTarget()
    {
        if (agent is null || Goal.Length == 0) return;
        GameObject? goal = Goal[random];
        if (goal is null) return;
        agent.SetDestination(goal.Transform.Position);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(TruckTag))
        {
            agent?.Stop();
            SetWheelAnimations(false);
        }
        if (collision.GameObject.CompareTag(TrafficTag))
        {
            PickAnotherGoal();
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.GameObject.CompareTag(TruckTag)) agent?.Resume();
        SetWheelAnimations(true);
    }

    // The same goal may be drawn again; that is fine, the agent simply re-plans to it.
    private void PickAnotherGoal()
    {
        if (Goal.Length == 0) return;
        random = Runtime.Random.Range(0, Goal.Length);
        newTarget();
    }

    private void SetWheelAnimations(bool on)
    {
        wheelsanimation.Clear();
        GameObject.GetComponentsInChildren(wheelsanimation, true);
        for (var i = 0; i < wheelsanimation.Count; i++) wheelsanimation[i].Enabled = on;
    }
}
