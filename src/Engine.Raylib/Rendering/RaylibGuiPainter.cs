/*
 * Turns GUI fills, borders, textures and text into vertices for raylib's current batch. Rounded
 * shapes share one path: Outline writes the contour into a scratch array, each point goes through
 * the matrix, and triangles are emitted between Begin and End. A fill is a fan around the centre
 * followed by a feathered rim from Band, while a border is a Band with rims added where its edges
 * need them. Scale links drawing units to screen pixels, and so sets rim width, corner detail and
 * font choice. The two scratch arrays are overwritten by each shape, so calls must not overlap.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using Raylib_cs;
using Color = CargoTown.Engine.Core.Color;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Paints the immediate-mode pass with raylib's batch, in screen pixels from the top-left. Every
/// shape goes through the pass's matrix corner by corner, so rotated and scaled interface draws
/// exactly like the plain one; rounded shapes get a one-pixel feathered rim for smooth edges even
/// where multisampling is not available.
/// </summary>
internal sealed class RaylibGuiPainter : IGuiPainter
{
    private const float Feather = 1f;

    private readonly FontSet _fonts;
    private readonly GpuResources _gpu;
    /// <summary>
    /// Read on every texture draw, so a long-lived painter passes on the current frame number
    /// rather than the one at construction.
    /// </summary>
    private readonly Func<int> _frame;
    /// <summary>
    /// Scratch contours, A for the fill or a band's inner edge and B for its outer edge. Only the
    /// first n entries belong to the current shape; the rest are left over.
    /// </summary>
    private Vector2[] _outlineA = new Vector2[64];
    private Vector2[] _outlineB = new Vector2[64];

    public RaylibGuiPainter(FontSet fonts, GpuResources gpu, Func<int> frame)
    {
        _fonts = fonts;
        _gpu = gpu;
        _frame = frame;
    }

    public IFontMetrics MetricsFor(float fontSize) => _fonts.Pick(fontSize);

    public void DrawTexture(in Matrix3x2 matrix, Rect dest, Content.Texture2D texture, Rect source, Color tint)
    {
        var gpu = _gpu.Get(texture, _frame());
        if (gpu.Id == 0) return;
        var map = Affine3.FromMatrix(matrix);
        // Source is in texels, so dividing by the texture size gives 0 to 1 coordinates: x 32 in a
        // 128-wide texture becomes 0.25.
        var uv0 = new Vector2(source.X / texture.Width, source.Y / texture.Height);
        var uv1 = new Vector2(source.XMax / texture.Width, source.YMax / texture.Height);
        RlDraw.Quad(gpu.Id,
            map.Map(dest.X, dest.Y), map.Map(dest.X, dest.YMax), map.Map(dest.XMax, dest.YMax), map.Map(dest.XMax, dest.Y),
            uv0, uv1, tint);
    }

    public void FillRoundedRect(in Matrix3x2 matrix, Rect rect, float radius, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A <= 0f) return;
        // The rim is measured in drawing units before the matrix applies, so one screen pixel at
        // scale 2 is 0.5 units. Scale has a floor of 0.0001, which keeps this division finite for
        // a collapsed matrix.
        var pixel = Feather / Scale(matrix);
        var n = Outline(ref _outlineA, rect, radius, 0f, SegmentsFor(radius, matrix));
        var center = rect.Center;
        var map = Affine3.FromMatrix(matrix);
        Begin(n * 3);
        RlDraw.Color(color);
        var c = map.Map(center.X, center.Y);
        for (var i = 0; i < n; i++)
        {
            var a = _outlineA[i];
            var b = _outlineA[(i + 1) % n];
            Vertex(c);
            Vertex(map.Map(b.X, b.Y));
            Vertex(map.Map(a.X, a.Y));
        }
        End();
        // Band refills _outlineA, so this has to follow the fan, which still reads it.
        Band(matrix, rect, radius, 0f, pixel, color, color.WithAlpha(0f));
    }

    public void FillRoundedBand(in Matrix3x2 matrix, Rect rect, float radius, float from, float to, Color fromColor, Color toColor)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var pixel = Feather / Scale(matrix);
        Band(matrix, rect, radius, from, to, fromColor, toColor);
        // Feather whichever side of the band is solid and faces empty space.
        if (to > from && toColor.A > 0.5f) Band(matrix, rect, radius, to, to + pixel, toColor, toColor.WithAlpha(0f));
        // The inner edge is feathered only when it lies inside the base shape; a band starting at
        // 0 or beyond gets no inner rim. At scale 1, a band from -2 to 0 gets one from -3 to -2.
        if (from < to && fromColor.A > 0.5f && from < 0f) Band(matrix, rect, radius, from - pixel, from, fromColor.WithAlpha(0f), fromColor);
    }

    public void DrawText(in Matrix3x2 matrix, Rect rect, string text, GuiStyle style, Color tint)
    {
        // The atlas is picked for the size on screen, then scaled back to drawing units because
        // the matrix enlarges the glyphs again. Size 16 at scale 2 asks for 32 pixels; an atlas of
        // base size 32 then gives 0.5.
        var pixels = style.FontSize * Scale(matrix);
        var atlas = _fonts.Pick(pixels);
        var scale = style.FontSize / atlas.BaseSize;
        var block = new TextEmitter.Block
        {
            Box = rect,
            HorizontalFactor = TextLayout.HorizontalFactor(style.Alignment),
            VerticalFactor = TextLayout.VerticalFactor(style.Alignment),
            LineFactor = TextLayout.HorizontalFactor(style.Alignment),
            Scale = scale,
            WrapWidth = style.WordWrap ? rect.Width : 0f,
            LineSpacing = style.LineSpacing,
            Outline = style.OutlineWidth,
        };
        TextEmitter.Draw(atlas, text, block, Affine3.FromMatrix(matrix), style.TextColor * tint, style.OutlineColor * tint);
    }

    private void Band(in Matrix3x2 matrix, Rect rect, float radius, float from, float to, Color fromColor, Color toColor)
    {
        if (to <= from || (fromColor.A <= 0f && toColor.A <= 0f)) return;
        // One count, taken from the outer radius, serves both contours, so index i is the same
        // corner step on each.
        var segments = SegmentsFor(radius + MathF.Max(0f, to), matrix);
        var n = Outline(ref _outlineA, rect, radius, from, segments);
        Outline(ref _outlineB, rect, radius, to, segments);
        var map = Affine3.FromMatrix(matrix);
        Begin(n * 6);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var a0 = map.Map(_outlineA[i].X, _outlineA[i].Y);
            var a1 = map.Map(_outlineA[j].X, _outlineA[j].Y);
            var b0 = map.Map(_outlineB[i].X, _outlineB[i].Y);
            var b1 = map.Map(_outlineB[j].X, _outlineB[j].Y);
            // Colour is batch state picked up by the next vertex, so it is switched before each
            // change of edge; the GPU blends between the two across the band.
            RlDraw.Color(fromColor);
            Vertex(a0);
            RlDraw.Color(toColor);
            Vertex(b0);
            Vertex(b1);
            RlDraw.Color(fromColor);
            Vertex(a0);
            RlDraw.Color(toColor);
            Vertex(b1);
            RlDraw.Color(fromColor);
            Vertex(a1);
        }
        End();
    }

    /// <summary>
    /// The outline of the rounded rectangle grown by <paramref name="grow"/>, clockwise on screen
    /// from the top-left corner, the same number of points for any growth (so bands line up).
    /// </summary>
    internal static int Outline(ref Vector2[] points, Rect rect, float radius, float grow, int segments)
    {
        var n = 4 * (segments + 1);
        // Old contents can be dropped because all n points are rewritten below. The array is
        // passed by ref so the caller's field receives the larger one.
        if (points.Length < n) points = new Vector2[n * 2];
        // Shrinking past the radius stops at the corner centre: radius 4 with grow -6 gives 0, not
        // an arc turned inside out.
        var r = MathF.Max(0f, radius + grow);
        var x0 = rect.X + radius;
        var y0 = rect.Y + radius;
        var x1 = rect.XMax - radius;
        var y1 = rect.YMax - radius;
        // Corner centres stay where the base shape has them; only the radius changes.
        var k = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var cx = corner is 0 or 3 ? x0 : x1;
            var cy = corner < 2 ? y0 : y1;
            // Y points down, so angles increase clockwise: corner 0 sweeps from left (pi) to top
            // (1.5 pi), and each later corner starts where the previous sweep ended.
            var startAngle = MathF.PI * (1f + corner * 0.5f);
            // Both ends of the arc are included; the straight sides come from joining one corner's
            // last point to the next one's first.
            for (var s = 0; s <= segments; s++)
            {
                var a = startAngle + s * (MathF.PI * 0.5f) / segments;
                var grown = radius <= 0f ? grow : r;
                // Without a radius, the sign of each rounded cosine and sine pushes points out
                // squarely: grow 1 at the top-left gives offsets (-1, 0), (-1, -1), (0, -1).
                // Rounding removes the tiny residue that would otherwise count as a direction.
                points[k++] = radius <= 0f
                    ? new Vector2(cx + MathF.Sign(MathF.Round(MathF.Cos(a) * 1000f)) * grow, cy + MathF.Sign(MathF.Round(MathF.Sin(a) * 1000f)) * grow)
                    : new Vector2(cx + MathF.Cos(a) * grown, cy + MathF.Sin(a) * grown);
            }
        }
        return n;
    }

    private static int SegmentsFor(float radius, in Matrix3x2 matrix)
    {
        var screen = radius * Scale(matrix);
        // About one segment per 2.5 screen pixels of radius: 10 units at scale 2 gives 8. The
        // minimum of 2 supplies the diagonal point square corners need, and the maximum of 16
        // limits a contour to 68 points.
        return Math.Clamp((int)MathF.Ceiling(screen / 2.5f), 2, 16);
    }

    /// <summary>How many screen pixels one drawing unit covers (the matrix's average scale).</summary>
    internal static float Scale(in Matrix3x2 m) => MathF.Sqrt(MathF.Max(1e-8f, MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21)));

    private static void Begin(int vertices)
    {
        // Room is reserved before the primitive starts, so a full batch is flushed between shapes,
        // not within one.
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.TexCoord2f(0.5f, 0.5f);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
