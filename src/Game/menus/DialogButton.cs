using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Tweening;
using CargoTown.Game.Ads;

namespace CargoTown.Game.Menus;

/// <summary>
/// The menu's touch button. A press on its collider shrinks it (and shows its pressed sprite); the
/// release brings it back, and a release over the same button reports a click. A touch that
/// starts on one button and ends on another, or off any button, reports nothing.
///
/// Every press anywhere hides the rectangle ad banner: each active button asks for that on every
/// press and every frame of a hold, whether or not the press hits it.
/// </summary>
public sealed class DialogButton : Component
{
    /// <summary>Seconds of every scale tween.</summary>
    public const float TweenSeconds = 0.4f;

    /// <summary>How far a ray from the camera looks for the button, world units.</summary>
    public const float RayLength = 100f;

    /// <summary>Normal look.</summary>
    public Sprite? texture1;

    /// <summary>Pressed look.</summary>
    public Sprite? texture2;

    /// <summary>Raised on a completed click, with the button's object. Listeners are added and removed in code; a scene may add calls.</summary>
    public SceneEvent TouchDown_Click_Event = new();

    /// <summary>A touch began on this button and has not ended.</summary>
    public bool isTouchDown;

    /// <summary>Swap the sprite between <see cref="texture1"/> and <see cref="texture2"/> on press and release.</summary>
    public bool hasTexture;

    /// <summary>The button reacts to input at all.</summary>
    public bool isActive = true;

    /// <summary>No press feedback; a click is still reported.</summary>
    public bool disabled;

    /// <summary>Shows <see cref="texture1"/> or <see cref="texture2"/>; found at start.</summary>
    public SpriteRenderer? render;

    /// <summary>Camera of the hit test; the one on the object named "HUDCamera" when not set.</summary>
    public Camera? cam;

    /// <summary>The button on which the current touch began.</summary>
    public Transform? selected;

    /// <summary>The resting local scale on x and y, read at start.</summary>
    public float px;
    public float py;

    /// <summary>How much the scale shrinks on x and y while pressed.</summary>
    public float offsetX = 0.5f;
    public float offsetY = 0.5f;

    /// <summary>Fit the local scale x, or the local position x, to the screen's aspect at start.</summary>
    public bool MultiresScale = true;
    public bool MultiresPosition = true;

    /// <summary>The design screen, pixels.</summary>
    public int DefaultScreenHeight = 640;
    public int DefaultScreenWidth = 960;

    private RaycastHit _hit;

    public void SetActive(bool s) => isActive = s;

    public bool GetActive() => isActive;

    public void SetDisable(bool s) => disabled = s;

    public bool isDisabled() => disabled;

    /// <summary>Shows the normal look (with <see cref="hasTexture"/>).</summary>
    public void Normal()
    {
        if (hasTexture && render is not null) render.sprite = texture1;
    }

    /// <summary>Shows the pressed look (with <see cref="hasTexture"/>).</summary>
    public void Selected()
    {
        if (hasTexture && render is not null) render.sprite = texture2;
    }

    /// <summary>
    /// Fits the button laid out for the design screen to the real one: x scale and x position are
    /// multiplied by design height / design width × W / H, in that order, in single precision.
    /// </summary>
    public void makeMultiresolution(bool MultiresScale, bool MultiresPosition)
    {
        // W × H of the safe area (the screen less a banner's strip): what the camera shows.
        var area = Runtime.Screen.SafeArea;
        var w = area.Width;
        var h = area.Height;
        if (MultiresScale)
        {
            var s = Transform.LocalScale;
            s.X = s.X * DefaultScreenHeight / DefaultScreenWidth * w / h;
            Transform.LocalScale = s;
        }
        if (MultiresPosition)
        {
            var p = Transform.LocalPosition;
            p.X = p.X * DefaultScreenHeight / DefaultScreenWidth * w / h;
            Transform.LocalPosition = p;
        }
    }

    private Vector3 _designScale;
    private Vector3 _designPosition;
    private int _fittedVersion;

    // The window was resized or a banner's strip came or went: fit again from the scene's layout,
    // so the button stays where the layout puts it on the screen as it is now.
    private void Refit()
    {
        _fittedVersion = Runtime.Screen.Version;
        if (!MultiresScale && !MultiresPosition) return;
        var s = Transform.LocalScale;
        var p = Transform.LocalPosition;
        if (MultiresScale) s.X = _designScale.X;
        if (MultiresPosition) p.X = _designPosition.X;
        Transform.LocalScale = s;
        Transform.LocalPosition = p;
        makeMultiresolution(MultiresScale, MultiresPosition);
        if (MultiresScale) px = Transform.LocalScale.X;
    }

    protected override void Start()
    {
        Runtime.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        if (cam is null)
        {
            cam = Find("HUDCamera")?.GetComponent<Camera>();
            if (cam is null)
            {
                Log.Once(LogLevel.Debug, "dialogbutton-cam:" + GameObject.Path,
                    $"DialogButton on '{GameObject.Path}' has no camera and there is no 'HUDCamera'; it cannot be pressed.");
            }
        }
        _designScale = Transform.LocalScale;
        _designPosition = Transform.LocalPosition;
        _fittedVersion = Runtime.Screen.Version;
        if (MultiresScale || MultiresPosition) makeMultiresolution(MultiresScale, MultiresPosition);
        var scale = Transform.LocalScale;
        px = scale.X;
        py = scale.Y;
        render = GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        if (_fittedVersion != Runtime.Screen.Version) Refit();
        if (!isActive) return;
        var input = Runtime.Input;
        var down = input.PointerDown;
        var held = input.PointerHeld;
        // A lost press lets the button go as a release off it would: restored, and no click.
        var released = input.PointerUp || input.PointerCancelled;
        if (!down && !held && !released) return;
        var onThis = !input.PointerCancelled && HitsThis(input.PointerPosition);

        if (down)
        {
            HideRectBanner();
            if (onThis)
            {
                selected = Transform;
                isTouchDown = true;
                if (!disabled)
                {
                    Selected();
                    Shrink();
                }
            }
        }

        if (held && selected is not null && !disabled)
        {
            HideRectBanner();
            if (onThis)
            {
                if (isTouchDown)
                {
                    Selected();
                    Shrink();
                }
                else
                {
                    Restore();
                }
            }
        }

        if (released && selected is not null)
        {
            HideRectBanner();
            if (isTouchDown)
            {
                isTouchDown = false;
                if (!disabled) Restore();
                Normal();
            }
            var click = onThis && (TouchDown_Click_Event.ListenerCount > 0 || TouchDown_Click_Event.calls.Count > 0);
            selected = null;
            if (click) TouchDown_Click_Event.Invoke(GameObject);
        }
    }

    // The nearest collider under the pointer is this button's own.
    private bool HitsThis(Vector2 pointer)
    {
        if (cam is null || !cam.IsActiveAndEnabled) return false;
        var ray = cam.ScreenPointToRay(pointer);
        return Physics.Raycast(ray, out _hit, RayLength) && _hit.Collider.Transform == Transform;
    }

    private void Shrink() =>
        Runtime.Tweens.ScaleTo(GameObject, new Vector2(px - offsetX, py - offsetY), TweenSeconds).SetEase(EaseType.OutElastic);

    private void Restore() =>
        Runtime.Tweens.ScaleTo(GameObject, new Vector2(px, py), TweenSeconds).SetEase(EaseType.OutElastic);

    private static void HideRectBanner() => AdsManagerWrapper.Instance?.HideRectBanner();
}
