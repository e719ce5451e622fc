using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Shell;

/// <summary>
/// Fits a menu or HUD sprite laid out for a design screen (960 × 640 by default) to the real
/// screen's aspect ratio, once, when the scene starts: its local x position and x scale are
/// multiplied by (design height / design width) × (W / H). A background instead stretches its
/// sprite over the camera's whole view. Also turns the screen to landscape.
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

    protected override void Start()
    {
        Runtime.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        camera ??= Runtime.Cameras.Main;
        if (isBackground)
        {
            ResizeSpriteToScreen();
            return;
        }
        float w = Runtime.Screen.Width;
        float h = Runtime.Screen.Height;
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
        Transform.LocalScale = System.Numerics.Vector3.One;
        var size = renderer.sprite.Size;
        var viewHeight = 2f * camera.orthographicSize;
        var viewWidth = viewHeight / Runtime.Screen.Height * Runtime.Screen.Width;
        Transform.LocalScale = new System.Numerics.Vector3(viewWidth / size.X, viewHeight / size.Y, 1f);
    }
}
