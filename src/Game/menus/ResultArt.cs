using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Menus;

/// <summary>
/// The result screen's art, made in code on first use: the three title ribbons, the stars of a
/// won level, the alarm clock of a time up and the crash burst, the icons of the four result
/// rows, the three round buttons (retry, next, home) and the five stars of the rate-us dialog.
/// Titles and labels are text objects over these.
/// </summary>
public static class ResultArt
{
    public const string Root = "2D/Result/";
    public const string Background = Root + "background";
    public const string RibbonWin = Root + "ribbon-win";
    public const string RibbonTimeUp = Root + "ribbon-timeup";
    public const string RibbonCrash = Root + "ribbon-crash";
    public const string Stars = Root + "stars";

    /// <summary>The stars a win earned, gold, beside the ones it did not, dimmed (1 to 3).</summary>
    public static string StarsEarned(int earned) => Stars + Math.Clamp(earned, 1, LevelRecord.MaxStars).ToString(System.Globalization.CultureInfo.InvariantCulture);
    public const string Clock = Root + "clock";
    public const string CrashBurst = Root + "crash";
    public const string IconLevel = Root + "icon-level";
    public const string IconTime = Root + "icon-time";
    public const string IconCoin = Root + "icon-coin";
    public const string IconTotal = Root + "icon-total";
    public const string Retry = Root + "retry";
    public const string Next = Root + "next";
    public const string Home = Root + "home";
    public const string RateStars = Root + "rate-stars";

    private static readonly Color Red = Color.FromHex("#E94F37");
    private static readonly Color Blue = Color.FromHex("#2E86AB");
    private static readonly Color Coin = Color.FromHex("#F6AE2D");

    public static void Register(GameRuntime runtime)
    {
        var r = runtime.Resources;
        // The same sunny town as the level selection: one picture, painted once, for both screens.
        r.Register(Background, () => r.Load<Sprite>(LevelSelectArt.Background)!);
        r.Register(RibbonWin, () => Ribbon("ribbon win", LevelSelectArt.Orange));
        r.Register(RibbonTimeUp, () => Ribbon("ribbon time up", Blue));
        r.Register(RibbonCrash, () => Ribbon("ribbon crash", Red));
        r.Register(Stars, () => StarsSprite(LevelRecord.MaxStars));
        for (var earned = 1; earned <= LevelRecord.MaxStars; earned++)
        {
            var n = earned;
            r.Register(StarsEarned(n), () => StarsSprite(n));
        }
        r.Register(Clock, AlarmClock);
        r.Register(CrashBurst, Burst);
        r.Register(IconLevel, FlagIcon);
        r.Register(IconTime, ClockIcon);
        r.Register(IconCoin, CoinIcon);
        r.Register(IconTotal, CoinStackIcon);
        r.Register(Retry, RetryButton);
        r.Register(Next, NextButton);
        r.Register(Home, HomeButton);
        r.Register(RateStars, RateStarsSprite);
    }

    /// <summary>A title ribbon: a bright band with folded tails tucked behind its ends.</summary>
    internal static Sprite Ribbon(string name, Color colour)
    {
        const int w = 560, h = 130;
        var c = new Canvas(w, h, name);
        var dark = colour * 0.62f;
        var mid = colour * 0.8f;
        // Tails, behind the band, with a notch cut in their outer ends.
        Span<Vector2> left = stackalloc Vector2[] { new(8, 44), new(96, 44), new(96, 118), new(8, 118), new(36, 81) };
        Span<Vector2> right = stackalloc Vector2[] { new(w - 8, 44), new(w - 96, 44), new(w - 96, 118), new(w - 8, 118), new(w - 36, 81) };
        c.Polygon(left, mid);
        c.Polygon(right, mid);
        // The folds where the tails meet the band.
        Span<Vector2> foldL = stackalloc Vector2[] { new(66, 104), new(96, 104), new(96, 122) };
        Span<Vector2> foldR = stackalloc Vector2[] { new(w - 66, 104), new(w - 96, 104), new(w - 96, 122) };
        c.Polygon(foldL, dark);
        c.Polygon(foldR, dark);
        c.Shadow(66, 18, w - 132, 88, 14, 7f, new Color(0f, 0f, 0f, 0.3f));
        c.RoundedRect(66, 12, w - 132, 92, 14, Paint.Vertical(12, 104, Color.Lerp(colour, Color.White, 0.25f), colour));
        c.RoundedRect(80, 18, w - 160, 24, 10, Color.White.WithAlpha(0.16f));
        c.RoundedRectBorder(66, 12, w - 132, 92, 14, 3f, Color.White.WithAlpha(0.35f));
        return LevelSelectArt.ToSprite(c);
    }

    /// <summary>
    /// Three stars, the middle one raised and larger, among a few bits of confetti: the first
    /// <paramref name="earned"/> gold (left, middle, right), the rest a dim slate.
    /// </summary>
    internal static Sprite StarsSprite(int earned)
    {
        const int w = 380, h = 150;
        var c = new Canvas(w, h, "stars");
        var rng = new LevelSelectArt.Lcg(77);
        string[] confetti = { "#E94F37", "#2E86AB", "#4CAF50", "#FF8C1A", "#B8A9C9", "#18A999" };
        for (var i = 0; i < 22; i++)
        {
            var x = rng.Next(8, w - 8);
            var y = rng.Next(8, h - 8);
            var colour = Color.FromHex(confetti[rng.Next(0, confetti.Length)]);
            if (rng.Next(0, 2) == 0) c.Circle(x, y, rng.Next(3, 6), colour);
            else c.Line(x - 5, y - 3, x + 5, y + 3, 4f, colour);
        }
        Color Face(int star) => star <= earned ? LevelSelectArt.Gold : Unearned;
        Star(c, 92, 88, 46, Face(1));
        Star(c, w - 92, 88, 46, Face(3));
        Star(c, w / 2f, 70, 60, Face(2));
        return LevelSelectArt.ToSprite(c);
    }

    private static readonly Color Unearned = Color.FromHex("#4A5568");

    /// <summary>A five-pointed star with a darker rim and a light face, centred at (x, y).</summary>
    internal static void Star(Canvas c, float x, float y, float r, Color colour)
    {
        Span<Vector2> outer = stackalloc Vector2[10];
        Span<Vector2> inner = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            var k = i % 2 == 0 ? 1f : 0.46f;
            outer[i] = new Vector2(x + MathF.Cos(a) * r * k, y + MathF.Sin(a) * r * k);
            inner[i] = new Vector2(x + MathF.Cos(a) * r * k * 0.8f, y + 2f + MathF.Sin(a) * r * k * 0.8f);
        }
        Span<Vector2> shadow = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++) shadow[i] = outer[i] + new Vector2(0f, 4f);
        c.Polygon(shadow, new Color(0f, 0f, 0f, 0.25f));
        c.Polygon(outer, colour * 0.78f);
        c.Polygon(inner, Paint.Vertical(y - r, y + r * 0.6f, Color.Lerp(colour, Color.White, 0.45f), colour));
    }

    /// <summary>An alarm clock ringing: bells on top, a white face, hands at nearly twelve.</summary>
    internal static Sprite AlarmClock()
    {
        const int s = 160;
        var c = new Canvas(s, s, "alarm clock");
        const float cx = 80, cy = 86, r = 52;
        c.Circle(42, 38, 20, Blue * 0.85f);
        c.Circle(118, 38, 20, Blue * 0.85f);
        c.Line(56, 130, 46, 148, 8f, Blue * 0.7f);
        c.Line(104, 130, 114, 148, 8f, Blue * 0.7f);
        c.Circle(cx, cy + 4, r + 2, new Color(0f, 0f, 0f, 0.25f));
        c.Circle(cx, cy, r, Blue);
        c.Circle(cx, cy, r - 9, Color.FromHex("#F7F7F2"));
        for (var i = 0; i < 12; i++)
        {
            var a = i / 12f * MathF.Tau;
            var len = i % 3 == 0 ? 9f : 5f;
            c.Line(cx + MathF.Cos(a) * (r - 13), cy + MathF.Sin(a) * (r - 13), cx + MathF.Cos(a) * (r - 13 - len), cy + MathF.Sin(a) * (r - 13 - len), 3f, LevelSelectArt.Ink);
        }
        c.Line(cx, cy, cx, cy - 30, 6f, LevelSelectArt.Ink);
        c.Line(cx, cy, cx - 16, cy - 12, 6f, Red);
        c.Circle(cx, cy, 6, LevelSelectArt.Ink);
        // Shake marks.
        c.Line(14, 70, 4, 64, 4f, Color.White);
        c.Line(14, 86, 2, 86, 4f, Color.White);
        c.Line(146, 70, 156, 64, 4f, Color.White);
        c.Line(146, 86, 158, 86, 4f, Color.White);
        return LevelSelectArt.ToSprite(c);
    }

    /// <summary>A crash: a jagged red and yellow burst with a bent warning sign in it.</summary>
    internal static Sprite Burst()
    {
        const int s = 160;
        var c = new Canvas(s, s, "crash burst");
        Spiky(c, 80, 82, 76, 50, 12, new Color(0f, 0f, 0f, 0.22f), 4f);
        Spiky(c, 80, 78, 76, 50, 12, Red, 0f);
        Spiky(c, 80, 78, 54, 36, 12, Coin, 0f);
        // A warning triangle with an exclamation mark drawn from a bar and a dot.
        Span<Vector2> sign = stackalloc Vector2[] { new(80, 44), new(112, 102), new(48, 102) };
        c.Polygon(sign, Color.White);
        c.RoundedRect(76, 62, 8, 24, 3, LevelSelectArt.Ink);
        c.Circle(80, 93, 4.5f, LevelSelectArt.Ink);
        return LevelSelectArt.ToSprite(c);
    }

    private static void Spiky(Canvas c, float x, float y, float outer, float inner, int points, Color colour, float drop)
    {
        Span<Vector2> p = stackalloc Vector2[points * 2];
        for (var i = 0; i < p.Length; i++)
        {
            var a = i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            // A little irregular, as a burst is.
            r *= 1f + 0.08f * MathF.Sin(i * 2.3f);
            p[i] = new Vector2(x + MathF.Cos(a) * r, y + drop + MathF.Sin(a) * r);
        }
        c.Polygon(p, colour);
    }

    // ---- row icons (64 px) ----------------------------------------------------------------------

    internal static Sprite FlagIcon()
    {
        var c = new Canvas(64, 64, "icon level");
        c.Line(18, 10, 18, 56, 5f, Color.FromHex("#D8DEE6"));
        Span<Vector2> flag = stackalloc Vector2[] { new(20, 10), new(54, 18), new(20, 34) };
        c.Polygon(flag, LevelSelectArt.Orange);
        c.Ellipse(24, 56, 14, 4, new Color(0f, 0f, 0f, 0.3f));
        return LevelSelectArt.ToSprite(c);
    }

    internal static Sprite ClockIcon()
    {
        var c = new Canvas(64, 64, "icon time");
        c.Circle(32, 33, 25, LevelSelectArt.Teal);
        c.Circle(32, 33, 19, Color.FromHex("#F7F7F2"));
        c.Line(32, 33, 32, 20, 4f, LevelSelectArt.Ink);
        c.Line(32, 33, 41, 38, 4f, LevelSelectArt.Ink);
        c.Circle(32, 33, 3, LevelSelectArt.Ink);
        return LevelSelectArt.ToSprite(c);
    }

    internal static Sprite CoinIcon()
    {
        var c = new Canvas(64, 64, "icon coin");
        CoinAt(c, 32, 32, 24);
        return LevelSelectArt.ToSprite(c);
    }

    internal static Sprite CoinStackIcon()
    {
        var c = new Canvas(64, 64, "icon total");
        for (var i = 0; i < 4; i++)
        {
            var y = 52 - i * 8;
            c.Ellipse(26, y + 2, 20, 7, Coin * 0.6f);
            c.Ellipse(26, y, 20, 7, Coin);
            c.Ellipse(26, y, 14, 4, Color.Lerp(Coin, Color.White, 0.3f));
        }
        CoinAt(c, 46, 24, 15);
        return LevelSelectArt.ToSprite(c);
    }

    private static void CoinAt(Canvas c, float x, float y, float r)
    {
        c.Circle(x, y + 2, r, Coin * 0.6f);
        c.Circle(x, y, r, Coin);
        c.Ring(x, y, r * 0.78f, r * 0.66f, Color.Lerp(Coin, Color.White, 0.45f));
        Star(c, x, y + 1, r * 0.5f, Color.Lerp(Coin, Color.White, 0.5f));
    }

    // ---- round buttons (120 px) -----------------------------------------------------------------

    /// <summary>Retry: a teal disc with a white arrow going round.</summary>
    internal static Sprite RetryButton()
    {
        const int s = 120;
        var c = LevelSelectArt.RoundButton("retry", s, LevelSelectArt.Teal);
        const float cx = 60, cy = 58, r = 24;
        // Three quarters of a circle, as short strokes along the arc.
        const int steps = 28;
        for (var i = 0; i < steps; i++)
        {
            var a0 = MathF.PI * (-0.35f + 1.6f * i / steps);
            var a1 = MathF.PI * (-0.35f + 1.6f * (i + 1) / steps);
            c.Line(cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r, cx + MathF.Cos(a1) * r, cy + MathF.Sin(a1) * r, 8f, Color.White);
        }
        var end = MathF.PI * -0.35f;
        var tip = new Vector2(cx + MathF.Cos(end) * r, cy + MathF.Sin(end) * r);
        Span<Vector2> head = stackalloc Vector2[] { tip + new Vector2(-14, -6), tip + new Vector2(10, -10), tip + new Vector2(4, 14) };
        c.Polygon(head, Color.White);
        return LevelSelectArt.ToSprite(c);
    }

    /// <summary>Next: an orange disc with a white play triangle and a bar after it.</summary>
    internal static Sprite NextButton()
    {
        const int s = 120;
        var c = LevelSelectArt.RoundButton("next", s, LevelSelectArt.Orange);
        Span<Vector2> play = stackalloc Vector2[] { new(44, 36), new(76, 58), new(44, 80) };
        c.Polygon(play, Color.White);
        c.RoundedRect(78, 36, 9, 44, 3, Color.White);
        return LevelSelectArt.ToSprite(c);
    }

    /// <summary>Home: a blue disc with a white house.</summary>
    internal static Sprite HomeButton()
    {
        const int s = 120;
        var c = LevelSelectArt.RoundButton("home", s, Blue);
        Span<Vector2> roof = stackalloc Vector2[] { new(60, 30), new(88, 56), new(32, 56) };
        c.Polygon(roof, Color.White);
        c.Rect(40, 54, 40, 30, Color.White);
        c.RoundedRect(54, 64, 12, 20, 3, Blue);
        c.Rect(74, 34, 7, 14, Color.White);
        return LevelSelectArt.ToSprite(c);
    }

    /// <summary>Five gold stars in a row for the rate-us dialog.</summary>
    internal static Sprite RateStarsSprite()
    {
        const int w = 400, h = 90;
        var c = new Canvas(w, h, "rate stars");
        for (var i = 0; i < 5; i++) Star(c, 44 + i * 78, 46, 36, LevelSelectArt.Gold);
        return LevelSelectArt.ToSprite(c);
    }
}
