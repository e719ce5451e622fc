using System.Globalization;
using System.Text.Json;

namespace CargoTown.EndToEnd.Tests.Rendering;

/// <summary>
/// Colours read out of the game's own prefab files, so that a picture test looks for what the
/// content says is there rather than for numbers copied off one screenshot.
/// </summary>
internal static class PrefabColours
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The content folder of the source tree these tests were built from.</summary>
    public static string ContentFolder { get; } = FindContent();

    public static JsonDocument Load(string relativePath) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolder, relativePath)), Options);

    public static (byte R, byte G, byte B) Parse(string hex)
    {
        if (hex.Length != 7 || hex[0] != '#') throw new FormatException($"'{hex}' is not #RRGGBB");
        var v = int.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return ((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>
    /// True when <paramref name="pixel"/> is <paramref name="colour"/> lit a little more or less:
    /// the world shader scales a surface's colour by its light, so a face in the sun and one in
    /// the shade are the same colour times a factor.
    /// </summary>
    public static bool IsShadeOf((byte R, byte G, byte B, byte A) pixel, (byte R, byte G, byte B) colour, int tolerance = 12)
    {
        double cr = colour.R, cg = colour.G, cb = colour.B;
        var k = (pixel.R * cr + pixel.G * cg + pixel.B * cb) / Math.Max(1.0, cr * cr + cg * cg + cb * cb);
        if (k is < 0.6 or > 1.35) return false;
        return Math.Abs(pixel.R - k * cr) <= tolerance && Math.Abs(pixel.G - k * cg) <= tolerance && Math.Abs(pixel.B - k * cb) <= tolerance;
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "src", "Game", "content");
            if (File.Exists(Path.Combine(dir.FullName, "CargoTown.sln")) && Directory.Exists(content)) return content;
        }
        throw new DirectoryNotFoundException("the game's content folder (src/Game/content) is not above the test assembly");
    }
}
