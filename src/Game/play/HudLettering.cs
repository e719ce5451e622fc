/*
 * Turns words into lines and dots on a canvas from a table of stroke points that is built once and
 * only read afterwards. BuildGlyphs fills the table, using Arc for curves and Join to chain pieces
 * into one stroke. Draw scales those points to pixels and makes the canvas calls; DrawOutlined
 * layers three Draw passes, and DrawCentred uses Measure to find the top-left corner before
 * handing over to either. Measure and Draw each step through the text by themselves, so a change
 * to the spacing must be made in both or centred text shifts. No call has to come before another.
 */
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Play;

/// <summary>
/// Bold capitals drawn as round-ended strokes, for the words that belong to a picture (the level
/// title strips, the names on the station boards), where no text object can be laid over the
/// sprite because the sprite itself is what the game swaps. Glyphs live on a 4 × 6 grid, y down;
/// the drawing needs no font on the machine, so the pictures come out the same everywhere.
/// </summary>
internal static class HudLettering
{
    private const float GlyphWidth = 4f;
    private const float GlyphHeight = 6f;
    /// <summary>
    /// In grid units, like the widths: a letter advances the pen 4 + 1.9 = 5.9 units and a space
    /// 2.6 + 1.9 = 4.5.
    /// </summary>
    private const float Gap = 1.9f;
    private const float SpaceWidth = 2.6f;

    private static readonly Dictionary<char, float[][]> Glyphs = BuildGlyphs();

    /// <summary>Width in pixels of <paramref name="text"/> drawn <paramref name="height"/> pixels tall.</summary>
    public static float Measure(string text, float height)
    {
        var s = height / GlyphHeight;
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            w += (text[i] == ' ' ? SpaceWidth : GlyphWidth) * s;
            // The gap goes between characters, not after the last: "AB" at height 6 is 4 + 1.9 + 4
            // = 9.9 pixels. Empty text gives 0, and stroke thickness is not counted.
            if (i < text.Length - 1) w += Gap * s;
        }
        return w;
    }

    /// <summary>
    /// Draws <paramref name="text"/> with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>),
    /// capitals <paramref name="height"/> pixels tall, strokes <paramref name="thickness"/> wide.
    /// Characters without a glyph leave a space.
    /// </summary>
    public static void Draw(Canvas canvas, string text, float x, float y, float height, float thickness, Color color)
    {
        var s = height / GlyphHeight;
        var pen = x;
        foreach (var raw in text)
        {
            // The table has capitals only, so lower-case text is drawn with the same shapes; a
            // glyph added under a lower-case key would never be found.
            var c = char.ToUpperInvariant(raw);
            if (c != ' ' && Glyphs.TryGetValue(c, out var strokes))
            {
                foreach (var stroke in strokes)
                {
                    // A single point is a dot, as in '.' and '!'. The segment loop below needs two
                    // points and would draw nothing for it.
                    if (stroke.Length == 2)
                    {
                        canvas.Circle(pen + stroke[0] * s, y + stroke[1] * s, thickness * 0.5f, color);
                        continue;
                    }
                    // Each point is joined to the next, two floats per point: the six floats of
                    // 'L' give p = 0 and 2, two lines sharing the corner.
                    for (var p = 0; p + 3 < stroke.Length; p += 2)
                    {
                        canvas.Line(pen + stroke[p] * s, y + stroke[p + 1] * s, pen + stroke[p + 2] * s, y + stroke[p + 3] * s, thickness, color);
                    }
                }
            }
            pen += ((c == ' ' ? SpaceWidth : GlyphWidth) + Gap) * s;
        }
    }

    /// <summary>Text with a dark rim under it and a soft drop, so it reads on any colour.</summary>
    public static void DrawOutlined(Canvas canvas, string text, float x, float y, float height, float thickness, Color color, Color rim)
    {
        // With thickness 4 the rim is 2.2 pixels on each side, so the under-strokes are 8.4 wide.
        // The passes run drop, rim, face, each over the whole word, so no letter's rim can cover
        // its neighbour's face.
        var rimWidth = thickness * 0.55f;
        Draw(canvas, text, x, y + thickness * 0.35f, height, thickness + 2f * rimWidth, rim.WithAlpha(rim.A * 0.45f));
        Draw(canvas, text, x, y, height, thickness + 2f * rimWidth, rim);
        Draw(canvas, text, x, y, height, thickness, color);
    }

    /// <summary>Centres <paramref name="text"/> on (<paramref name="cx"/>, <paramref name="cy"/>).</summary>
    public static void DrawCentred(Canvas canvas, string text, float cx, float cy, float height, float thickness, Color color, Color? rim = null)
    {
        var x = cx - Measure(text, height) * 0.5f;
        var y = cy - height * 0.5f;
        if (rim is { } r) DrawOutlined(canvas, text, x, y, height, thickness, color, r);
        else Draw(canvas, text, x, y, height, thickness, color);
    }

    /// <summary>
    /// Returns steps + 1 points, both ends included, so a 360° sweep repeats its first point and
    /// closes the loop. Falling angles run anticlockwise, and angles beyond 360° let a sweep cross
    /// 0° without a jump: 270 to 450 goes from the top through the right to the bottom. Steps must
    /// be at least 1, as 0 divides zero by zero.
    /// </summary>
    private static float[] Arc(float cx, float cy, float rx, float ry, float fromDegrees, float toDegrees, int steps)
    {
        var points = new float[(steps + 1) * 2];
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180f;
            points[i * 2] = cx + rx * MathF.Cos(a);
            points[i * 2 + 1] = cy + ry * MathF.Sin(a);
        }
        return points;
    }

    /// <summary>
    /// The parts become one stroke, so Draw also links the end of each part to the start of the
    /// next with a straight line. That link is part of some shapes, such as the diagonal of '2';
    /// parts meant to stay apart must be separate strokes.
    /// </summary>
    private static float[] Join(params float[][] parts)
    {
        var n = 0;
        foreach (var p in parts) n += p.Length;
        var all = new float[n];
        var at = 0;
        foreach (var p in parts)
        {
            Array.Copy(p, 0, all, at, p.Length);
            at += p.Length;
        }
        return all;
    }

    // Angles run clockwise on the canvas (y down): 0° right, 90° down, 180° left, 270° up.
    private static Dictionary<char, float[][]> BuildGlyphs()
    {
        var g = new Dictionary<char, float[][]>();
        // Shared by 'O' and 'Q', so changing its points alters both.
        var ring = Arc(2f, 3f, 2f, 3f, 0f, 360f, 28);
        g['A'] = new[] { new[] { 0f, 6f, 2f, 0f, 4f, 6f }, new[] { 0.75f, 4f, 3.25f, 4f } };
        g['B'] = new[]
        {
            Join(new[] { 0f, 6f, 0f, 0f, 2.3f, 0f }, Arc(2.3f, 1.45f, 1.45f, 1.45f, 270f, 450f, 8), new[] { 0f, 2.9f }),
            Join(new[] { 0f, 2.9f, 2.4f, 2.9f }, Arc(2.4f, 4.45f, 1.6f, 1.55f, 270f, 450f, 8), new[] { 0f, 6f }),
        };
        // Starts at the upper right and runs over the top, left and bottom to -320°, which is 40°
        // below the right, leaving an 80° opening.
        g['C'] = new[] { Arc(2.2f, 3f, 2.2f, 3f, -40f, -320f, 18) };
        g['D'] = new[] { Join(new[] { 0f, 0f, 0f, 6f, 1.4f, 6f }, Arc(1.4f, 3f, 2.6f, 3f, 90f, -90f, 12), new[] { 0f, 0f }) };
        g['E'] = new[] { new[] { 4f, 0f, 0f, 0f, 0f, 6f, 4f, 6f }, new[] { 0f, 3f, 3f, 3f } };
        g['F'] = new[] { new[] { 4f, 0f, 0f, 0f, 0f, 6f }, new[] { 0f, 3f, 3f, 3f } };
        g['G'] = new[] { Join(Arc(2.2f, 3f, 2.2f, 3f, -40f, -360f, 18), new[] { 4.2f, 3.3f, 2.3f, 3.3f }) };
        g['H'] = new[] { new[] { 0f, 0f, 0f, 6f }, new[] { 4f, 0f, 4f, 6f }, new[] { 0f, 3f, 4f, 3f } };
        g['I'] = new[] { new[] { 2f, 0f, 2f, 6f }, new[] { 0.8f, 0f, 3.2f, 0f }, new[] { 0.8f, 6f, 3.2f, 6f } };
        g['J'] = new[] { Join(new[] { 4f, 0f, 4f, 4f }, Arc(2f, 4f, 2f, 2f, 0f, 160f, 10)) };
        g['K'] = new[] { new[] { 0f, 0f, 0f, 6f }, new[] { 4f, 0f, 0f, 3.8f }, new[] { 1.5f, 2.55f, 4f, 6f } };
        g['L'] = new[] { new[] { 0f, 0f, 0f, 6f, 4f, 6f } };
        g['M'] = new[] { new[] { 0f, 6f, 0f, 0f, 2f, 3.6f, 4f, 0f, 4f, 6f } };
        g['N'] = new[] { new[] { 0f, 6f, 0f, 0f, 4f, 6f, 4f, 0f } };
        g['O'] = new[] { ring };
        g['P'] = new[] { Join(new[] { 0f, 6f, 0f, 0f, 2.4f, 0f }, Arc(2.4f, 1.6f, 1.6f, 1.6f, 270f, 450f, 10), new[] { 0f, 3.2f }) };
        // The tail ends at (4.2, 6.3), just outside the 4 × 6 cell. Measure ignores such overhang,
        // and the gap leaves room for it sideways.
        g['Q'] = new[] { ring, new[] { 2.5f, 4.3f, 4.2f, 6.3f } };
        g['R'] = new[] { Join(new[] { 0f, 6f, 0f, 0f, 2.4f, 0f }, Arc(2.4f, 1.6f, 1.6f, 1.6f, 270f, 450f, 10), new[] { 0f, 3.2f }), new[] { 2.1f, 3.2f, 4f, 6f } };
        // Both arcs meet at (2, 3): the upper one turns anticlockwise to -270°, its bottom, and
        // the lower one starts clockwise from -90°, its top.
        g['S'] = new[] { Join(Arc(2f, 1.5f, 1.9f, 1.5f, -20f, -270f, 10), Arc(2f, 4.5f, 2f, 1.5f, -90f, 160f, 12)) };
        g['T'] = new[] { new[] { 0f, 0f, 4f, 0f }, new[] { 2f, 0f, 2f, 6f } };
        g['U'] = new[] { Join(new[] { 0f, 0f, 0f, 4f }, Arc(2f, 4f, 2f, 2f, 180f, 0f, 10), new[] { 4f, 0f }) };
        g['V'] = new[] { new[] { 0f, 0f, 2f, 6f, 4f, 0f } };
        g['W'] = new[] { new[] { 0f, 0f, 1f, 6f, 2f, 2.4f, 3f, 6f, 4f, 0f } };
        g['X'] = new[] { new[] { 0f, 0f, 4f, 6f }, new[] { 4f, 0f, 0f, 6f } };
        g['Y'] = new[] { new[] { 0f, 0f, 2f, 3f, 4f, 0f }, new[] { 2f, 3f, 2f, 6f } };
        g['Z'] = new[] { new[] { 0f, 0f, 4f, 0f, 0f, 6f, 4f, 6f } };
        g['0'] = new[] { Arc(2f, 3f, 1.9f, 3f, 0f, 360f, 28) };
        g['1'] = new[] { new[] { 0.9f, 1.2f, 2.3f, 0f, 2.3f, 6f }, new[] { 1f, 6f, 3.6f, 6f } };
        g['2'] = new[] { Join(Arc(2f, 1.8f, 1.9f, 1.8f, 190f, 380f, 10), new[] { 0f, 6f, 4f, 6f }) };
        g['3'] = new[] { Join(Arc(1.9f, 1.45f, 1.8f, 1.45f, 200f, 450f, 10), Arc(1.9f, 4.4f, 2f, 1.6f, 270f, 520f, 12)) };
        g['4'] = new[] { new[] { 3f, 6f, 3f, 0f, 0f, 4.2f, 4.2f, 4.2f } };
        g['5'] = new[] { Join(new[] { 3.8f, 0f, 0.5f, 0f, 0.2f, 2.8f }, Arc(1.9f, 4.1f, 2.05f, 1.9f, 230f, 500f, 14)) };
        // The first arc ends at the left side, (0.1, 3), and the link drops to (0, 4.2), where the
        // closed lower loop begins.
        g['6'] = new[] { Join(Arc(2.1f, 3f, 2f, 3f, -60f, -180f, 8), Arc(2f, 4.2f, 2f, 1.8f, 180f, 540f, 20)) };
        g['7'] = new[] { new[] { 0f, 0f, 4f, 0f, 1.5f, 6f } };
        g['8'] = new[] { Arc(2f, 1.45f, 1.65f, 1.45f, 90f, 450f, 18), Arc(2f, 4.4f, 2f, 1.6f, -90f, 270f, 20) };
        g['9'] = new[] { Join(Arc(2f, 1.8f, 2f, 1.8f, 0f, 360f, 20), Arc(1.9f, 3f, 2f, 3f, 0f, 120f, 8)) };
        g['.'] = new[] { new[] { 2f, 6f } };
        g['-'] = new[] { new[] { 0.8f, 3f, 3.2f, 3f } };
        g['!'] = new[] { new[] { 2f, 0f, 2f, 4f }, new[] { 2f, 6f } };
        return g;
    }
}
