using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The on-screen stick of the walk on foot: a 3D knob with a collider, in front of the HUD camera
/// named by <see cref="cameraObject"/>. A finger that lands on the knob drags it on the plane
/// facing the camera, at most <see cref="radius"/> from where it rests; letting go snaps it back.
/// <see cref="GetPosition"/> reads the deflection, scaled so that the edge of the circle is 1.5.
///
/// On a phone (platform 11 or 8) only the finger that pressed the knob moves it, so a second
/// finger elsewhere on the screen leaves it alone, and a cancelled touch keeps the knob where it
/// is until that finger ends. Elsewhere the mouse stands in, from any press.
///
/// The axis locks work on the knob's local position, so the knob must rest at its parent's
/// origin (the ring base of the prefab).
/// </summary>
public sealed class JoyStick : Component
{
    private Vector3 _oldPosition;
    /// <summary>The object whose camera shows the knob. Must be set.</summary>
    public GameObject? cameraObject;
    private Camera? _camera;
    private Vector3 _v3Offset;
    private Plane _plane;
    /// <summary>How far the knob may leave its rest, world units.</summary>
    public float radius = 3f;
    private float _fingerId = -1f;
    /// <summary>Keep the knob on its local y axis.</summary>
    public bool isVertical;
    /// <summary>Keep the knob on its local x axis.</summary>
    public bool isHorizontal;
    /// <summary>Declared for the scene; nothing reads it.</summary>
    public int btnIndex;
    /// <summary>While false the stick ignores every finger and the character cannot jump.</summary>
    public bool joystickEnabled = true;
    private Ray _ray;
    private RaycastHit _hit;

    /// <summary>Where the knob rests, world space.</summary>
    public Vector3 RestPosition => _oldPosition;

    /// <summary>The finger that holds the knob, or −1.</summary>
    public int HeldBy => (int)_fingerId;

    protected override void Start()
    {
        _oldPosition = Transform.Position;
        _camera = cameraObject?.GetComponent<Camera>();
        if (_camera is null) Log.Once(LogLevel.Debug, "joystick:camera:" + GameObject.Path, $"The joystick '{GameObject.Path}' has no camera to see it through; it stays put.");
    }

    /// <summary>The knob's deflection in world axes, its length 1.5 at the edge of the circle and 0 at rest.</summary>
    public Vector3 GetPosition() => (Transform.Position - _oldPosition) / radius * 1.5f;

    protected override void Update()
    {
        if (!joystickEnabled || _camera is null) return;
        var input = Runtime.Input;
        var platform = Runtime.Device.Platform;
        if (platform is 11 or 8)
        {
            for (var i = 0; i < input.TouchCount; i++)
            {
                var touch = input.GetTouch(i);
                _ray = _camera.ScreenPointToRay(touch.Position);
                if (touch.Phase == TouchPhase.Began && Physics.Raycast(_ray, out _hit) && _hit.GameObject == GameObject)
                {
                    _fingerId = touch.FingerId;
                    OnMouseDownEvent(touch.Position);
                }
                if (touch.Phase == TouchPhase.Moved && touch.FingerId == _fingerId) OnMouseDragEvent(touch.Position);
                if (touch.Phase == TouchPhase.Ended && touch.FingerId == _fingerId) OnMouseUpEvent();
            }
            return;
        }
        var mouse = new Vector2(input.MousePosition.X, input.MousePosition.Y);
        _ray = _camera.ScreenPointToRay(mouse);
        if (input.GetMouseButtonDown(0)) OnMouseDownEvent(mouse);
        if (input.GetMouseButton(0)) OnMouseDragEvent(mouse);
        if (input.GetMouseButtonUp(0)) OnMouseUpEvent();
    }

    private void OnMouseDownEvent(Vector2 p)
    {
        var knob = Transform.Position;
        var normal = _camera!.Transform.Forward;
        _plane = new Plane(normal, -Vector3.Dot(normal, knob));
        var r = _camera.ScreenPointToRay(p);
        _v3Offset = knob - r.GetPoint(Enter(r));
    }

    private void OnMouseDragEvent(Vector2 p)
    {
        var r = _camera!.ScreenPointToRay(p);
        var d = r.GetPoint(Enter(r)) + _v3Offset - _oldPosition;
        if (d.Length() > radius) d = Vector3.Normalize(d) * radius;
        Transform.Position = _oldPosition + d;
        var local = Transform.LocalPosition;
        if (isVertical && !isHorizontal) local.X = 0f;
        else if (isHorizontal && !isVertical) local.Y = 0f;
        else return;
        Transform.LocalPosition = local;
    }

    private void OnMouseUpEvent() => Transform.Position = _oldPosition;

    // How far along the ray the drag plane lies; 0 when the ray runs along it, as a plane test does.
    private float Enter(Ray r)
    {
        var along = Vector3.Dot(_plane.Normal, r.Direction);
        if (MathF.Abs(along) < 1e-6f) return 0f;
        var e = -(Vector3.Dot(_plane.Normal, r.Origin) + _plane.D) / along;
        return e > 0f ? e : 0f;
    }
}
