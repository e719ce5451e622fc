using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The on-screen steering wheel at the lower left: a finger dragged round its centre turns it up
/// to 270° either way, and released it springs back to the middle by a fixed step per frame
/// (0.0175 × the screen width, in degrees). On a desktop host the "Horizontal" axis turns it 8° a
/// frame (and lets it spring back when released) and the mouse drags it.
///
/// It steers the driven vehicle through its on-screen controls (<see cref="ITouchSteering"/>): a
/// turn of <see cref="lockTurn"/> degrees by a finger or the mouse is full lock. The keys' turn is
/// only shown, since the keys already steer. The controls stage asks it before the physics steps,
/// so it reads the input there; its frame step then finds the frame already read.
///
/// Each drag event adds the turn between the two points recorded before it — one event behind the
/// finger — and ignores a step that crosses the 0° or ±180° line, so the wheel never jumps.
/// Geometry is in screen pixels from the top-left, sized from the 800 × 480 design screen.
/// </summary>
public sealed class Rotation : Component, ITouchSteering
{
    public const float MaxTurn = 270f;
    public const float KeyboardStep = 8f;
    public const float SpringBackPerWidth = 0.0175f;
    private const float RadToDeg = 57.295776f;

    /// <summary>The HUD camera; the wheel does not need it.</summary>
    public Camera? hcamera;

    private bool _isMouseUp;
    private Rect _steeringRect;
    private Rect _steeringRect2;

    /// <summary>The picture drawn as the wheel.</summary>
    public Texture2D? touchRectTexture;
    /// <summary>The picture whose pixel size sets the wheel's size.</summary>
    public Texture2D? texture_steering;

    private float _stx;
    private float _sty;

    // Declared for the scene; the wheel does not use them.
    public GameObject? Truck;
    public GameObject? Truck1;
    public GameObject? Truck2;
    public GameObject? Truck3;
    public GameObject? Truck4;
    public int busNum;

    private Vector2 _p1;
    private float _angle2;
    private float _angle1;
    private float _total;
    private float _prevtotal;
    private bool _isClockwise;
    private int _platform;
    private int _steeringTouchPoint;
    private int _readFrame = -1;
    // Turned by a finger or the mouse (not the keys) since it last stood straight.
    private bool _byHand;
    private bool _mouseHeld;

    /// <summary>Degrees of wheel turn, by a finger or the mouse, that put the steering at full lock.</summary>
    public float lockTurn = 135f;

    /// <summary>The steering it asks for, −1 … 1: the hand's turn over <see cref="lockTurn"/>.</summary>
    public float Steer => _byHand && lockTurn > 0f ? Math.Clamp(_total / lockTurn, -1f, 1f) : 0f;

    bool ITouchSteering.TrySteer(out float steer)
    {
        if (!IsActiveAndEnabled || _steeringRect.Width <= 0f)
        {
            steer = 0f;
            return false;
        }
        Read();
        steer = Steer;
        return true;
    }

    /// <summary>The wheel's turn, degrees; positive is clockwise on screen.</summary>
    public float Total => _total;

    /// <summary>True while released and springing back.</summary>
    public bool IsMouseUp => _isMouseUp;

    /// <summary>Whether the last drag that moved the wheel left it at or past where it was.</summary>
    public bool IsClockwise => _isClockwise;

    public float PreviousTotal => _prevtotal;

    /// <summary>Where the wheel is drawn, screen pixels from the top-left.</summary>
    public Rect SteeringRect => _steeringRect;

    /// <summary>Where touches turn the wheel, screen pixels from the top-left.</summary>
    public Rect TouchZone => _steeringRect2;

    /// <summary>The wheel's centre, pointer pixels from the bottom-left.</summary>
    public Vector2 Centre => new(_stx + _steeringRect.Width / 2f, Runtime.Screen.Height - _sty - _steeringRect.Height / 2f);

    protected override void Start()
    {
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        _stx = 0.05f * w;
        _sty = 0.5416667f * h;
        var texW = texture_steering?.Width ?? 0;
        var texH = texture_steering?.Height ?? 0;
        _steeringRect = new Rect(_stx, _sty, (texW + 110) / 800f * w, (texH + 110) / 800f * w);
        _steeringRect2 = new Rect(-0.0625f * w, 0.4166666f * h, 0.5f * w, 0.8333333f * h);
        _platform = Runtime.Device.Platform;
    }

    protected override void Update() => Read();

    /// <summary>This frame's fingers or mouse and keys, once a frame, whoever asks first.</summary>
    private void Read()
    {
        if (Time.FrameCount == _readFrame) return;
        _readFrame = Time.FrameCount;
        var input = Runtime.Input;
        if (_platform != 0 && _platform != 7)
        {
            if (input.TouchCount == 0) OnUp();
            for (var i = 0; i < input.TouchCount; i++)
            {
                var touch = input.GetTouch(i);
                if (touch.Phase == TouchPhase.Began && isInBounds(touch.Position))
                {
                    OnDown(touch.Position);
                    _steeringTouchPoint = i;
                }
                else if (touch.Phase == TouchPhase.Moved && isInBounds(touch.Position))
                {
                    OnDrag(touch.Position);
                }
                else if ((touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) && i == _steeringTouchPoint)
                {
                    OnUp();
                }
            }
        }
        else
        {
            var axis = input.GetAxis(InputState.Horizontal);
            if (axis != 0f)
            {
                _isMouseUp = false;
                _byHand = false;
                _total = _total + axis * KeyboardStep;
            }
            else if (!_byHand && _total != 0f) _isMouseUp = true;
            var m = input.MousePosition;
            var mouse = new Vector2(m.X, m.Y);
            // Only a press on the wheel's zone takes it: a click on a button elsewhere turns nothing.
            if (input.GetMouseButtonDown(0) && isInBounds(mouse))
            {
                OnDown(mouse);
                _mouseHeld = true;
            }
            if (_mouseHeld && input.GetMouseButton(0)) OnDrag(mouse);
            else if (_mouseHeld)
            {
                _mouseHeld = false;
                OnUp();
            }
        }

        if (_isMouseUp)
        {
            var step = SpringBackPerWidth * Runtime.Screen.Width;
            if (_total > 0f)
            {
                _total = _total - step;
                if (_total < 0f)
                {
                    _total = 0f;
                    _isMouseUp = false;
                    _byHand = false;
                }
            }
            else if (_total < 0f)
            {
                _total = _total + step;
                if (_total > 0f)
                {
                    _total = 0f;
                    _isMouseUp = false;
                    _byHand = false;
                }
            }
        }
        // The wheel stops at its lock, whatever turned it.
        _total = Math.Clamp(_total, -MaxTurn, MaxTurn);
    }

    protected override void OnGUI()
    {
        var gui = Runtime.Gui;
        if (!gui.IsPainting) return;
        var saved = gui.Matrix;
        gui.ResetMatrix();
        gui.RotateAroundPivot(_total, _steeringRect.Center);
        gui.DrawTexture(_steeringRect, touchRectTexture);
        gui.Matrix = saved;
    }

    private void OnDown(Vector2 touch)
    {
        _isMouseUp = false;
        _byHand = true;
        _p1 = touch;
        _angle1 = GetAngleOfLineBetweenTwoPoints(Centre, _p1);
    }

    private void OnDrag(Vector2 touch)
    {
        _angle2 = GetAngleOfLineBetweenTwoPoints(Centre, _p1);
        if (_total > MaxTurn) _total = MaxTurn;
        if (_total < -MaxTurn) _total = -MaxTurn;
        var a = (int)_angle1;
        var b = (int)_angle2;
        if (a != b)
        {
            if ((a < 0 && b < 0) || (a >= 1 && b >= 1)) _total = _total + a - b;
            _isClockwise = _total >= _prevtotal;
            _prevtotal = _total;
        }
        _angle1 = _angle2;
        _p1 = touch;
    }

    private void OnUp()
    {
        _isMouseUp = true;
        _angle1 = _angle2;
    }

    /// <summary>Whether a pointer position (pixels from the bottom-left) lies in the touch zone.</summary>
    private bool isInBounds(Vector2 position) =>
        _steeringRect2.Contains(new Vector2(position.X, Runtime.Screen.Height - position.Y));

    /// <summary>Direction from <paramref name="from"/> to <paramref name="to"/>, degrees, counter-clockwise from +x.</summary>
    public static float GetAngleOfLineBetweenTwoPoints(Vector2 from, Vector2 to) =>
        MathF.Atan2(to.Y - from.Y, to.X - from.X) * RadToDeg;
}
