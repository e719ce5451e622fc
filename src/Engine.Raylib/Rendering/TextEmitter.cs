using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Lays a text block out with <see cref="TextLayout"/> and sends its glyphs to the batch as
/// quads, mapped into screen or world space. The outline is the same glyphs drawn first in the
/// outline colour, nudged in eight directions.
/// </summary>
internal static class TextEmitter
{
    private static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    /// <summary>Text placement in layout units (y down).</summary>
    public struct Block
    {
        /// <summary>The box the block is placed in; a zero-size box places it around its corner.</summary>
        public Rect Box;
        /// <summary>0 left … 1 right: where the block sits across the box.</summary>
        public float HorizontalFactor;
        /// <summary>0 top … 1 bottom: where the block sits down the box.</summary>
        public float VerticalFactor;
        /// <summary>0 left … 1 right: how lines line up inside the block.</summary>
        public float LineFactor;
        /// <summary>Layout units per font pixel.</summary>
        public float Scale;
        /// <summary>Wrap width in layout units; 0 does not wrap.</summary>
        public float WrapWidth;
        public float LineSpacing;
        /// <summary>Outline thickness in layout units; 0 draws none.</summary>
        public float Outline;
    }

    public static void Draw(FontAtlas atlas, string text, in Block block, in Affine3 map, Color color, Color outlineColor)
    {
        var size = TextLayout.Measure(text, atlas, block.Scale, block.WrapWidth, block.LineSpacing);
        var left = block.Box.X + (block.Box.Width - size.X) * block.HorizontalFactor;
        var top = block.Box.Y + (block.Box.Height - size.Y) * block.VerticalFactor;
        if (block.Outline > 0f && outlineColor.A > 0f)
        {
            for (var i = 0; i < OutlineDirections.Length; i++)
            {
                var d = OutlineDirections[i] * block.Outline;
                Lines(atlas, text, block, map, left + d.X, top + d.Y, size.X, outlineColor);
            }
        }
        Lines(atlas, text, block, map, left, top, size.X, color);
    }

    private static void Lines(FontAtlas atlas, string text, in Block block, in Affine3 map, float left, float top, float blockWidth, Color color)
    {
        var em = atlas.BaseSize * block.Scale;
        var step = TextLayout.LineStep(em, block.LineSpacing);
        var y = top;
        var start = 0;
        var texture = atlas.Texture;
        var invW = 1f / texture.Width;
        var invH = 1f / texture.Height;
        var pad = atlas.Padding;
        var scale = block.Scale;
        while (TextLayout.NextLine(text, start, atlas, scale, block.WrapWidth, out var end, out var next, out var width))
        {
            var x = left + (blockWidth - width) * block.LineFactor;
            for (var i = start; i < end; i++)
            {
                var c = text[i];
                var g = atlas.GlyphIndex(c);
                if (c != ' ')
                {
                    var info = atlas.Glyph(g);
                    var rec = atlas.Rect(g);
                    if (rec.Width > 0 && rec.Height > 0)
                    {
                        var x0 = x + (info.OffsetX - pad) * scale;
                        var y0 = y + (info.OffsetY - pad) * scale;
                        var x1 = x0 + (rec.Width + 2 * pad) * scale;
                        var y1 = y0 + (rec.Height + 2 * pad) * scale;
                        var uv0 = new Vector2((rec.X - pad) * invW, (rec.Y - pad) * invH);
                        var uv1 = new Vector2((rec.X + rec.Width + pad) * invW, (rec.Y + rec.Height + pad) * invH);
                        RlDraw.Quad(texture.Id, map.Map(x0, y0), map.Map(x0, y1), map.Map(x1, y1), map.Map(x1, y0), uv0, uv1, color);
                    }
                }
                x += atlas.Advance(c) * scale;
            }
            y += step;
            start = next;
        }
    }
}
