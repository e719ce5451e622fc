using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Carries out the <see cref="Autopilot"/>'s decisions the way a person with a gamepad would:
/// through the pad inputs bound to steer left and right, drive, brake / reverse and the hand
/// brake, reported as a connected pad to the input layer, so the bindings, the stick's dead zone,
/// the input axes and the truck see a player. A stick or trigger moves by as much as the decision
/// asks (past the dead zone, which the input layer takes off again); a button is pressed from
/// halfway. The pad answers 0.2 s after the decision (<see cref="Reaction{T}"/>), and a button once
/// down is held at least 0.1 s. While the level is paused the stick and triggers are let go.
/// Sits beside an Autopilot whose <see cref="Autopilot.setsControls"/> is off, after it.
/// </summary>
public sealed class PadDriver : Component, IInputSource
{
    private const int AxisCount = 6;

    private static readonly int[] Controls =
    {
        InputBindings.SteerLeft, InputBindings.SteerRight, InputBindings.Accelerate, InputBindings.Reverse, InputBindings.Handbrake,
    };

    private readonly Reaction<VehicleControls> _reaction = new();
    private readonly PadInput[] _pads = new PadInput[5];
    private readonly float[] _axes = new float[AxisCount];
    private readonly double[] _buttonDownAt = new double[5];
    private readonly bool[] _buttonDown = new bool[5];
    private int _bindingsVersion = -1;
    private Autopilot? _autopilot;

    /// <summary>What the pad reports in this frame's input: the decision it answers.</summary>
    public VehicleControls Answering { get; private set; }

    protected override void Awake() => _autopilot = GetComponent<Autopilot>();

    protected override void OnEnable() => Runtime.Input.AddSource(this);

    protected override void OnDisable()
    {
        Runtime.Input.RemoveSource(this);
        _reaction.Clear();
    }

    protected override void Update() =>
        _reaction.Decide(Time.RealtimeSinceStartupAsDouble, _autopilot?.Vehicle is null ? VehicleControls.None : _autopilot.Decision);

    void IInputSource.Poll(InputFrame frame)
    {
        var now = Time.RealtimeSinceStartupAsDouble;
        // The pause menu holds the autopilot with the rest of the level: the hands let go, as late
        // as they see anything.
        if (Runtime.SimulationPaused) _reaction.Decide(now, VehicleControls.None);
        var c = _reaction.Seen(now);
        Answering = c;
        var input = Runtime.Input;
        if (input.Bindings.Version != _bindingsVersion) LearnPads(input.Bindings);

        Array.Clear(_axes);
        var steer = Math.Clamp(c.Steer, -1f, 1f);
        Push(frame, 0, MathF.Max(0f, -steer), now);
        Push(frame, 1, MathF.Max(0f, steer), now);
        Push(frame, 2, Math.Clamp(c.Throttle, 0f, 1f), now);
        Push(frame, 3, Math.Clamp(c.Back, 0f, 1f), now);
        Push(frame, 4, c.Handbrake ? 1f : 0f, now);

        // Sticks read past the player's dead zone, stretched back to 0…1: push them that much further.
        var deadZone = input.StickDeadZone;
        frame.HasGamepad = true;
        for (var a = 0; a < AxisCount; a++)
        {
            var v = Math.Clamp(_axes[a], -1f, 1f);
            var trigger = a == (int)GamepadAxis.LeftTrigger || a == (int)GamepadAxis.RightTrigger;
            if (!trigger && v != 0f) v = MathF.Sign(v) * MathF.Min(1f, deadZone + MathF.Abs(v) * (1f - deadZone) + 1e-4f);
            frame.SetGamepadAxis((GamepadAxis)a, v);
        }
    }

    /// <summary>Moves the pad input bound to control <paramref name="k"/> by <paramref name="value"/> (0…1).</summary>
    private void Push(InputFrame frame, int k, float value, double now)
    {
        var pad = _pads[k];
        if (pad.IsButton(out var button))
        {
            var down = value >= InputState.PadPressThreshold
                || (_buttonDown[k] && now - _buttonDownAt[k] < KeyHands.HoldSeconds - Reaction<VehicleControls>.SameMoment);
            if (down && !_buttonDown[k]) _buttonDownAt[k] = now;
            _buttonDown[k] = down;
            if (down) frame.PressGamepadButton(button);
            return;
        }
        _buttonDown[k] = false;
        if (value <= 0f) return;
        switch (pad)
        {
            case PadInput.LeftTrigger: _axes[(int)GamepadAxis.LeftTrigger] += value; break;
            case PadInput.RightTrigger: _axes[(int)GamepadAxis.RightTrigger] += value; break;
            case PadInput.LeftStickLeft: _axes[(int)GamepadAxis.LeftStickX] -= value; break;
            case PadInput.LeftStickRight: _axes[(int)GamepadAxis.LeftStickX] += value; break;
            case PadInput.LeftStickUp: _axes[(int)GamepadAxis.LeftStickY] += value; break;
            case PadInput.LeftStickDown: _axes[(int)GamepadAxis.LeftStickY] -= value; break;
            case PadInput.RightStickLeft: _axes[(int)GamepadAxis.RightStickX] -= value; break;
            case PadInput.RightStickRight: _axes[(int)GamepadAxis.RightStickX] += value; break;
            case PadInput.RightStickUp: _axes[(int)GamepadAxis.RightStickY] += value; break;
            case PadInput.RightStickDown: _axes[(int)GamepadAxis.RightStickY] -= value; break;
        }
    }

    /// <summary>The first pad input the player bound to each driving control, read again whenever the bindings change.</summary>
    private void LearnPads(InputBindings bindings)
    {
        _bindingsVersion = bindings.Version;
        for (var k = 0; k < _pads.Length; k++)
        {
            var action = bindings[Controls[k]];
            _pads[k] = action.Pad(0) != PadInput.None ? action.Pad(0) : action.Pad(1);
            if (_pads[k] == PadInput.None)
            {
                Runtime.Log.Once(LogLevel.Warning, "paddriver:" + action.Name, $"No pad input is bound to '{action.Label}'; the autopilot cannot work it.");
            }
        }
    }
}
