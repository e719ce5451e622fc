/*
 * Tests line breaking, block measurement and anchor factors with fixed-width metrics, so each
 * expected width is a character count times 10. Lines drives TextLayout.NextLine as a caller
 * would, feeding each returned next position back in as the new start until it reports no more
 * lines.
 */
using System.Numerics;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Tests.Rendering;

public class TextLayoutTests
{
    // Every character 10 wide at base 20; scale 1.
    private static readonly FixedMetrics Metrics = new(20f, 10f);

    private static List<string> Lines(string text, float maxWidth)
    {
        var lines = new List<string>();
        var start = 0;
        while (TextLayout.NextLine(text, start, Metrics, 1f, maxWidth, out var end, out var next, out var width))
        {
            var line = text[start..end];
            // Spaces at the end of a line may stay in its range but must not count towards its
            // width.
            Assert.Equal(line.TrimEnd(' ').Length * 10f, width);
            lines.Add(line);
            // Without progress the loop would never end, so this fails the test instead of hanging
            // it.
            Assert.True(next > start, "the layout must move on");
            start = next;
        }
        return lines;
    }

    /// <summary>
    /// Empty text has no lines at all, while a newline at the end opens one more, empty line. The
    /// width of 0 turns wrapping off.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("CargoTown", new[] { "CargoTown" })]
    [InlineData("ab\ncd", new[] { "ab", "cd" })]
    [InlineData("ab\n", new[] { "ab", "" })]
    [InlineData("\n\nx", new[] { "", "", "x" })]
    public void Lines_break_at_newlines(string text, string[] expected) =>
        Assert.Equal(expected, Lines(text, 0f));

    /// <summary>
    /// At width 75, "aaa bbb" takes 70 and fits, but going on to "ccc" would need 110.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 75f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 110f, new[] { "aaa bbb ccc" })]
    [InlineData("aaa   bbb", 45f, new[] { "aaa", "bbb" })]
    [InlineData("aaaaaaaaaa", 35f, new[] { "aaa", "aaa", "aaa", "a" })]
    [InlineData("aa bbbbbbbb", 45f, new[] { "aa", "bbbb", "bbbb" })]
    public void Wrapping_breaks_at_the_last_space_that_fits_and_splits_words_longer_than_a_line(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void A_block_is_as_wide_as_its_widest_line_and_one_em_plus_a_step_per_further_line()
    {
        var size = TextLayout.Measure("abc\nabcdef\nab", Metrics, 2f, 0f, 1.5f);
        var em = 20f * 2f;
        // Scale 2 makes a character 20 wide, so the six of the longest line give 120.
        Assert.Equal(120f, size.X);
        Assert.Equal(em + 2 * em * TextLayout.LineHeightEm * 1.5f, size.Y, 3);
        Assert.Equal(Vector2.Zero, TextLayout.Measure("", Metrics, 1f, 0f));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 1f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Anchors_place_the_block_by_fractions_of_the_free_space(TextAnchor anchor, float horizontal, float vertical)
    {
        Assert.Equal(horizontal, TextLayout.HorizontalFactor(anchor));
        Assert.Equal(vertical, TextLayout.VerticalFactor(anchor));
    }
}
