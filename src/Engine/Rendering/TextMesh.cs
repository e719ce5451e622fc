using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Text shown in the world like a sprite: in the object's x/y plane, facing -z, drawn with the
/// sprites of the cameras that show its layer. One em (the height of <see cref="fontSize"/>) is
/// <c>fontSize × characterSize / 10</c> world units, so a big font size with a small character size
/// gives the same text, crisper. White with a dark outline by default, to read over the 3D view.
/// </summary>
public sealed class TextMesh : Component
{
    public string text = "";
    /// <summary>Scales the whole text; see the class summary for the resulting size.</summary>
    public float characterSize = 1f;
    /// <summary>Font size in points; 0 means 13.</summary>
    public int fontSize = 13;
    public Color color = Color.White;
    /// <summary>Which point of the text block sits at the object's position.</summary>
    public TextAnchor anchor = TextAnchor.UpperLeft;
    /// <summary>How lines line up with each other.</summary>
    public TextAlignment alignment = TextAlignment.Left;
    /// <summary>Distance between baselines, in lines.</summary>
    public float lineSpacing = 1f;
    /// <summary>Lines wrap at the last space that fits this width, world units at scale 1; 0 does not wrap.</summary>
    public float wrapWidth;
    /// <summary>Outline thickness as a fraction of the em; 0 draws none.</summary>
    public float outlineWidth = 0.06f;
    public Color outlineColor = new(0.08f, 0.11f, 0.16f, 0.9f);
    /// <summary>Higher orders draw on top, among sprites and text of the same camera.</summary>
    public int sortingOrder;

    public const int DefaultFontSize = 13;

    /// <summary>The font size actually used (a zero or negative size means the default).</summary>
    public int EffectiveFontSize => fontSize > 0 ? fontSize : DefaultFontSize;

    /// <summary>World units per em at scale 1.</summary>
    public float EmSize => EffectiveFontSize * characterSize / 10f;
}
