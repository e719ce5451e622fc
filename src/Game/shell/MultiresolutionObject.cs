using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Shell;

/// <summary>
/// The 800 × 480 counterpart of <see cref="MultiResGameObject"/>: at scene start it turns the
/// screen to landscape and multiplies the object's local x position and x scale by
/// 480 / 800 × W / H (of the screen's safe area), so a layout drawn for 5:3 fills the real
/// screen's width; again whenever the window or the safe area changes.
/// </summary>
public sealed class MultiresolutionObject : Component
{
    /// <summary>Design screen width, set at scene start; nothing reads it afterwards.</summary>
    public float x;

    /// <summary>Design screen height, set at scene start; nothing reads it afterwards.</summary>
    public float y;

    private SpriteRenderer? _render;

    private float _designScaleX;
    private float _designPositionX;
    private int _fittedVersion;

    protected override void Start()
    {
        x = 800f;
        y = 480f;
        Runtime.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        _render = GetComponent<SpriteRenderer>();
        _designScaleX = Transform.LocalScale.X;
        _designPositionX = Transform.LocalPosition.X;
        Fit();
    }

    // A resized window or a banner's strip coming or going: fit again from the scene's layout.
    protected override void Update()
    {
        if (_fittedVersion != Runtime.Screen.Version) Fit();
    }

    private void Fit()
    {
        _fittedVersion = Runtime.Screen.Version;
        var area = Runtime.Screen.SafeArea;
        var s = Transform.LocalScale;
        s.X = _designScaleX * 480f / 800f * area.Width / area.Height;
        Transform.LocalScale = s;
        var p = Transform.LocalPosition;
        p.X = _designPositionX * 480f / 800f * area.Width / area.Height;
        Transform.LocalPosition = p;
    }

    /// <summary>Applies the horizontal position correction to <paramref name="obj"/> (its scale is left alone).</summary>
    public static void MultiScaleX(GameObject obj)
    {
        // W × H of the safe area: the part of the screen the cameras show.
        var area = obj.Runtime.Screen.SafeArea;
        var p = obj.Transform.LocalPosition;
        p.X = p.X * 480f / 800f * area.Width / area.Height;
        obj.Transform.LocalPosition = p;
    }

    /// <summary>The sprite renderer found at scene start, if any.</summary>
    internal SpriteRenderer? Renderer => _render;
}
