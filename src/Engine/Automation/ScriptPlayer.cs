using System.Numerics;
using CargoTown.Engine.Input;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Automation;

/// <summary>
/// Plays an input script as an input source: one step per frame, commands one after another,
/// starting with the first frame it is polled in. Presses go to mouse button 0 (which a phone
/// platform reads as finger 0), keys and axes are held as the script says, and raw touches are
/// reported with their phases. A target that cannot be found when its command starts throws a
/// <see cref="ScriptException"/> out of the frame.
/// </summary>
public sealed class ScriptPlayer : IInputSource
{
    private const int MaxFingers = InputFrame.MaxTouches;

    private readonly GameRuntime _runtime;
    private readonly InputScript _script;
    private int _index;
    private int _step;

    // What stays pressed between commands (keydown, down).
    private readonly bool[] _held = new bool[InputFrame.KeySlots];
    private readonly List<KeyCode> _heldList = new();
    private bool _pointerUsed;
    private bool _pointerDown;
    private Vector2 _pointer;
    private Vector2 _dragFrom;
    private Vector2 _dragTo;

    private readonly Finger[] _fingers = new Finger[MaxFingers];
    private int _fingerCount;
    private bool _warnedDesktopTouch;

    public ScriptPlayer(GameRuntime runtime, InputScript script)
    {
        _runtime = runtime;
        _script = script;
        // Held keys are few; reserve enough that holding them never grows the list mid-run.
        _heldList.Capacity = 16;
    }

    public InputScript Script => _script;

    /// <summary>True once every command has had all its frames.</summary>
    public bool IsFinished => _index >= _script.Commands.Count;

    /// <summary>The command that the next frame continues (null when finished).</summary>
    public ScriptCommand? Current => IsFinished ? null : _script.Commands[_index];

    public void Poll(InputFrame frame)
    {
        AgeFingers();
        var commands = _script.Commands;
        while (_index < commands.Count)
        {
            var command = commands[_index];
            if (command.Duration == 0) { _index++; continue; }
            Step(command, _step, frame);
            if (++_step >= command.Duration)
            {
                _index++;
                _step = 0;
            }
            break;
        }

        for (var i = 0; i < _heldList.Count; i++) frame.PressKey(_heldList[i]);
        if (_pointerUsed)
        {
            frame.MousePosition = _pointer;
            if (_pointerDown) frame.PressMouseButton(0);
        }
        for (var i = 0; i < _fingerCount; i++) frame.AddTouch(_fingers[i].Id, _fingers[i].Position, _fingers[i].Phase);
    }

    private void Step(ScriptCommand c, int step, InputFrame frame)
    {
        switch (c.Kind)
        {
            case ScriptCommandKind.Wait:
                break;

            case ScriptCommandKind.Key:
                // Held on steps 0…N−1; the last step is the release frame.
                if (step < c.Frames) frame.PressKey(c.Key);
                else Release(c.Key);
                break;

            case ScriptCommandKind.KeyDown:
                Hold(c.Key);
                break;

            case ScriptCommandKind.KeyUp:
                Release(c.Key);
                break;

            case ScriptCommandKind.Axis:
                frame.OverrideAxis(InputState.AxisIndex(c.Axis), c.Value);
                break;

            case ScriptCommandKind.Tap:
                if (step == 0) Press(Resolve(c, c.Target!));
                else if (step == 2) _pointerDown = false;
                break;

            case ScriptCommandKind.Down:
                Press(Resolve(c, c.Target!));
                break;

            case ScriptCommandKind.Up:
                _pointer = Resolve(c, c.Target!);
                _pointerUsed = true;
                _pointerDown = false;
                break;

            case ScriptCommandKind.Drag:
                if (step == 0)
                {
                    _dragFrom = Resolve(c, c.Target!);
                    _dragTo = Resolve(c, c.Target2!);
                    Press(_dragFrom);
                }
                else if (step <= c.Frames)
                {
                    _pointer = Vector2.Lerp(_dragFrom, _dragTo, (float)step / c.Frames);
                }
                else
                {
                    _pointer = _dragTo;
                    _pointerDown = false;
                }
                break;

            case ScriptCommandKind.Touch:
                TouchStep(c);
                break;
        }
    }

    private void Press(Vector2 at)
    {
        _pointer = at;
        _pointerUsed = true;
        _pointerDown = true;
    }

    private void Hold(KeyCode key)
    {
        if (_held[(int)key]) return;
        _held[(int)key] = true;
        _heldList.Add(key);
    }

    private void Release(KeyCode key)
    {
        if (!_held[(int)key]) return;
        _held[(int)key] = false;
        _heldList.Remove(key);
    }

    private Vector2 Resolve(ScriptCommand c, ScriptTarget target) => ScriptTargetResolver.Resolve(_runtime, target, c, _script.Name);

    private void TouchStep(ScriptCommand c)
    {
        if (_runtime.Device.IsDesktop && !_warnedDesktopTouch)
        {
            _warnedDesktopTouch = true;
            _runtime.Log.Warning($"{_script.Name} line {c.Line}: raw touches reach the game only on a phone platform (--platform 11); on the desktop they are ignored.");
        }
        var at = Resolve(c, c.Target!);
        var i = FingerIndex(c.FingerId);
        if (c.Phase == TouchPhase.Began)
        {
            if (i >= 0) throw ScriptTargetResolver.Fail(c, _script.Name, $"finger {c.FingerId} is already down");
            if (_fingerCount >= MaxFingers) throw ScriptTargetResolver.Fail(c, _script.Name, $"at most {MaxFingers} fingers can be down at once");
            _fingers[_fingerCount++] = new Finger { Id = c.FingerId, Position = at, Phase = TouchPhase.Began };
            return;
        }
        if (i < 0 || _fingers[i].Phase == TouchPhase.Ended)
        {
            throw ScriptTargetResolver.Fail(c, _script.Name, $"finger {c.FingerId} is not down; begin it first");
        }
        _fingers[i].Position = at;
        _fingers[i].Phase = c.Phase;
    }

    // A finger that ended last frame is gone; one that did nothing since is resting.
    private void AgeFingers()
    {
        var kept = 0;
        for (var i = 0; i < _fingerCount; i++)
        {
            if (_fingers[i].Phase == TouchPhase.Ended) continue;
            var f = _fingers[i];
            f.Phase = TouchPhase.Stationary;
            _fingers[kept++] = f;
        }
        _fingerCount = kept;
    }

    private int FingerIndex(int id)
    {
        for (var i = 0; i < _fingerCount; i++)
        {
            if (_fingers[i].Id == id) return i;
        }
        return -1;
    }

    private struct Finger
    {
        public int Id;
        public Vector2 Position;
        public TouchPhase Phase;
    }
}
