using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels;

/// <summary>
/// On the mini-map's top-down camera: keeps its viewport a square of <see cref="heightFraction"/>
/// of the screen's height in one corner — <see cref="margin"/> from the side edge and
/// <see cref="verticalMargin"/> from the top or bottom, so that it can sit below a row of HUD
/// buttons — whatever the shape of the screen's safe area, and frames <see cref="worldHalfExtent"/> metres either
/// side of its centre.
/// </summary>
public sealed class MiniMapView : Component
{
    public MiniMapCorner corner = MiniMapCorner.TopRight;
    /// <summary>Side of the map as a share of the screen's height.</summary>
    public float heightFraction = 0.34f;
    /// <summary>Gap to the side edge as a share of the screen's height.</summary>
    public float margin = 0.03f;
    /// <summary>Gap to the top (or bottom) edge as a share of the screen's height.</summary>
    public float verticalMargin = 0.03f;
    /// <summary>Metres shown from the middle of the map to each edge.</summary>
    public float worldHalfExtent = 265f;

    private Camera? _camera;
    private int _width = -1;
    private int _height = -1;

    /// <summary>The viewport set for the current screen, as fractions (x, y from the bottom-left, width, height).</summary>
    public Vector4 Viewport => _camera?.viewportRect ?? Vector4.Zero;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (_camera is null) return;
        // The viewport is a share of the screen's safe area (the window less a banner's strip), so
        // the square is worked out on that area's shape.
        var area = Runtime.Screen.SafeArea;
        var width = (int)area.Width;
        var height = (int)area.Height;
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        _camera.viewportRect = ViewportFor(_width, _height, corner, heightFraction, margin, verticalMargin);
        _camera.orthographic = true;
        _camera.orthographicSize = worldHalfExtent;
    }

    /// <summary>The viewport of a square map on a <paramref name="width"/> × <paramref name="height"/> screen.</summary>
    public static Vector4 ViewportFor(int width, int height, MiniMapCorner corner, float heightFraction, float margin, float verticalMargin)
    {
        if (width <= 0 || height <= 0) return new Vector4(0f, 0f, 0f, 0f);
        var side = Math.Clamp(heightFraction, 0.05f, 1f);
        var aspect = (float)width / height;
        // The same pixel size across and up: across it is a share of the (wider or narrower) width.
        var w = MathF.Min(side / aspect, 1f);
        var h = w * aspect;
        var mx = margin / aspect;
        var my = verticalMargin;
        var right = corner is MiniMapCorner.TopRight or MiniMapCorner.BottomRight;
        var top = corner is MiniMapCorner.TopRight or MiniMapCorner.TopLeft;
        var x = right ? 1f - mx - w : mx;
        var y = top ? 1f - my - h : my;
        return new Vector4(MathF.Max(0f, x), Math.Clamp(y, 0f, MathF.Max(0f, 1f - h)), w, h);
    }
}
