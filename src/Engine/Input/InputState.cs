using System.Numerics;
using CargoTown.Engine.Core;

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

    /// <summary>Stick deflection below this reads as centred; above it the range is stretched back to 0…1.</summary>
    public const float StickDeadZone = 0.15f;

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

    public InputState(GameRuntime runtime) { _runtime = runtime; }

    /// <summary>
    /// The window's own devices. A single slot, so that whoever opens the window can set it
    /// without caring whether it was set before; it is polled before the added sources.
    /// </summary>
    public IInputSource? DeviceSource { get; set; }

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
    /// "Horizontal" (left/right, a/d, left stick x) or "Vertical" (up/down, w/s, left stick y, right
    /// trigger minus left trigger), −1…1. The keys ease toward their direction at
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
        DeviceSource?.Poll(_frame);
        for (var i = 0; i < _sources.Count; i++) _sources[i].Poll(_frame);

        _touchMode = !_runtime.Device.IsDesktop;
        BuildTouches();
        BuildAxes(_runtime.Time.UnscaledDeltaTime);
        BuildAny();
    }

    /// <summary>After drawing. Everything a frame carries into the next is copied in <see cref="BeginFrame"/>.</summary>
    internal void EndFrame() { }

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

    private void BuildAxes(float dt)
    {
        var desktop = !_touchMode;
        for (var a = 0; a < AxisCount; a++)
        {
            float keys = 0f, stick = 0f, triggers = 0f;
            if (desktop)
            {
                keys = a == 0
                    ? Direction(KeyCode.RightArrow, KeyCode.D, KeyCode.LeftArrow, KeyCode.A)
                    : Direction(KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S);
                if (_frame.HasGamepad)
                {
                    stick = GetGamepadAxis(a == 0 ? GamepadAxis.LeftStickX : GamepadAxis.LeftStickY);
                    if (a == 1) triggers = GetGamepadAxis(GamepadAxis.RightTrigger) - GetGamepadAxis(GamepadAxis.LeftTrigger);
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
            _axis[a] = Largest(Largest(eased, stick), triggers);
            _axisRaw[a] = Largest(Largest(keys, stick), triggers);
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

    private float Direction(KeyCode plus, KeyCode plusToo, KeyCode minus, KeyCode minusToo)
    {
        var v = 0f;
        if (GetKey(plus) || GetKey(plusToo)) v += 1f;
        if (GetKey(minus) || GetKey(minusToo)) v -= 1f;
        return v;
    }

    private static float Largest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private static float DeadZone(float v)
    {
        var m = MathF.Abs(v);
        if (m <= StickDeadZone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (m - StickDeadZone) / (1f - StickDeadZone));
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
