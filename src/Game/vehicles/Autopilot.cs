using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Drives the player's truck to the level's next objective as a careful player would: along the
/// scene's guidance route (<see cref="GuidanceRoute"/>: the road graph to the stop the waypoint
/// chain shows, or else the first target still active — the same way the map and the street show
/// the player), slowing for corners, standing still on the stop until the level moves on. It is the
/// truck's driver at the driver seam, in the player's place: the controls stage takes its controls
/// as it would take a player's keys, pad or fingers, so the truck's own physics, drive model and
/// ground ray do the rest. Added by <c>--autopilot</c>; in a
/// window it doubles as a demo.
/// </summary>
public sealed class Autopilot : Component, IVehicleDriver
{
    /// <summary>Speed on a straight, km/h.</summary>
    public float cruiseKmh = 58f;
    /// <summary>Speed through a right-angle turn, km/h.</summary>
    public float cornerKmh = 17f;
    /// <summary>How far ahead along the path the truck aims, metres.</summary>
    public float lookAhead = 8f;
    /// <summary>Within this distance of the goal the truck stops and waits, metres.</summary>
    public float arriveDistance = 2.5f;
    /// <summary>Steering reaches full lock at this heading error, degrees.</summary>
    public float fullSteerAngle = 28f;
    /// <summary>
    /// Whether it is the vehicle's driver at the driver seam. Off when another driver carries its
    /// decisions out (<see cref="KeyDriver"/> presses the player's keys instead, <see cref="PadDriver"/> works a pad).
    /// </summary>
    public bool setsControls = true;

    private const float StuckSeconds = 3f;
    // Moving less than this in StuckSeconds counts as stuck, metres.
    private const float StuckMetres = 1.5f;
    // Speed for a turn on full lock, m/s.
    private const float TurnCrawl = 2.5f;
    private const float BackOffSeconds = 1.8f;
    // Gentle braking a driver plans with, m/s².
    private const float Braking = 2.5f;
    // A way out behind the truck that is nearer than this is taken in reverse.
    private const float ReverseOutMetres = 30f;
    // Corners closer together than this make one bend.
    private const float BendMetres = 14f;
    // Vehicles ahead: the room kept to one from the truck's origin (its nose is 2.5 m on), the
    // braking planned for them, m/s², and how long to wait behind one that does not move before
    // backing off (two vehicles can wait for each other), seconds.
    private const float HoldGap = 6f;
    private const float HoldBraking = 4f;
    private const float HoldPatience = 6f;
    // Traffic that crosses or comes into the truck's way: how far ahead in time the truck looks
    // (steps of PredictStep seconds), the least speed it plans with (so a truck at rest still
    // sees what would meet it on moving off), m/s, and the room kept between the two, metres.
    private const int PredictSteps = 16;
    private const float PredictStep = 0.25f;
    private const float PredictMinSpeed = 4f;
    private const float TrafficMargin = 1.2f;
    // The truck as a capsule: half its width, and its length each way from the origin less that.
    private const float TruckRadius = 1.1f;
    private const float TruckHalfLength = 1.4f;
    // From the truck's origin to its nose and its tail, metres.
    private const float NoseMetres = 2.5f;
    private const float TailMetres = 2.5f;
    // Near a wall or building the truck comes on at no more than this, m/s (about 11 km/h, well
    // under a crash), and stops this far short when backing, metres.
    private const float WallCrawl = 3f;
    private const float WallRoom = 1.0f;
    // Backing off or pulling forward out of a jam: at a walk, m/s.
    private const float BackOffSpeed = 3f;

    private readonly TaggedObjectFinder _trucks = new("Truck");
    private readonly List<RaycastHit> _hits = new(16);
    private GameObject? _truck;
    private WheeledVehicle? _vehicle;
    // What it asks of the truck; the controls stage collects it at the start of the next frame.
    private VehicleControls _controls = VehicleControls.Parked;
    private LevelController? _level;
    private TargetObjectives? _targets;
    private GuidanceRoute? _route;
    private GameObject? _goal;
    private float _slowFor;
    private Vector3 _stuckAnchor;
    // Backing out of a stop this frame / the back-off is a pull forward, for a truck stuck in reverse.
    private bool _reversingOut;
    private bool _pullForward;
    private bool _reverseOutFailed;
    private float _backingFor;
    private Vector3 _roamPoint;
    private bool _roaming;
    private float _heldFor;
    private readonly TrafficWatch _traffic = new();
    private readonly Vector3[] _predicted = new Vector3[PredictSteps + 1];
    private readonly Vector3[] _predictedHeading = new Vector3[PredictSteps + 1];
    private readonly float[] _predictedAlong = new float[PredictSteps + 1];
    // Set by TrafficConflict: the vehicle in the way stands still (it may be waiting for the truck).
    private bool _conflictStill;

    /// <summary>The object the autopilot is driving to, or null when there is nothing left to do.</summary>
    public GameObject? Goal => _goal;

    /// <summary>What the autopilot asks of the truck this frame: the controls it hands the truck, or would hand it.</summary>
    public VehicleControls Decision => _controls;

    /// <summary>The vehicle of the truck it drives, or null while there is none.</summary>
    public WheeledVehicle? Vehicle => _vehicle;

    protected override void Start()
    {
        // Looked up once: the scene's rules do not move between objects while it runs.
        Runtime.Scenes.ActiveScene.Walk(go =>
        {
            _level ??= go.GetComponent<LevelController>();
            _targets ??= go.GetComponent<TargetObjectives>();
            _traffic.Consider(go);
        });
    }

    protected override void Update()
    {
        var truck = _trucks.Find(Runtime);
        if (truck != _truck)
        {
            Release();
            _truck = truck;
            _vehicle = truck?.GetComponent<WheeledVehicle>();
            if (_vehicle is not null && setsControls) _vehicle.Driver = this;
            _controls = VehicleControls.Parked;
            _goal = null;
        }
        _traffic.Track(Time.DeltaTime);
        if (_truck is null || _vehicle is null) return;
        // Handing the truck back to the player (the chase does at its end) does not stop the autopilot.
        if (setsControls) _vehicle.Driver ??= this;

        var position = _truck.Transform.Position;
        var route = _route ??= GuidanceRoute.FindOrAdd(Runtime, GameObject);
        // Free driving has no objectives to win (rings and pizzas are there, but nothing counts
        // toward an end): tour the city from one far corner to the next.
        if (_level is null && _targets?.TargetNumber is null && TryRoam(position, out var roam)) route.Roam(roam);
        // The route plans again for a new goal, after backing off an obstacle, or when far off it.
        route.Refresh();
        if (!route.HasRoute)
        {
            _controls = VehicleControls.Parked;
            _goal = null;
            return;
        }
        var goal = route.Goal;
        if (goal is not null) _roaming = false;
        if (goal != _goal) _reverseOutFailed = false;
        _goal = goal;

        _controls = Drive(position, route.Destination);
    }

    VehicleControls IVehicleDriver.Drive(WheeledVehicle vehicle) => vehicle == _vehicle ? _controls : VehicleControls.Parked;

    /// <summary>Hands the truck back to whoever drove it before (the player).</summary>
    private void Release()
    {
        if (_vehicle is not null && _vehicle.Driver == this) _vehicle.Driver = null;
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
        Release();
        _vehicle = null;
        _truck = null;
    }

    /// <summary>
    /// Distance from the truck's origin to the nearest vehicle (a solid collider on a rigid body
    /// other than the truck's own) straight ahead within braking reach, metres; +∞ for none; and
    /// in <paramref name="wall"/> the distance to the nearest wall or building the same way.
    /// Three rays at bumper height: the middle of the truck and either side.
    /// </summary>
    private float VehicleAhead(Vector3 position, Vector3 forward, float speed, out float wall)
    {
        wall = float.PositiveInfinity;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return float.PositiveInfinity;
        forward = Vector3.Normalize(forward);
        var v = MathF.Max(0f, speed);
        var reach = HoldGap + v * v / (2f * HoldBraking) + 6f;
        var side = new Vector3(forward.Z, 0f, -forward.X);
        var own = _truck?.GetComponent<Rigidbody>();
        var nearest = float.PositiveInfinity;
        for (var k = -1; k <= 1; k++)
        {
            var origin = position + new Vector3(0f, 0.8f, 0f) + side * (0.9f * k);
            Runtime.Physics.RaycastAll(origin, forward, _hits, reach, PhysicsLayers.AllLayers, QueryTriggerInteraction.Ignore);
            for (var i = 0; i < _hits.Count; i++)
            {
                var body = _hits[i].Collider.AttachedRigidbody;
                if (body is not null && body == own) continue;
                // A wall or building first: whatever is behind it is on another street.
                if (body is not null) nearest = MathF.Min(nearest, _hits[i].Distance);
                else wall = MathF.Min(wall, _hits[i].Distance);
                break;
            }
        }
        return nearest;
    }

    /// <summary>
    /// Room behind the truck's tail before anything solid (not the truck itself), metres, looked
    /// for as far as <paramref name="reach"/>; +∞ for none. Three rays at bumper height.
    /// </summary>
    private float RoomBehind(Vector3 position, Vector3 forward, float reach)
    {
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return float.PositiveInfinity;
        var back = -Vector3.Normalize(forward);
        var side = new Vector3(back.Z, 0f, -back.X);
        var own = _truck?.GetComponent<Rigidbody>();
        var nearest = float.PositiveInfinity;
        for (var k = -1; k <= 1; k++)
        {
            var origin = position + new Vector3(0f, 0.8f, 0f) + side * (0.9f * k);
            Runtime.Physics.RaycastAll(origin, back, _hits, reach + TailMetres, PhysicsLayers.AllLayers, QueryTriggerInteraction.Ignore);
            for (var i = 0; i < _hits.Count; i++)
            {
                var body = _hits[i].Collider.AttachedRigidbody;
                if (body is not null && body == own) continue;
                nearest = MathF.Min(nearest, _hits[i].Distance - TailMetres);
                break;
            }
        }
        return nearest;
    }

    /// <summary>
    /// How far the truck can go along its path before it would meet a traffic or police car that
    /// crosses or comes into its way, metres; +∞ for none. The truck is taken on along the path
    /// at its speed (at least a slow start), every car straight on at the velocity it shows, and
    /// both as capsules; a meeting counts only where the car is ahead of the truck's middle then
    /// (one closing from behind is for that car to give way to). Sets <see cref="_conflictStill"/>.
    /// </summary>
    private float TrafficConflict(Vector3 position, Vector3 forward, float speed)
    {
        _conflictStill = false;
        if (_traffic.Count == 0) return float.PositiveInfinity;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return float.PositiveInfinity;
        forward = Vector3.Normalize(forward);

        var v = MathF.Max(speed, PredictMinSpeed);
        _predicted[0] = position;
        _predictedHeading[0] = forward;
        _predictedAlong[0] = 0f;
        for (var k = 1; k <= PredictSteps; k++)
        {
            var along = v * k * PredictStep;
            var p = _route!.PointAhead(position, along);
            p.Y = position.Y;
            var step = p - _predicted[k - 1];
            step.Y = 0f;
            var length = step.Length();
            _predicted[k] = p;
            _predictedHeading[k] = length > 0.05f ? step / length : _predictedHeading[k - 1];
            // The path may end sooner (the goal): the truck stops there.
            _predictedAlong[k] = _predictedAlong[k - 1] + length;
        }

        var range = v * PredictStep * PredictSteps + 40f;
        var nearest = float.PositiveInfinity;
        for (var i = 0; i < _traffic.Count; i++)
        {
            if (!_traffic.TryGet(i, out var car, out var velocity, out var heading, out var halfLength, out var radius)) continue;
            var offset = car - position;
            offset.Y = 0f;
            if (offset.LengthSquared() > range * range) continue;
            var moving = velocity.LengthSquared() > 0.25f;
            if (moving) heading = Vector3.Normalize(velocity);
            var touch = TruckRadius + radius + TrafficMargin;
            for (var k = 0; k <= PredictSteps; k++)
            {
                if (_predictedAlong[k] >= nearest) break;
                var at = car + velocity * (k * PredictStep);
                var p = _predicted[k];
                var h = _predictedHeading[k];
                if ((at.X - p.X) * h.X + (at.Z - p.Z) * h.Z <= 0f) continue;
                var gap = SegmentDistance(p - h * TruckHalfLength, p + h * TruckHalfLength, at - heading * halfLength, at + heading * halfLength);
                if (gap >= touch) continue;
                nearest = _predictedAlong[k];
                _conflictStill = !moving;
                break;
            }
        }
        return nearest;
    }

    /// <summary>Least flat distance between segments a0–a1 and b0–b1.</summary>
    private static float SegmentDistance(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1)
    {
        var d1 = new Vector2(a1.X - a0.X, a1.Z - a0.Z);
        var d2 = new Vector2(b1.X - b0.X, b1.Z - b0.Z);
        var r = new Vector2(a0.X - b0.X, a0.Z - b0.Z);
        var a = Vector2.Dot(d1, d1);
        var e = Vector2.Dot(d2, d2);
        var f = Vector2.Dot(d2, r);
        float s, t;
        if (a < 1e-6f && e < 1e-6f) return r.Length();
        if (a < 1e-6f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector2.Dot(d1, r);
            if (e < 1e-6f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector2.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > 1e-6f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        var gap = r + d1 * s - d2 * t;
        return gap.Length();
    }

    private VehicleControls Drive(Vector3 position, Vector3 goalPosition)
    {
        var vehicle = _vehicle!;
        var forward = _truck!.Transform.Forward;
        var speed = vehicle.ForwardSpeed;

        if (FlatDistance(position, goalPosition) < arriveDistance && !_roaming)
        {
            // On the stop: stand still, so the stop's volume sees a parked truck.
            _slowFor = 0f;
            _backingFor = 0f;
            // The brake pedal only while clearly rolling: at a crawl it would engage reverse.
            return new VehicleControls(0f, 0f, speed > 0.8f ? 1f : 0f, Handbrake: true);
        }

        if (_backingFor > 0f)
        {
            _backingFor -= Time.DeltaTime;
            if (_backingFor <= 0f) _route!.Replan();
            var toward = Math.Sign(VehicleSteering.HeadingError(position, forward, _route!.PointAhead(position, lookAhead)));
            if (_pullForward)
            {
                // Stuck while backing out: pull forward a little, at a walk, turning toward the
                // way on, and no closer to a wall than a crawl allows.
                VehicleAhead(position, forward, speed, out var front);
                var room = front - NoseMetres - WallRoom;
                var pull = MathF.Min(BackOffSpeed, MathF.Sqrt(2f * HoldBraking * MathF.Max(0f, room)));
                if (room <= 0f) return EndBackOff();
                var gas = Math.Clamp((pull - speed) * VehicleSteering.ThrottleGain, -1f, 0.6f);
                return gas >= 0f
                    ? new VehicleControls(toward, gas, 0f, Handbrake: false)
                    : new VehicleControls(toward, 0f, -gas, Handbrake: false);
            }
            // Backing off an obstacle: straight back at first, then with the wheels turned away
            // from the way on, which swings the nose round towards it; then plan afresh. At a
            // walk, and never into whatever stands behind.
            var behind = RoomBehind(position, forward, 8f) - WallRoom;
            if (behind <= 0f) return EndBackOff();
            var reverse = MathF.Min(BackOffSpeed, MathF.Sqrt(2f * HoldBraking * behind));
            var steerBack = _backingFor < BackOffSeconds * 0.6f ? -toward : 0f;
            var pedal = Math.Clamp((reverse + speed) * VehicleSteering.ThrottleGain, 0f, 1f);
            if (speed > 0.5f) pedal = 1f;
            var brake = -speed - reverse > 0.5f;
            return brake
                ? new VehicleControls(steerBack, Math.Clamp((-speed - reverse) * VehicleSteering.ThrottleGain, 0f, 1f), 0f, Handbrake: false)
                : new VehicleControls(steerBack, 0f, MathF.Max(pedal, 0.15f), Handbrake: false);
        }

        var wanted = WantedSpeed(position, goalPosition);

        // Traffic and police ahead: come to rest behind them, as a driver would; touching a police
        // car ends the level, and a traffic car that waits for the truck only moves once it has gone.
        var ahead = VehicleAhead(position, forward, speed, out var wall);
        if (ahead < float.PositiveInfinity)
        {
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * HoldBraking * MathF.Max(0f, ahead - HoldGap)));
        }
        // A car that will cross or come into the way further on: be short of where it would meet
        // the truck, and wait there until it has gone by.
        var conflict = TrafficConflict(position, forward, speed);
        if (conflict < float.PositiveInfinity)
        {
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * HoldBraking * MathF.Max(0f, conflict - TrafficMargin)));
        }
        // A wall or building straight ahead: come on to it no faster than a crawl, which a knock
        // at worst (into a yard, or nosing round a corner), never a crash.
        if (wall < float.PositiveInfinity)
        {
            wanted = MathF.Min(wanted, MathF.Sqrt(WallCrawl * WallCrawl + 2f * HoldBraking * MathF.Max(0f, wall - NoseMetres - WallRoom)));
        }
        // Waiting for a car that stands still in the way, as one that waits for the truck does.
        var waitingOnStill = ahead < float.PositiveInfinity || (conflict < float.PositiveInfinity && _conflictStill);
        if (wanted < 0.5f && waitingOnStill && MathF.Abs(speed) < 0.5f)
        {
            _heldFor += Time.DeltaTime;
            if (_heldFor > HoldPatience)
            {
                // Both waiting for each other: give way by backing off, then plan afresh.
                _heldFor = 0f;
                _backingFor = BackOffSeconds;
                _pullForward = false;
                return new VehicleControls(0f, 0f, 0f, Handbrake: true);
            }
        }
        else
        {
            _heldFor = 0f;
        }

        // Stuck: wanting to go but not getting anywhere (against a wall, or rocking to and fro).
        if (wanted > 1.5f)
        {
            _slowFor += Time.DeltaTime;
            if (FlatDistance(position, _stuckAnchor) > StuckMetres)
            {
                _stuckAnchor = position;
                _slowFor = 0f;
            }
        }
        else
        {
            _stuckAnchor = position;
            _slowFor = 0f;
        }
        if (_slowFor > StuckSeconds)
        {
            _slowFor = 0f;
            _backingFor = BackOffSeconds;
            _pullForward = _reversingOut;
            // Backing out did not work here: turn round in the yard instead, until the next goal.
            _reverseOutFailed |= _reversingOut;
            return new VehicleControls(0f, 0f, 0f, Handbrake: true);
        }

        // Nosed into a stop with the way out behind: back out to the road, as a driver would,
        // rather than turn round in the yard.
        var path = _route!.Points;
        if (!_reverseOutFailed && _route.Segment == 0 && path.Count > 2 && FlatDistance(position, path[1]) < ReverseOutMetres)
        {
            var rearError = VehicleSteering.HeadingError(position, -forward, path[1]);
            if (MathF.Abs(rearError) < 70f && MathF.Abs(VehicleSteering.HeadingError(position, forward, path[1])) > 110f)
            {
                _reversingOut = true;
                var back = Math.Clamp((VehicleSteering.ReverseSpeed + speed) * VehicleSteering.ThrottleGain, 0f, 1f);
                if (speed > 0.5f) back = 1f;
                return new VehicleControls(-Math.Clamp(rearError / fullSteerAngle, -1f, 1f), 0f, MathF.Max(back, 0.15f), Handbrake: false);
            }
        }
        _reversingOut = false;

        // Aim further ahead the faster the truck goes: steady on straights, tight in corners.
        var look = Math.Clamp(3.5f + 0.45f * MathF.Abs(speed), 4f, lookAhead + 6f);
        var aim = _route!.PointAhead(position, look);
        var error = VehicleSteering.HeadingError(position, forward, aim);
        if (MathF.Abs(error) > 85f && MathF.Abs(error) < 140f && speed > -0.5f)
        {
            // Far off to one side: go round on full lock at a crawl, rather than rock between
            // forward and reverse with the aim on the boundary between them.
            var gas = Math.Clamp((TurnCrawl - speed) * VehicleSteering.ThrottleGain, -1f, 1f);
            return gas >= 0f
                ? new VehicleControls(MathF.Sign(error), gas, 0f, Handbrake: false)
                : new VehicleControls(MathF.Sign(error), 0f, -gas, Handbrake: false);
        }

        VehicleSteering.Compute(position, forward, aim, speed, wanted, fullSteerAngle, out var steer, out var throttle);
        return throttle >= 0f
            ? new VehicleControls(steer, throttle, 0f, Handbrake: false)
            : new VehicleControls(steer, 0f, -throttle, Handbrake: false);
    }

    /// <summary>Stops backing off or pulling forward (there is no more room) and plans afresh from here.</summary>
    private VehicleControls EndBackOff()
    {
        _backingFor = 0f;
        _route!.Replan();
        return new VehicleControls(0f, 0f, 0f, Handbrake: true);
    }

    /// <summary>Cruise on straights, slow for the corners ahead and for the goal, m/s.</summary>
    private float WantedSpeed(Vector3 position, Vector3 goalPosition)
    {
        var path = _route!.Points;
        var segment = _route.Segment;
        var cruise = cruiseKmh / 3.6f;
        var corner = cornerKmh / 3.6f;
        var wanted = cruise;

        // Every turn within reach counts: at the corner itself the truck should be down to that
        // corner's speed, braking gently (Braking m/s²) on the way to it.
        var travelled = FlatDistance(position, path[segment + 1]);
        for (var i = segment + 1; i < path.Count - 1 && travelled < 80f; i++)
        {
            // A bend drawn as several close corners is as sharp as all of them together.
            var turn = TurnFraction(path[i] - path[i - 1], BendExit(i));
            var atCorner = cruise + (corner - cruise) * turn;
            wanted = MathF.Min(wanted, MathF.Sqrt(atCorner * atCorner + 2f * Braking * travelled));
            travelled += FlatDistance(path[i], path[i + 1]);
        }

        // Come to rest on the goal: the distance left along the path decides.
        var toGoal = FlatDistance(position, path[segment + 1]);
        for (var i = segment + 1; i < path.Count - 1; i++) toGoal += FlatDistance(path[i], path[i + 1]);
        toGoal = MathF.Max(toGoal, FlatDistance(position, goalPosition)) - arriveDistance * 0.6f;
        return MathF.Min(wanted, 0.8f + MathF.Sqrt(2f * Braking * 0.7f * MathF.Max(0f, toGoal)));
    }

    /// <summary>The way out of the bend that starts at corner <paramref name="i"/>: past every corner within <see cref="BendMetres"/> of it.</summary>
    private Vector3 BendExit(int i)
    {
        var path = _route!.Points;
        var j = i + 1;
        while (j < path.Count - 1 && FlatDistance(path[i], path[j]) < BendMetres) j++;
        return path[j] - path[i];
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
