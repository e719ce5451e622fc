using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Shell;

/// <summary>
/// Fits a menu or HUD sprite laid out for a design screen (960 × 640 by default) to the real
/// screen's aspect ratio: its local x position and x scale, as the scene file lays them out, are
/// multiplied by (design height / design width) × (W / H), where W × H is the screen's safe area
/// (the screen less a banner's strip), which is what the cameras show. A background instead
/// stretches its sprite over the camera's whole view. Also turns the screen to landscape.
///
/// It fits when the scene starts and again whenever the window is resized or the safe area
/// changes (<see cref="Screen.Version"/>), so a layout never keeps the shape of a window it no
/// longer has.
/// </summary>
public sealed class MultiResGameObject : Component
{
    /// <summary>Correct the object's horizontal position.</summary>
    public bool MultiresPosition = true;

    /// <summary>Correct the object's horizontal scale.</summary>
    public bool MultiresScale = true;

    /// <summary>The orthographic camera that shows the object; the main camera when not set.</summary>
    public Camera? camera;

    /// <summary>Design screen width, pixels.</summary>
    public int DefaultScreenWidth = 960;

    /// <summary>Design screen height, pixels.</summary>
    public int DefaultScreenHeight = 640;

    /// <summary>Stretch the sprite over the camera's whole view instead of correcting the aspect.</summary>
    public bool isBackground;

    /// <summary>Kept for scene files that set it; nothing reads it.</summary>
    public GameObject? ContrlBtns;

    private Vector3 _designScale;
    private Vector3 _designPosition;
    private bool _haveDesign;
    private int _fittedVersion;

    protected override void Start()
    {
        Runtime.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        camera ??= Runtime.Cameras.Main;
        Fit();
    }

    protected override void OnEnable()
    {
        if (_haveDesign && _fittedVersion != Runtime.Screen.Version) Fit();
    }

    protected override void Update()
    {
        if (_fittedVersion != Runtime.Screen.Version) Fit();
    }

    /// <summary>Fits the object to the screen as it is now, from the layout the scene gave it.</summary>
    public void Fit()
    {
        _fittedVersion = Runtime.Screen.Version;
        if (isBackground)
        {
            ResizeSpriteToScreen();
            return;
        }
        if (!_haveDesign)
        {
            _designScale = Transform.LocalScale;
            _designPosition = Transform.LocalPosition;
            _haveDesign = true;
        }
        var area = Runtime.Screen.SafeArea;
        var w = area.Width;
        var h = area.Height;
        if (MultiresScale)
        {
            var s = Transform.LocalScale;
            s.X = _designScale.X * DefaultScreenHeight / DefaultScreenWidth * w / h;
            Transform.LocalScale = s;
        }
        if (MultiresPosition)
        {
            var p = Transform.LocalPosition;
            p.X = _designPosition.X * DefaultScreenHeight / DefaultScreenWidth * w / h;
            Transform.LocalPosition = p;
        }
    }

    /// <summary>
    /// Scales the object so that its sprite covers the camera's view exactly, without keeping the
    /// sprite's proportions. Does nothing without a sprite renderer showing a sprite.
    /// </summary>
    public void ResizeSpriteToScreen()
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer?.sprite is null) return;
        if (camera is null)
        {
            Log.Once(LogLevel.Debug, $"multires-camera:{GameObject.Path}", $"'{GameObject.Path}' has no camera to fit its background to; it keeps its size.");
            return;
        }
        Transform.LocalScale = Vector3.One;
        var size = renderer.sprite.Size;
        var viewHeight = 2f * camera.orthographicSize;
        var viewWidth = viewHeight * camera.Aspect;
        Transform.LocalScale = new Vector3(viewWidth / size.X, viewHeight / size.Y, 1f);
    }
}
