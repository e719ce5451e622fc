using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Interaction;

/// <summary>
/// A button: raises <see cref="onClick"/> when the pointer is pressed on the object and released
/// on it again, as a finger tap or a mouse click would. The pointer is mouse button 0 on the
/// desktop and touch 0 on a phone. The object is hit-tested through the camera that draws its
/// layer last, against its sprite (its own, else the first in its children).
/// Overlapping buttons each see the pointer; a dialog switches off the buttons it covers.
/// </summary>
public sealed class ClickEvent : Component
{
    /// <summary>Raised on a completed click, with this object as the sender.</summary>
    public SceneEvent onClick = new();

    private SpriteRenderer? _sprite;
    private bool _pressed;

    /// <summary>True from a press on the object until the pointer is released; for pressed looks.</summary>
    public bool IsPressed => _pressed;

    protected override void Start()
    {
        _sprite = GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (_sprite is null)
        {
            Log.Once(LogLevel.Debug, "click-nosprite:" + GameObject.Path,
                $"ClickEvent on '{GameObject.Path}' has no sprite to hit-test; it cannot be clicked.");
        }
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        bool down, up;
        Vector2 pointer;
        if (input.TouchSupported)
        {
            if (input.TouchCount == 0)
            {
                _pressed = false;
                return;
            }
            var touch = input.GetTouch(0);
            down = touch.Phase == TouchPhase.Began;
            up = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (touch.Phase == TouchPhase.Canceled && _pressed)
            {
                // A lost finger is no tap.
                _pressed = false;
                return;
            }
            pointer = touch.Position;
        }
        else
        {
            down = input.GetMouseButtonDown(0);
            up = input.GetMouseButtonUp(0);
            var m = input.MousePosition;
            pointer = new Vector2(m.X, m.Y);
        }
        if (!down && !up) return;

        var over = IsOver(pointer);
        if (down)
        {
            _pressed = over;
            return;
        }
        var click = _pressed && over;
        _pressed = false;
        if (click) onClick.Invoke(GameObject);
    }

    protected override void OnDisable() => _pressed = false;

    /// <summary>Whether a screen point (pixels from the bottom-left) lies on this object's sprite.</summary>
    public bool IsOver(Vector2 screenPoint)
    {
        if (_sprite is null || !_sprite.IsActiveAndEnabled) return false;
        var camera = Runtime.Cameras.TopmostShowing(GameObject.Layer);
        if (camera is null) return false;
        var rect = camera.PixelRect;
        if (screenPoint.X < rect.X || screenPoint.Y < rect.Y || screenPoint.X > rect.X + rect.Width || screenPoint.Y > rect.Y + rect.Height)
        {
            return false;
        }
        return _sprite.Raycast(camera.ScreenPointToRay(screenPoint), out _);
    }
}
