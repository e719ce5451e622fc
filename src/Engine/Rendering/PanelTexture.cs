using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Paints the game's panel look into a texture: a rounded rectangle with an edge of its own
/// colour and a soft shadow below it, every edge anti-aliased. The texture is bigger than the
/// panel by <see cref="Margin"/> on each side, room for the shadow.
/// </summary>
public static class PanelTexture
{
    /// <summary>Texture pixels around the panel on every side for a shadow of <paramref name="softness"/> and <paramref name="drop"/>.</summary>
    public static int Margin(float softness, float drop) => (int)MathF.Ceiling(MathF.Max(0f, softness) + MathF.Abs(drop)) + 2;

    public static Texture2D Create(int width, int height, float radius, Color fill, float edgeWidth, Color edge,
        float shadowSoftness, float shadowDrop, Color shadow, string? name = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A panel needs a positive size.");
        var margin = Margin(shadowSoftness, shadowDrop);
        var tw = width + 2 * margin;
        var th = height + 2 * margin;
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        var half = new Vector2(width * 0.5f, height * 0.5f);
        var center = new Vector2(tw * 0.5f, th * 0.5f);
        var pixels = new byte[tw * th * 4];
        var hasShadow = shadow.A > 0f;
        // Deep inside, every pixel is the same fill over the same full shadow; far outside, every
        // pixel is clear. Both distances are exact (they change by at most one a pixel), so a pixel
        // that far inside or outside tells how many after it on its row are too: paint or skip
        // those at once, and work out the anti-aliased rims pixel by pixel.
        var innerDepth = MathF.Max(0f, edgeWidth) + 0.5f;
        var shadowDepth = shadowSoftness > 0f ? 0f : 0.5f;
        var shadowReach = shadowSoftness > 0f ? shadowSoftness : 0.5f;
        var interior = Over(fill, hasShadow ? Over(shadow, Color.Clear) : Color.Clear);
        for (var y = 0; y < th; y++)
        {
            for (var x = 0; x < tw; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - center;
                var d = RoundedBoxDistance(p, half, radius);
                var ds = hasShadow ? RoundedBoxDistance(p - new Vector2(0f, shadowDrop), half, radius) : float.PositiveInfinity;
                var inside = -innerDepth - d;
                if (inside >= 0f && (!hasShadow || -shadowDepth - ds >= 0f))
                {
                    var run = (int)MathF.Min(inside, hasShadow ? -shadowDepth - ds : inside);
                    for (var last = Math.Min(tw - 1, x + run); x <= last; x++) Put(pixels, (y * tw + x) * 4, interior);
                    x--;
                    continue;
                }
                var outside = d - 0.5f;
                if (outside >= 0f && ds - shadowReach >= 0f)
                {
                    x += (int)MathF.Min(outside, ds - shadowReach);
                    continue;
                }
                var c = Color.Clear;
                if (hasShadow)
                {
                    var a = shadowSoftness > 0f ? 1f - Smooth(0f, shadowSoftness, ds) : Coverage(ds);
                    c = Over(shadow.WithAlpha(shadow.A * a), c);
                }
                var outer = Coverage(d);
                var inner = edgeWidth > 0f ? Coverage(d + edgeWidth) : outer;
                if (outer > inner) c = Over(edge.WithAlpha(edge.A * (outer - inner)), c);
                if (inner > 0f) c = Over(fill.WithAlpha(fill.A * inner), c);
                Put(pixels, (y * tw + x) * 4, c);
            }
        }
        return new Texture2D(tw, th, pixels, name ?? $"panel {width}x{height}");
    }

    private static void Put(byte[] pixels, int i, Color c)
    {
        pixels[i] = c.R8;
        pixels[i + 1] = c.G8;
        pixels[i + 2] = c.B8;
        pixels[i + 3] = c.A8;
    }

    /// <summary>Signed distance from <paramref name="p"/> to a rounded box centred on the origin (negative inside).</summary>
    public static float RoundedBoxDistance(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - (half - new Vector2(radius));
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    // A one-pixel ramp across the edge: the anti-aliasing.
    private static float Coverage(float distance) => MathUtil.Clamp01(0.5f - distance);

    private static float Smooth(float from, float to, float x)
    {
        var t = MathUtil.Clamp01((x - from) / (to - from));
        return t * t * (3f - 2f * t);
    }

    /// <summary>Straight-alpha "over": <paramref name="top"/> laid on <paramref name="bottom"/>.</summary>
    private static Color Over(Color top, Color bottom)
    {
        var a = top.A + bottom.A * (1f - top.A);
        if (a <= 1e-6f) return Color.Clear;
        var k = bottom.A * (1f - top.A);
        return new Color((top.R * top.A + bottom.R * k) / a, (top.G * top.A + bottom.G * k) / a, (top.B * top.A + bottom.B * k) / a, a);
    }
}
