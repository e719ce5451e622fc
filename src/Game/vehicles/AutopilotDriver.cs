using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The autopilot's hands and feet: each frame, from the route's plan and the hazards, the steer,
/// throttle and brake a careful driver would give the truck. It keeps to the route's speed, comes
/// to rest behind a vehicle ahead or short of a car crossing, crawls toward a wall, stands on the
/// stop until the level moves on, backs out of a yard when the way out is behind, and gets itself
/// out of a jam (stuck, or waiting for a car that waits for it) by backing off or pulling forward
/// and planning afresh.
/// </summary>
internal sealed class AutopilotDriver
{
    private readonly AutopilotTuning _tuning;
    private float _slowFor;
    private Vector3 _stuckAnchor;
    // Backing out of a stop this frame / the back-off is a pull forward, for a truck stuck in reverse.
    private bool _reversingOut;
    private bool _pullForward;
    private bool _reverseOutFailed;
    private float _backingFor;
    private float _heldFor;

    public AutopilotDriver(AutopilotTuning tuning) => _tuning = tuning;

    /// <summary>A new goal: backing out of its yard may be tried again.</summary>
    public void NewGoal() => _reverseOutFailed = false;

    /// <summary>The controls for this frame of <paramref name="deltaTime"/> seconds.</summary>
    public VehicleControls Drive(in AutopilotSituation s, AutopilotRoute plan, AutopilotHazards hazards, float deltaTime)
    {
        var t = _tuning;
        var route = plan.Route;
        var position = s.Position;
        var forward = s.Forward;
        var speed = s.Speed;

        if (MathUtil.FlatDistance(position, s.Goal) < t.ArriveDistance && !plan.Roaming)
        {
            // On the stop: stand still, so the stop's volume sees a parked truck.
            _slowFor = 0f;
            _backingFor = 0f;
            // The brake pedal only while clearly rolling: at a crawl it would engage reverse.
            return new VehicleControls(0f, 0f, speed > t.StopBrakeSpeed ? 1f : 0f, Handbrake: true);
        }

        if (_backingFor > 0f)
        {
            _backingFor -= deltaTime;
            if (_backingFor <= 0f) route.Replan();
            var toward = Math.Sign(VehicleSteering.HeadingError(position, forward, route.PointAhead(position, t.LookAhead)));
            if (_pullForward)
            {
                // Stuck while backing out: pull forward a little, at a walk, turning toward the
                // way on, and no closer to a wall than a crawl allows.
                hazards.VehicleAhead(s.Physics, s.Body, position, forward, speed, out var front);
                var room = front - t.NoseMetres - t.WallRoom;
                var pull = MathF.Min(t.BackOffSpeed, MathF.Sqrt(2f * t.HoldBraking * MathF.Max(0f, room)));
                if (room <= 0f) return EndBackOff(route);
                var gas = Math.Clamp((pull - speed) * VehicleSteering.ThrottleGain, -1f, t.PullForwardThrottle);
                return Pedals(toward, gas);
            }
            // Backing off an obstacle: straight back at first, then with the wheels turned away
            // from the way on, which swings the nose round towards it; then plan afresh. At a
            // walk, and never into whatever stands behind.
            var behind = hazards.RoomBehind(s.Physics, s.Body, position, forward, t.BackOffReach) - t.WallRoom;
            if (behind <= 0f) return EndBackOff(route);
            var reverse = MathF.Min(t.BackOffSpeed, MathF.Sqrt(2f * t.HoldBraking * behind));
            var steerBack = _backingFor < t.BackOffSeconds * t.BackOffTurnShare ? -toward : 0f;
            var pedal = Math.Clamp((reverse + speed) * VehicleSteering.ThrottleGain, 0f, 1f);
            if (speed > t.StandSpeed) pedal = 1f;
            var brake = -speed - reverse > t.StandSpeed;
            return brake
                ? new VehicleControls(steerBack, Math.Clamp((-speed - reverse) * VehicleSteering.ThrottleGain, 0f, 1f), 0f, Handbrake: false)
                : new VehicleControls(steerBack, 0f, MathF.Max(pedal, t.ReversePedal), Handbrake: false);
        }

        var wanted = plan.WantedSpeed(position, s.Goal);

        // Traffic and police ahead: come to rest behind them, as a driver would; touching a police
        // car ends the level, and a traffic car that waits for the truck only moves once it has gone.
        var ahead = hazards.VehicleAhead(s.Physics, s.Body, position, forward, speed, out var wall);
        if (ahead < float.PositiveInfinity)
        {
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * t.HoldBraking * MathF.Max(0f, ahead - t.HoldGap)));
        }
        // A car that will cross or come into the way further on: be short of where it would meet
        // the truck, and wait there until it has gone by.
        var conflict = hazards.TrafficConflict(route, position, forward, speed, out var conflictStill);
        if (conflict < float.PositiveInfinity)
        {
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * t.HoldBraking * MathF.Max(0f, conflict - t.TrafficMargin)));
        }
        // A wall or building straight ahead: come on to it no faster than a crawl, which a knock
        // at worst (into a yard, or nosing round a corner), never a crash.
        if (wall < float.PositiveInfinity)
        {
            wanted = MathF.Min(wanted, MathF.Sqrt(t.WallCrawl * t.WallCrawl + 2f * t.HoldBraking * MathF.Max(0f, wall - t.NoseMetres - t.WallRoom)));
        }
        // Waiting for a car that stands still in the way, as one that waits for the truck does.
        var waitingOnStill = ahead < float.PositiveInfinity || (conflict < float.PositiveInfinity && conflictStill);
        if (wanted < t.StandSpeed && waitingOnStill && MathF.Abs(speed) < t.StandSpeed)
        {
            _heldFor += deltaTime;
            if (_heldFor > t.HoldPatience)
            {
                // Both waiting for each other: give way by backing off, then plan afresh.
                _heldFor = 0f;
                _backingFor = t.BackOffSeconds;
                _pullForward = false;
                return new VehicleControls(0f, 0f, 0f, Handbrake: true);
            }
        }
        else
        {
            _heldFor = 0f;
        }

        // Stuck: wanting to go but not getting anywhere (against a wall, or rocking to and fro).
        if (wanted > t.GoingSpeed)
        {
            _slowFor += deltaTime;
            if (MathUtil.FlatDistance(position, _stuckAnchor) > t.StuckMetres)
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
        if (_slowFor > t.StuckSeconds)
        {
            _slowFor = 0f;
            _backingFor = t.BackOffSeconds;
            _pullForward = _reversingOut;
            // Backing out did not work here: turn round in the yard instead, until the next goal.
            _reverseOutFailed |= _reversingOut;
            return new VehicleControls(0f, 0f, 0f, Handbrake: true);
        }

        // Nosed into a stop with the way out behind: back out to the road, as a driver would,
        // rather than turn round in the yard.
        var path = route.Points;
        if (!_reverseOutFailed && route.Segment == 0 && path.Count > 2 && MathUtil.FlatDistance(position, path[1]) < t.ReverseOutMetres)
        {
            var rearError = VehicleSteering.HeadingError(position, -forward, path[1]);
            if (MathF.Abs(rearError) < t.ReverseOutRearError && MathF.Abs(VehicleSteering.HeadingError(position, forward, path[1])) > t.ReverseOutFrontError)
            {
                _reversingOut = true;
                var back = Math.Clamp((VehicleSteering.ReverseSpeed + speed) * VehicleSteering.ThrottleGain, 0f, 1f);
                if (speed > t.StandSpeed) back = 1f;
                return new VehicleControls(-Math.Clamp(rearError / t.FullSteerAngle, -1f, 1f), 0f, MathF.Max(back, t.ReversePedal), Handbrake: false);
            }
        }
        _reversingOut = false;

        // Aim further ahead the faster the truck goes: steady on straights, tight in corners.
        var look = Math.Clamp(t.AimBase + t.AimPerSpeed * MathF.Abs(speed), t.AimMin, t.LookAhead + t.AimBeyond);
        var aim = route.PointAhead(position, look);
        var error = VehicleSteering.HeadingError(position, forward, aim);
        if (MathF.Abs(error) > t.TurnRoundMinError && MathF.Abs(error) < t.TurnRoundMaxError && speed > -t.StandSpeed)
        {
            // Far off to one side: go round on full lock at a crawl, rather than rock between
            // forward and reverse with the aim on the boundary between them.
            var gas = Math.Clamp((t.TurnCrawl - speed) * VehicleSteering.ThrottleGain, -1f, 1f);
            return Pedals(MathF.Sign(error), gas);
        }

        VehicleSteering.Compute(position, forward, aim, speed, wanted, t.FullSteerAngle, out var steer, out var throttle);
        return Pedals(steer, throttle);
    }

    /// <summary>Steer, and the accelerator for a positive pedal or the brake for a negative one.</summary>
    private static VehicleControls Pedals(float steer, float pedal) => pedal >= 0f
        ? new VehicleControls(steer, pedal, 0f, Handbrake: false)
        : new VehicleControls(steer, 0f, -pedal, Handbrake: false);

    /// <summary>Stops backing off or pulling forward (there is no more room) and plans afresh from here.</summary>
    private VehicleControls EndBackOff(GuidanceRoute route)
    {
        _backingFor = 0f;
        route.Replan();
        return new VehicleControls(0f, 0f, 0f, Handbrake: true);
    }
}
