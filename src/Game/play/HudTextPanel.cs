using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Play;

/// <summary>
/// Shows a panel behind a text only while the text says something, so a strip that nobody has
/// written to (free driving has no objectives) leaves no empty pill on the screen.
/// </summary>
public sealed class HudTextPanel : Component
{
    public TextMesh? text;
    public SpriteRenderer? panel;

    protected override void LateUpdate()
    {
        if (text is null || panel is null) return;
        var say = !string.IsNullOrEmpty(text.text);
        if (panel.Enabled != say) panel.Enabled = say;
    }
}
