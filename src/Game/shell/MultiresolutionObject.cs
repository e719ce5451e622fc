using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Shell;

/// <summary>
/// The 800 × 480 counterpart of <see cref="MultiResGameObject"/>: at scene start it turns the
/// screen to landscape and multiplies the object's local x position and x scale by
/// 480 / 800 × W / H, so a layout drawn for 5:3 fills the real screen's width.
/// </summary>
public sealed class MultiresolutionObject : Component
{
    /// <summary>Design screen width, set at scene start; nothing reads it afterwards.</summary>
    public float x;

    /// <summary>Design screen height, set at scene start; nothing reads it afterwards.</summary>
    public float y;

    private SpriteRenderer? render;

    protected override void Start()
    {
        x = 800f;
        y = 480f;
        Runtime.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        render = GetComponent<SpriteRenderer>();
        float w = Runtime.Screen.Width;
        float h = Runtime.Screen.Height;
        var s = Transform.LocalScale;
        s.X = s.X * 480f / 800f * w / h;
        Transform.LocalScale = s;
        var p = Transform.LocalPosition;
        p.X = p.X * 480f / 800f * w / h;
        Transform.LocalPosition = p;
    }

    /// <summary>Applies the horizontal position correction to <paramref name="obj"/> (its scale is left alone).</summary>
    public static void MultiScaleX(GameObject obj)
    {
        float w = obj.Runtime.Screen.Width;
        float h = obj.Runtime.Screen.Height;
        var p = obj.Transform.LocalPosition;
        p.X = p.X * 480f / 800f * w / h;
        obj.Transform.LocalPosition = p;
    }

    /// <summary>The sprite renderer found at scene start, if any.</summary>
    internal SpriteRenderer? Renderer => render;
}
