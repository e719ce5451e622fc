using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>How <see cref="Gui.Label"/> draws text. Make one per look, once, and reuse it every frame.</summary>
public sealed class GuiStyle
{
    /// <summary>Height of one em, screen pixels (before <see cref="Gui.Matrix"/>).</summary>
    public float FontSize { get; set; } = 24f;
    public Color TextColor { get; set; } = Color.White;
    /// <summary>Where the text block sits in the label's rectangle; its horizontal part also lines up the lines.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; }
    /// <summary>Outline thickness, pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0.08f, 0.11f, 0.16f, 0.9f);
    /// <summary>Distance between baselines, in lines.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>White text with the dark outline that reads over the 3D view.</summary>
    public static GuiStyle Hud(float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter) => new()
    {
        FontSize = fontSize,
        Alignment = alignment,
        OutlineWidth = MathF.Max(1.5f, fontSize * 0.07f),
    };
}
