using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Play;

/// <summary>
/// Shows a panel behind a text only while the text says something, so a strip that nobody has
/// written to (free driving has no objectives) leaves no empty pill on the screen.
///
/// With a <see cref="textRoom"/> it also keeps the text inside the panel: each time the text
/// changes it is measured with the font's own widths, and a text too wide for one line at its
/// full size is made smaller, or broken over two lines where that lets it stay bigger. The text
/// is never made larger than the scene made it.
/// </summary>
public sealed class HudTextPanel : Component
{
    /// <summary>Font pixels the text is measured at: the largest size the window draws world text with.</summary>
    public const float MeasureSize = 200f;

    public TextMesh? text;
    public SpriteRenderer? panel;
    /// <summary>Width and height the text may take, world units in the text's own plane (zero: no fitting).</summary>
    public Vector2 textRoom;

    private float _fullCharacterSize;
    private string? _fitted;

    protected override void Awake()
    {
        if (text is not null) _fullCharacterSize = text.characterSize;
    }

    protected override void LateUpdate()
    {
        if (text is null || panel is null) return;
        var say = !string.IsNullOrEmpty(text.text);
        if (panel.Enabled != say) panel.Enabled = say;
        // Strings are compared by reference: a new text is a new string, and a frame with the same one costs nothing.
        if (!say || ReferenceEquals(text.text, _fitted) || textRoom.X <= 0f || textRoom.Y <= 0f) return;
        _fitted = text.text;
        Fit(text, _fullCharacterSize, textRoom, Runtime.Gui.FontMetrics(MeasureSize));
    }

    /// <summary>
    /// Sets the character size and wrap width of <paramref name="label"/> so that its text fits
    /// <paramref name="room"/>: one line at up to <paramref name="fullCharacterSize"/>, or two
    /// lines split where the longer of them is shortest, whichever lets the letters be bigger.
    /// </summary>
    public static void Fit(TextMesh label, float fullCharacterSize, Vector2 room, IFontMetrics metrics)
    {
        var content = label.text;
        var fullEm = label.EffectiveFontSize * fullCharacterSize / 10f;
        // Widths below are in ems; heights of one and of two lines in ems as the engine lays them out.
        var em = 1f / metrics.BaseSize;
        var oneLine = TextLayout.Measure(content, metrics, em, 0f, label.lineSpacing).X;
        var oneHigh = TextLayout.BlockHeight(1, 1f, label.lineSpacing);
        var twoHigh = TextLayout.BlockHeight(2, 1f, label.lineSpacing);
        var oneScale = MathF.Min(1f, MathF.Min(room.X / (oneLine * fullEm), room.Y / (oneHigh * fullEm)));

        var twoLines = content.IndexOf('\n') < 0 ? BalancedTwoLineWidth(content, metrics, em) : 0f;
        var twoScale = twoLines > 0f ? MathF.Min(1f, MathF.Min(room.X / (twoLines * fullEm), room.Y / (twoHigh * fullEm))) : 0f;

        if (twoScale > oneScale)
        {
            label.characterSize = fullCharacterSize * twoScale;
            // A hair over the longer line, so the wrap breaks at the chosen space and nowhere else.
            label.wrapWidth = twoLines * fullEm * twoScale * 1.001f;
        }
        else
        {
            label.characterSize = fullCharacterSize * oneScale;
            label.wrapWidth = 0f;
        }
    }

    // The width, in ems, of the longer line when the text is broken at the space that makes it
    // shortest; 0 for a text with no space to break at.
    private static float BalancedTwoLineWidth(string content, IFontMetrics metrics, float em)
    {
        var total = 0f;
        for (var i = 0; i < content.Length; i++) total += metrics.Advance(content[i]) * em;
        var best = 0f;
        var before = 0f;
        for (var i = 0; i < content.Length; i++)
        {
            if (content[i] == ' ' && i > 0)
            {
                var after = total - before - metrics.Advance(' ') * em;
                var longer = MathF.Max(before, after);
                if (best == 0f || longer < best) best = longer;
            }
            before += metrics.Advance(content[i]) * em;
        }
        return best;
    }
}
