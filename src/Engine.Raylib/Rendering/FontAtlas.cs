using CargoTown.Engine.Core;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// One font at one size on the GPU: raylib's glyph table and our premultiplied copy of its atlas
/// (raylib's own is grey and alpha, which our premultiplied blending cannot take).
/// </summary>
internal sealed unsafe class FontAtlas : IFontMetrics, IDisposable
{
    private readonly Font _font;
    private readonly bool _ownsFont;
    private readonly int[] _latin = new int[256];
    private readonly Dictionary<char, int> _others = new();
    private readonly int _fallback;

    private FontAtlas(Font font, bool ownsFont, RlTexture texture)
    {
        _font = font;
        _ownsFont = ownsFont;
        Texture = texture;
        Array.Fill(_latin, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var cp = font.Glyphs[i].Value;
            if (cp is >= 0 and < 256) _latin[cp] = i;
            else if (cp is > 0 and <= char.MaxValue) _others[(char)cp] = i;
        }
        _fallback = _latin['?'] >= 0 ? _latin['?'] : 0;
    }

    public RlTexture Texture { get; }

    public float BaseSize => _font.BaseSize;

    public int Padding => _font.GlyphPadding;

    public float Advance(char c)
    {
        var g = GlyphIndex(c);
        var advance = _font.Glyphs[g].AdvanceX;
        return advance != 0 ? advance : _font.Recs[g].Width;
    }

    public int GlyphIndex(char c)
    {
        if (c < 256)
        {
            var i = _latin[c];
            return i >= 0 ? i : _fallback;
        }
        return _others.TryGetValue(c, out var j) ? j : _fallback;
    }

    public GlyphInfo Glyph(int index) => _font.Glyphs[index];

    public Rectangle Rect(int index) => _font.Recs[index];

    /// <summary>Loads a TrueType font at <paramref name="size"/> pixels with the given characters; null when it cannot be read.</summary>
    public static FontAtlas? Load(string path, int size, int[] codepoints, Log log)
    {
        if (!File.Exists(path)) return null;
        if (FontFileCheck.Problem(path) is { } damaged)
        {
            log.Warning($"The font '{path}' cannot be used ({damaged}); text uses the built-in font.");
            return null;
        }
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            log.Warning($"The font '{path}' could not be loaded; text uses the built-in font.");
            return null;
        }
        var texture = PremultipliedCopy(font.Texture);
        Raylib.UnloadTexture(font.Texture);
        font.Texture = texture;
        return new FontAtlas(font, true, texture);
    }

    /// <summary>Raylib's built-in font (ASCII and a little more, small and pixelated, but always there).</summary>
    public static FontAtlas Default()
    {
        var font = Raylib.GetFontDefault();
        var texture = PremultipliedCopy(font.Texture);
        return new FontAtlas(font, false, texture);
    }

    private static RlTexture PremultipliedCopy(RlTexture source)
    {
        var image = Raylib.LoadImageFromTexture(source);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        // The loaded font owns our texture (it replaced raylib's); the built-in one belongs to raylib.
        if (_ownsFont) Raylib.UnloadFont(_font);
        else Raylib.UnloadTexture(Texture);
    }
}
