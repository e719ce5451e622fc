using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Interaction;

/// <summary>
/// A button: raises <see cref="onClick"/> when the pointer is pressed on the object and released
/// on it again, as a finger tap or a mouse click would, by the input's primary pointer (the mouse
/// on a desktop, the first finger on a phone; a cancelled press clicks nothing). The object is hit-tested through the camera that draws its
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
        if (input.PointerCancelled)
        {
            // A lost press is no click.
            _pressed = false;
            return;
        }
        if (input.PointerDown)
        {
            _pressed = IsOver(input.PointerPosition);
            return;
        }
        if (!input.PointerUp) return;
        var click = _pressed && IsOver(input.PointerPosition);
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
