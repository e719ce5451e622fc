using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Menus;

/// <summary>
/// Draws on a canvas in design pixels while the canvas itself holds <see cref="Scale"/> texture
/// pixels for each, so the menus' art stays sharp on screens taller than the 640-pixel design.
/// </summary>
internal sealed class MenuPen
{
    /// <summary>Texture pixels per design pixel.</summary>
    public const float Scale = 2f;

    public MenuPen(int width, int height, string name)
    {
        Width = width;
        Height = height;
        Canvas = new Canvas((int)(width * Scale), (int)(height * Scale), name);
    }

    public Canvas Canvas { get; }

    /// <summary>Size in design pixels.</summary>
    public int Width { get; }
    public int Height { get; }

    public MenuPen RoundedRect(float x, float y, float w, float h, float r, Paint paint)
    {
        Canvas.RoundedRect(x * Scale, y * Scale, w * Scale, h * Scale, r * Scale, paint);
        return this;
    }

    public MenuPen Border(float x, float y, float w, float h, float r, float thickness, Paint paint)
    {
        Canvas.RoundedRectBorder(x * Scale, y * Scale, w * Scale, h * Scale, r * Scale, thickness * Scale, paint);
        return this;
    }

    public MenuPen Shadow(float x, float y, float w, float h, float r, float blur, Color color)
    {
        Canvas.Shadow(x * Scale, y * Scale, w * Scale, h * Scale, r * Scale, blur * Scale, color);
        return this;
    }

    public MenuPen Circle(float cx, float cy, float r, Paint paint)
    {
        Canvas.Circle(cx * Scale, cy * Scale, r * Scale, paint);
        return this;
    }

    public MenuPen Ring(float cx, float cy, float outer, float inner, Paint paint)
    {
        Canvas.Ring(cx * Scale, cy * Scale, outer * Scale, inner * Scale, paint);
        return this;
    }

    public MenuPen Line(float x0, float y0, float x1, float y1, float thickness, Paint paint)
    {
        Canvas.Line(x0 * Scale, y0 * Scale, x1 * Scale, y1 * Scale, thickness * Scale, paint);
        return this;
    }

    public MenuPen Polygon(Paint paint, params Vector2[] points)
    {
        var scaled = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++) scaled[i] = points[i] * Scale;
        Canvas.Polygon(scaled, paint);
        return this;
    }

    /// <summary>A vertical gradient between two design rows.</summary>
    public static Paint Vertical(float top, float bottom, Color topColor, Color bottomColor) =>
        Paint.Vertical(top * Scale, bottom * Scale, topColor, bottomColor);

    /// <summary>The canvas as a sprite with its pivot in the middle, one design pixel a hundredth of a unit.</summary>
    public Sprite ToSprite() =>
        new(Canvas.ToTexture(), Sprite.DefaultPixelsPerUnit * Scale, new Vector2(0.5f, 0.5f), Canvas.Texture.Name);
}
