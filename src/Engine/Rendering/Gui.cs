using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Device;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// The immediate-mode drawing pass, used by components inside <c>OnGUI</c>: textures, labels and
/// rounded boxes in screen pixels from the TOP-left corner. Everything drawn goes through
/// <see cref="Matrix"/> and is tinted by <see cref="Color"/>; both are reset at the start of every
/// frame's pass. Headless there is no painter and the calls draw nothing, but measuring and the
/// point conversions still work, so on-screen controls hit-test the same way in tests.
/// </summary>
public sealed class Gui
{
    // ART's panel: navy at 88 %, a 3 px lighter edge, a soft shadow.
    private static readonly Color PanelFill = Color.FromHex("#1E2A3A").WithAlpha(0.88f);
    private static readonly Color PanelEdge = Color.FromHex("#3A4E66");
    private static readonly Color PanelShadow = new(0f, 0f, 0f, 0.35f);

    private readonly Screen _screen;
    private IGuiPainter? _painter;
    // Text is measured with the last real painter's fonts even outside the pass (in Update).
    private IGuiPainter? _measurer;
    private Matrix3x2 _matrix = Matrix3x2.Identity;

    public Gui(Screen screen) { _screen = screen; }

    /// <summary>Multiplies the colour of everything drawn (its alpha fades whole controls).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Maps drawing coordinates to screen pixels (row-vector convention: <c>screen = point × Matrix</c>).</summary>
    public Matrix3x2 Matrix
    {
        get => _matrix;
        set => _matrix = value;
    }

    /// <summary>True while a pass with a real painter is running (in a window, inside OnGUI).</summary>
    public bool IsPainting => _painter is not null;

    public int ScreenWidth => _screen.Width;
    public int ScreenHeight => _screen.Height;

    /// <summary>The screen less the strips it has given away (a banner's), pixels from the top-left: lay controls out in here.</summary>
    public Rect SafeArea => _screen.SafeArea;

    /// <summary>Goes up when text starts being measured with other fonts (the first painted frame): a layout made before is stale.</summary>
    public int MeasureVersion { get; private set; }

    internal void BeginPass(IGuiPainter? painter)
    {
        _painter = painter;
        if (painter is not null && !ReferenceEquals(painter, _measurer))
        {
            _measurer = painter;
            MeasureVersion++;
        }
        Color = Color.White;
        _matrix = Matrix3x2.Identity;
    }

    internal void EndPass() => _painter = null;

    // ---- the matrix ----

    public void ResetMatrix() => _matrix = Matrix3x2.Identity;

    /// <summary>
    /// Turns everything drawn from now on by <paramref name="angleDegrees"/> about <paramref name="pivot"/>
    /// (screen pixels); positive turns clockwise on screen. Applies after the current matrix.
    /// </summary>
    public void RotateAroundPivot(float angleDegrees, Vector2 pivot)
    {
        // With y pointing down, the usual positive rotation from +x towards +y is clockwise.
        _matrix *= Matrix3x2.CreateRotation(angleDegrees * MathUtil.Deg2Rad, pivot);
    }

    /// <summary>Scales everything drawn from now on about <paramref name="pivot"/> (screen pixels). Applies after the current matrix.</summary>
    public void ScaleAroundPivot(Vector2 scale, Vector2 pivot)
    {
        _matrix *= Matrix3x2.CreateScale(scale, pivot);
    }

    /// <summary>Where a drawing-space point lands on screen (pixels from the top-left).</summary>
    public Vector2 ToScreen(Vector2 guiPoint) => Vector2.Transform(guiPoint, _matrix);

    /// <summary>
    /// The drawing-space point under a pointer position (pixels from the BOTTOM-left, as input reports
    /// it), through the inverse of <see cref="Matrix"/>: the point to test against the rectangles drawn.
    /// </summary>
    public Vector2 FromPointer(Vector2 pointer)
    {
        var topLeft = new Vector2(pointer.X, _screen.Height - pointer.Y);
        return Matrix3x2.Invert(_matrix, out var inverse) ? Vector2.Transform(topLeft, inverse) : topLeft;
    }

    // ---- drawing ----

    public void DrawTexture(Rect rect, Texture2D? texture) => DrawTexture(rect, texture, Color.White);

    public void DrawTexture(Rect rect, Texture2D? texture, Color tint)
    {
        if (_painter is null || texture is null) return;
        _painter.DrawTexture(_matrix, rect, texture, new Rect(0, 0, texture.Width, texture.Height), tint * Color);
    }

    /// <summary>Draws the part <paramref name="source"/> (texture pixels from its top-left) of a texture into <paramref name="rect"/>.</summary>
    public void DrawTexture(Rect rect, Texture2D? texture, Rect source, Color tint)
    {
        if (_painter is null || texture is null) return;
        _painter.DrawTexture(_matrix, rect, texture, source, tint * Color);
    }

    public void DrawSprite(Rect rect, Sprite? sprite, Color tint)
    {
        if (sprite is null) return;
        DrawTexture(rect, sprite.Texture, tint);
    }

    /// <summary>Draws text in <paramref name="rect"/>, placed and coloured by <paramref name="style"/>.</summary>
    public void Label(Rect rect, string? text, GuiStyle style)
    {
        if (_painter is null || string.IsNullOrEmpty(text)) return;
        _painter.DrawText(_matrix, rect, text, style, Color);
    }

    /// <summary>A filled box with corners rounded by <paramref name="radius"/> pixels.</summary>
    public void Box(Rect rect, Color fill, float radius)
    {
        if (_painter is null) return;
        _painter.FillRoundedRect(_matrix, rect, ClampRadius(rect, radius), fill * Color);
    }

    /// <summary>A rounded box with an edge of <paramref name="edgeWidth"/> pixels inside its rectangle.</summary>
    public void Box(Rect rect, Color fill, float radius, float edgeWidth, Color edgeColor)
    {
        if (_painter is null) return;
        radius = ClampRadius(rect, radius);
        if (edgeWidth <= 0f)
        {
            _painter.FillRoundedRect(_matrix, rect, radius, fill * Color);
            return;
        }
        var edge = edgeColor * Color;
        _painter.FillRoundedBand(_matrix, rect, radius, -edgeWidth, 0f, edge, edge);
        _painter.FillRoundedRect(_matrix, rect.Inset(edgeWidth), MathF.Max(0f, radius - edgeWidth), fill * Color);
    }

    /// <summary>A soft shadow: solid inside the rectangle, fading out over <paramref name="softness"/> pixels around it.</summary>
    public void Shadow(Rect rect, float radius, float softness, Color color)
    {
        if (_painter is null) return;
        radius = ClampRadius(rect, radius);
        var c = color * Color;
        _painter.FillRoundedRect(_matrix, rect, radius, c);
        if (softness > 0f) _painter.FillRoundedBand(_matrix, rect, radius, 0f, softness, c, c.WithAlpha(0f));
    }

    /// <summary>The game's panel: navy, a lighter edge and a soft shadow under it.</summary>
    public void Panel(Rect rect, float radius = 18f)
    {
        if (_painter is null) return;
        Shadow(rect.Offset(0f, 5f), radius, 10f, PanelShadow);
        Box(rect, PanelFill, radius, 3f, PanelEdge);
    }

    /// <summary>
    /// The widths of the font drawn at <paramref name="fontSize"/> pixels: the window's own font
    /// once a frame has been painted, an estimate of it before that and when headless.
    /// </summary>
    public IFontMetrics FontMetrics(float fontSize) => _measurer?.MetricsFor(fontSize) ?? EstimatedFontMetrics.Instance;

    /// <summary>Width and height of <paramref name="text"/> in <paramref name="style"/>, unwrapped, before the matrix.</summary>
    public Vector2 CalcSize(string? text, GuiStyle style)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var metrics = _measurer?.MetricsFor(style.FontSize) ?? EstimatedFontMetrics.Instance;
        return TextLayout.Measure(text, metrics, style.FontSize / metrics.BaseSize, 0f, style.LineSpacing);
    }

    /// <summary>Height of <paramref name="text"/> wrapped to <paramref name="width"/>.</summary>
    public float CalcHeight(string? text, GuiStyle style, float width)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        var metrics = _measurer?.MetricsFor(style.FontSize) ?? EstimatedFontMetrics.Instance;
        return TextLayout.Measure(text, metrics, style.FontSize / metrics.BaseSize, width, style.LineSpacing).Y;
    }

    private static float ClampRadius(Rect rect, float radius) =>
        Math.Clamp(radius, 0f, MathF.Max(0f, MathF.Min(rect.Width, rect.Height) * 0.5f));
}
