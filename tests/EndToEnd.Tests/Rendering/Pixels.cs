namespace CargoTown.EndToEnd.Tests.Rendering;

/// <summary>Questions about a screenshot's pixels.</summary>
internal static class Pixels
{
    public static bool Near((byte R, byte G, byte B, byte A) pixel, int r, int g, int b, int tolerance) =>
        Math.Abs(pixel.R - r) <= tolerance && Math.Abs(pixel.G - g) <= tolerance && Math.Abs(pixel.B - b) <= tolerance;

    /// <summary>Distinct colours in a region, each channel cut to 4 bits so that noise does not count.</summary>
    public static int DistinctColours(PngImage image, int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<int>();
        for (var y = y0; y < y1; y += 2)
        for (var x = x0; x < x1; x += 2)
        {
            var p = image[x, y];
            seen.Add((p.R >> 4) << 8 | (p.G >> 4) << 4 | (p.B >> 4));
        }
        return seen.Count;
    }

    /// <summary>Pixels in a region that pass <paramref name="test"/>, and where their centre is.</summary>
    public static (int Count, double X, double Y) Find(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var count = 0;
        double sx = 0, sy = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
        for (var x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
        {
            if (!test(image[x, y])) continue;
            count++;
            sx += x;
            sy += y;
        }
        return count == 0 ? (0, double.NaN, double.NaN) : (count, sx / count, sy / count);
    }

    /// <summary>
    /// The first row of the 3D view: below the banner's strip when a banner is up, else 0. Down
    /// the middle of the window the strip is its orange rim, its pale card and the rim again.
    /// </summary>
    public static int ViewTop(PngImage image)
    {
        var x = image.Width / 2;
        if (!Near(image[x, 0], 255, 140, 26, 40)) return 0;
        var top = 0;
        for (var y = 0; y < image.Height / 4; y++)
        {
            var p = image[x, y];
            if (Near(p, 255, 140, 26, 40)) top = y + 1;
            // The rim, the card and the blend between them are all light and warm; the scene is not.
            else if (p.R < 230 || p.G < 120) break;
        }
        return top;
    }

    public static string Describe((byte R, byte G, byte B, byte A) p) => $"({p.R}, {p.G}, {p.B}, {p.A})";
}
