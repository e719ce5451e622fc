using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace CargoTown.Engine.Physics;

/// <summary>
/// The physics of a runtime: one Jitter world, stepped in fixed steps of
/// <see cref="GameTime.FixedStep"/> from the frame's scaled time (a time scale of 0 or a paused
/// simulation freezes it),
/// at most <see cref="MaxStepsPerFrame"/> a frame. Around every step:
/// <list type="number">
/// <item>rigid bodies take what scripts changed (fields, transforms, forces);</item>
/// <item>step hooks run (a vehicle writes its wheels there), then the wheels push their bodies;</item>
/// <item>the step; dynamic bodies write their pose to their transforms;</item>
/// <item>contacts and trigger overlaps that began, lasted or ended are delivered to both sides.</item>
/// </list>
/// Steps run on the calling thread. Ray casts may run at any time except inside a step.
/// </summary>
public sealed partial class PhysicsWorld : IFrameStage, IDisposable
{
    public const int MaxStepsPerFrame = 5;

    private readonly GameRuntime _runtime;
    private readonly World _world;
    private readonly PhysicsFilters _filters;
    private readonly uint[] _layerMasks = new uint[PhysicsLayers.Count];
    private readonly List<IPhysicsStepHook> _hooks = new();
    private double _accumulator;
    private bool _stepping;
    private int _nextId;
    private bool _disposed;

    public PhysicsWorld(GameRuntime runtime)
    {
        _runtime = runtime;
        _world = new World();
        _world.Gravity = new Vector3(0f, -9.81f, 0f);
        // Jitter's broad phase grows each box by a random share of its speed, so the step at which
        // two bodies become a pair, and with it the order the solver meets its contacts in, changes
        // from one process to the next: a truck with cartons on it went apart after nine frames.
        // The deterministic solver puts contacts in an order of their own before solving them.
        _world.SolveMode = SolveMode.Deterministic;
        _filters = new PhysicsFilters(this, _world.NarrowPhaseFilter);
        _world.NarrowPhaseFilter = _filters;
        _world.BroadPhaseFilter = _filters;
        Array.Fill(_layerMasks, uint.MaxValue);
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
        _sweepPre = SweepPreFilter;
        _sweepPost = SweepPostFilter;
    }

    /// <summary>Whether ray casts report trigger volumes unless a cast says otherwise. The game's ground ray needs them.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>The Jitter world, for benchmarks and diagnostics. Do not add bodies to it directly.</summary>
    internal World World => _world;

    /// <summary>Trigger pairs given the plain overlap test so far: only pairs that something hears of get one.</summary>
    internal long TriggerTests => _filters.TriggerTests;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>How far the simulation lags behind the frame clock, as a fraction of a step (for drawing between steps).</summary>
    /// <summary>Where the world's counters and clock stand: the time carried over to the next fixed step, the steps taken, the last body id given.</summary>
    public (double CarriedTime, long Steps, int LastId) Counters
    {
        get => (_accumulator, StepCount, _nextId);
        set => (_accumulator, StepCount, _nextId) = value;
    }

    public float InterpolationFraction => (float)(_accumulator / GameTime.FixedStep);

    // ---- layers ----

    /// <summary>Makes objects on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or meet again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
        else
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMasks[a] & (1u << b)) == 0;
    }

    /// <summary>The layers that objects on <paramref name="layer"/> collide with, as a mask.</summary>
    public int GetLayerCollisionMask(int layer) => (int)_layerMasks[layer & 31];

    internal bool LayersCollide(int a, int b) => (_layerMasks[a & 31] & (1u << (b & 31))) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= PhysicsLayers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        }
    }

    // ---- step hooks ----

    /// <summary>Runs <paramref name="hook"/> right before every physics step, in the order added.</summary>
    public void AddStepHook(IPhysicsStepHook hook)
    {
        if (!_hooks.Contains(hook)) _hooks.Add(hook);
    }

    public void RemoveStepHook(IPhysicsStepHook hook) => _hooks.Remove(hook);

    // ---- the frame stage ----

    // A paused simulation takes no steps, so every body keeps its pose and its velocity; colliders
    // enabled meanwhile (the pause panel's buttons) are still taken in, for ray casts.
    void IFrameStage.BeforeFrameStep(GameRuntime runtime) => Advance(runtime.SimulationPaused ? 0f : runtime.Time.DeltaTime);

    /// <summary>Runs as many fixed steps as <paramref name="scaledDelta"/> seconds (plus what was left over) hold.</summary>
    internal void Advance(float scaledDelta)
    {
        if (_disposed) return;
        ProcessPending();
        DeliverEvents();

        const double step = GameTime.FixedStep;
        _accumulator += scaledDelta;
        var steps = (int)Math.Floor((_accumulator + 1e-6) / step);
        if (steps > MaxStepsPerFrame)
        {
            // Far behind (a stall, a slow machine): drop the rest rather than spiral.
            steps = MaxStepsPerFrame;
            _accumulator = 0;
        }
        else
        {
            _accumulator = Math.Max(0, _accumulator - steps * step);
        }

        SyncStaticTransforms((float)step, steps);
        for (var i = 0; i < steps; i++) RunStep((float)step, steps - i);
        if (steps > 0)
        {
            SettleKinematic();
            SettleGliding();
            PairTable.Trim(_world.DynamicTree);
        }
        WriteInterpolated();
    }

    private void RunStep(float dt, int stepsLeftInFrame)
    {
        for (var i = 0; i < _rigidbodies.Count; i++) SyncIn(_rigidbodies[i], dt, stepsLeftInFrame);
        for (var i = 0; i < _characters.Count; i++) FollowKinematic(_characters[i], dt, stepsLeftInFrame);

        for (var i = 0; i < _hooks.Count; i++) _hooks[i].BeforePhysicsStep(dt);

        for (var i = 0; i < _rigidbodies.Count; i++) ApplyForces(_rigidbodies[i], dt);
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            if (rb.Wheels.Count > 0 && rb.Body is not null && !rb.isKinematic) WheelSolver.Step(this, rb, dt);
        }

        _stamp++;
        _stepping = true;
        try
        {
            _world.Step(dt, multiThread: false);
        }
        finally
        {
            _stepping = false;
        }
        StepCount++;

        for (var i = 0; i < _rigidbodies.Count; i++) SyncOut(_rigidbodies[i]);
        var firstEvent = EventCount;
        CollectContacts();
        CollectTriggers();
        SortEventsFrom(firstEvent);
        DeliverEvents();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

    /// <summary>The collider a Jitter proxy was made for, or null for one we did not make.</summary>
    internal static Collider? ColliderOf(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderShape c => c.Collider,
        MeshTriangleShape t => t.Collider,
        _ => null,
    };

    internal static Collider? ColliderOf(RigidBodyShape shape) => shape switch
    {
        ColliderShape c => c.Collider,
        MeshTriangleShape t => t.Collider,
        _ => null,
    };

    private int NextId() => ++_nextId;
}
