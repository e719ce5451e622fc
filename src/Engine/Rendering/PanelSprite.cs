using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Gives this object's <see cref="SpriteRenderer"/> (added if there is none) a panel in the
/// game's look, painted at the size asked for: navy at 88 %, a 3-pixel lighter edge, a soft
/// shadow. The panel shows <see cref="size"/> pixels at <see cref="pixelsPerUnit"/>; the shadow
/// hangs outside it. Panels that look alike share one texture, painted the first time it is needed.
/// </summary>
public sealed class PanelSprite : Component
{
    /// <summary>Panel size in texture pixels.</summary>
    public Vector2 size = new(400f, 160f);
    public float cornerRadius = 18f;
    public Color fill = Color.FromHex("#1E2A3A").WithAlpha(0.88f);
    public Color edge = Color.FromHex("#3A4E66");
    public float edgeWidth = 3f;
    public Color shadow = new(0f, 0f, 0f, 0.35f);
    public float shadowSoftness = 10f;
    public float shadowDrop = 5f;
    public float pixelsPerUnit = Sprite.DefaultPixelsPerUnit;

    protected override void Awake()
    {
        var look = new Look(Math.Max(1, (int)MathF.Round(size.X)), Math.Max(1, (int)MathF.Round(size.Y)),
            cornerRadius, fill, edgeWidth, edge, shadowSoftness, shadowDrop, shadow);
        var texture = Runtime.Resources.Shared(look, () => PanelTexture.Create(look.Width, look.Height,
            look.Radius, look.Fill, look.EdgeWidth, look.Edge, look.ShadowSoftness, look.ShadowDrop, look.Shadow));
        var renderer = GetComponent<SpriteRenderer>() ?? GameObject.AddComponent<SpriteRenderer>();
        renderer.sprite = new Sprite(texture, pixelsPerUnit);
    }

    private readonly record struct Look(int Width, int Height, float Radius, Color Fill, float EdgeWidth, Color Edge,
        float ShadowSoftness, float ShadowDrop, Color Shadow);
}
