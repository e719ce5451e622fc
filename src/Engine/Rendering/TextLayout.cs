using System.Numerics;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Line breaking and block placement shared by interface labels and world text. Works straight
/// on the string (no copies), so it costs nothing per frame. Sizes are in the caller's units:
/// <c>scale</c> turns font pixels into them.
/// </summary>
public static class TextLayout
{
    /// <summary>Distance between baselines for one em of 1, before line spacing.</summary>
    public const float LineHeightEm = 1.1f;

    /// <summary>
    /// Finds the line that starts at <paramref name="start"/>: it ends before <paramref name="end"/>
    /// (trailing spaces and the newline left out) and the next starts at <paramref name="next"/>.
    /// With a positive <paramref name="maxWidth"/> lines wrap at the last space that fits; a word
    /// longer than the whole width is broken where it overflows.
    /// </summary>
    /// <returns>False when there is no line left at <paramref name="start"/>.</returns>
    public static bool NextLine(string text, int start, IFontMetrics metrics, float scale, float maxWidth,
        out int end, out int next, out float width)
    {
        end = start;
        next = start;
        width = 0f;
        if (text.Length == 0 || start > text.Length) return false;
        if (start == text.Length)
        {
            // Only a text that ends in a newline has a last, empty line.
            if (text[start - 1] != '\n') return false;
            next = start + 1;
            return true;
        }

        var x = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        var i = start;
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                end = i;
                next = i + 1;
                width = TrimmedWidth(text, start, i, metrics, scale);
                return true;
            }
            var advance = metrics.Advance(c) * scale;
            if (maxWidth > 0f && x + advance > maxWidth && i > start && c != ' ')
            {
                if (lastSpace > start)
                {
                    end = lastSpace;
                    width = widthAtSpace;
                    next = SkipSpaces(text, lastSpace);
                }
                else
                {
                    end = i;
                    width = x;
                    next = i;
                }
                return true;
            }
            if (c == ' ' && i > start && text[i - 1] != ' ')
            {
                lastSpace = i;
                widthAtSpace = x;
            }
            x += advance;
        }
        end = i;
        next = text.Length + 1;
        width = TrimmedWidth(text, start, i, metrics, scale);
        return true;
    }

    /// <summary>Width and height of the whole block.</summary>
    public static Vector2 Measure(string text, IFontMetrics metrics, float scale, float maxWidth, float lineSpacing = 1f)
    {
        var lines = 0;
        var widest = 0f;
        var start = 0;
        while (NextLine(text, start, metrics, scale, maxWidth, out _, out var next, out var width))
        {
            lines++;
            if (width > widest) widest = width;
            start = next;
        }
        return new Vector2(widest, BlockHeight(lines, metrics.BaseSize * scale, lineSpacing));
    }

    /// <summary>Height of <paramref name="lines"/> lines of one <paramref name="em"/>: the last line counts one em, the others a full line step.</summary>
    public static float BlockHeight(int lines, float em, float lineSpacing) =>
        lines <= 0 ? 0f : em + (lines - 1) * LineStep(em, lineSpacing);

    public static float LineStep(float em, float lineSpacing) => em * LineHeightEm * lineSpacing;

    /// <summary>Horizontal factor of an anchor: 0 left, 0.5 centre, 1 right.</summary>
    public static float HorizontalFactor(TextAnchor anchor) => ((int)anchor % 3) * 0.5f;

    /// <summary>Vertical factor of an anchor: 0 upper, 0.5 middle, 1 lower.</summary>
    public static float VerticalFactor(TextAnchor anchor) => ((int)anchor / 3) * 0.5f;

    public static float AlignmentFactor(TextAlignment alignment) => (int)alignment * 0.5f;

    private static float TrimmedWidth(string text, int start, int end, IFontMetrics metrics, float scale)
    {
        while (end > start && text[end - 1] == ' ') end--;
        var w = 0f;
        for (var i = start; i < end; i++) w += metrics.Advance(text[i]) * scale;
        return w;
    }

    private static int SkipSpaces(string text, int i)
    {
        while (i < text.Length && text[i] == ' ') i++;
        return i;
    }
}
