using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Shell;

/// <summary>
/// The game's icon, drawn in code at any size: the red cab and its pale cargo box on a city road
/// under a sunny sky, in a rounded tile with a navy frame so that it reads on light and dark
/// desktops alike. The window shows it at run time, and <c>--write-icon</c> saves it for the
/// desktop entry. Same size, same pixels.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop asks for, smallest first.</summary>
    public static readonly int[] Sizes = { 48, 128, 256 };

    private static readonly Color SkyTop = Color.FromHex("#4FA3D1");
    private static readonly Color SkyLow = Color.FromHex("#BFE3F2");
    private static readonly Color Sun = Color.FromHex("#FFE08A");
    private static readonly Color Grass = Color.FromHex("#6DAE4F");
    private static readonly Color Asphalt = Color.FromHex("#3B4048");
    private static readonly Color LaneMark = Color.FromHex("#F4F1E8");
    private static readonly Color Cab = Color.FromHex("#E94F37");
    private static readonly Color CabShade = Color.FromHex("#B93A27");
    private static readonly Color Box = Color.FromHex("#FBE1D8");
    private static readonly Color Glass = Color.FromHex("#A7C4D9");
    private static readonly Color Ink = Color.FromHex("#2D3A4A");
    private static readonly Color Hub = Color.FromHex("#B9B4AA");
    private static readonly Color Frame = Color.FromHex("#1E2A3A");

    /// <summary>The icon as a square of <paramref name="size"/> pixels (16 or more).</summary>
    public static Texture2D Draw(int size)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), size, "An icon needs at least 16 pixels a side.");
        var k = size / 256f;
        var c = new Canvas(size, size, $"icon {size}");

        c.Rect(0, 0, size, size, Paint.Vertical(8 * k, 190 * k, SkyTop, SkyLow));
        c.Circle(70 * k, 66 * k, 26 * k, Sun);
        c.Rect(0, 178 * k, size, 78 * k, Grass);
        c.Rect(0, 196 * k, size, 60 * k, Asphalt);
        for (var x = 4f; x < 256f; x += 64f) c.RoundedRect(x * k, 224 * k, 36 * k, 6 * k, 3 * k, LaneMark);

        c.Ellipse(132 * k, 208 * k, 104 * k, 8 * k, Color.Black.WithAlpha(0.3f));
        // Cargo box, with a band in the cab's colour so that the two read as one truck.
        c.RoundedRect(34 * k, 84 * k, 124 * k, 92 * k, 10 * k, Box);
        c.Rect(34 * k, 146 * k, 124 * k, 12 * k, Cab);
        c.RoundedRectBorder(34 * k, 84 * k, 124 * k, 92 * k, 10 * k, 4 * k, Ink);
        // Cab with a sloping windscreen, facing right.
        Span<Vector2> cab = stackalloc Vector2[]
        {
            new(162 * k, 178 * k), new(162 * k, 102 * k), new(198 * k, 102 * k), new(226 * k, 140 * k), new(226 * k, 178 * k),
        };
        c.Polygon(cab, Cab);
        c.Rect(162 * k, 160 * k, 64 * k, 18 * k, CabShade);
        Span<Vector2> window = stackalloc Vector2[]
        {
            new(172 * k, 112 * k), new(194 * k, 112 * k), new(214 * k, 138 * k), new(172 * k, 138 * k),
        };
        c.Polygon(window, Glass);
        c.Circle(222 * k, 152 * k, 5 * k, Sun);
        c.Rect(30 * k, 172 * k, 200 * k, 10 * k, Ink);
        foreach (var wheel in new[] { 76f, 192f })
        {
            c.Circle(wheel * k, 188 * k, 23 * k, Ink);
            c.Circle(wheel * k, 188 * k, 9 * k, Hub);
        }

        Mask(c, k);
        return c.ToTexture();
    }

    // Everything above is drawn square; the tile's rounded corners and frame are cut in last.
    private static void Mask(Canvas c, float k)
    {
        var size = c.Width;
        var mask = new Canvas(size, size);
        mask.RoundedRect(6 * k, 6 * k, 244 * k, 244 * k, 46 * k, Color.White);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = c.GetPixel(x, y);
                c.SetPixel(x, y, p.WithAlpha(p.A * mask.GetPixel(x, y).A));
            }
        }
        c.RoundedRectBorder(6 * k, 6 * k, 244 * k, 244 * k, 46 * k, MathF.Max(1.5f, 6 * k), Frame);
    }

    /// <summary>
    /// Writes cargotown-48.png, cargotown-128.png and cargotown-256.png into <paramref name="folder"/>,
    /// and cargotown.ico holding all three for the Windows executable; returns their paths.
    /// </summary>
    public static List<string> WriteFiles(string folder)
    {
        var paths = new List<string>(Sizes.Length + 1);
        var images = new List<Texture2D>(Sizes.Length);
        foreach (var size in Sizes)
        {
            var path = Path.Combine(folder, $"cargotown-{size}.png");
            var image = Draw(size);
            PngWriter.Save(image, path);
            images.Add(image);
            paths.Add(path);
        }
        var ico = Path.Combine(folder, "cargotown.ico");
        IcoWriter.Save(images, ico);
        paths.Add(ico);
        return paths;
    }
}
