/*
 * Draws menu sprites with vector shapes and hands them to the resource registry as factories keyed
 * by path. Register is the entry point: it passes plain buttons through Pair, which registers two
 * closures over Button, and gives badges and pieces their own drawing methods directly. Button
 * lays down the shadow, lip and face, then calls an Icon delegate twice, once for a faint shadow
 * and once in white. Each sprite gets its own MenuPen, painted back to front, so the order of
 * calls decides what covers what. Coordinates are pixels with y growing downwards, and the only
 * shared state is the constant palette.
 */
using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Menus;

/// <summary>
/// The art of the main menu, the mode selection and the truck selection, made in code on first
/// use: buttons in their normal and pressed looks with their icons, the mode cards, the lock, the
/// coin and the price tag, the loading spinner. Labels are text objects in the scenes, never
/// painted in here. Same recipe, same pixels: nothing here reads a clock or a random source.
/// </summary>
public static class MenuArt
{
    /// <summary>
    /// Path prefixes are joined to a name with no separator added, so the trailing slash matters:
    /// MainMenu + "play" gives "2D/MainMenu/play", and its pressed look is "2D/MainMenu/play1".
    /// </summary>
    public const string MainMenu = "2D/MainMenu/";
    public const string ModeSelection = "2D/ModeSelection/";
    public const string TruckSelection = "2D/TruckSelection/";
    public const string Common = "2D/Menus/";

    private static readonly Color Orange = Color.FromHex("#FF8C1A");
    /// <summary>
    /// Besides being a button colour, this is painted over TruckIcon and EnvelopeIcon to make their
    /// windows, hubs and flap look cut out. That illusion needs those icons to sit on Teal buttons.
    /// </summary>
    private static readonly Color Teal = Color.FromHex("#18A999");
    private static readonly Color Grey = Color.FromHex("#6B7785");
    private static readonly Color Navy = Color.FromHex("#1E2A3A");
    private static readonly Color Gold = Color.FromHex("#FFC93C");
    private static readonly Color Ink = Color.FromHex("#2D3A4A");
    private static readonly Color Cab = Color.FromHex("#E94F37");

    /// <summary>
    /// Icons draw around (cx, cy) and scale every offset by size. The alpha of color also tells
    /// them which pass they are in: Button passes 0.22 for the shadow and 1 for the white icon, and
    /// icons with inner details test it against 0.5.
    /// </summary>
    internal delegate void Icon(MenuPen pen, float cx, float cy, float size, Color color);

    /// <summary>
    /// Only stores factories under their paths; no pixels are drawn by this method itself. A path
    /// has to be registered here before a scene can get its art from the registry.
    /// </summary>
    public static void Register(GameRuntime runtime)
    {
        var r = runtime.Resources;
        Pair(r, MainMenu + "play", 380, 120, Orange, PlayIcon, IconAt.Left);
        Pair(r, MainMenu + "garage", 380, 104, Teal, TruckIcon, IconAt.Left);
        Pair(r, MainMenu + "moreapps", 112, 112, Teal, GridIcon, IconAt.Centre);
        Pair(r, MainMenu + "feedback", 112, 112, Teal, EnvelopeIcon, IconAt.Centre);
        Pair(r, MainMenu + "settings", 112, 112, Teal, SettingsArt.GearIcon, IconAt.Centre);
        Pair(r, MainMenu + "yes", 210, 88, Orange, CheckIcon, IconAt.Left);
        Pair(r, MainMenu + "no", 210, 88, Teal, CrossIcon, IconAt.Left);
        r.Register(MainMenu + "logo", Logo);
        r.Register(MainMenu + "spinner", Spinner);

        Pair(r, ModeSelection + "career", 300, 300, Orange, StarIcon, IconAt.Top);
        Pair(r, ModeSelection + "free", 300, 300, Teal, WheelIcon, IconAt.Top);

        Pair(r, Common + "back", 104, 104, Grey, BackIcon, IconAt.Centre);

        // ChevronIcon takes an extra direction argument, so a lambda fixes it to fit the Icon
        // signature.
        Pair(r, TruckSelection + "left", 112, 112, Orange, (p, x, y, s, c) => ChevronIcon(p, x, y, s, c, left: true), IconAt.Centre);
        Pair(r, TruckSelection + "right", 112, 112, Orange, (p, x, y, s, c) => ChevronIcon(p, x, y, s, c, left: false), IconAt.Centre);
        Pair(r, TruckSelection + "select", 280, 104, Orange, PlayIcon, IconAt.Left);
        Pair(r, TruckSelection + "ok", 210, 88, Orange, CheckIcon, IconAt.Left);
        r.Register(TruckSelection + "lock", LockBadge);
        r.Register(TruckSelection + "coin", Coin);
        r.Register(TruckSelection + "tag", Tag);
    }

    /// <summary>
    /// Chooses the icon's size and place in Button: Left leaves the rest of a wide button free for
    /// a label, Top leaves the lower part of a card free, and Centre fills a button that has no
    /// label. Centre on a square canvas also selects the fully rounded shape.
    /// </summary>
    private enum IconAt { Left, Centre, Top }

    // A button's two looks: "name" and, pressed, "name1".
    private static void Pair(ResourceRegistry r, string path, int w, int h, Color colour, Icon icon, IconAt at)
    {
        // The arguments are captured, so both looks share size, colour and icon and differ only in
        // the pressed flag and the name given to the pen.
        r.Register(path, () => Button(path, w, h, colour, icon, at, pressed: false));
        r.Register(path + "1", () => Button(path + "1", w, h, colour, icon, at, pressed: true));
    }

    // ---- buttons ------------------------------------------------------------------------------

    /// <summary>
    /// A rounded face on a darker lip, with a soft shadow and a little gloss, and its icon in white.
    /// Pressed, the face is darker and a touch smaller, and sits down on its lip.
    /// </summary>
    private static Sprite Button(string name, int w, int h, Color colour, Icon icon, IconAt at, bool pressed)
    {
        const float margin = 8f, lip = 6f;
        var pen = new MenuPen(w, h, name);
        // A square canvas alone is not enough: the 300 by 300 mode cards use Top and so keep card
        // corners.
        var round = w == h && at == IconAt.Centre;
        var inset = pressed ? 3f : 0f;
        var fx = margin + inset;
        var fw = w - 2f * margin - 2f * inset;
        // The height gives up both margins and the lip, so the lip, drawn 6 lower at the same
        // size, still ends at the margin. For h = 120 unpressed, fh is 98: the face covers y 8 to
        // 106 and the lip 14 to 112.
        var fh = h - 2f * margin - lip - inset;
        // Pressed, the face drops by 0.7 of the lip plus the inset, to y = 15.2. With h = 120, fh
        // is then 95 and the face ends at 110.2, just below the lip's own end at 109, so the lip
        // is almost wholly covered.
        var fy = margin + (pressed ? lip * 0.7f + inset : 0f);
        // Corners follow the height up to a cap of 30: fh = 66 gives about 21, while fh = 98 would
        // give 31.4 and is held at 30.
        var radius = round ? fh / 2f : MathF.Min(30f, fh * 0.32f);
        var face = pressed ? colour * 0.8f : colour;

        // Back to front: shadow, lip, face, gloss, rim. The gradient takes canvas coordinates, so
        // its range must stay the same fy to fy + fh as the face it fills.
        pen.Shadow(fx, margin + lip + 3f, fw, fh, radius, 6f, new Color(0f, 0f, 0f, pressed ? 0.18f : 0.32f))
            .RoundedRect(fx, margin + lip, fw, fh, radius, colour * 0.6f)
            .RoundedRect(fx, fy, fw, fh, radius, MenuPen.Vertical(fy, fy + fh, Color.Lerp(face, Color.White, 0.22f), face))
            .RoundedRect(fx + 6f, fy + 4f, fw - 12f, fh * 0.42f, MathF.Max(0f, radius - 4f), Color.White.WithAlpha(pressed ? 0.06f : 0.12f))
            .Border(fx, fy, fw, fh, radius, 2f, Color.White.WithAlpha(pressed ? 0.12f : 0.25f));

        // Icon positions derive from the face rectangle, not the canvas, so the icon sinks with a
        // pressed face. For a 380 by 120 button cy goes from 57 to 62.7.
        float cx, cy, size;
        switch (at)
        {
            case IconAt.Left:
                // With fh = 98 the icon is about 55 across and centred near x = 69, close to the
                // left end.
                size = fh * 0.56f;
                cx = fx + fh * 0.62f;
                cy = fy + fh / 2f;
                break;
            case IconAt.Top:
                size = fw * 0.42f;
                cx = fx + fw / 2f;
                cy = fy + fh * 0.38f;
                break;
            default:
                size = fh * 0.52f;
                cx = fx + fw / 2f;
                cy = fy + fh / 2f;
                break;
        }
        // The dark copy, 2.5 lower, must come first so that the white icon covers all but its
        // lower edge. Its low alpha makes icons skip their Teal details, which would otherwise
        // show in the shadow.
        icon(pen, cx, cy + 2.5f, size, new Color(0f, 0f, 0f, 0.22f));
        icon(pen, cx, cy, size, Color.White);
        return pen.ToSprite();
    }

    // ---- icons (centre, overall size, colour) --------------------------------------------------

    private static void PlayIcon(MenuPen p, float cx, float cy, float s, Color c) =>
        p.Polygon(c, new Vector2(cx - 0.3f * s, cy - 0.42f * s), new Vector2(cx + 0.45f * s, cy), new Vector2(cx - 0.3f * s, cy + 0.42f * s));

    private static void TruckIcon(MenuPen p, float cx, float cy, float s, Color c)
    {
        // Offsets are in half sizes, so the truck spans 1.05u each side of cx. Box and cab share
        // the lower edge cy + 0.33u and leave a gap of 0.08u between them.
        var u = s / 2f;
        // Cargo box, cab with its window, then the wheels.
        p.RoundedRect(cx - 1.05f * u, cy - 0.62f * u, 1.25f * u, 0.95f * u, 0.12f * u, c);
        p.Polygon(c,
            new Vector2(cx + 0.28f * u, cy - 0.3f * u), new Vector2(cx + 0.72f * u, cy - 0.3f * u),
            new Vector2(cx + 1.05f * u, cy + 0.02f * u), new Vector2(cx + 1.05f * u, cy + 0.33f * u),
            new Vector2(cx + 0.28f * u, cy + 0.33f * u));
        // The window goes over the cab and the hubs below go over the wheels, so both must follow
        // those shapes, and only in the white pass.
        if (c.A > 0.5f) p.Polygon(Teal, new Vector2(cx + 0.42f * u, cy - 0.18f * u), new Vector2(cx + 0.66f * u, cy - 0.18f * u), new Vector2(cx + 0.86f * u, cy + 0.02f * u), new Vector2(cx + 0.42f * u, cy + 0.02f * u));
        p.Circle(cx - 0.6f * u, cy + 0.42f * u, 0.24f * u, c).Circle(cx + 0.62f * u, cy + 0.42f * u, 0.24f * u, c);
        if (c.A > 0.5f) p.Circle(cx - 0.6f * u, cy + 0.42f * u, 0.1f * u, Teal).Circle(cx + 0.62f * u, cy + 0.42f * u, 0.1f * u, Teal);
    }

    private static void GridIcon(MenuPen p, float cx, float cy, float s, Color c)
    {
        // Two squares and a gap make 0.9 of the size: for s = 100, squares of 40 with a gap of 10
        // run from 45 left of the centre to 45 right of it.
        var q = s * 0.4f;
        var gap = s * 0.1f;
        for (var i = 0; i < 2; i++)
        for (var j = 0; j < 2; j++)
        {
            p.RoundedRect(cx - q - gap / 2f + i * (q + gap), cy - q - gap / 2f + j * (q + gap), q, q, q * 0.25f, c);
        }
    }

    private static void EnvelopeIcon(MenuPen p, float cx, float cy, float s, Color c)
    {
        var w = s * 0.95f;
        var h = s * 0.66f;
        float x = cx - w / 2f, y = cy - h / 2f;
        p.RoundedRect(x, y, w, h, s * 0.08f, c);
        // In the shadow pass the plain body is enough; a Teal flap there would be drawn at full
        // strength.
        if (c.A < 0.5f) return;
        // The flap: a V in the button's colour.
        p.Line(x + s * 0.1f, y + s * 0.1f, cx, cy + s * 0.06f, s * 0.07f, Teal)
         .Line(cx, cy + s * 0.06f, x + w - s * 0.1f, y + s * 0.1f, s * 0.07f, Teal);
    }

    /// <summary>
    /// Both strokes share the point (cx - 0.1s, cy + 0.28s); move it in both or the tick comes
    /// apart.
    /// </summary>
    private static void CheckIcon(MenuPen p, float cx, float cy, float s, Color c) =>
        p.Line(cx - 0.36f * s, cy + 0.02f * s, cx - 0.1f * s, cy + 0.28f * s, 0.17f * s, c)
         .Line(cx - 0.1f * s, cy + 0.28f * s, cx + 0.4f * s, cy - 0.26f * s, 0.17f * s, c);

    private static void CrossIcon(MenuPen p, float cx, float cy, float s, Color c) =>
        p.Line(cx - 0.3f * s, cy - 0.3f * s, cx + 0.3f * s, cy + 0.3f * s, 0.17f * s, c)
         .Line(cx - 0.3f * s, cy + 0.3f * s, cx + 0.3f * s, cy - 0.3f * s, 0.17f * s, c);

    private static void ChevronIcon(MenuPen p, float cx, float cy, float s, Color c, bool left)
    {
        // k mirrors the x offsets. With left true the tip is at cx - 0.2s and the open ends at cx
        // + 0.16s; with k = -1 these swap sides.
        var k = left ? 1f : -1f;
        p.Line(cx + 0.16f * s * k, cy - 0.36f * s, cx - 0.2f * s * k, cy, 0.2f * s, c)
         .Line(cx - 0.2f * s * k, cy, cx + 0.16f * s * k, cy + 0.36f * s, 0.2f * s, c);
    }

    private static void BackIcon(MenuPen p, float cx, float cy, float s, Color c) =>
        p.Line(cx - 0.36f * s, cy, cx + 0.38f * s, cy, 0.16f * s, c)
         .Line(cx - 0.36f * s, cy, cx - 0.04f * s, cy - 0.32f * s, 0.16f * s, c)
         .Line(cx - 0.36f * s, cy, cx - 0.04f * s, cy + 0.32f * s, 0.16f * s, c);

    private static void StarIcon(MenuPen p, float cx, float cy, float s, Color c)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Even points are the tips and odd ones the notches, 36 degrees apart, starting
            // straight up because y grows downwards.
            var r = (i % 2 == 0 ? 0.5f : 0.22f) * s;
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            // The lower tips reach only about 0.405s down against 0.5s up, so the star is shifted
            // by 0.04s, which leaves roughly 0.46s above and 0.445s below the centre.
            points[i] = new Vector2(cx + r * MathF.Cos(a), cy + 0.04f * s + r * MathF.Sin(a));
        }
        p.Polygon(c, points);
    }

    private static void WheelIcon(MenuPen p, float cx, float cy, float s, Color c)
    {
        var r = s * 0.48f;
        // The rim's inner edge is at 0.74r, and the crossbar and lower spoke reach 0.8r and 0.82r,
        // so they run into the rim and leave no gap.
        p.Ring(cx, cy, r, r * 0.74f, c)
         .Circle(cx, cy, r * 0.26f, c)
         .Line(cx - r * 0.8f, cy - r * 0.05f, cx + r * 0.8f, cy - r * 0.05f, r * 0.2f, c)
         .Line(cx, cy, cx, cy + r * 0.82f, r * 0.2f, c);
    }

    // ---- badges and pieces -------------------------------------------------------------------

    /// <summary>The title's badge: a little orange-cabbed van on a navy disc.</summary>
    internal static Sprite Logo()
    {
        var pen = new MenuPen(120, 120, "menu logo");
        // The shadow is a square of 96 with radius 48, which makes it a circle like the disc, 3
        // pixels lower.
        pen.Shadow(12, 15, 96, 96, 48, 6, new Color(0, 0, 0, 0.3f))
           .Circle(60, 60, 48, Color.FromHex("#F6AE2D"))
           .Ring(60, 60, 48, 43, Color.White.WithAlpha(0.55f));
        // Box van in profile: box, cab, window, wheels.
        pen.RoundedRect(24, 40, 46, 34, 4, Color.White)
           .Polygon(Cab, new Vector2(70, 48), new Vector2(86, 48), new Vector2(98, 62), new Vector2(98, 76), new Vector2(70, 76))
           .Polygon(Color.FromHex("#CDEBFA"), new Vector2(75, 53), new Vector2(84, 53), new Vector2(92, 63), new Vector2(75, 63))
           .RoundedRect(22, 72, 78, 8, 3, Ink)
           .Circle(40, 82, 9, Ink).Circle(40, 82, 4, Color.FromHex("#C9CCD1"))
           .Circle(84, 82, 9, Ink).Circle(84, 82, 4, Color.FromHex("#C9CCD1"));
        return pen.ToSprite();
    }

    /// <summary>Eight dots round a circle, fading: spun by the loading overlay.</summary>
    internal static Sprite Spinner()
    {
        var pen = new MenuPen(96, 96, "menu spinner");
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            // Dividing by 7 rather than 8 makes the last dot reach full alpha: alpha runs from
            // 0.25 to 1 and the radius from 6 to 9. The largest dot ends 43 from the centre,
            // inside the 48 available.
            var alpha = 0.25f + 0.75f * (i / 7f);
            pen.Circle(48 + 34 * MathF.Cos(a), 48 + 34 * MathF.Sin(a), 6f + 3f * (i / 7f), Color.White.WithAlpha(alpha));
        }
        return pen.ToSprite();
    }

    /// <summary>The lock over a locked truck: a padlock on a navy disc with a gold rim.</summary>
    internal static Sprite LockBadge()
    {
        var pen = new MenuPen(170, 170, "truck lock");
        // The shackle is a full ring whose lower half disappears under the body drawn after it.
        // The two small square-cornered pieces match the ring's thickness, x 59 to 69 and 101 to
        // 111, and carry its sides straight down into the body. The keyhole comes last, on top.
        pen.Shadow(17, 21, 136, 136, 68, 8, new Color(0, 0, 0, 0.35f))
           .Circle(85, 85, 68, Navy.WithAlpha(0.92f))
           .Ring(85, 85, 68, 62, Gold)
           .Ring(85, 66, 26, 16, Color.White)
           .RoundedRect(51, 70, 68, 54, 10, Color.White)
           .RoundedRect(59, 66, 10, 8, 0, Color.White)
           .RoundedRect(101, 66, 10, 8, 0, Color.White)
           .Circle(85, 91, 8, Navy)
           .RoundedRect(81, 94, 8, 18, 3, Navy);
        return pen.ToSprite();
    }

    /// <summary>A gold coin with a star, for the earnings counter.</summary>
    internal static Sprite Coin()
    {
        var pen = new MenuPen(64, 64, "coin");
        // The darker disc, 3 pixels lower, shows below the gold one as the coin's edge.
        pen.Circle(32, 34, 26, Color.FromHex("#C98A12"))
           .Circle(32, 31, 26, Gold)
           .Ring(32, 31, 26, 21, Color.FromHex("#E8A91E"));
        // StarIcon's own shift of 0.04 times 30 lowers the star by 1.2, so asking for y = 30 puts
        // it near the coin's centre at 31.
        StarIcon(pen, 32, 30, 30, Color.FromHex("#FFF1B8"));
        return pen.ToSprite();
    }

    /// <summary>A white pill for a price tag; the scene tints it.</summary>
    internal static Sprite Tag()
    {
        var pen = new MenuPen(210, 64, "price tag");
        // Radius 25 is half the height of 50, which gives the round ends. The gradient's 6 to 56
        // is the pill's own vertical range and must move with it.
        pen.Shadow(6, 9, 198, 50, 25, 5, new Color(0, 0, 0, 0.3f))
           .RoundedRect(6, 6, 198, 50, 25, MenuPen.Vertical(6, 56, Color.White, Color.FromHex("#D8DEE6")))
           .Circle(30, 31, 7, Color.FromHex("#1E2A3A").WithAlpha(0.35f));
        return pen.ToSprite();
    }
}
