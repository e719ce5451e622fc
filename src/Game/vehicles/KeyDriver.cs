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
    // The controls behind each of the DriveKeys, in the order of their bits.
    private static readonly int[] Controls =
    {
        InputBindings.SteerLeft, InputBindings.SteerRight, InputBindings.Accelerate, InputBindings.Reverse, InputBindings.Handbrake,
    };

    private readonly KeyHands _hands = new();
    private readonly KeyCode[] _keys = new KeyCode[5];
    private int _bindingsVersion = -1;
    private Autopilot? _autopilot;
    private PulseChannel _steer;
    private PulseChannel _pedals;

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

        var pedal = _pedals.StepPedals(wanted, vehicle, dt);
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
}
