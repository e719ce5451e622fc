/*
 * Paints the house ads' pictures and the waiting ring on a Canvas, and pairs the pictures with
 * their ad texts. GameBoot.Install calls Register, which files the drawing methods under resource
 * names; AdsManagerWrapper calls AddHouseAds, whose ads carry only those names, so the constants
 * are what join the two. Career, FreeDriving and Garage compose their scenes from the shared
 * pieces Street, Skyline, TreeAt and Truck, then turn the canvas into a texture. Painting runs
 * from back to front, so the order of calls decides what covers what. Y grows downward, and a
 * piece's ground is the y its feet stand on.
 */
using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Ads;

/// <summary>
/// The pictures of our house ads and of the start screen, drawn in code the first time each is
/// asked for, and the house ads themselves: one for each way to play.
/// </summary>
public static class AdArt
{
    public const string CareerPicture = "2D/Ads/career";
    public const string FreeDrivingPicture = "2D/Ads/free-driving";
    public const string GaragePicture = "2D/Ads/garage";
    public const string Spinner = "2D/Start/spinner";

    /// <summary>
    /// Only the full-width fills and loops follow these two sizes. The trucks, trees, doors and
    /// stopwatch sit at fixed pixel positions chosen for 480 by 300, so a new size means placing
    /// them again.
    /// </summary>
    private const int PictureWidth = 480;
    private const int PictureHeight = 300;

    private static readonly Color SkyTop = Color.FromHex("#7FB8E0");
    private static readonly Color SkyLow = Color.FromHex("#DCEEF7");
    private static readonly Color Asphalt = Color.FromHex("#3B4048");
    private static readonly Color LaneMark = Color.FromHex("#F4F1E8");
    private static readonly Color Pavement = Color.FromHex("#B9B4AA");
    private static readonly Color Grass = Color.FromHex("#6DAE4F");
    private static readonly Color Tree = Color.FromHex("#3F8A3A");
    private static readonly Color Trunk = Color.FromHex("#7A5230");
    private static readonly Color Window = Color.FromHex("#2D3A4A");
    private static readonly Color LitWindow = Color.FromHex("#FFE08A");
    private static readonly Color Tyre = Color.FromHex("#23262B");
    private static readonly Color Hub = Color.FromHex("#C9CCD1");
    /// <summary>
    /// Skyline picks from these by remainder of the array's length, so adding, removing or
    /// reordering entries recolours the buildings in both street scenes.
    /// </summary>
    private static readonly Color[] Buildings =
    {
        Color.FromHex("#E8C39E"), Color.FromHex("#D9A5A0"), Color.FromHex("#A7C4D9"),
        Color.FromHex("#C9D6A3"), Color.FromHex("#E6DCC8"), Color.FromHex("#B8A9C9"),
    };

    public static void Register(GameRuntime runtime)
    {
        // The methods are handed over uncalled, so nothing is painted here. A name has to be
        // registered before something asks for it, which is why this runs while the runtime is
        // being installed.
        var r = runtime.Resources;
        r.Register(CareerPicture, Career);
        r.Register(FreeDrivingPicture, FreeDriving);
        r.Register(GaragePicture, Garage);
        r.Register(Spinner, SpinnerSprite);
    }

    /// <summary>Gives the service the game's house ads: the career, free driving and the garage.</summary>
    public static void AddHouseAds(LocalAdService service)
    {
        // Nothing here looks for ads already present, so a second call would list the three twice.
        // The facade calls it only when the list is empty.
        service.HouseAds.Add(new HouseAd
        {
            Headline = "Ten deliveries. One clock.",
            Body = "Career mode sends you across CargoTown with the clock ticking. Deliver on time to unlock the next route.",
            CallToAction = "Play career",
            Accent = Color.FromHex("#FF8C1A"),
            Picture = CareerPicture,
        });
        service.HouseAds.Add(new HouseAd
        {
            Headline = "Free driving",
            Body = "No clock, no cargo: just the open city, the overpasses and your truck.",
            CallToAction = "Drive free",
            Accent = Color.FromHex("#18A999"),
            Picture = FreeDrivingPicture,
        });
        service.HouseAds.Add(new HouseAd
        {
            Headline = "Four trucks in the garage",
            Body = "The box van, the tanker, the flatbed and the long van are all yours from the start: pick one and drive it.",
            CallToAction = "Pick a truck",
            Accent = Color.FromHex("#2E86AB"),
            Picture = GaragePicture,
        });
    }

    // ---- the pictures ----

    internal static Texture2D Career()
    {
        // The name repeats the text of CareerPicture by hand, so changing the constant does not
        // change it here.
        var c = Street("2D/Ads/career", seed: 3);
        Truck(c, 150f, 236f, 1.15f, Color.FromHex("#E94F37"), Color.FromHex("#F6B3A8"));
        // A stopwatch over the truck: the clock is what career is about.
        const float cx = 392f, cy = 70f;
        // The shadow goes first, 3 pixels lower, so that only its lower rim shows under the white
        // face. The centre dot comes last to cover the joint of the two hands.
        c.Circle(cx, cy + 3f, 42f, new Color(0f, 0f, 0f, 0.25f));
        c.Circle(cx, cy, 42f, Color.White).Ring(cx, cy, 42f, 36f, Color.FromHex("#FF8C1A"));
        c.Rect(cx - 7f, cy - 56f, 14f, 10f, Color.FromHex("#FF8C1A"));
        c.Line(cx, cy, cx, cy - 26f, 5f, Window).Line(cx, cy, cx + 18f, cy + 8f, 5f, Window);
        c.Circle(cx, cy, 5f, Color.FromHex("#E94F37"));
        return c.ToTexture();
    }

    internal static Texture2D FreeDriving()
    {
        var c = new Canvas(PictureWidth, PictureHeight, "2D/Ads/free-driving");
        c.VerticalGradient(0, 0, PictureWidth, PictureHeight, SkyTop, SkyLow);
        // Rolling hills, then a road that winds away toward the skyline.
        c.Ellipse(110f, 250f, 220f, 90f, Color.FromHex("#7DBB5C")).Ellipse(390f, 260f, 200f, 80f, Grass);
        Skyline(c, 150f, seed: 11, scale: 0.55f);
        c.Rect(0, 200f, PictureWidth, 100f, Grass);
        // The corners go round the outline: bottom left, bottom right, top right, top left.
        // Swapping two neighbours would make the edges cross. The road narrows from 480 pixels to
        // 40, and its middle moves from x 240 to 280, which the lane line below follows.
        Span<Vector2> road = stackalloc Vector2[] { new(0, 300), new(PictureWidth, 300), new(300, 205), new(260, 205) };
        c.Polygon(road, Asphalt);
        c.Line(240f, 300f, 280f, 208f, 3f, LaneMark);
        // The remainder of i by 2 sets every second tree a few pixels lower, so the row does not
        // look ruled.
        for (var i = 0; i < 5; i++) TreeAt(c, 30f + i * 22f, 214f + (i % 2) * 6f, 0.7f);
        for (var i = 0; i < 4; i++) TreeAt(c, 360f + i * 28f, 218f + (i % 2) * 5f, 0.8f);
        Truck(c, 120f, 282f, 0.95f, Color.FromHex("#4CAF50"), Color.FromHex("#B9DFA8"));
        return c.ToTexture();
    }

    internal static Texture2D Garage()
    {
        var c = new Canvas(PictureWidth, PictureHeight, "2D/Ads/garage");
        c.VerticalGradient(0, 0, PictureWidth, PictureHeight, Color.FromHex("#2A3B52"), Color.FromHex("#1E2A3A"));
        // The garage: a back wall with roller doors and a floor with bay lines.
        c.Rect(0, 40f, PictureWidth, 170f, Color.FromHex("#3E5573"));
        for (var i = 0; i < 3; i++)
        {
            // Doors, bay lines and trucks share one step of 153 pixels: doors start at 20, 173 and
            // 326, trucks stand at 84, 237 and 390. Change the step in all three places together.
            var x = 20f + i * 153f;
            c.Rect(x, 60f, 133f, 150f, Color.FromHex("#54708F"));
            for (var s = 0; s < 9; s++) c.Rect(x + 4f, 66f + s * 16f, 125f, 3f, Color.FromHex("#46607D"));
        }
        c.Rect(0, 210f, PictureWidth, 90f, Color.FromHex("#5B6470"));
        // Three bays need four lines, hence one more turn than the door loop.
        for (var i = 0; i < 4; i++) c.Rect(12f + i * 153f, 214f, 6f, 86f, Color.FromHex("#F2A81D"));
        // One truck before each door, each within its own bay.
        Truck(c, 84f, 262f, 0.52f, Color.FromHex("#2E86AB"), Color.FromHex("#A9D3E6"));
        Truck(c, 237f, 262f, 0.52f, Color.FromHex("#F6AE2D"), Color.FromHex("#FBDCA0"));
        Truck(c, 390f, 262f, 0.52f, Color.FromHex("#E94F37"), Color.FromHex("#F6B3A8"));
        return c.ToTexture();
    }

    /// <summary>A ring with a bright arc: turned by the start screen while it waits.</summary>
    internal static Sprite SpinnerSprite()
    {
        const int size = 128;
        var c = new Canvas(size, size, Spinner);
        c.Ring(64f, 64f, 54f, 40f, new Color(1f, 1f, 1f, 0.22f));
        // The arc: a quarter and a bit of the ring, brightening toward its head.
        for (var i = 0; i <= 24; i++)
        {
            // Starts at the top of the ring and sweeps 0.55 of pi, about 99 degrees, clockwise
            // because y grows downward. The 25 dots lie about 3.4 pixels apart, close enough to
            // merge into one band.
            var a = -MathF.PI / 2f + i * (MathF.PI * 0.55f / 24f);
            // Radius 47 is the middle of the ring's 40 to 54, and a dot radius of 7 is half its
            // thickness, so the arc fills the ring exactly.
            var p = new Vector2(64f + MathF.Cos(a) * 47f, 64f + MathF.Sin(a) * 47f);
            c.Circle(p.X, p.Y, 7f, Color.FromHex("#FF8C1A").WithAlpha(0.35f + 0.65f * i / 24f));
        }
        return new Sprite(c.ToTexture(), 100f, null, Spinner);
    }

    // ---- pieces ----

    private static Canvas Street(string name, int seed)
    {
        var c = new Canvas(PictureWidth, PictureHeight, name);
        c.VerticalGradient(0, 0, PictureWidth, PictureHeight, SkyTop, SkyLow);
        // The buildings reach down to 205 while the pavement starts at 200, so the pavement must
        // be painted afterwards to hide their feet.
        Skyline(c, 205f, seed, scale: 1f);
        c.Rect(0, 200f, PictureWidth, 18f, Pavement);
        c.Rect(0, 218f, PictureWidth, 82f, Asphalt);
        for (var x = 10f; x < PictureWidth; x += 60f) c.Rect(x, 256f, 32f, 4f, LaneMark);
        c.Rect(0, 296f, PictureWidth, 4f, Pavement);
        // The canvas is returned unfinished: the caller paints its foreground and then makes the
        // texture.
        return c;
    }

    /// <summary>A row of pastel buildings with windows, their feet on <paramref name="ground"/>.</summary>
    private static void Skyline(Canvas c, float ground, int seed, float scale)
    {
        // Starts left of the picture so that no gap shows at the edge. The scale must be above
        // zero, or x would never advance and the loop would not end.
        var x = -10f;
        var k = seed;
        while (x < PictureWidth)
        {
            // A small number generator instead of Random: the same seed gives the same street on
            // each run. It relies on int multiplication wrapping on overflow.
            k = k * 1103515245 + 12345;
            // The mask keeps 15 bits, so pick is 0 to 32767 even when k is negative, and the array
            // index below stays in range. Seed 3 gives 21275: a building 85 wide and 161 high at
            // scale 1, in colour 3.
            var pick = (k >> 8) & 0x7fff;
            var w = (50f + pick % 40) * scale;
            var h = (70f + (pick / 40) % 110) * scale;
            var colour = Buildings[(pick / 7) % Buildings.Length];
            c.Rect(x, ground - h, w, h, colour);
            c.Rect(x, ground - h, w, 5f * scale, colour * 0.85f);
            for (var wy = ground - h + 12f * scale; wy < ground - 16f * scale; wy += 18f * scale)
            {
                for (var wx = x + 8f * scale; wx < x + w - 12f * scale; wx += 16f * scale)
                {
                    // Light depends on the window's position, not on k, so altering this rule
                    // leaves the buildings as they are. With seed 3, the first building's top row
                    // gives 717, 829, 941, 1053 and 1165; only the last divides by 5, so only the
                    // fifth window is lit.
                    var lit = ((int)(wx * 7 + wy * 13 + seed) % 5) == 0;
                    c.Rect(wx, wy, 8f * scale, 10f * scale, lit ? LitWindow : Window);
                }
            }
            x += w + 4f * scale;
        }
    }

    private static void TreeAt(Canvas c, float x, float ground, float scale)
    {
        c.Rect(x - 2f * scale, ground - 16f * scale, 4f * scale, 16f * scale, Trunk);
        // The crown reaches down to 11 units above the ground and the trunk up to 16, so they
        // overlap and no gap opens at any scale.
        c.Circle(x, ground - 24f * scale, 13f * scale, Tree);
        c.Circle(x - 5f * scale, ground - 28f * scale, 6f * scale, Tree * 1.15f);
    }

    /// <summary>A box van seen from the side, facing right, its wheels standing on <paramref name="ground"/>.</summary>
    private static void Truck(Canvas c, float x, float ground, float s, Color cab, Color box)
    {
        // Measurements are in the truck's own units and scaled here. It reaches 128 units left of
        // x, 136 right and 154 above the ground, so at 0.52 it is about 137 pixels wide and 80
        // high.
        float P(float v) => v * s;
        var wheelR = P(22f);
        // The axle sits one wheel radius above the ground, so the tyres touch it at any scale. The
        // body is measured from the axle and moves with it.
        var axleY = ground - wheelR;
        // Shadow, chassis, cargo box, cab with its window, bumper and lamp.
        c.Ellipse(x + P(10f), ground + P(2f), P(150f), P(8f), new Color(0f, 0f, 0f, 0.25f));
        c.Rect(x - P(120f), axleY - P(16f), P(250f), P(14f), Color.FromHex("#2B2F36"));
        c.RoundedRect(x - P(128f), axleY - P(132f), P(168f), P(118f), P(6f), box);
        c.Rect(x - P(128f), axleY - P(132f), P(168f), P(10f), cab);
        c.Rect(x - P(128f), axleY - P(26f), P(168f), P(8f), cab);
        c.RoundedRect(x + P(46f), axleY - P(98f), P(84f), P(86f), P(12f), cab);
        c.RoundedRect(x + P(80f), axleY - P(88f), P(42f), P(34f), P(6f), Window);
        c.Rect(x + P(60f), axleY - P(86f), P(14f), P(60f), cab * 0.8f);
        c.Rect(x + P(118f), axleY - P(28f), P(18f), P(12f), Color.FromHex("#8C8C8C"));
        c.Rect(x + P(122f), axleY - P(48f), P(10f), P(10f), Color.FromHex("#FFF4D0"));
        // Two rear wheels and one front. The rear pair is 44 units apart, twice the radius, so the
        // tyres just touch. They are painted last to stand in front of the chassis.
        foreach (var wx in new[] { x - P(84f), x - P(40f), x + P(92f) })
        {
            c.Circle(wx, axleY, wheelR, Tyre);
            c.Circle(wx, axleY, wheelR * 0.5f, Hub);
            c.Circle(wx, axleY, wheelR * 0.18f, Tyre);
        }
    }
}
