using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Tests.Robustness;

/// <summary>
/// A player with no idea what the game is: from a seeded source it taps, holds and drags the
/// pointer, presses and holds keys, pushes the gamepad's sticks, triggers and buttons, and on a
/// phone puts extra fingers down. Half of its presses aim at an object that has a collider (the
/// game's buttons are such objects) where the camera showing it draws it, so that it gets past the
/// first screen instead of tapping empty sky; the rest land anywhere, off the edges included.
/// </summary>
internal sealed class Monkey : IInputSource
{
    // Every key the game knows, and a few it does not, so that unbound keys are pressed too.
    private static readonly KeyCode[] Keys = BuildKeys();

    private readonly GameRuntime _runtime;
    private readonly Random _random;
    private readonly List<GameObject> _pressable = new();
    private int _pressableAge = int.MaxValue;

    private readonly List<(KeyCode Key, int Frames)> _keys = new();

    // The pointer (mouse button 0 on the desktop, finger 0 on a phone).
    private int _pointerFrames;
    private bool _pointerDown;
    private Vector2 _pointer;
    private Vector2 _dragFrom;
    private Vector2 _dragTo;
    private int _dragLength;

    // One extra finger on a phone, with the phases a real one goes through.
    private int _fingerFrames;
    private Vector2 _finger;
    private TouchPhase _fingerPhase = TouchPhase.Ended;
    private bool _fingerDown;

    private readonly float[] _pad = new float[6];
    private int _padFrames;
    private readonly bool[] _padButtons = new bool[14];
    private int _padButtonFrames;

    public Monkey(GameRuntime runtime, int seed)
    {
        _runtime = runtime;
        _random = new Random(seed);
        runtime.Scenes.SceneLoaded += _ => _pressableAge = int.MaxValue;
    }

    public int Presses { get; private set; }
    public int KeyPresses { get; private set; }
    public int Drags { get; private set; }

    /// <summary>While true the monkey keeps its hands off (a window without focus gets no input).</summary>
    public bool Idle { get; set; }

    public void Poll(InputFrame frame)
    {
        if (Idle) return;
        StepKeys(frame);
        StepPointer(frame);
        StepPad(frame);
        if (!_runtime.Device.IsDesktop) StepFinger(frame);
    }

    /// <summary>Lets go of everything, as a player whose hands leave the controls.</summary>
    public void Release()
    {
        _keys.Clear();
        _pointerFrames = 0;
        _pointerDown = false;
        _padFrames = 0;
        _padButtonFrames = 0;
        Array.Clear(_pad);
        Array.Clear(_padButtons);
        _fingerFrames = 0;
        _fingerDown = false;
    }

    private void StepKeys(InputFrame frame)
    {
        for (var i = _keys.Count - 1; i >= 0; i--)
        {
            var (key, frames) = _keys[i];
            if (frames <= 0) { _keys.RemoveAt(i); continue; }
            _keys[i] = (key, frames - 1);
        }
        if (_keys.Count < 3 && _random.NextDouble() < 0.06)
        {
            // Mostly short presses, now and then a long hold (driving, braking, a stuck key).
            var frames = _random.NextDouble() < 0.7 ? _random.Next(1, 6) : _random.Next(20, 240);
            _keys.Add((Keys[_random.Next(Keys.Length)], frames));
            KeyPresses++;
        }
        for (var i = 0; i < _keys.Count; i++) frame.PressKey(_keys[i].Key);
    }

    private void StepPointer(InputFrame frame)
    {
        if (_pointerFrames <= 0)
        {
            _pointerDown = false;
            if (_random.NextDouble() < 0.05) BeginGesture();
            else if (_random.NextDouble() < 0.02) _pointer = AnyPoint();
        }
        else
        {
            _pointerFrames--;
            if (_dragLength > 0)
            {
                var t = 1f - (float)_pointerFrames / _dragLength;
                _pointer = Vector2.Lerp(_dragFrom, _dragTo, Math.Clamp(t, 0f, 1f));
            }
            _pointerDown = _pointerFrames > 0;
        }
        frame.MousePosition = _pointer;
        if (_pointerDown) frame.PressMouseButton(0);
        // The other buttons and the wheel are worth a poke too; nothing should care.
        if (_random.NextDouble() < 0.005) frame.PressMouseButton(_random.Next(1, InputFrame.MouseButtons));
        if (_random.NextDouble() < 0.01) frame.ScrollDelta = new Vector2(0f, _random.Next(-3, 4));
    }

    private void BeginGesture()
    {
        var roll = _random.NextDouble();
        var start = roll < 0.55 ? PressablePoint() ?? AnyPoint() : AnyPoint();
        _pointer = start;
        _dragLength = 0;
        if (roll < 0.75)
        {
            // A tap, or a press held for a while.
            _pointerFrames = _random.NextDouble() < 0.8 ? _random.Next(2, 5) : _random.Next(10, 120);
            Presses++;
        }
        else
        {
            _dragFrom = start;
            _dragTo = _random.NextDouble() < 0.5 ? PressablePoint() ?? AnyPoint() : AnyPoint();
            _dragLength = _random.Next(3, 60);
            _pointerFrames = _dragLength + 1;
            Drags++;
        }
        _pointerDown = true;
    }

    private void StepPad(InputFrame frame)
    {
        if (_padFrames <= 0 && _random.NextDouble() < 0.02)
        {
            for (var i = 0; i < _pad.Length; i++)
            {
                // Triggers rest at 0; sticks anywhere, often pushed to the rim.
                var trigger = i >= 4;
                _pad[i] = _random.NextDouble() < 0.4 ? 0f
                    : trigger ? (float)_random.NextDouble()
                    : _random.NextDouble() < 0.3 ? (_random.Next(2) * 2 - 1) : (float)(_random.NextDouble() * 2 - 1);
            }
            _padFrames = _random.Next(10, 180);
        }
        if (_padButtonFrames <= 0 && _random.NextDouble() < 0.02)
        {
            Array.Clear(_padButtons);
            _padButtons[_random.Next(_padButtons.Length)] = true;
            _padButtonFrames = _random.Next(1, 30);
        }
        if (_padFrames > 0) _padFrames--;
        else Array.Clear(_pad);
        if (_padButtonFrames > 0) _padButtonFrames--;
        else Array.Clear(_padButtons);

        frame.HasGamepad = true;
        for (var i = 0; i < _pad.Length; i++) frame.SetGamepadAxis((GamepadAxis)i, _pad[i]);
        for (var i = 0; i < _padButtons.Length; i++)
        {
            if (_padButtons[i]) frame.PressGamepadButton((GamepadButton)i);
        }
    }

    private void StepFinger(InputFrame frame)
    {
        if (_fingerDown)
        {
            if (--_fingerFrames <= 0)
            {
                _fingerPhase = TouchPhase.Ended;
                _fingerDown = false;
            }
            else if (_random.NextDouble() < 0.4)
            {
                _finger += new Vector2(_random.Next(-30, 31), _random.Next(-30, 31));
                _fingerPhase = TouchPhase.Moved;
            }
            else _fingerPhase = TouchPhase.Stationary;
            frame.AddTouch(1, _finger, _fingerPhase);
            return;
        }
        if (_random.NextDouble() < 0.03)
        {
            _finger = PressablePoint() ?? AnyPoint();
            _fingerPhase = TouchPhase.Began;
            _fingerDown = true;
            _fingerFrames = _random.Next(2, 90);
            frame.AddTouch(1, _finger, _fingerPhase);
        }
    }

    private Vector2 AnyPoint()
    {
        var screen = _runtime.Screen;
        // A little past every edge: a pointer can be dragged out of the window.
        return new Vector2(
            (float)(_random.NextDouble() * 1.1 - 0.05) * screen.Width,
            (float)(_random.NextDouble() * 1.1 - 0.05) * screen.Height);
    }

    private Vector2? PressablePoint()
    {
        // What is pressable changes as dialogs slide in and out; look again every couple of seconds.
        if (++_pressableAge > 120) FindPressable();
        var screen = _runtime.Screen;
        for (var attempt = 0; attempt < 4 && _pressable.Count > 0; attempt++)
        {
            var go = _pressable[_random.Next(_pressable.Count)];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var camera = _runtime.Cameras.TopmostShowing(go.Layer);
            if (camera is null) continue;
            var p = camera.WorldToScreenPoint(go.Transform.Position);
            if (p.Z < 0f || p.X < 0f || p.Y < 0f || p.X > screen.Width || p.Y > screen.Height) continue;
            return new Vector2(p.X, p.Y);
        }
        return null;
    }

    private void FindPressable()
    {
        _pressableAge = 0;
        _pressable.Clear();
        void Visit(GameObject go)
        {
            if (go.ActiveInHierarchy && go.GetComponent<Collider>() is { Enabled: true }) _pressable.Add(go);
        }
        _runtime.Scenes.ActiveScene.Walk(Visit);
        _runtime.Scenes.Persistent.Walk(Visit);
    }

    private static KeyCode[] BuildKeys()
    {
        var keys = new List<KeyCode>();
        foreach (var name in KeyNames.All)
        {
            if (KeyNames.TryParse(name, out var key, out _) && !keys.Contains(key)) keys.Add(key);
        }
        // The keys that matter for play, once more each, so that they come up more often.
        keys.AddRange(new[]
        {
            KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.W, KeyCode.A, KeyCode.S,
            KeyCode.D, KeyCode.Space, KeyCode.Escape, KeyCode.Return, KeyCode.P, KeyCode.H, KeyCode.L, KeyCode.C,
        });
        return keys.ToArray();
    }
}
