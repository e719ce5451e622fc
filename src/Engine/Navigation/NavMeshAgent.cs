using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Navigation;

/// <summary>
/// Drives its object over the scene's road graph (<see cref="NavigationSystem.Graph"/>) to a
/// destination. Paths are planned at once, when the destination is set, when the graph changes,
/// and when the object has strayed more than <see cref="repathDistance"/> from its path. A
/// destination off the roads is reached by the nearest road point and a straight last leg.
///
/// Two ways of moving:
/// <list type="bullet">
/// <item>By default the agent moves the transform itself along the path, at the height of the road
/// plus <see cref="baseOffset"/>: it accelerates to <see cref="speed"/>, slows for bends and for
/// the end (with <see cref="autoBraking"/>), and turns about y toward the next corner at
/// <see cref="angularSpeed"/>, easing off while it faces away from it.</item>
/// <item>With <see cref="steerVehicle"/> it leaves the transform alone and publishes
/// <see cref="DesiredSteer"/> and <see cref="DesiredThrottle"/> for a vehicle controller to apply
/// (<see cref="ISteeringSource"/>).</item>
/// </list>
///
/// <see cref="remainingDistance"/> is the length of the rest of the path, from the agent to the
/// destination; it is <see cref="float.PositiveInfinity"/> while no path is known (no destination,
/// no graph yet, or the destination cannot be reached). After arrival the path is kept and the
/// distance stays at or below <see cref="stoppingDistance"/>.
/// </summary>
public sealed class NavMeshAgent : Component, ISteeringSource
{
    /// <summary>Top speed, m/s.</summary>
    public float speed = 3.5f;
    /// <summary>Fastest turn, degrees per second (0: the agent does not turn its object).</summary>
    public float angularSpeed = 120f;
    /// <summary>Speeding up and braking, m/s².</summary>
    public float acceleration = 8f;
    /// <summary>The agent stops this far (metres along the path) short of the destination.</summary>
    public float stoppingDistance;
    /// <summary>Brakes so as to come to rest at the stopping distance, rather than stopping dead there.</summary>
    public bool autoBraking = true;
    /// <summary>Height of the object's origin above the road surface, metres.</summary>
    public float baseOffset;
    /// <summary>Publish steer and throttle for a vehicle instead of moving the transform.</summary>
    public bool steerVehicle;
    /// <summary>Steering mode: heading error, degrees, that asks for full lock.</summary>
    public float fullSteerAngle = 35f;
    /// <summary>Steering mode: how close, metres, a vehicle must come to a corner to take the next one; half of it is the arrival tolerance.</summary>
    public float cornerRadius = 2f;
    /// <summary>Straying this far, metres, from the path (on the ground plane) makes the agent plan again.</summary>
    public float repathDistance = 4f;
    /// <summary>
    /// Looks this far ahead of its origin, metres, for a body that moves (the truck, a car: any solid
    /// collider on a rigid body, on any layer) and holds back for it; 0 looks for nothing.
    /// Buildings and other static colliders never hold it up.
    /// </summary>
    public float obstacleDistance;
    /// <summary>What it keeps clear ahead of its origin when held back, metres: half its length and a margin.</summary>
    public float obstacleGap = 3f;
    /// <summary>Its outer probes run this far either side of its middle, metres.</summary>
    public float obstacleHalfWidth = 0.8f;
    /// <summary>Height of the probes above its origin, metres.</summary>
    public float obstacleProbeHeight = 0.6f;

    // A vehicle that cannot get back to its path must not re-plan every frame.
    private const float ReplanInterval = 0.5f;
    private const float AtCorner = 1e-4f;

    private readonly List<Vector3> _corners = new();
    private float[] _lengthFrom = new float[16]; // path length from each corner to the destination
    private int _next;
    private bool _hasDestination;
    private bool _hasPath;
    private bool _waitingForGraph;
    private bool _isStopped;
    private Vector3 _destination;
    private float _remaining = float.PositiveInfinity;
    private float _speed;
    private Vector3 _velocity;
    private NavGraph? _plannedOn;
    private int _plannedVersion;
    private float _replanWait;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private float _steer;
    private float _throttle;
    private bool _heldBack;
    private float _obstacleAhead = float.PositiveInfinity;

    /// <summary>The destination last asked for; the agent's own position while it has none.</summary>
    public Vector3 destination
    {
        get => _hasDestination || !IsAttached ? _destination : GroundPosition;
        set => SetDestination(value);
    }

    /// <summary>Metres along the path to the destination; infinity while no path is known.</summary>
    public float remainingDistance => _hasPath ? _remaining : float.PositiveInfinity;

    public bool hasPath => _hasPath;

    /// <summary>Paths are computed at once; this is true only while a destination waits for the scene's graph.</summary>
    public bool pathPending => _hasDestination && _waitingForGraph;

    /// <summary>A stopped agent holds still (or brakes its vehicle) but keeps its path.</summary>
    public bool isStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value) Halt();
        }
    }

    /// <summary>World velocity, m/s: the agent's own movement, or in steering mode the object's, measured.</summary>
    public Vector3 velocity => _velocity;

    /// <summary>The corner the agent is heading for; its own position while it has no path.</summary>
    public Vector3 steeringTarget => _hasPath ? _corners[_next] : GroundPosition;

    /// <summary>The path's corners, from where it was planned to the destination (for drawing and debugging).</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    public bool IsSteering => steerVehicle && IsActiveAndEnabled;

    public float DesiredSteer => _steer;

    public float DesiredThrottle => _throttle;

    /// <summary>True while a body within <see cref="obstacleDistance"/> ahead slows or holds it.</summary>
    public bool isHeldBack => _heldBack;

    /// <summary>Distance from its origin to the nearest body its probes met in its last step, metres; +∞ for none.</summary>
    public float obstacleAhead => _obstacleAhead;

    private Vector3 GroundPosition => Transform.Position - new Vector3(0f, baseOffset, 0f);

    /// <summary>
    /// Plans a path to <paramref name="target"/> now. False when there is no graph yet (the agent
    /// plans as soon as one is set) or no way there; the agent then has no path.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        _hasDestination = true;
        return Plan();
    }

    public void Stop() => isStopped = true;

    public void Resume() => isStopped = false;

    /// <summary>Forgets the destination and the path; the agent stands.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _hasPath = false;
        _waitingForGraph = false;
        _corners.Clear();
        _remaining = float.PositiveInfinity;
        Halt();
    }

    /// <summary>Puts the agent at <paramref name="position"/> (the road surface point; the object goes <see cref="baseOffset"/> above it) at rest, and plans again to its destination.</summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position + new Vector3(0f, baseOffset, 0f);
        Halt();
        _hasLastPosition = false;
        if (_hasDestination) Plan();
        return true;
    }

    protected override void OnDisable()
    {
        Halt();
        _hasLastPosition = false;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (_replanWait > 0f) _replanWait -= dt;
        var graph = Runtime.Navigation.Graph;
        if (_hasDestination && (graph != _plannedOn || (graph is not null && graph.Version != _plannedVersion))) Plan();
        if (steerVehicle) SteerStep(GroundPosition, dt);
        else MoveStep(GroundPosition, dt);
    }

    private void MoveStep(Vector3 position, float dt)
    {
        _steer = 0f;
        _throttle = 0f;
        if (!_hasPath || _isStopped || dt <= 0f)
        {
            if (!_hasPath || _isStopped) _speed = 0f;
            _velocity = Vector3.Zero;
            if (_hasPath) UpdateRemaining(position);
            return;
        }
        // Something else moved the object (a push, a script): plan again from where it is.
        if (StrayedFromPath(position) && _replanWait <= 0f && !Plan())
        {
            Halt();
            return;
        }
        var last = _corners.Count - 1;
        while (_next < last && Vector3.DistanceSquared(position, _corners[_next]) < AtCorner * AtCorner) _next++;
        UpdateRemaining(position);
        var left = _remaining - MathF.Max(0f, stoppingDistance);
        if (left <= 1e-3f)
        {
            // Arrived: within a millimetre counts as there, so the distance reads as the designer set it.
            _remaining = MathF.Min(_remaining, MathF.Max(0f, stoppingDistance));
            Halt();
            return;
        }

        var wanted = MathF.Min(speed, CornerSpeed(position));
        var yaw = Transform.EulerAngles.Y;
        if (angularSpeed > 0f && TryBearing(position, _corners[_next], out var bearing))
        {
            var error = MathUtil.DeltaAngle(yaw, bearing);
            // Like a driver, ease off while still turning towards the road ahead.
            wanted *= MathF.Abs(error) >= 90f ? 0f : MathF.Cos(error * MathUtil.Deg2Rad);
        }
        var brakeLimit = autoBraking ? MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * left) : float.PositiveInfinity;
        // Something solid ahead caps the speed so that it comes to rest short of it, at once if need be:
        // braking hard is better than driving into the truck.
        brakeLimit = MathF.Min(brakeLimit, HoldBackLimit(position, Transform.Forward));
        _speed = MathUtil.MoveTowards(_speed, MathF.Min(wanted, brakeLimit), MathF.Max(acceleration, 0f) * dt);
        _speed = MathF.Min(_speed, brakeLimit);

        var step = MathF.Min(_speed * dt, left);
        var start = position;
        while (step > 0f)
        {
            var corner = _corners[_next];
            var d = Vector3.Distance(position, corner);
            if (d <= step)
            {
                position = corner;
                step -= d;
                if (_next == last) break;
                _next++;
            }
            else
            {
                position += (corner - position) * (step / d);
                step = 0f;
            }
        }
        _velocity = (position - start) / dt;
        Transform.Position = position + new Vector3(0f, baseOffset, 0f);
        if (angularSpeed > 0f && TryBearing(position, _corners[_next], out bearing))
        {
            var turn = angularSpeed * dt;
            Transform.Rotation = MathUtil.FromEuler(0f, yaw + Math.Clamp(MathUtil.DeltaAngle(yaw, bearing), -turn, turn), 0f);
        }
        UpdateRemaining(position);
    }

    private void SteerStep(Vector3 position, float dt)
    {
        _velocity = _hasLastPosition && dt > 0f ? (position - _lastPosition) / dt : Vector3.Zero;
        _lastPosition = position;
        _hasLastPosition = true;
        var forward = Transform.Forward;
        var forwardSpeed = Vector3.Dot(_velocity, forward);
        if (_hasPath && !_isStopped)
        {
            var last = _corners.Count - 1;
            while (_next < last && (MathUtil.FlatDistance(position, _corners[_next]) <= cornerRadius || PassedCorner(position, _next))) _next++;
            if (StrayedFromPath(position) && _replanWait <= 0f) Plan();
        }
        if (!_hasPath || _isStopped)
        {
            Brake(forwardSpeed);
            return;
        }
        UpdateRemaining(position);
        var left = _remaining - MathF.Max(stoppingDistance, cornerRadius * 0.5f);
        if (left <= 0f)
        {
            Brake(forwardSpeed);
            return;
        }
        var wanted = MathF.Min(speed, CornerSpeed(position));
        if (autoBraking) wanted = MathF.Min(wanted, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * left));
        wanted = MathF.Min(wanted, HoldBackLimit(position, forward));
        if (wanted <= 0f)
        {
            Brake(forwardSpeed);
            return;
        }
        VehicleSteering.Compute(position, forward, _corners[_next], forwardSpeed, wanted, fullSteerAngle, out _steer, out _throttle);
    }

    /// <summary>
    /// The fastest it may go and still stop <see cref="obstacleGap"/> short of the nearest moving
    /// body ahead (+∞ with none in reach or the probe off). Three rays along its heading on the
    /// ground plane: its middle and either side.
    /// </summary>
    private float HoldBackLimit(Vector3 position, Vector3 forward)
    {
        _heldBack = false;
        _obstacleAhead = float.PositiveInfinity;
        if (!(obstacleDistance > 0f)) return float.PositiveInfinity;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f) return float.PositiveInfinity;
        forward = Vector3.Normalize(forward);
        var side = new Vector3(forward.Z, 0f, -forward.X) * obstacleHalfWidth;
        var origin = position + new Vector3(0f, baseOffset + obstacleProbeHeight, 0f);
        var own = GetComponent<Physics.Rigidbody>();
        var physics = Runtime.Physics;
        var nearest = float.PositiveInfinity;
        for (var i = -1; i <= 1; i++)
        {
            if (physics.RaycastBody(origin + side * i, forward, obstacleDistance, own, out var hit) && hit.Distance < nearest)
            {
                nearest = hit.Distance;
            }
        }
        _obstacleAhead = nearest;
        if (float.IsPositiveInfinity(nearest)) return float.PositiveInfinity;
        _heldBack = true;
        return MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * MathF.Max(0f, nearest - obstacleGap));
    }

    private void Brake(float forwardSpeed)
    {
        _steer = 0f;
        _throttle = Math.Clamp(-forwardSpeed * VehicleSteering.ThrottleGain, -1f, 1f);
    }

    private void Halt()
    {
        _speed = 0f;
        _velocity = Vector3.Zero;
        _steer = 0f;
        _throttle = 0f;
    }

    private bool Plan()
    {
        var graph = Runtime.Navigation.Graph;
        _plannedOn = graph;
        _plannedVersion = graph?.Version ?? 0;
        _replanWait = ReplanInterval;
        _hasPath = false;
        _remaining = float.PositiveInfinity;
        _waitingForGraph = graph is null;
        if (graph is null)
        {
            _corners.Clear();
            Log.Once(LogLevel.Debug, "navigation-no-graph",
                "A navigation agent was given a destination before the scene set a navigation graph; it waits for one.");
            return false;
        }
        // Room for the longest possible path, so that no later plan on this graph grows the lists.
        var room = graph.NodeCount + 8;
        if (_corners.Capacity < room) _corners.Capacity = room;
        if (_lengthFrom.Length < room) _lengthFrom = new float[room];

        var from = GroundPosition;
        if (!graph.FindPath(from, _destination, _corners)) return false;
        var n = _corners.Count;
        _lengthFrom[n - 1] = 0f;
        for (var i = n - 2; i >= 0; i--) _lengthFrom[i] = _lengthFrom[i + 1] + Vector3.Distance(_corners[i], _corners[i + 1]);
        _next = n > 1 ? 1 : 0;
        _hasPath = true;
        UpdateRemaining(from);
        return true;
    }

    private void UpdateRemaining(Vector3 position) =>
        _remaining = Vector3.Distance(position, _corners[_next]) + _lengthFrom[_next];

    // How fast the agent may go now so that it can still slow down for the bend at the next corner.
    private float CornerSpeed(Vector3 position)
    {
        if (_next == 0 || _next >= _corners.Count - 1) return float.PositiveInfinity;
        var before = _corners[_next - 1];
        var corner = _corners[_next];
        var after = _corners[_next + 1];
        var bend = MathF.Abs(MathUtil.DeltaAngle(Bearing(before, corner), Bearing(corner, after)));
        var bendSpeed = speed * MathF.Max(0.2f, 1f - bend / 120f);
        return MathF.Sqrt(bendSpeed * bendSpeed + 2f * MathF.Max(acceleration, 0.01f) * Vector3.Distance(position, corner));
    }

    private bool StrayedFromPath(Vector3 position)
    {
        if (_next == 0) return false;
        var a = _corners[_next - 1];
        var b = _corners[_next];
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(position.X - a.X, position.Z - a.Z);
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(ap, ab) / lengthSquared, 0f, 1f);
        return (ap - ab * t).LengthSquared() > repathDistance * repathDistance;
    }

    private bool PassedCorner(Vector3 position, int corner)
    {
        if (corner == 0) return false;
        var a = _corners[corner - 1];
        var b = _corners[corner];
        return (position.X - b.X) * (b.X - a.X) + (position.Z - b.Z) * (b.Z - a.Z) > 0f;
    }

    private static float Bearing(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * MathUtil.Rad2Deg;

    private static bool TryBearing(Vector3 from, Vector3 to, out float bearing)
    {
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        bearing = MathF.Atan2(dx, dz) * MathUtil.Rad2Deg;
        return dx * dx + dz * dz > 1e-6f;
    }
}
