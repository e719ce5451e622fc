/*
 * Checks the immediate-mode GUI in two ways. Matrix tests map points with ToScreen and
 * FromPointer, which need no painter. Drawing tests open a pass on a RecordingPainter and examine
 * the calls that reach it. BeginPass resets colour and matrix and supplies the fonts for
 * measuring; EndPass stops drawing but leaves the matrix and the fonts in place.
 */
using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Tests.Rendering;

public class GuiTests
{
    /// <summary>
    /// Rotations go through sine and cosine, so points are compared within a thousandth of a pixel,
    /// not exactly.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    // A point right of the pivot swings below it, one above swings to its right: clockwise with y down.
    [InlineData(90f, 10f, 0f, 0f, 10f)]
    [InlineData(90f, 0f, -10f, 10f, 0f)]
    [InlineData(-90f, 10f, 0f, 0f, -10f)]
    [InlineData(180f, 3f, 4f, -3f, -4f)]
    public void Positive_angles_turn_clockwise_on_screen_about_the_pivot(float angle, float dx, float dy, float ex, float ey)
    {
        var gui = new Gui(new Screen(800, 600));
        var pivot = new Vector2(200, 150);
        gui.RotateAroundPivot(angle, pivot);
        Near(pivot, gui.ToScreen(pivot));
        // With y down, a 90 degree clockwise turn takes an offset (x, y) to (-y, x), so (10, 0)
        // becomes (0, 10).
        Near(pivot + new Vector2(ex, ey), gui.ToScreen(pivot + new Vector2(dx, dy)));
    }

    [Fact]
    public void A_turn_applies_after_what_the_matrix_already_does_with_the_pivot_in_screen_pixels()
    {
        var gui = new Gui(new Screen(800, 600));
        gui.ScaleAroundPivot(new Vector2(2, 2), Vector2.Zero);
        // Order matters. Turning first would take (50, 40) to (160, 50), and scaling would then
        // put it at (320, 100).
        gui.RotateAroundPivot(90, new Vector2(100, 100));
        // (50, 40) scales to (100, 80), 20 px above the pivot, and swings to 20 px right of it.
        Near(new Vector2(120, 100), gui.ToScreen(new Vector2(50, 40)));

        gui.ResetMatrix();
        Assert.Equal(Matrix3x2.Identity, gui.Matrix);
        Near(new Vector2(50, 40), gui.ToScreen(new Vector2(50, 40)));
    }

    [Fact]
    public void A_pointer_maps_back_through_the_matrix_from_its_bottom_left_origin()
    {
        var gui = new Gui(new Screen(800, 600));
        gui.ScaleAroundPivot(new Vector2(1.5f, 1.5f), new Vector2(400, 300));
        gui.RotateAroundPivot(30, new Vector2(400, 300));
        var drawn = new Vector2(250, 120);
        var onScreen = gui.ToScreen(drawn);
        // Pointer y counts up from the bottom while GUI y counts down from the top, so the test
        // flips it by the screen height of 600. FromPointer has to undo that flip and then the
        // matrix.
        var pointer = new Vector2(onScreen.X, 600 - onScreen.Y);
        Near(drawn, gui.FromPointer(pointer));
    }

    [Fact]
    public void Without_a_painter_every_call_is_harmless_and_measuring_still_works()
    {
        // No pass has begun, so the calls below have nowhere to draw and must return quietly, even
        // with a null texture.
        var gui = new Gui(new Screen(800, 600));
        var texture = new Texture2D(4, 4);
        gui.DrawTexture(new Rect(0, 0, 10, 10), texture);
        gui.DrawTexture(new Rect(0, 0, 10, 10), texture, new Rect(1, 1, 2, 2), Color.Red);
        gui.DrawTexture(new Rect(0, 0, 10, 10), null);
        gui.Label(new Rect(0, 0, 100, 20), "Score", GuiStyle.Hud(24));
        gui.Box(new Rect(0, 0, 100, 50), Color.Blue, 12, 3, Color.White);
        gui.Panel(new Rect(10, 10, 300, 200));
        gui.Shadow(new Rect(10, 10, 300, 200), 12, 8, Color.Black);
        Assert.False(gui.IsPainting);

        var style = new GuiStyle { FontSize = 24 };
        var one = gui.CalcSize("CargoTown", style);
        var two = gui.CalcSize("CargoTown CargoTown", style);
        // The doubled text holds two names and a space, so it must come out at nearly twice the
        // width or more.
        Assert.True(one.X > 24 * 3 && two.X > one.X * 1.9f);
        Assert.Equal(24f, one.Y, 3);
        // At 1.2 times one name's width the second name has to wrap, which makes the text more
        // than one line high.
        Assert.True(gui.CalcHeight("CargoTown CargoTown", style, one.X * 1.2f) > one.Y * 1.5f);
    }

    [Fact]
    public void Draws_reach_the_painter_tinted_by_the_pass_colour_and_through_its_matrix()
    {
        var painter = new RecordingPainter();
        var gui = new Gui(new Screen(800, 600));
        gui.BeginPass(painter);
        Assert.True(gui.IsPainting);
        // The pass colour is multiplied into each draw's own: opaque red times half-alpha white
        // gives red at half alpha.
        gui.Color = new Color(1, 1, 1, 0.5f);
        gui.RotateAroundPivot(15, new Vector2(50, 50));
        var texture = new Texture2D(64, 32);
        gui.DrawTexture(new Rect(10, 20, 64, 32), texture, new Color(1, 0, 0));
        gui.Label(new Rect(0, 0, 200, 40), "Go!", new GuiStyle { TextColor = Color.White });
        gui.Label(new Rect(0, 0, 200, 40), "", new GuiStyle());
        gui.EndPass();
        gui.Label(new Rect(0, 0, 200, 40), "after the pass", new GuiStyle());

        // Four draws were issued, but the empty label and the one after EndPass never reach the
        // painter.
        Assert.Equal(2, painter.Calls.Count);
        var draw = painter.Calls[0];
        Assert.Equal(new Color(1, 0, 0, 0.5f), draw.Color);
        // With no source given, the whole texture is used, measured in its own pixels.
        Assert.Equal(new Rect(0, 0, 64, 32), draw.Source);
        // The matrix can still be read after EndPass, as only the next BeginPass resets it.
        Assert.Equal(gui.Matrix, draw.Matrix);
        Assert.Equal(new Color(1, 1, 1, 0.5f), painter.Calls[1].Color);
        Assert.Equal("Go!", painter.Calls[1].Text);

        // The next pass starts clean.
        gui.BeginPass(painter);
        Assert.Equal(Color.White, gui.Color);
        Assert.Equal(Matrix3x2.Identity, gui.Matrix);
    }

    [Fact]
    public void A_box_with_an_edge_is_a_band_inside_the_rectangle_and_a_fill_inside_that()
    {
        var painter = new RecordingPainter();
        var gui = new Gui(new Screen(800, 600));
        gui.BeginPass(painter);
        // The 3 px edge is a band from -3 to 0, measured from the outline with negative values
        // inside. The fill is inset by 3 on each side, so 200 x 80 becomes 194 x 74, and its
        // radius drops from 18 to 15 to stay parallel to the edge.
        gui.Box(new Rect(100, 100, 200, 80), Color.Blue, 18, 3, Color.White);
        // A radius bigger than half the box would turn it inside out; it is cut to a pill.
        gui.Box(new Rect(0, 0, 100, 30), Color.Red, 40);

        // Collection demands exactly one call per inspector, so the second box, which has no edge,
        // may add only its fill.
        Assert.Collection(painter.Calls,
            band =>
            {
                Assert.Equal("band", band.Kind);
                Assert.Equal((-3f, 0f), (band.From, band.To));
                Assert.Equal(Color.White, band.Color);
            },
            fill =>
            {
                Assert.Equal("fill", fill.Kind);
                Assert.Equal(new Rect(103, 103, 194, 74), fill.Rect);
                Assert.Equal(15f, fill.Radius);
            },
            pill => Assert.Equal(15f, pill.Radius));
    }

    [Fact]
    public void Measuring_uses_the_fonts_of_the_last_painter_even_outside_the_pass()
    {
        var painter = new RecordingPainter();
        var gui = new Gui(new Screen(800, 600));
        gui.BeginPass(painter);
        // Ending the pass must not drop the painter's fonts, or measuring would fall back to the
        // estimate used without a painter.
        gui.EndPass();
        // 10 px per character at base size 20, drawn at 40: 20 px per character.
        var size = gui.CalcSize("abcd", new GuiStyle { FontSize = 40 });
        Assert.Equal(new Vector2(80, 40), size);
    }
}
