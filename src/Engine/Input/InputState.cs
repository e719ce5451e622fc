using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Input;

/// <summary>
/// This frame's input, as components read it: keys (held, went down, went up), mouse buttons and
/// position, touches with phases, the "Horizontal" and "Vertical" axes and the gamepad. The
/// snapshot is taken once at the start of the frame from every source, so every component sees the
/// same input within a frame.
///
/// On a phone platform the mouse stands for one finger (finger 0) and the mouse buttons read as
/// not pressed; on the desktop there are no touches and the mouse is the pointer. The keyboard and
/// the gamepad move the axes only on the desktop — a phone has neither — while an input script can
/// hold an axis on any platform.
/// </summary>
public sealed class InputState
{
    /// <summary>How fast a keyboard axis moves toward its key's direction, units per second.</summary>
    public const float KeyboardSensitivity = 3f;

    /// <summary>The stick dead zone a player gets until they choose another.</summary>
    public const float DefaultStickDeadZone = 0.2f;

    /// <summary>How far a trigger or a stick direction must be pushed to count as pressed.</summary>
    public const float PadPressThreshold = 0.5f;

    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    internal const int AxisCount = 2;

    private readonly GameRuntime _runtime;
    private readonly InputFrame _frame = new();
    private readonly List<IInputSource> _sources = new();

    private readonly bool[] _keysBefore = new bool[InputFrame.KeySlots];
    private readonly bool[] _buttonsBefore = new bool[InputFrame.MouseButtons];
    private readonly bool[] _padBefore = new bool[14];
    private bool _pointerWasDown;
    private Vector2 _pointerBefore;

    // The primary pointer's press: who holds it (-1 the mouse) and what it did this frame.
    private bool _pressHeld;
    private int _pressFinger = -1;
    private bool _pressDown;
    private bool _pressUp;
    private bool _pressCancelled;
    private Vector2 _pressAt;

    private readonly Touch[] _touches = new Touch[InputFrame.MaxTouches + 1];
    private readonly Touch[] _touchesBefore = new Touch[InputFrame.MaxTouches + 1];
    private int _touchCount;
    private int _touchCountBefore;

    private readonly float[] _keyAxis = new float[AxisCount];
    private readonly float[] _axis = new float[AxisCount];
    private readonly float[] _axisRaw = new float[AxisCount];

    private bool _touchMode;
    private bool _anyKey;
    private bool _anyKeyDown;

    // Focus: while the window is away nothing is read; what is still held when it comes back
    // counts only once it has been let go, so a key released behind the game's back cannot stick.
    private bool _focused = true;
    private bool _refocused;
    private readonly bool[] _staleKeys = new bool[InputFrame.KeySlots];
    private readonly bool[] _staleButtons = new bool[InputFrame.MouseButtons];
    private readonly bool[] _stalePad = new bool[14];
    private readonly float[] _stalePadAxes = new float[6];

    // Room for the engine's controls and a game's; more grow the arrays once, when defined.
    private bool[] _actionHeld = new bool[32];
    private bool[] _actionBefore = new bool[32];
    private float _deadZone = DefaultStickDeadZone;

    internal InputState(GameRuntime runtime, IInputGate gate)
    {
        _runtime = runtime;
        _gate = gate;
    }

    // The replay deck, which the outside input passes on its way in.
    private readonly IInputGate _gate;

    /// <summary>Which keys and pad inputs drive and work the menus; rebinding takes effect the next frame.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>Stick deflection below this reads as centred; above it the range is stretched back to 0…1. Kept in 0…0.9.</summary>
    public float StickDeadZone
    {
        get => _deadZone;
        set => _deadZone = float.IsNaN(value) ? DefaultStickDeadZone : Math.Clamp(value, 0f, 0.9f);
    }

    /// <summary>False while the window does not have the keyboard; every input then reads as released.</summary>
    public bool IsFocused => _focused;

    /// <summary>
    /// The window's own devices. A single slot, so that whoever opens the window can set it
    /// without caring whether it was set before; it is polled before the added sources.
    /// </summary>
    public IInputSource? DeviceSource { get; set; }

    /// <summary>
    /// Polled after every other source, whenever they were added: it sees all they reported and
    /// may take it away before the game looks (the ad service's hold on the screen under a card).
    /// </summary>
    public IInputSource? FinalSource { get; set; }

    /// <summary>Adds a source polled every frame after the device source (later sources win the pointer).</summary>
    public void AddSource(IInputSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    public void RemoveSource(IInputSource source) => _sources.Remove(source);

    // ---- keys ----

    public bool GetKey(KeyCode key) => Read(_frame.Keys, key);

    public bool GetKeyDown(KeyCode key) => Read(_frame.Keys, key) && !Read(_keysBefore, key);

    public bool GetKeyUp(KeyCode key) => !Read(_frame.Keys, key) && Read(_keysBefore, key);

    /// <summary>By name: "space", "a", "escape", "up"; "shift", "ctrl" and "alt" mean either side.</summary>
    public bool GetKey(string name) => Named(name, out var a, out var b) && (GetKey(a) || (b != KeyCode.None && GetKey(b)));

    public bool GetKeyDown(string name) => Named(name, out var a, out var b) && (GetKeyDown(a) || (b != KeyCode.None && GetKeyDown(b)));

    public bool GetKeyUp(string name) => Named(name, out var a, out var b) && (GetKeyUp(a) || (b != KeyCode.None && GetKeyUp(b)));

    /// <summary>True while any key, mouse button (desktop), finger (phone) or gamepad button is held.</summary>
    public bool AnyKey => _anyKey;

    /// <summary>True in the frame any key, mouse button (desktop), finger (phone) or gamepad button went down.</summary>
    public bool AnyKeyDown => _anyKeyDown;

    // ---- mouse ----

    /// <summary>0 left, 1 right, 2 middle. Always false on a phone, where the mouse is a finger.</summary>
    public bool GetMouseButton(int button) => !_touchMode && _frame.IsMouseButtonPressed(button);

    public bool GetMouseButtonDown(int button) => !_touchMode && _frame.IsMouseButtonPressed(button) && !Before(button);

    public bool GetMouseButtonUp(int button) => !_touchMode && !_frame.IsMouseButtonPressed(button) && Before(button);

    /// <summary>Pointer position, pixels from the bottom-left corner, y up (z is 0).</summary>
    public Vector3 MousePosition => new(_frame.MousePosition, 0f);

    public Vector2 MouseScrollDelta => _frame.ScrollDelta;

    // ---- the primary pointer ----
    //
    // One press at a time, from the mouse's left button on a desktop or the first finger on a
    // phone: the finger that touches while no press is held. Every press starts with
    // PointerDown and ends exactly once, either with PointerUp (let go: a click or a tap counts)
    // or with PointerCancelled (lost: nothing that press did may count). It is cancelled when
    // its finger is lost (the system reports it cancelled, or it is missing from the frame
    // without having lifted: it left the window, or a card took the screen's touches), when the
    // window loses focus while it is held, or when something takes it with CancelPointer (a
    // dialog opening over it). A second finger neither cancels the press nor takes it over, and
    // a finger that is already down when a press ends never becomes the pointer: only a new
    // touch starts the next press, as only a new click does with the mouse.

    /// <summary>Where the primary pointer is, pixels from the bottom-left; on a phone, where its finger last was.</summary>
    public Vector2 PointerPosition => _pressAt;

    /// <summary>True in the frame a press starts (the mouse button or the first finger goes down).</summary>
    public bool PointerDown => _pressDown;

    /// <summary>True while a press is held, from the frame it starts until (not including) the frame it ends.</summary>
    public bool PointerHeld => _pressHeld;

    /// <summary>True in the frame a press ends by being let go: the one end at which a click may count.</summary>
    public bool PointerUp => _pressUp;

    /// <summary>True in the frame a press is lost without being let go (see the rule above): forget it, click nothing.</summary>
    public bool PointerCancelled => _pressCancelled;

    /// <summary>
    /// Takes the held press from everyone: for the rest of this frame it reads cancelled and no
    /// longer held, and the next press needs a new click or touch. For a dialog or a card that
    /// opens over a press someone else had started.
    /// </summary>
    public void CancelPointer()
    {
        if (!_pressHeld) return;
        _pressHeld = false;
        _pressDown = false;
        _pressCancelled = true;
    }

    // ---- touches ----

    /// <summary>True on a phone platform, where input arrives as touches.</summary>
    public bool TouchSupported => _touchMode;

    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touchCount} touches this frame; check TouchCount first.");
        }
        return _touches[index];
    }

    // ---- axes ----

    /// <summary>
    /// "Horizontal" (steer right minus steer left: arrows, a/d, the left stick) or "Vertical"
    /// (accelerate minus reverse: arrows, w/s, the right and left triggers), −1…1, as bound in
    /// <see cref="Bindings"/>. The keys ease toward their direction at
    /// <see cref="KeyboardSensitivity"/> per second and drop to 0 on release or reversal.
    /// </summary>
    public float GetAxis(string name)
    {
        var i = AxisNamed(name);
        return i < 0 ? 0f : _axis[i];
    }

    /// <summary>Like <see cref="GetAxis"/> without the easing: keys read −1, 0 or 1.</summary>
    public float GetAxisRaw(string name)
    {
        var i = AxisNamed(name);
        return i < 0 ? 0f : _axisRaw[i];
    }

    // ---- gamepad ----

    public bool HasGamepad => _frame.HasGamepad;

    /// <summary>Sticks −1…1 with the dead zone applied (y up positive), triggers 0…1.</summary>
    public float GetGamepadAxis(GamepadAxis axis)
    {
        var v = _frame.PadAxes[(int)axis];
        return axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? Math.Clamp(v, 0f, 1f) : DeadZone(v);
    }

    public bool GetGamepadButton(GamepadButton button) => _frame.PadButtons[(int)button];

    public bool GetGamepadButtonDown(GamepadButton button) => _frame.PadButtons[(int)button] && !_padBefore[(int)button];

    public bool GetGamepadButtonUp(GamepadButton button) => !_frame.PadButtons[(int)button] && _padBefore[(int)button];

    // ---- bound controls ----

    /// <summary>True while any key or pad input bound to control <paramref name="id"/> is held.</summary>
    public bool GetAction(int id) => (uint)id < (uint)Bindings.Count && _actionHeld[id];

    public bool GetActionDown(int id) => (uint)id < (uint)Bindings.Count && _actionHeld[id] && !_actionBefore[id];

    public bool GetActionUp(int id) => (uint)id < (uint)Bindings.Count && !_actionHeld[id] && _actionBefore[id];

    /// <summary>How far control <paramref name="id"/> is pushed, 0…1: 1 for a key or button, the travel of a trigger or stick.</summary>
    public float GetActionValue(int id)
    {
        if ((uint)id >= (uint)Bindings.Count) return 0f;
        var action = Bindings[id];
        var v = 0f;
        for (var s = 0; s < InputAction.Slots; s++)
        {
            // Keys count on a phone too: its back key is Esc.
            if (GetKey(action.Keys[s])) return 1f;
            v = MathF.Max(v, GetPad(action.Pads[s]));
        }
        return v;
    }

    /// <summary>The travel of one gamepad input, 0…1 (sticks past the dead zone).</summary>
    public float GetPad(PadInput pad)
    {
        if (_touchMode || !_frame.HasGamepad) return 0f;
        return pad switch
        {
            PadInput.None => 0f,
            PadInput.LeftTrigger => GetGamepadAxis(GamepadAxis.LeftTrigger),
            PadInput.RightTrigger => GetGamepadAxis(GamepadAxis.RightTrigger),
            PadInput.LeftStickLeft => MathF.Max(0f, -GetGamepadAxis(GamepadAxis.LeftStickX)),
            PadInput.LeftStickRight => MathF.Max(0f, GetGamepadAxis(GamepadAxis.LeftStickX)),
            PadInput.LeftStickUp => MathF.Max(0f, GetGamepadAxis(GamepadAxis.LeftStickY)),
            PadInput.LeftStickDown => MathF.Max(0f, -GetGamepadAxis(GamepadAxis.LeftStickY)),
            PadInput.RightStickLeft => MathF.Max(0f, -GetGamepadAxis(GamepadAxis.RightStickX)),
            PadInput.RightStickRight => MathF.Max(0f, GetGamepadAxis(GamepadAxis.RightStickX)),
            PadInput.RightStickUp => MathF.Max(0f, GetGamepadAxis(GamepadAxis.RightStickY)),
            PadInput.RightStickDown => MathF.Max(0f, -GetGamepadAxis(GamepadAxis.RightStickY)),
            _ => pad.IsButton(out var button) && GetGamepadButton(button) ? 1f : 0f,
        };
    }

    /// <summary>The first key (with a name) that went down in this frame, for "press the new key".</summary>
    public bool TryGetKeyDown(out KeyCode key)
    {
        var keys = _frame.Keys;
        for (var i = 1; i < keys.Length; i++)
        {
            if (!keys[i] || _keysBefore[i]) continue;
            key = (KeyCode)i;
            if (KeyNames.NameOf(key) is not null) return true;
        }
        key = KeyCode.None;
        return false;
    }

    /// <summary>The first gamepad input pushed past halfway in this frame, for "press the new button".</summary>
    public bool TryGetPadDown(out PadInput pad)
    {
        for (var p = PadInput.South; p <= PadInput.RightStickDown; p++)
        {
            if (!_padDown[(int)p]) continue;
            pad = p;
            return true;
        }
        pad = PadInput.None;
        return false;
    }

    private readonly bool[] _padPressed = new bool[(int)PadInput.RightStickDown + 1];
    private readonly bool[] _padPressedBefore = new bool[(int)PadInput.RightStickDown + 1];
    private readonly bool[] _padDown = new bool[(int)PadInput.RightStickDown + 1];

    /// <summary>
    /// The window lost or got back the keyboard. Losing it releases everything at once (the next
    /// frame sees every key come up); getting it back ignores whatever is still held until it is let go.
    /// </summary>
    public void SetFocused(bool focused)
    {
        if (focused == _focused) return;
        _focused = focused;
        if (focused) _refocused = true;
    }

    /// <summary>
    /// Whatever is held now counts only once it is let go and pressed again: the keys someone
    /// held to leave a replay must not act on the screen that comes back.
    /// </summary>
    public void IgnoreHeld() => _refocused = true;

    // ---- the frame ----

    internal static int AxisIndex(string name) => name switch
    {
        Horizontal => 0,
        Vertical => 1,
        _ => string.Equals(name, Horizontal, StringComparison.OrdinalIgnoreCase) ? 0
            : string.Equals(name, Vertical, StringComparison.OrdinalIgnoreCase) ? 1 : -1,
    };

    internal static string AxisName(int index) => index == 0 ? Horizontal : Vertical;

    /// <summary>Frame step 2: remembers last frame, polls every source and derives edges, touches and axes.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_frame.Keys, _keysBefore, _keysBefore.Length);
        Array.Copy(_frame.Buttons, _buttonsBefore, _buttonsBefore.Length);
        Array.Copy(_frame.PadButtons, _padBefore, _padBefore.Length);
        Array.Copy(_touches, _touchesBefore, _touchCount);
        _touchCountBefore = _touchCount;

        _frame.Clear();
        // The outside input passes the replay deck, which records it or, during a replay, puts
        // the recorded input in its place.
        _gate.Poll(DeviceSource, _frame, _focused);
        if (_focused)
        {
            for (var i = 0; i < _sources.Count; i++) _sources[i].Poll(_frame);
            FinalSource?.Poll(_frame);
            DropStale();
        }

        _touchMode = !_runtime.Device.IsDesktop;
        BuildTouches();
        BuildPointer();
        BuildAxes(_runtime.Time.UnscaledDeltaTime);
        BuildAny();
        BuildActions();
    }

    private void DropStale()
    {
        if (_refocused)
        {
            _refocused = false;
            Array.Copy(_frame.Keys, _staleKeys, _staleKeys.Length);
            Array.Copy(_frame.Buttons, _staleButtons, _staleButtons.Length);
            Array.Copy(_frame.PadButtons, _stalePad, _stalePad.Length);
            for (var i = 0; i < _stalePadAxes.Length; i++) _stalePadAxes[i] = MathF.Abs(_frame.PadAxes[i]) > _deadZone ? 1f : 0f;
        }
        for (var i = 0; i < _staleKeys.Length; i++)
        {
            if (!_staleKeys[i]) continue;
            if (_frame.Keys[i]) _frame.Keys[i] = false;
            else _staleKeys[i] = false;
        }
        for (var i = 0; i < _staleButtons.Length; i++)
        {
            if (!_staleButtons[i]) continue;
            if (_frame.Buttons[i]) _frame.Buttons[i] = false;
            else _staleButtons[i] = false;
        }
        for (var i = 0; i < _stalePad.Length; i++)
        {
            if (!_stalePad[i]) continue;
            if (_frame.PadButtons[i]) _frame.PadButtons[i] = false;
            else _stalePad[i] = false;
        }
        for (var i = 0; i < _stalePadAxes.Length; i++)
        {
            if (_stalePadAxes[i] == 0f) continue;
            if (MathF.Abs(_frame.PadAxes[i]) > _deadZone) _frame.PadAxes[i] = 0f;
            else _stalePadAxes[i] = 0f;
        }
    }

    private void BuildActions()
    {
        var count = Bindings.Count;
        if (_actionHeld.Length < count)
        {
            // Only when a control is defined (at start-up), never in steady play.
            Array.Resize(ref _actionHeld, count * 2);
            Array.Resize(ref _actionBefore, count * 2);
        }
        Array.Copy(_actionHeld, _actionBefore, count);
        for (var id = 0; id < count; id++) _actionHeld[id] = GetActionValue(id) >= PadPressThreshold;

        Array.Copy(_padPressed, _padPressedBefore, _padPressed.Length);
        for (var p = 1; p < _padPressed.Length; p++)
        {
            _padPressed[p] = GetPad((PadInput)p) >= PadPressThreshold;
            _padDown[p] = _padPressed[p] && !_padPressedBefore[p];
        }
    }

    private void BuildTouches()
    {
        _touchCount = 0;
        var position = _frame.MousePosition;
        var before = _pointerBefore;
        _pointerBefore = position;
        if (!_touchMode)
        {
            _pointerWasDown = false;
            return;
        }

        // The mouse (or a script's pointer) is finger 0, with the phases a finger would have.
        var down = _frame.Buttons[0];
        if (down || _pointerWasDown)
        {
            var phase = !_pointerWasDown ? TouchPhase.Began
                : !down ? TouchPhase.Ended
                : position != before ? TouchPhase.Moved
                : TouchPhase.Stationary;
            var delta = phase == TouchPhase.Began ? Vector2.Zero : position - before;
            _touches[_touchCount++] = new Touch(0, position, delta, phase);
        }
        _pointerWasDown = down;

        for (var i = 0; i < _frame.RawTouchCount && _touchCount < _touches.Length; i++)
        {
            var raw = _frame.RawTouches[i];
            var delta = Vector2.Zero;
            if (raw.Phase != TouchPhase.Began)
            {
                for (var j = 0; j < _touchCountBefore; j++)
                {
                    if (_touchesBefore[j].FingerId == raw.FingerId) { delta = raw.Position - _touchesBefore[j].Position; break; }
                }
            }
            _touches[_touchCount++] = new Touch(raw.FingerId, raw.Position, delta, raw.Phase);
        }
    }

    private void BuildPointer()
    {
        _pressDown = _pressUp = _pressCancelled = false;
        if (!_touchMode)
        {
            _pressAt = _frame.MousePosition;
            var down = _frame.Buttons[0];
            // A finger's press cannot go on as the mouse's.
            if (_pressHeld && (_pressFinger >= 0 || !down)) EndPress(lifted: _pressFinger < 0 && _focused);
            else if (!_pressHeld && down && !_buttonsBefore[0]) StartPress(-1);
            return;
        }

        if (_pressHeld)
        {
            for (var i = 0; i < _touchCount; i++)
            {
                var t = _touches[i];
                if (t.FingerId != _pressFinger) continue;
                _pressAt = t.Position;
                // A finger that begins again under the same id is a new one: the old press was lost.
                if (t.Phase == TouchPhase.Ended) EndPress(lifted: _focused);
                else if (t.Phase is TouchPhase.Canceled or TouchPhase.Began) EndPress(lifted: false);
                return;
            }
            EndPress(lifted: false);
            return;
        }
        for (var i = 0; i < _touchCount; i++)
        {
            if (_touches[i].Phase != TouchPhase.Began) continue;
            _pressAt = _touches[i].Position;
            StartPress(_touches[i].FingerId);
            return;
        }
    }

    private void StartPress(int finger)
    {
        _pressHeld = true;
        _pressDown = true;
        _pressFinger = finger;
    }

    private void EndPress(bool lifted)
    {
        _pressHeld = false;
        if (lifted) _pressUp = true;
        else _pressCancelled = true;
    }

    private void BuildAxes(float dt)
    {
        var desktop = !_touchMode;
        for (var a = 0; a < AxisCount; a++)
        {
            float keys = 0f, stick = 0f;
            if (desktop)
            {
                var plus = Bindings[a == 0 ? InputBindings.SteerRight : InputBindings.Accelerate];
                var minus = Bindings[a == 0 ? InputBindings.SteerLeft : InputBindings.Reverse];
                keys = Direction(plus, minus);
                if (_frame.HasGamepad)
                {
                    // Stick directions and triggers, as bound; the pair pulling the other way subtracts.
                    stick = PadTravel(plus) - PadTravel(minus);
                }
            }

            var eased = _keyAxis[a];
            if (keys == 0f) eased = 0f;
            else
            {
                if (eased != 0f && MathF.Sign(eased) != MathF.Sign(keys)) eased = 0f;
                eased = MathUtil.MoveTowards(eased, keys, KeyboardSensitivity * dt);
            }
            _keyAxis[a] = eased;

            if (_frame.AxisOverridden[a])
            {
                _axis[a] = _axisRaw[a] = _frame.AxisOverride[a];
                continue;
            }
            _axis[a] = Largest(eased, stick);
            _axisRaw[a] = Largest(keys, stick);
        }
    }

    private void BuildAny()
    {
        var any = false;
        var anyDown = false;
        var keys = _frame.Keys;
        for (var i = 1; i < keys.Length; i++)
        {
            if (!keys[i]) continue;
            any = true;
            if (!_keysBefore[i]) { anyDown = true; break; }
        }
        if (!_touchMode)
        {
            for (var b = 0; b < InputFrame.MouseButtons; b++)
            {
                if (!_frame.Buttons[b]) continue;
                any = true;
                if (!_buttonsBefore[b]) anyDown = true;
            }
        }
        else
        {
            for (var t = 0; t < _touchCount; t++)
            {
                if (_touches[t].Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                any = true;
                if (_touches[t].Phase == TouchPhase.Began) anyDown = true;
            }
        }
        for (var p = 0; p < _padBefore.Length; p++)
        {
            if (!_frame.PadButtons[p]) continue;
            any = true;
            if (!_padBefore[p]) anyDown = true;
        }
        _anyKey = any;
        _anyKeyDown = anyDown;
    }

    private float Direction(InputAction plus, InputAction minus)
    {
        var v = 0f;
        if (AnyKeyOf(plus)) v += 1f;
        if (AnyKeyOf(minus)) v -= 1f;
        return v;
    }

    private bool AnyKeyOf(InputAction action)
    {
        for (var s = 0; s < InputAction.Slots; s++)
        {
            if (GetKey(action.Keys[s])) return true;
        }
        return false;
    }

    private float PadTravel(InputAction action)
    {
        var v = 0f;
        for (var s = 0; s < InputAction.Slots; s++) v = MathF.Max(v, GetPad(action.Pads[s]));
        return v;
    }

    private static float Largest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private float DeadZone(float v)
    {
        var m = MathF.Abs(v);
        if (m <= _deadZone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (m - _deadZone) / (1f - _deadZone));
    }

    private static bool Read(bool[] keys, KeyCode key)
    {
        var i = (int)key;
        return i > 0 && i < keys.Length && keys[i];
    }

    private bool Before(int button) => button >= 0 && button < InputFrame.MouseButtons && _buttonsBefore[button];

    private bool Named(string name, out KeyCode a, out KeyCode b)
    {
        if (KeyNames.TryParse(name, out a, out b)) return true;
        _runtime.Log.Once(LogLevel.Warning, "key:" + name, $"There is no key named '{name}'; it reads as not pressed.");
        return false;
    }

    private int AxisNamed(string name)
    {
        var i = AxisIndex(name);
        if (i < 0) _runtime.Log.Once(LogLevel.Warning, "axis:" + name, $"There is no input axis '{name}' (there are Horizontal and Vertical); it reads 0.");
        return i;
    }
}
