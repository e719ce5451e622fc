using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// The game's font at a few sizes, so text is drawn from an atlas near its size (sharp when
/// small, smooth when big): DejaVu Sans Bold when the system has it, else raylib's built-in font.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string DefaultFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private static readonly int[] Sizes = { 28, 56, 112 };

    private readonly FontAtlas[] _atlases;

    public FontSet(Log log, string? path = null)
    {
        path ??= DefaultFontPath;
        var codepoints = Codepoints();
        var loaded = new List<FontAtlas>();
        foreach (var size in Sizes)
        {
            var atlas = FontAtlas.Load(path, size, codepoints, log);
            if (atlas is null) break;
            loaded.Add(atlas);
        }
        if (loaded.Count == 0)
        {
            log.Info($"No font at '{path}'; text uses raylib's built-in font.");
            loaded.Add(FontAtlas.Default());
        }
        _atlases = loaded.ToArray();
    }

    /// <summary>The largest atlas: for text whose size on screen changes (world text).</summary>
    public FontAtlas Largest => _atlases[^1];

    /// <summary>The smallest atlas at least about as big as <paramref name="pixels"/>, else the largest.</summary>
    public FontAtlas Pick(float pixels)
    {
        for (var i = 0; i < _atlases.Length; i++)
        {
            if (_atlases[i].BaseSize >= pixels * 0.9f) return _atlases[i];
        }
        return _atlases[^1];
    }

    /// <summary>Printable ASCII, Latin-1 and the typographic marks a game's text uses.</summary>
    // Dashes, quotes, bullet, ellipsis, euro, trade mark, the four arrows and the star.
    private static readonly int[] Punctuation = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605 };

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(Punctuation);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases) atlas.Dispose();
    }
}
