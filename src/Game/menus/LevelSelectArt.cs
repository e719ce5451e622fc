using System.Globalization;
using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Menus;

/// <summary>
/// The level selection's art, made in code on first use: the sunny backdrop both of our menu
/// screens stand on, the ten level tiles in their normal and selected looks, the lock badge, the
/// previews, the paging, back and drive buttons, the padlock of the lock dialog and the loading
/// spinner. Labels and numbers are text objects in the scene, never painted in here.
/// Every generator is deterministic: same recipe, same pixels.
/// </summary>
public static class LevelSelectArt
{
    public const string Root = "2D/LevelSelection/";
    public const string Background = Root + "background";
    public const string Lock = Root + "lock";
    public const string LockBig = Root + "lock-big";
    public const string ArrowLeft = Root + "arrow-left";
    public const string ArrowRight = Root + "arrow-right";
    public const string Back = Root + "back";
    public const string Drive = Root + "drive";
    public const string Frame = Root + "frame";
    public const string Spinner = Root + "spinner";
    public const string Track = Root + "track";

    /// <summary>A won level's row of stars, "stars1" to "stars3": that many gold, the rest empty.</summary>
    public const string StarsPrefix = Root + "stars";

    /// <summary>Level tiles are this many pixels square (100 pixels a unit).</summary>
    public const int TileSize = 120;
    private const int TileMargin = 8;

    internal static readonly Color Navy = Color.FromHex("#1E2A3A");
    internal static readonly Color Orange = Color.FromHex("#FF8C1A");
    internal static readonly Color Teal = Color.FromHex("#18A999");
    internal static readonly Color Grey = Color.FromHex("#6B7785");
    internal static readonly Color Gold = Color.FromHex("#FFD34D");
    internal static readonly Color Ink = Color.FromHex("#2D3A4A");

    // One cab colour per tile of a page, so the two pages read as one set.
    private static readonly Color[] TileColours =
    {
        Color.FromHex("#4CAF50"), Color.FromHex("#18A999"), Color.FromHex("#2E86AB"),
        Color.FromHex("#F2A81D"), Color.FromHex("#E94F37"),
    };

    public static void Register(GameRuntime runtime)
    {
        var r = runtime.Resources;
        // The previews read the career scene's town and routes once, on the first preview asked for.
        var career = new LevelSelectionCareerSource(runtime.Log);

        r.Register(Background, BackdropSprite);
        for (var level = 1; level <= Shell.SceneNames.LastCareerLevel; level++)
        {
            var n = level;
            var digits = n.ToString(CultureInfo.InvariantCulture);
            r.Register(LevelSelectionScript.LevelSpritePrefix + digits, () => LevelTile(n, selected: false));
            r.Register(LevelSelectionScript.LevelSpritePrefix + "0" + digits, () => LevelTile(n, selected: true));
            r.Register(LevelSelectionScript.PreviewPrefix + digits, () => LevelSelectionPreview.Draw(n, career));
        }
        r.Register(Lock, LockBadge);
        r.Register(LockBig, BigPadlock);
        r.Register(ArrowLeft, () => PagingArrow(left: true));
        r.Register(ArrowRight, () => PagingArrow(left: false));
        r.Register(Back, BackButton);
        r.Register(Drive, DriveButton);
        r.Register(Frame, PreviewFrame);
        r.Register(Spinner, SpinnerSprite);
        r.Register(Track, TileTrack);
        for (var stars = 1; stars <= Shell.LevelRecord.MaxStars; stars++)
        {
            var n = stars;
            r.Register(StarsPrefix + n.ToString(CultureInfo.InvariantCulture), () => StarRow(n));
        }
        // The result screen stands on the same backdrop and shares these shapes.
        ResultArt.Register(runtime);
    }

    // ---- the backdrop ---------------------------------------------------------------------------

    /// <summary>
    /// Wide enough for 3:1 at the design height (19.2 × 6.4 units): a 21:9 window less its
    /// banner's strip leaves the cameras a view of about 2.7:1.
    /// </summary>
    public const int BackdropWidth = 1920;
    public const int BackdropHeight = 640;

    internal static Sprite BackdropSprite() => ToSprite(Backdrop("menu backdrop"));

    /// <summary>
    /// A sunny town: sky from deep to pale blue, a soft sun, clouds, a pale far skyline, pastel
    /// houses with windows along a pavement, and a street with lane marks along the bottom.
    /// </summary>
    internal static Canvas Backdrop(string name)
    {
        const int w = BackdropWidth, h = BackdropHeight;
        var c = new Canvas(w, h, name);
        c.VerticalGradient(0, 0, w, 470, Color.FromHex("#3F93D6"), Color.FromHex("#CDEBFA"));
        c.Rect(0, 470, w, h - 470, Color.FromHex("#CDEBFA"));
        c.RadialGradient(1410, 120, 150, Color.FromHex("#FFF6C9").WithAlpha(0.9f), Color.FromHex("#FFF6C9").WithAlpha(0f));
        c.Circle(1410, 120, 46, Color.FromHex("#FFF3B0"));
        var rng = new Lcg(20251);
        for (var i = 0; i < 9; i++) Cloud(c, 90 + i * 215 + rng.Next(-40, 40), 70 + rng.Next(0, 150), 0.7f + rng.Next(0, 50) / 100f);

        // Far skyline, pale with haze.
        var far = Color.FromHex("#A9CFE6");
        for (var x = -20; x < w;)
        {
            var bw = rng.Next(50, 110);
            var bh = rng.Next(70, 190);
            c.RoundedRect(x, 500 - bh, bw, bh + 20, 6, far);
            if (rng.Next(0, 4) == 0) c.Rect(x + bw * 0.45f, 500 - bh - 26, 6, 28, far);
            x += bw + rng.Next(4, 18);
        }

        // Near houses on the pavement.
        string[] pastel = { "#E8C39E", "#D9A5A0", "#A7C4D9", "#C9D6A3", "#E6DCC8", "#B8A9C9" };
        var window = Color.FromHex("#2D3A4A");
        var lit = Color.FromHex("#FFE08A");
        for (var x = -10; x < w;)
        {
            var bw = rng.Next(80, 150);
            var bh = rng.Next(60, 150);
            var top = 540 - bh;
            var colour = Color.FromHex(pastel[rng.Next(0, pastel.Length)]);
            c.Rect(x, top, bw, bh, colour);
            c.Rect(x, top, bw, 8, colour * 0.85f);
            if (rng.Next(0, 3) == 0)
            {
                // A pitched roof.
                c.Polygon(new Vector2[] { new(x - 6, top), new(x + bw * 0.5f, top - 34), new(x + bw + 6, top) }, Color.FromHex("#B5654A"));
            }
            for (var wy = top + 20; wy < 520; wy += 30)
            {
                for (var wx = x + 14; wx < x + bw - 22; wx += 28)
                {
                    c.RoundedRect(wx, wy, 14, 16, 3, rng.Next(0, 5) == 0 ? lit : window.WithAlpha(0.85f));
                }
            }
            x += bw + rng.Next(6, 26);
        }
        // Trees between some houses.
        for (var i = 0; i < 12; i++)
        {
            var tx = 60 + i * 128 + rng.Next(-30, 30);
            c.Rect(tx - 4, 505, 8, 36, Color.FromHex("#7A5230"));
            c.Circle(tx, 492, 24, Color.FromHex("#3F8A3A"));
            c.Circle(tx - 8, 486, 14, Color.FromHex("#4F9A42"));
        }

        // Pavement, kerb, street and its lane marks.
        c.Rect(0, 540, w, 18, Color.FromHex("#B9B4AA"));
        c.Rect(0, 556, w, 5, Color.FromHex("#CFCAC0"));
        c.Rect(0, 561, w, h - 561, Color.FromHex("#3B4048"));
        for (var x = 20; x < w; x += 90) c.RoundedRect(x, 598, 50, 6, 3, Color.FromHex("#F4F1E8"));
        return c;
    }

    private static void Cloud(Canvas c, float x, float y, float size)
    {
        var white = Color.White.WithAlpha(0.92f);
        c.Ellipse(x, y + 10 * size, 70 * size, 20 * size, white);
        c.Circle(x - 28 * size, y + 2 * size, 22 * size, white);
        c.Circle(x + 6 * size, y - 8 * size, 30 * size, white);
        c.Circle(x + 36 * size, y + 4 * size, 20 * size, white);
    }

    // ---- level tiles ----------------------------------------------------------------------------

    /// <summary>
    /// A level's tile: a rounded face in the page slot's cab colour on a darker lip, a gloss
    /// across the top and a little road along the bottom. Selected: a gold rim with a glow and a
    /// brighter face. The number is a text object over it.
    /// </summary>
    internal static Sprite LevelTile(int level, bool selected)
    {
        var name = "level tile " + level + (selected ? " selected" : "");
        var c = new Canvas(TileSize, TileSize, name);
        var colour = TileColours[(level - 1 + TileColours.Length) % TileColours.Length];
        float m = TileMargin, size = TileSize - 2 * TileMargin;
        const float radius = 22f, lip = 6f;
        var face = selected ? Color.Lerp(colour, Color.White, 0.18f) : colour;
        if (selected) c.Shadow(m - 2, m - 2, size + 4, size + 4, radius + 2, 8f, Gold.WithAlpha(0.85f));
        else c.Shadow(m, m + lip, size, size - lip, radius, 5f, new Color(0f, 0f, 0f, 0.35f));
        c.RoundedRect(m, m + lip, size, size - lip, radius, colour * 0.6f);
        c.RoundedRect(m, m, size, size - lip, radius, Paint.Vertical(m, m + size - lip, Color.Lerp(face, Color.White, 0.25f), face));
        c.RoundedRect(m + 10, m + 6, size - 20, (size - lip) * 0.32f, radius * 0.6f, Color.White.WithAlpha(0.16f));
        // The little road: asphalt strip with a dashed centre line.
        var roadY = m + size - lip - 24;
        c.Rect(m + 12, roadY, size - 24, 12, Ink.WithAlpha(0.55f));
        for (var x = m + 18; x < m + size - 24; x += 16) c.Rect(x, roadY + 5, 8, 2, Color.White.WithAlpha(0.8f));
        if (selected) c.RoundedRectBorder(m, m, size, size - lip, radius, 5f, Gold);
        else c.RoundedRectBorder(m, m, size, size - lip, radius, 2f, Color.White.WithAlpha(0.3f));
        return ToSprite(c);
    }

    /// <summary>
    /// What a locked level wears: a dark veil over the tile's face and a padlock badge in its
    /// lower right corner, clear of the number in the middle.
    /// </summary>
    internal static Sprite LockBadge()
    {
        var c = new Canvas(TileSize, TileSize, "lock");
        float m = TileMargin, size = TileSize - 2 * TileMargin;
        c.RoundedRect(m, m, size, size - 6f, 22f, new Color(0.05f, 0.07f, 0.12f, 0.5f));
        var cx = TileSize - m - 18f;
        var cy = TileSize - m - 22f;
        c.Circle(cx, cy + 2, 21, new Color(0f, 0f, 0f, 0.3f));
        c.Circle(cx, cy, 19, Navy);
        c.Ring(cx, cy, 19, 16.5f, Color.White.WithAlpha(0.85f));
        Padlock(c, cx, cy + 1, 0.55f, Gold);
        return ToSprite(c);
    }

    /// <summary>
    /// Three stars side by side on a dark pill, the first <paramref name="gold"/> of them gold and
    /// the others hollow; it sits over the little road at the foot of a won level's tile.
    /// </summary>
    internal static Sprite StarRow(int gold)
    {
        const int w = 90, h = 30;
        var c = new Canvas(w, h, "stars " + gold);
        c.RoundedRect(1, 1, w - 2, h - 2, 14, Navy.WithAlpha(0.75f));
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < Shell.LevelRecord.MaxStars; i++)
        {
            var cx = 17f + i * 28f;
            const float cy = 15.5f, outer = 12f, inner = 5f;
            for (var k = 0; k < 10; k++)
            {
                var angle = -MathF.PI / 2f + k * MathF.PI / 5f;
                var r = k % 2 == 0 ? outer : inner;
                points[k] = new Vector2(cx + MathF.Cos(angle) * r, cy + MathF.Sin(angle) * r);
            }
            c.Polygon(points, i < gold ? Gold : Color.White.WithAlpha(0.28f));
        }
        return ToSprite(c);
    }

    /// <summary>The lock dialog's big padlock on a soft disc.</summary>
    internal static Sprite BigPadlock()
    {
        var c = new Canvas(160, 160, "lock big");
        c.RadialGradient(80, 80, 78, Gold.WithAlpha(0.45f), Gold.WithAlpha(0f));
        c.Circle(80, 82, 56, new Color(0f, 0f, 0f, 0.25f));
        c.Circle(80, 80, 54, Color.FromHex("#2A3B52"));
        c.Ring(80, 80, 54, 49, Color.White.WithAlpha(0.8f));
        Padlock(c, 80, 84, 1.7f, Gold);
        return ToSprite(c);
    }

    /// <summary>A padlock centred at (x, y): a shackle ring over a body with a keyhole; 1 is about 36 pixels tall.</summary>
    internal static void Padlock(Canvas c, float x, float y, float scale, Color body)
    {
        var s = scale;
        c.Ring(x, y - 6 * s, 10 * s, 6 * s, Color.FromHex("#D8DEE6"));
        c.Rect(x - 10 * s, y - 6 * s, 4 * s, 8 * s, Color.FromHex("#D8DEE6"));
        c.Rect(x + 6 * s, y - 6 * s, 4 * s, 8 * s, Color.FromHex("#D8DEE6"));
        c.RoundedRect(x - 14 * s, y, 28 * s, 22 * s, 5 * s, Paint.Vertical(y, y + 22 * s, Color.Lerp(body, Color.White, 0.3f), body * 0.85f));
        c.Circle(x, y + 9 * s, 3.6f * s, Ink);
        c.Rect(x - 1.6f * s, y + 10 * s, 3.2f * s, 7 * s, Ink);
    }

    /// <summary>The dark rounded track the level tiles sit on; it shows where the tiles scroll.</summary>
    internal static Sprite TileTrack()
    {
        const int w = 680, h = 140;
        var c = new Canvas(w, h, "tile track");
        c.Shadow(10, 14, w - 20, h - 22, 30, 8f, new Color(0f, 0f, 0f, 0.3f));
        c.RoundedRect(10, 10, w - 20, h - 20, 30, Navy.WithAlpha(0.8f));
        c.RoundedRectBorder(10, 10, w - 20, h - 20, 30, 3f, Color.FromHex("#3E5573"));
        return ToSprite(c);
    }

    // ---- buttons ----------------------------------------------------------------------------------

    /// <summary>A round button face on a darker lip, with a gloss; the icon goes over it.</summary>
    internal static Canvas RoundButton(string name, int size, Color colour)
    {
        var c = new Canvas(size, size, name);
        var r = size * 0.5f - 7f;
        var cx = size * 0.5f;
        var cy = size * 0.5f - 2f;
        c.Circle(cx, cy + 6f, r + 1f, new Color(0f, 0f, 0f, 0.3f));
        c.Circle(cx, cy + 4f, r, colour * 0.62f);
        c.Circle(cx, cy, r, Paint.Vertical(cy - r, cy + r, Color.Lerp(colour, Color.White, 0.25f), colour));
        c.Ellipse(cx, cy - r * 0.45f, r * 0.62f, r * 0.3f, Color.White.WithAlpha(0.18f));
        c.Ring(cx, cy, r, r - 2.5f, Color.White.WithAlpha(0.35f));
        return c;
    }

    /// <summary>The paging buttons: white discs with a teal chevron pointing the way the page goes.</summary>
    internal static Sprite PagingArrow(bool left)
    {
        const int size = 80;
        var c = RoundButton(left ? "arrow left" : "arrow right", size, Color.FromHex("#F4F1E8"));
        Chevron(c, size * 0.5f, size * 0.5f - 2f, size * 0.2f, left, 9f, Teal);
        return ToSprite(c);
    }

    /// <summary>Back: a teal disc with a white arrow pointing left.</summary>
    internal static Sprite BackButton()
    {
        const int size = 88;
        var c = RoundButton("back", size, Teal);
        var cx = size * 0.5f;
        var cy = size * 0.5f - 2f;
        c.Line(cx - 16, cy, cx + 16, cy, 8f, Color.White);
        Chevron(c, cx - 6, cy, 14, left: true, 8f, Color.White);
        return ToSprite(c);
    }

    /// <summary>Drive: a wide orange button with a steering wheel on its left; "DRIVE" is a text object.</summary>
    internal static Sprite DriveButton()
    {
        const int w = 300, h = 96;
        var c = WideButton("drive", w, h, Orange);
        SteeringWheel(c, 52, (h - 5) * 0.5f, 26, Color.White);
        return ToSprite(c);
    }

    /// <summary>A rounded wide button face on a darker lip.</summary>
    internal static Canvas WideButton(string name, int w, int h, Color colour)
    {
        const float margin = 6f, lip = 5f, radius = 28f;
        var c = new Canvas(w, h, name);
        float x = margin, fw = w - 2 * margin, fh = h - 2 * margin - lip;
        c.Shadow(x, margin + lip + 2f, fw, fh, radius, 5f, new Color(0f, 0f, 0f, 0.3f));
        c.RoundedRect(x, margin + lip, fw, fh, radius, colour * 0.62f);
        c.RoundedRect(x, margin, fw, fh, radius, Paint.Vertical(margin, margin + fh, Color.Lerp(colour, Color.White, 0.22f), colour));
        c.RoundedRect(x + 14, margin + 5, fw - 28, fh * 0.33f, radius * 0.5f, Color.White.WithAlpha(0.15f));
        c.RoundedRectBorder(x, margin, fw, fh, radius, 2f, Color.White.WithAlpha(0.22f));
        return c;
    }

    internal static void Chevron(Canvas c, float x, float y, float half, bool left, float thickness, Color colour)
    {
        var dir = left ? -1f : 1f;
        c.Line(x - dir * half * 0.5f, y - half, x + dir * half * 0.5f, y, thickness, colour);
        c.Line(x + dir * half * 0.5f, y, x - dir * half * 0.5f, y + half, thickness, colour);
    }

    internal static void SteeringWheel(Canvas c, float x, float y, float r, Color colour)
    {
        c.Ring(x, y, r, r - 6f, colour);
        c.Circle(x, y, r * 0.26f, colour);
        c.Line(x - r + 4, y - 2, x + r - 4, y - 2, 5.5f, colour);
        c.Line(x, y, x, y + r - 4, 5.5f, colour);
    }

    // ---- preview frame, spinner -----------------------------------------------------------------

    /// <summary>A white frame with a soft shadow, open in the middle, that sits over the preview.</summary>
    internal static Sprite PreviewFrame()
    {
        const int size = 290;
        var c = new Canvas(size, size, "preview frame");
        // The hole is 250 pixels: the picture is 2.5 units across at 100 pixels a unit.
        const float inset = 14f;
        c.Shadow(inset - 8, inset - 4, size - 2 * inset + 16, size - 2 * inset + 16, 26, 10f, new Color(0f, 0f, 0f, 0.35f));
        c.RoundedRectBorder(inset - 8, inset - 8, size - 2 * inset + 16, size - 2 * inset + 16, 26, 10f, Color.FromHex("#F7F7F2"));
        c.RoundedRectBorder(inset + 1, inset + 1, size - 2 * inset - 2, size - 2 * inset - 2, 18, 2f, Color.FromHex("#D8D2C4"));
        ClearInside(c, inset + 2, size - 2 * (inset + 2), 18f);
        return ToSprite(c);
    }

    private static void ClearInside(Canvas c, float inset, float size, float radius)
    {
        // The shadow was drawn under the whole frame; the hole must show the picture untouched.
        var px = c.Texture.Pixels;
        for (var y = 0; y < c.Height; y++)
        {
            for (var x = 0; x < c.Width; x++)
            {
                var lx = x + 0.5f - inset;
                var ly = y + 0.5f - inset;
                if (lx < 0 || ly < 0 || lx > size || ly > size) continue;
                var dx = MathF.Max(radius - lx, lx - (size - radius));
                var dy = MathF.Max(radius - ly, ly - (size - radius));
                var outside = dx > 0 && dy > 0 ? MathF.Sqrt(dx * dx + dy * dy) - radius : MathF.Max(dx, dy) - radius;
                if (outside > 0f) continue;
                var keep = MathUtil.Clamp01(outside + 1f);
                var i = (y * c.Width + x) * 4 + 3;
                px[i] = (byte)(px[i] * keep);
            }
        }
    }

    /// <summary>Twelve dots round a circle, fading along it; turned by the scene, it reads as a spinner.</summary>
    internal static Sprite SpinnerSprite()
    {
        const int size = 96;
        var c = new Canvas(size, size, "spinner");
        for (var i = 0; i < 12; i++)
        {
            var a = i / 12f * MathF.Tau;
            var alpha = 0.2f + 0.8f * (i / 11f);
            c.Circle(48 + MathF.Cos(a) * 34, 48 + MathF.Sin(a) * 34, 7.5f, Color.White.WithAlpha(alpha));
        }
        return ToSprite(c);
    }

    internal static Sprite ToSprite(Canvas canvas) =>
        new(canvas.ToTexture(), Sprite.DefaultPixelsPerUnit, new Vector2(0.5f, 0.5f), canvas.Texture.Name);

    /// <summary>A tiny fixed-seed generator: the backdrop's scatter is the same every run.</summary>
    internal struct Lcg
    {
        private uint _state;

        public Lcg(uint seed) { _state = seed; }

        /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="max"/>.</summary>
        public int Next(int min, int max)
        {
            _state = _state * 1664525u + 1013904223u;
            return min + (int)((_state >> 8) % (uint)Math.Max(1, max - min));
        }
    }
}
