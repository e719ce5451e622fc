/*
 * Draws on small in-memory canvases and reads pixels back to pin down coverage, blending,
 * gradients, shadows, outlines and clipping. Drawing calls return the canvas, so a test can chain
 * them and then inspect the result with GetPixel or the Alpha helper. Simple cases name single
 * pixels with alphas worked out by hand. The shape theory instead compares the whole canvas with
 * signed distance functions, two of them built on the RoundBox and SegmentDistance helpers at the
 * end of the class.
 */
using System.Numerics;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Tests.Procedural;

public class CanvasTests
{
    private static readonly Color Red = new(1, 0, 0);

    /// <summary>
    /// Where an opaque colour is drawn on a fresh, transparent canvas, alpha equals coverage: 0 is
    /// untouched, 255 is full, and about 128 is half.
    /// </summary>
    private static byte Alpha(Canvas c, int x, int y) => c.GetPixel(x, y).A8;

    [Theory]
    [InlineData(2, 2, 255)]
    [InlineData(5, 5, 255)]
    [InlineData(5, 2, 255)]
    [InlineData(1, 2, 0)]
    [InlineData(6, 5, 0)]
    [InlineData(2, 6, 0)]
    [InlineData(0, 0, 0)]
    public void A_rectangle_on_whole_pixels_covers_exactly_its_pixels(int x, int y, int alpha)
    {
        // The rectangle spans 2 to 6 on both axes, so it fills pixels 2, 3, 4 and 5. Pixel 6
        // begins where the rectangle ends and must stay empty.
        var c = new Canvas(10, 10).Rect(2, 2, 4, 4, Red);
        Assert.Equal(alpha, Alpha(c, x, y));
        if (alpha > 0) Assert.Equal(Red, c.GetPixel(x, y));
    }

    [Fact]
    public void A_rectangle_on_half_pixels_covers_its_edge_pixels_by_half()
    {
        // It runs from x = 2.5 to 5.5, so pixels 2 and 5 are each half covered. Half of 255 is
        // 127.5, and the range 126 to 129 leaves room for rounding.
        var c = new Canvas(10, 10).Rect(2.5f, 2, 3, 4, Color.White);
        Assert.InRange(Alpha(c, 2, 3), 126, 129);
        Assert.Equal(255, Alpha(c, 3, 3));
        Assert.InRange(Alpha(c, 5, 3), 126, 129);
        Assert.Equal(0, Alpha(c, 6, 3));
    }

    public enum Figure { Circle, Ring, RoundedRect, Border, Line, Ellipse }

    /// <summary>
    /// Every pixel of the canvas against the figure's true geometry: well inside is fully covered,
    /// well outside untouched, and only pixels within a pixel of the edge are in between.
    /// </summary>
    [Theory]
    [InlineData(Figure.Circle)]
    [InlineData(Figure.Ring)]
    [InlineData(Figure.RoundedRect)]
    [InlineData(Figure.Border)]
    [InlineData(Figure.Line)]
    [InlineData(Figure.Ellipse)]
    public void Shapes_cover_every_pixel_by_where_its_centre_lies(Figure figure)
    {
        var c = new Canvas(100, 80);
        // Signed distance from a point to the figure's edge in pixels: negative inside, positive
        // outside. Each case must set it to match the arguments it draws with.
        Func<Vector2, float> distance;
        switch (figure)
        {
            case Figure.Circle:
                c.Circle(50, 40, 30, Color.White);
                distance = p => Vector2.Distance(p, new Vector2(50, 40)) - 30;
                break;
            case Figure.Ring:
                c.Ring(50, 40, 35, 20, Color.White);
                // The larger of the two distances wins, so a point must satisfy both circles. At d
                // = 27 it is -7, inside the ring; at d = 10 it is 10, outside because it lies in
                // the hole.
                distance = p => { var d = Vector2.Distance(p, new Vector2(50, 40)); return MathF.Max(d - 35, 20 - d); };
                break;
            case Figure.RoundedRect:
                c.RoundedRect(10, 10, 80, 60, 15, Color.White);
                distance = p => RoundBox(p, 10, 10, 80, 60, 15);
                break;
            case Figure.Border:
                c.RoundedRectBorder(10, 10, 80, 60, 15, 4, Color.White);
                // The band is where d lies between -4 and 0. At d = -2 this gives -2, inside; at
                // the centre d is -30 and the result is 26, outside.
                distance = p => { var d = RoundBox(p, 10, 10, 80, 60, 15); return MathF.Max(d, -(d + 4)); };
                break;
            case Figure.Line:
                c.Line(10, 70, 90, 12, 6, Color.White);
                // A width of 6 reaches 3 to either side. Distance to the segment also curves
                // around its end points, so this requires round caps.
                distance = p => SegmentDistance(p, new Vector2(10, 70), new Vector2(90, 12)) - 3;
                break;
            default:
                // The lambda scales the ellipse to a unit circle and back by the shorter
                // half-axis, which understates distance along the longer one. A point 4 px inside
                // at the right end gives (36/40 - 1) * 20 = -2.
                c.Ellipse(50, 40, 40, 20, Color.White);
                // Inside exactly when (x/a)² + (y/b)² < 1; the margin below allows for the estimate near the edge.
                distance = p => { var q = (p - new Vector2(50, 40)) / new Vector2(40, 20); return (q.Length() - 1) * 20; };
                break;
        }
        // A pixel's corner is about 0.71 from its centre, so with a true distance beyond 0.75 the
        // whole pixel lies on one side of the edge. The ellipse needs more slack because its
        // distance is only an estimate.
        var margin = figure == Figure.Ellipse ? 2.5f : 0.75f;
        // Hard, unsmoothed edges would pass both checks in the loop, so partly covered pixels are
        // counted and required at the end.
        var partial = 0;
        for (var y = 0; y < c.Height; y++)
        {
            for (var x = 0; x < c.Width; x++)
            {
                // Pixel (x, y) covers x to x + 1 and y to y + 1, so its centre is half a pixel
                // further on.
                var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                var a = Alpha(c, x, y);
                if (d < -margin) Assert.True(a == 255, $"({x}, {y}) is inside but has alpha {a}");
                else if (d > margin) Assert.True(a == 0, $"({x}, {y}) is outside but has alpha {a}");
                else if (a is > 0 and < 255) partial++;
            }
        }
        // The edge is smoothed, not stair-stepped.
        Assert.True(partial > 20, $"only {partial} edge pixels are partly covered");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_polygon_fills_its_inside_in_either_winding(bool reversed)
    {
        var points = new[] { new Vector2(10, 10), new Vector2(50, 10), new Vector2(10, 50) };
        // Reversing keeps the same triangle but turns its winding round, so a fill that relied on
        // one direction would fail here.
        if (reversed) Array.Reverse(points);
        var c = new Canvas(60, 60).Polygon(points, Red);

        // The long edge is the line x + y = 60. The centre of (11, 45) sums to 57, inside; (40,
        // 40) sums to 81, outside; (29, 30) sums to exactly 60, so the edge cuts that pixel in
        // half.
        Assert.Equal(255, Alpha(c, 15, 15));
        Assert.Equal(255, Alpha(c, 11, 45));
        Assert.Equal(0, Alpha(c, 40, 40));
        Assert.Equal(0, Alpha(c, 5, 5));
        // On the long edge: partly covered.
        Assert.InRange(Alpha(c, 29, 30), 100, 155);
    }

    [Theory]
    // 50 % white over opaque black: mid grey, still opaque.
    [InlineData(1f, 0f, 1f, 0.5f, 128, 255)]
    // 50 % white over nothing: white at half alpha (straight alpha keeps the colour).
    [InlineData(1f, 0f, 0f, 0.5f, 255, 128)]
    // Opaque red over anything: red.
    [InlineData(0f, 1f, 1f, 1f, 0, 255)]
    public void Blending_is_source_over_destination(float srcGrey, float dstGrey, float dstAlpha, float srcAlpha, int expectedGrey, int expectedAlpha)
    {
        var c = new Canvas(1, 1);
        // Stores the destination including its alpha, so that Blend has a known pixel to work on.
        c.SetPixel(0, 0, new Color(dstGrey, dstGrey, dstGrey, dstAlpha));

        c.Blend(0, 0, new Color(srcGrey, srcGrey, srcGrey, srcAlpha));

        var p = c.GetPixel(0, 0);
        // One channel is enough for the greys. Over a transparent destination the colour must be
        // divided by the resulting alpha: 0.5 / 0.5 gives 255, where the undivided value would be
        // about 128.
        Assert.InRange(p.G8, expectedGrey - 1, expectedGrey + 1);
        Assert.InRange(p.A8, expectedAlpha - 1, expectedAlpha + 1);
    }

    [Fact]
    public void A_vertical_gradient_runs_from_the_top_colour_to_the_bottom_colour()
    {
        var top = Color.FromHex("#FF8C1A");
        var bottom = Color.FromHex("#1E2A3A");
        // With 101 rows, row 50 is exactly in the middle. Red falls from 255 to 30, about 2.2 a
        // row, so sampling at a row's centre moves the end rows by about 1, within the tolerance
        // of 2.
        var c = new Canvas(4, 101).VerticalGradient(0, 0, 4, 101, top, bottom);

        Assert.InRange(c.GetPixel(2, 0).R8, top.R8 - 2, top.R8);
        Assert.InRange(c.GetPixel(2, 100).R8, bottom.R8, bottom.R8 + 2);
        var middle = Color.Lerp(top, bottom, 0.5f);
        Assert.InRange(c.GetPixel(2, 50).R8, middle.R8 - 2, middle.R8 + 2);
        for (var y = 1; y < 101; y++) Assert.True(c.GetPixel(1, y).R8 <= c.GetPixel(1, y - 1).R8);
    }

    [Fact]
    public void A_radial_gradient_runs_from_the_centre_outwards()
    {
        // The centre is the middle of pixel (20, 20), so distances are whole numbers along that
        // row: pixel 30 is 10 of 20 out, half white, and pixel 39 is 19 of 20 out, about 13. The
        // corner is over 28 away and stays untouched.
        var c = new Canvas(41, 41).RadialGradient(20.5f, 20.5f, 20, Color.White, Color.Black);

        Assert.Equal(255, c.GetPixel(20, 20).R8);
        Assert.InRange(c.GetPixel(30, 20).R8, 120, 135);
        Assert.InRange(c.GetPixel(39, 20).R8, 0, 15);
        Assert.Equal(0, Alpha(c, 0, 0));
    }

    [Fact]
    public void A_shadow_is_solid_inside_and_fades_out_over_its_blur()
    {
        // The box spans x 20 to 80 and y 20 to 40, with a blur of 8. Its centre is 10 px from the
        // nearest edge, so it keeps the full half alpha.
        var c = new Canvas(100, 60).Shadow(20, 20, 60, 20, 5, 8, new Color(0, 0, 0, 0.5f));

        Assert.InRange(Alpha(c, 50, 30), 126, 129);
        // One above the largest byte, so the first pixel passes the comparison.
        var previous = 256;
        for (var x = 80; x < 88; x++)
        {
            var a = Alpha(c, x, 30);
            Assert.True(a < previous, $"alpha should fall going out; at {x} it is {a}");
            previous = a;
        }
        // Just past the box's edge about half of the shadow's own alpha is left, near 64. Pixel 89
        // lies beyond the 8 px blur.
        Assert.InRange(Alpha(c, 80, 30), 55, 72);
        Assert.Equal(0, Alpha(c, 89, 30));
        Assert.Equal(0, Alpha(c, 50, 5));
    }

    [Fact]
    public void An_outline_surrounds_what_was_drawn_and_goes_under_it()
    {
        // Outline works from what is already on the canvas, so it must come after the circle. The
        // disc ends at y = 30 and the outline at about 33.
        var c = new Canvas(40, 40).Circle(20, 20, 10, Red).Outline(Color.White, 3);

        Assert.Equal(Red, c.GetPixel(20, 20));
        // Two pixels beyond the disc: outline, as strong as the disc's rim is opaque.
        var ring = c.GetPixel(20, 31);
        Assert.InRange(ring.A8, 245, 255);
        Assert.Equal(255, ring.G8);
        // Well beyond the outline: nothing.
        Assert.Equal(0, Alpha(c, 20, 36));
        Assert.Equal(0, Alpha(c, 2, 2));
    }

    [Fact]
    public void Shapes_partly_outside_the_canvas_are_clipped()
    {
        // A quarter of the disc and two rows of the rectangle land on the canvas. Drawing past the
        // edge is allowed, whereas reading past it throws.
        var c = new Canvas(10, 10).Circle(0, 0, 6, Red).Rect(-5, 8, 30, 30, Red);

        Assert.Equal(255, Alpha(c, 0, 0));
        Assert.Equal(255, Alpha(c, 9, 9));
        Assert.Equal(0, Alpha(c, 9, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.GetPixel(10, 0));
    }

    [Fact]
    public void Finishing_marks_the_texture_changed()
    {
        var c = new Canvas(4, 4, "icon");
        var before = c.Texture.Version;

        var texture = c.Clear(Color.White).ToTexture();

        // The canvas hands out its own texture, not a copy.
        Assert.Same(c.Texture, texture);
        Assert.Equal("icon", texture.Name);
        Assert.True(texture.Version > before);
        // Pixels take four bytes with alpha last, and 4 x 4 gives 16 of them.
        Assert.All(Enumerable.Range(0, 16), i => Assert.Equal(255, texture.Pixels[i * 4 + 3]));
    }

    private static float RoundBox(Vector2 p, float x, float y, float w, float h, float r)
    {
        // Folds the point into one quadrant about the box's centre, then measures from the centre
        // of that corner's arc. For the 80 x 60 box at (10, 10) with radius 15, the point (90, 40)
        // gives q = (15, -15), hence 15 + 0 - 15 = 0: on the edge.
        var q = Vector2.Abs(p - new Vector2(x + w / 2, y + h / 2)) - new Vector2(w / 2, h / 2) + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        // Projects p on the line and clamps to the ends. The end points must differ, or this
        // divides zero by zero.
        var t = Math.Clamp(Vector2.Dot(p - a, b - a) / (b - a).LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (b - a) * t);
    }
}
