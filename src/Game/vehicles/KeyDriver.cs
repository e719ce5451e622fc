using CargoTown.Engine.Core;
using CargoTown.Engine.Input;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Carries out the <see cref="Autopilot"/>'s decisions the way a person at a keyboard would: with
/// nothing but the keys bound to steer left and right, drive, brake / reverse and the hand brake,
/// pressed through the input layer like the window's own keyboard, so the bindings, the input
/// axes and the truck see a player. Steering is pulse width — a key is held as long as the wheel it
/// turns owes the wanted steer — and the pedals the same toward the wanted throttle or brake. The
/// presses go through <see cref="KeyHands"/>: 0.2 s late, and each held at least 0.1 s. While the
/// level is paused the hands leave the keys (the arrows would move the pause menu's focus).
/// Sits beside an Autopilot whose <see cref="Autopilot.setsControls"/> is off, after it, so that it
/// reads this frame's decision.
/// </summary>
public sealed class KeyDriver : Component, IInputSource
{
    // What the pulses may fall behind or run ahead of what is wanted, in full-travel seconds (a
    // whole shortest press, so that one is paid back by as long a rest), and what it takes to
    // start a press.
    private const float MaxDebt = 0.12f;
    private const float StartDebt = 0.004f;
    // Brake and reverse share a key, and so do drive and brake while backing: below these the
    // truck would change gear on a press, which the decision did not ask for.
    private const float PedalOn = 0.1f;
    // Above the walking pace where back already backs up, by this much, m/s.
    private const float RollingMargin = 0.5f;

    // The controls behind each of the DriveKeys, in the order of their bits.
    private static readonly int[] Controls =
    {
        InputBindings.SteerLeft, InputBindings.SteerRight, InputBindings.Accelerate, InputBindings.Reverse, InputBindings.Handbrake,
    };

    private readonly KeyHands _hands = new();
    private readonly KeyCode[] _keys = new KeyCode[5];
    private int _bindingsVersion = -1;
    private Autopilot? _autopilot;
    private KeyChannel _steer;
    private KeyChannel _pedals;

    /// <summary>The keys held in this frame's input, as the driver pressed them.</summary>
    public DriveKeys Pressed => _hands.Pressed;

    protected override void Awake() => _autopilot = GetComponent<Autopilot>();

    protected override void OnEnable() => Runtime.Input.AddSource(this);

    protected override void OnDisable()
    {
        Runtime.Input.RemoveSource(this);
        _hands.Clear();
    }

    protected override void Update()
    {
        var now = Time.RealtimeSinceStartupAsDouble;
        var vehicle = _autopilot?.Vehicle;
        if (vehicle is null)
        {
            _steer = default;
            _pedals = default;
            _hands.Decide(now, DriveKeys.None);
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        var wanted = _autopilot!.Decision;
        var keys = DriveKeys.None;

        // A held key turns the wheel out over the vehicle's steer time and, let go, back over its
        // centring time; the pedals act at once.
        var steer = _steer.Step(wanted.Steer, 1f / MathF.Max(0.01f, vehicle.steerTime), 1f / MathF.Max(0.01f, vehicle.centreTime), dt,
            minusAllowed: true, plusAllowed: true);
        if (steer < 0) keys |= DriveKeys.SteerLeft;
        else if (steer > 0) keys |= DriveKeys.SteerRight;

        var pedal = _pedals.Step(wanted.Throttle - wanted.Back, float.PositiveInfinity, float.PositiveInfinity, dt,
            minusAllowed: wanted.Back > PedalOn || vehicle.ForwardSpeed > vehicle.reverseBelowSpeed / 3.6f + RollingMargin,
            plusAllowed: wanted.Throttle > PedalOn || !vehicle.IsReversing);
        if (pedal > 0) keys |= DriveKeys.Accelerate;
        else if (pedal < 0) keys |= DriveKeys.Reverse;

        // The hands hold it the shortest press at least, like every key.
        if (wanted.Handbrake) keys |= DriveKeys.Handbrake;
        _hands.Decide(now, keys);
    }

    void IInputSource.Poll(InputFrame frame)
    {
        var now = Time.RealtimeSinceStartupAsDouble;
        // The pause menu holds the autopilot with the rest of the level: the hands see it and let
        // go, as late as they see anything.
        if (Runtime.SimulationPaused) _hands.Decide(now, DriveKeys.None);
        var keys = _hands.Press(now);
        var bindings = Runtime.Input.Bindings;
        if (bindings.Version != _bindingsVersion) LearnKeys(bindings);
        for (var k = 0; k < _keys.Length; k++)
        {
            if ((keys & (DriveKeys)(1 << k)) != 0) frame.PressKey(_keys[k]);
        }
    }

    /// <summary>
    /// The first key the player bound to each driving control, read again whenever the bindings
    /// change. A control with no key bound cannot be pressed, which the log says once.
    /// </summary>
    private void LearnKeys(InputBindings bindings)
    {
        _bindingsVersion = bindings.Version;
        for (var k = 0; k < _keys.Length; k++)
        {
            var action = bindings[Controls[k]];
            _keys[k] = action.Key(0) != KeyCode.None ? action.Key(0) : action.Key(1);
            if (_keys[k] == KeyCode.None)
            {
                Runtime.Log.Once(LogLevel.Warning, "keydriver:" + action.Name, $"No key is bound to '{action.Label}'; the autopilot cannot press it.");
            }
        }
    }

    /// <summary>
    /// One pair of keys pulling a control two ways, driven toward a wanted value: the control as
    /// the keys move it (toward the held key's direction at <c>rise</c> per second, back toward 0
    /// at <c>fall</c> per second on release or reversal; infinite for a control that jumps), and
    /// what it owes the wanted value, integrated.
    /// </summary>
    private struct KeyChannel
    {
        private float _value;
        private float _debt;
        private int _key;
        private float _held;

        /// <summary>−1, 0 or +1: the key to hold this frame.</summary>
        public int Step(float wanted, float rise, float fall, float dt, bool minusAllowed, bool plusAllowed)
        {
            wanted = Math.Clamp(wanted, -1f, 1f);
            // A key pulls one way only: too much one way is paid back by letting go, never by the
            // other key (a brake after every push of the throttle), and nothing is owed while the
            // key already pulls as hard as it can.
            plusAllowed &= wanted > 0f;
            minusAllowed &= wanted < 0f;
            var owed = (wanted - _value) * dt;
            if (!((_key > 0 && owed > 0f) || (_key < 0 && owed < 0f))) _debt = Math.Clamp(_debt + owed, -MaxDebt, MaxDebt);
            var key = _key;
            if (key == 0 || _held >= KeyHands.HoldSeconds - 1e-4)
            {
                if ((key > 0 && (_debt <= 0f || !plusAllowed)) || (key < 0 && (_debt >= 0f || !minusAllowed))) key = 0;
                if (key == 0)
                {
                    if (_debt > StartDebt && plusAllowed) key = 1;
                    else if (_debt < -StartDebt && minusAllowed) key = -1;
                }
            }
            _held = key == 0 ? 0f : key == _key ? _held + dt : dt;
            _key = key;
            _value = key * _value < 0f || key == 0
                ? MathUtil.MoveTowards(_value, 0f, fall * dt)
                : MathUtil.MoveTowards(_value, key, rise * dt);
            return key;
        }
    }
}
