using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Game.Play;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Carries out the <see cref="Autopilot"/>'s decisions the way a person on a phone would: with
/// fingers on the on-screen controls only, reported to the input layer as touches at the places
/// the HUD lays the controls out this frame, so the HUD's hit tests, the wheel and the vehicle's
/// on-screen controls see a player. One finger holds the steering wheel and turns it round its
/// centre (or slides along the slider, on that setting) and lets go to let it spring back
/// straight; one holds the gas or the brake pedal, in pulses toward the wanted throttle or brake,
/// as the keyboard's hands do; one taps the buttons: the gear back to D when it stands in R, and
/// the reset key when the truck has stood stuck for long.
///
/// What the fingers do answers the decision of 0.2 s before (<see cref="Reaction{T}"/>); a finger
/// once down stays down at least 0.1 s, and a tap is held as long. The hand on the wheel feels the
/// wheel it turns: it moves on from where the wheel stands, not from where it meant it to be.
/// While the level is paused, or the controls are away, every finger is lifted.
/// Sits beside an Autopilot whose <see cref="Autopilot.setsControls"/> is off, after it.
/// </summary>
public sealed class TouchDriver : Component, IInputSource
{
    /// <summary>How fast the hand turns the wheel, degrees a second (full lock in about a quarter second).</summary>
    public const float TurnRate = 540f;
    /// <summary>A turn this small, degrees, is "straight": the hand lets the wheel spring back.</summary>
    public const float StraightTurn = 3f;
    /// <summary>How fast a finger slides along the slider, its half-widths a second.</summary>
    public const float SlideRate = 6f;
    /// <summary>The truck has moved less than this, metres, in <see cref="StuckSeconds"/>: the player presses reset.</summary>
    public const float StuckMetres = 3f;
    public const float StuckSeconds = 20f;
    /// <summary>After a tap, the same button is not tapped again for this long (what was on its way still asks for it).</summary>
    public const double TapRest = 0.6;

    // Finger 0 is the mouse's on a phone; these are the hand's own.
    private const int WheelId = 1, PedalId = 2, ButtonId = 3;
    // Where the hand grips the wheel: at the top, this share of the wheel's radius out.
    private const float GripAngle = 90f;
    private const float GripShare = 0.7f;
    // The grip goes no further round than this from the top before the hand takes a new one, degrees.
    private const float RegripTurn = 250f;

    private enum Button { None, Gear, Reset }

    private readonly record struct Plan(float Steer, int Pedal, Button Tap);

    private struct Finger
    {
        public bool Down;
        // Down since this frame: not yet reported.
        public bool Fresh;
        public bool Lifting;
        public Vector2 Position;
        public Vector2 Before;
        public double DownAt;
    }

    private readonly Reaction<Plan> _reaction = new();
    private Autopilot? _autopilot;
    private HudCameraScript? _hud;
    private HudDrivingControls? _controls;
    private Rotation? _wheel;
    private PulseChannel _pedals;
    private Finger _wheelFinger, _pedalFinger, _buttonFinger;
    private float _gripAngle;
    private float _lastTurn;
    private float _slideSteer;
    private int _pedal;
    private Button _tapping;
    private double _tappedAt = double.NegativeInfinity;
    private Vector3 _stuckAnchor;
    private float _stuckFor;

    /// <summary>The buttons the hand has tapped so far: the gear and the reset key.</summary>
    public int GearTaps { get; private set; }
    public int ResetTaps { get; private set; }

    /// <summary>The pedal the pedal finger holds this frame: +1 gas, −1 brake, 0 none.</summary>
    public int PedalHeld => _pedalFinger.Down && !_pedalFinger.Lifting ? _pedal : 0;

    /// <summary>True while a finger holds the wheel or the slider.</summary>
    public bool SteeringHeld => _wheelFinger.Down && !_wheelFinger.Lifting;

    protected override void Awake() => _autopilot = GetComponent<Autopilot>();

    protected override void Start()
    {
        // Looked up once: the HUD stays with the scene.
        Runtime.Scenes.ActiveScene.Walk(go =>
        {
            _hud ??= go.GetComponent<HudCameraScript>();
            _controls ??= go.GetComponent<HudDrivingControls>();
        });
        _wheel = _controls?.wheel;
    }

    protected override void OnEnable() => Runtime.Input.AddSource(this);

    protected override void OnDisable()
    {
        Runtime.Input.RemoveSource(this);
        _reaction.Clear();
        _wheelFinger = _pedalFinger = _buttonFinger = default;
    }

    protected override void Update()
    {
        var now = Time.RealtimeSinceStartupAsDouble;
        var vehicle = _autopilot?.Vehicle;
        if (vehicle is null)
        {
            _pedals = default;
            _reaction.Decide(now, default);
            return;
        }
        var wanted = _autopilot!.Decision;
        var pedal = _pedals.StepPedals(wanted, vehicle, Time.UnscaledDeltaTime);
        _reaction.Decide(now, new Plan(Math.Clamp(wanted.Steer, -1f, 1f), pedal, WantedTap(vehicle)));
    }

    /// <summary>
    /// A button the player would press now: the gear when it shows R (the autopilot backs up on
    /// the brake pedal, in D), the reset key when the truck has gone nowhere for a long while
    /// though the autopilot wants to go on.
    /// </summary>
    private Button WantedTap(WheeledVehicle vehicle)
    {
        if (_hud is not null && _hud.direction < 0f) return Button.Gear;
        var position = vehicle.Transform.Position;
        var going = _autopilot!.Goal is not null && !_autopilot.Decision.Handbrake;
        var moved = MathUtil.FlatDistance(_stuckAnchor, position);
        if (!going || moved > StuckMetres || Runtime.SimulationPaused)
        {
            _stuckAnchor = position;
            _stuckFor = 0f;
            return Button.None;
        }
        _stuckFor += Time.DeltaTime;
        if (_stuckFor < StuckSeconds) return Button.None;
        _stuckFor = 0f;
        _stuckAnchor = position;
        return Button.Reset;
    }

    void IInputSource.Poll(InputFrame frame)
    {
        var now = Time.RealtimeSinceStartupAsDouble;
        // The pause menu holds the autopilot with the rest of the level: the hand leaves the
        // controls, as late as it sees anything.
        if (Runtime.SimulationPaused) _reaction.Decide(now, default);
        var plan = _reaction.Seen(now);
        var touch = _autopilot?.Vehicle?.touchControls;
        var shown = touch is not null && touch.IsShown;

        // The wheel's finger first: the wheel keeps the index of the touch that took it.
        if (shown) Steer(touch!, plan.Steer, now);
        else Lift(ref _wheelFinger);
        Report(frame, WheelId, ref _wheelFinger);

        if (shown) Pedal(touch!, plan.Pedal, now);
        else Lift(ref _pedalFinger);
        Report(frame, PedalId, ref _pedalFinger);

        if (shown) Tap(touch!, plan.Tap, now);
        else Lift(ref _buttonFinger);
        Report(frame, ButtonId, ref _buttonFinger);
    }

    private void Steer(VehicleTouchControls touch, float steer, double now)
    {
        var pointerHeight = Runtime.Screen.Height;
        if (touch.steering is Rotation wheel && wheel == _wheel && wheel.SteeringRect.Width > 0f)
        {
            var target = steer * wheel.lockTurn;
            var centre = wheel.Centre;
            var radius = wheel.SteeringRect.Width * 0.5f * GripShare;
            if (!_wheelFinger.Down || _wheelFinger.Lifting)
            {
                if (MathF.Abs(target) < StraightTurn || _wheelFinger.Lifting) return;
                _gripAngle = GripAngle;
                _lastTurn = 0f;
                Press(ref _wheelFinger, OnCircle(centre, radius, _gripAngle), now);
                return;
            }
            var held = now - _wheelFinger.DownAt >= KeyHands.HoldSeconds - Reaction<Plan>.SameMoment;
            // Straight ahead: let go, and the wheel springs back by itself faster than a hand turns it.
            // A grip gone far round is taken afresh.
            if (held && (MathF.Abs(target) < StraightTurn || MathF.Abs(_gripAngle - GripAngle) > RegripTurn))
            {
                Lift(ref _wheelFinger);
                return;
            }
            // The wheel counts a finger's move a frame late: what the last move will still add is
            // already on its way.
            var error = target - wheel.Total - _lastTurn;
            var step = Math.Clamp(error, -TurnRate * Time.UnscaledDeltaTime, TurnRate * Time.UnscaledDeltaTime);
            _lastTurn = step;
            // Clockwise on screen turns the wheel right: the angle, counter-clockwise from +x, goes down.
            _gripAngle -= step;
            Move(ref _wheelFinger, OnCircle(centre, radius, _gripAngle));
            return;
        }

        // The slider: the finger sits where the steering it wants is, sliding there at a finger's pace.
        touch.GetLayout(out var pad, out _, out _);
        var half = pad.Width * 0.5f - pad.Height * 0.3f;
        if (half <= 0f) return;
        if (!_wheelFinger.Down || _wheelFinger.Lifting)
        {
            if (MathF.Abs(steer) < StraightTurn / 135f || _wheelFinger.Lifting) return;
            _slideSteer = 0f;
            Press(ref _wheelFinger, new Vector2(pad.Center.X, pointerHeight - pad.Center.Y), now);
            return;
        }
        if (MathF.Abs(steer) < StraightTurn / 135f && MathF.Abs(_slideSteer) < 0.05f
            && now - _wheelFinger.DownAt >= KeyHands.HoldSeconds - Reaction<Plan>.SameMoment)
        {
            Lift(ref _wheelFinger);
            return;
        }
        _slideSteer = MathUtil.MoveTowards(_slideSteer, steer, SlideRate * Time.UnscaledDeltaTime);
        Move(ref _wheelFinger, new Vector2(pad.Center.X + _slideSteer * half, pointerHeight - pad.Center.Y));
    }

    private void Pedal(VehicleTouchControls touch, int pedal, double now)
    {
        // A change of pedal is a lift and a new press: the finger comes off one and onto the other.
        if (_pedalFinger.Down && !_pedalFinger.Lifting && pedal != _pedal
            && now - _pedalFinger.DownAt >= KeyHands.HoldSeconds - Reaction<Plan>.SameMoment)
        {
            Lift(ref _pedalFinger);
            return;
        }
        if (_pedalFinger.Down || pedal == 0) return;
        touch.GetLayout(out _, out var gas, out var brake);
        var r = pedal > 0 ? gas : brake;
        if (r.Width <= 0f) return;
        _pedal = pedal;
        Press(ref _pedalFinger, Pointer(r.Center), now);
    }

    private void Tap(VehicleTouchControls touch, Button button, double now)
    {
        if (_buttonFinger.Down)
        {
            if (!_buttonFinger.Lifting && now - _buttonFinger.DownAt >= KeyHands.HoldSeconds - Reaction<Plan>.SameMoment) Lift(ref _buttonFinger);
            return;
        }
        if (button == Button.None || (button == _tapping && now - _tappedAt < TapRest)) return;
        Rect r = default;
        var found = button == Button.Gear
            ? _controls is not null && _controls.ButtonRect(_hud?.gearButton, out r)
            : (r = touch.GetResetButton()).Width > 0f;
        if (!found) return;
        _tapping = button;
        _tappedAt = now;
        if (button == Button.Gear) GearTaps++;
        else ResetTaps++;
        Press(ref _buttonFinger, Pointer(r.Center), now);
    }

    private Vector2 Pointer(Vector2 gui) => new(gui.X, Runtime.Screen.Height - gui.Y);

    private static Vector2 OnCircle(Vector2 centre, float radius, float degrees)
    {
        var a = degrees * MathUtil.Deg2Rad;
        return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    private static void Press(ref Finger finger, Vector2 at, double now)
    {
        finger.Down = true;
        finger.Fresh = true;
        finger.Lifting = false;
        finger.Position = finger.Before = at;
        finger.DownAt = now;
    }

    private static void Move(ref Finger finger, Vector2 to) => finger.Position = to;

    private static void Lift(ref Finger finger)
    {
        if (finger.Down) finger.Lifting = true;
    }

    /// <summary>The finger as the screen feels it this frame: down, moving, resting or lifted where it was.</summary>
    private static void Report(InputFrame frame, int id, ref Finger finger)
    {
        if (!finger.Down) return;
        if (finger.Lifting)
        {
            frame.AddTouch(id, finger.Position, TouchPhase.Ended);
            finger = default;
            return;
        }
        var phase = finger.Fresh ? TouchPhase.Began : finger.Position == finger.Before ? TouchPhase.Stationary : TouchPhase.Moved;
        frame.AddTouch(id, finger.Position, phase);
        finger.Fresh = false;
        finger.Before = finger.Position;
    }
}
