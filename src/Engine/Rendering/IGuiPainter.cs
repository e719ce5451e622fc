using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Draws the immediate-mode pass for <see cref="Gui"/>. Coordinates are screen pixels from the
/// top-left, mapped through <c>matrix</c> (row-vector convention: <c>screen = point × matrix</c>);
/// colours are straight (not premultiplied) and already include the pass's tint, except where a
/// method takes the tint itself.
/// </summary>
public interface IGuiPainter
{
    /// <summary>The metrics of the font that draws text of <paramref name="fontSize"/>.</summary>
    IFontMetrics MetricsFor(float fontSize);

    /// <summary>Draws <paramref name="source"/> (texture pixels from its top-left) of a texture into <paramref name="dest"/>.</summary>
    void DrawTexture(in Matrix3x2 matrix, Rect dest, Texture2D texture, Rect source, Color tint);

    /// <summary>Fills a rectangle with corners rounded by <paramref name="radius"/>, edges anti-aliased.</summary>
    void FillRoundedRect(in Matrix3x2 matrix, Rect rect, float radius, Color color);

    /// <summary>
    /// Fills the band between the rounded outline grown by <paramref name="from"/> and the one grown by
    /// <paramref name="to"/> (negative values shrink it), the colour going from one to the other across it.
    /// </summary>
    void FillRoundedBand(in Matrix3x2 matrix, Rect rect, float radius, float from, float to, Color fromColor, Color toColor);

    /// <summary>Draws a label's text into its rectangle, the style's colours multiplied by <paramref name="tint"/>.</summary>
    void DrawText(in Matrix3x2 matrix, Rect rect, string text, GuiStyle style, Color tint);
}
