using System.Globalization;
using System.Numerics;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Content;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Play;

/// <summary>
/// The HUD's art and its one sound of its own, made in code the first time each is loaded: the
/// round buttons and pedals with their pressed faces, the clock panel and time bar, the lives
/// heart, the objective strip and the progress bar (here), and the station boards, checklist,
/// title strips and pause panel (<see cref="HudBoardArt"/>). Drawn at twice the design pixels
/// (200 a unit) so they stay crisp on big screens. Horn, brake, engine, crash and the ring chime
/// are the shared ones of GameResources.
/// </summary>
public static class HudArt
{
    /// <summary>Pixels per world unit of every HUD sprite: twice the 800 × 480 design screen's.</summary>
    public const float PixelsPerUnit = 200f;

    public const int RoundButtonSize = 132;
    public const string LightSwitchSound = "Sounds/light-switch";

    internal static readonly Color Navy = Color.FromHex("#1E2A3A");
    internal static readonly Color NavyEdge = Color.FromHex("#3E5573");
    internal static readonly Color Orange = Color.FromHex("#FF8C1A");
    internal static readonly Color Teal = Color.FromHex("#18A999");
    internal static readonly Color Grey = Color.FromHex("#6B7785");
    internal static readonly Color Ink = Color.FromHex("#1A2330");
    internal static readonly Color Cream = Color.FromHex("#F4F1E8");
    internal static readonly Color LampYellow = Color.FromHex("#FFE08A");
    internal static readonly Color HeartRed = Color.FromHex("#E94F37");
    internal static readonly Color Violet = Color.FromHex("#7B5CD6");

    public static void Register(GameRuntime runtime)
    {
        var r = runtime.Resources;
        r.Register("2D/GamePlay/Pause", () => RoundIcon("pause", Navy, DrawPause));
        r.Register(HudCameraScript.HeadlightOn, () => RoundIcon("headlight on", Navy, c => DrawHeadlight(c, on: true)));
        r.Register(HudCameraScript.HeadlightOff, () => RoundIcon("headlight off", Navy, c => DrawHeadlight(c, on: false)));
        r.Register("2D/GamePlay/InsideView", () => RoundIcon("inside view", Navy, DrawSteeringWheel));
        r.Register("2D/GamePlay/OutsideView", () => RoundIcon("outside view", Navy, DrawChaseView));
        r.Register("2D/GamePlay/Horn", () => RoundIcon("horn", Navy, DrawHorn));

        r.Register(HudCameraScript.RaceReleased, () => Pedal("race", Teal, pressed: false, up: true));
        r.Register(HudCameraScript.RacePressed, () => Pedal("race pressed", Teal, pressed: true, up: true));
        r.Register(HudCameraScript.BreakReleased, () => Pedal("brake", Orange, pressed: false, up: false));
        r.Register(HudCameraScript.BreakPressed, () => Pedal("brake pressed", Orange, pressed: true, up: false));
        r.Register(HudCameraScript.NitroReleased, () => RoundIcon("nitro", Violet, c => DrawFlame(c, glow: false)));
        r.Register(HudCameraScript.NitroPressed, () => RoundIcon("nitro pressed", Violet, c => DrawFlame(c, glow: true), pressed: true));
        r.Register(HudCameraScript.GearForward, () => RoundIcon("gear forward", Grey, c => DrawGearLetter(c, "D")));
        r.Register(HudCameraScript.GearReverse, () => RoundIcon("gear reverse", Orange, c => DrawGearLetter(c, "R")));

        r.Register("2D/GamePlay/LifeTimePanel", LifeTimePanel);
        r.Register("2D/GamePlay/LivesPanel", LivesPanel);
        r.Register("2D/GamePlay/Clock", ClockIcon);
        r.Register("2D/GamePlay/TimeBarBack", TimeBarBack);
        r.Register("2D/GamePlay/TimeBar", TimeBarFill);
        r.Register("2D/GamePlay/Lives", Heart);
        r.Register("2D/GamePlay/ObjectiveStrip", ObjectiveStrip);
        r.Register("2D/GamePlay/DistancePanel", () => Panel("distance panel", 200, 88, 30f));
        r.Register("2D/GamePlay/ProgressBack", ProgressBack);
        r.Register("2D/GamePlay/ProgressFill", ProgressFill);
        r.Register(LightSwitchSound, LightSwitch);

        HudBoardArt.Register(r);
        HudDrivingArt.Register(r);
    }

    // ---- sound ----------------------------------------------------------------------------------

    /// <summary>A dashboard switch: a firm click and the softer clack of it settling.</summary>
    internal static AudioClip LightSwitch()
    {
        const int rate = Synth.DefaultSampleRate;
        return new Synth(0.16f)
            .Noise(0f, 0.018f, 0.9f, Envelope.Pluck(0.012f), NoiseColor.White, Biquad.BandPass(3200f, rate, 2.5f), seed: 41)
            .Add(new Tone { Amplitude = 0.5f, Envelope = Envelope.Pluck(0.02f), Sweep = 0.6f }, 1900f, 0f, 0.03f)
            .Noise(0.055f, 0.02f, 0.5f, Envelope.Pluck(0.014f), NoiseColor.White, Biquad.BandPass(2100f, rate, 2f), seed: 43)
            .Add(new Tone { Amplitude = 0.3f, Envelope = Envelope.Pluck(0.025f), Sweep = 0.7f }, 1200f, 0.055f, 0.035f)
            .Normalize(0.3f)
            .ToClip("light switch");
    }

    // ---- round buttons --------------------------------------------------------------------------

    /// <summary>
    /// A round button: a glassy disc of <paramref name="colour"/> on a darker lip, a lighter rim
    /// and a gloss, with an icon drawn over it. Pressed: darker, sat down on its lip.
    /// </summary>
    internal static Sprite RoundIcon(string name, Color colour, Action<Canvas> icon, bool pressed = false)
    {
        const int size = RoundButtonSize;
        var c = new Canvas(size, size, name);
        var r = size * 0.5f - 8f;
        var cx = size * 0.5f;
        var cy = size * 0.5f - 3f + (pressed ? 3f : 0f);
        var face = pressed ? colour * 0.8f : colour;
        c.Circle(cx, size * 0.5f + 5f, r + 2f, new Color(0f, 0f, 0f, 0.35f));
        c.Circle(cx, size * 0.5f + 3f, r, colour * 0.55f);
        c.Circle(cx, cy, r, Paint.Vertical(cy - r, cy + r, Color.Lerp(face, Color.White, 0.22f), face));
        c.Ring(cx, cy, r, r - 4f, Color.Lerp(colour, Color.White, 0.45f).WithAlpha(0.9f));
        c.Ellipse(cx, cy - r * 0.5f, r * 0.6f, r * 0.26f, Color.White.WithAlpha(0.13f));
        icon(c);
        return ToSprite(c, new Vector2(0.5f, 0.5f));
    }

    private static void DrawPause(Canvas c)
    {
        c.RoundedRect(44, 38, 15, 50, 5, Cream);
        c.RoundedRect(73, 38, 15, 50, 5, Cream);
    }

    private static void DrawHeadlight(Canvas c, bool on)
    {
        var lamp = on ? LampYellow : Color.FromHex("#8D97A5");
        // The lamp: a half disc facing right, its flat back on the left.
        c.Circle(56, 63, 24, lamp);
        c.Rect(30, 39, 26, 48, Navy);
        c.RoundedRect(40, 39, 16, 48, 4, lamp);
        if (on)
        {
            for (var i = -1; i <= 1; i++) c.Line(88, 63 + i * 15, 108, 63 + i * 19, 7, LampYellow);
        }
        else
        {
            c.Line(34, 94, 98, 32, 8, HeartRed);
        }
    }

    private static void DrawSteeringWheel(Canvas c)
    {
        c.Ring(66, 63, 33, 24, Cream);
        c.Circle(66, 63, 9, Cream);
        c.Line(66, 63, 40, 70, 8, Cream);
        c.Line(66, 63, 92, 70, 8, Cream);
        c.Line(66, 63, 66, 92, 8, Cream);
    }

    private static void DrawChaseView(Canvas c)
    {
        // A truck seen from behind and above, as the chase camera shows it.
        c.RoundedRect(42, 40, 48, 42, 6, Cream);
        c.Rect(48, 47, 36, 4, Navy.WithAlpha(0.6f));
        c.RoundedRect(38, 82, 12, 14, 3, Ink);
        c.RoundedRect(82, 82, 12, 14, 3, Ink);
        c.Rect(45, 76, 10, 5, HeartRed);
        c.Rect(77, 76, 10, 5, HeartRed);
        c.Polygon(new Vector2[] { new(52, 34), new(80, 34), new(74, 22), new(58, 22) }, Color.FromHex("#8FC8E8"));
    }

    private static void DrawHorn(Canvas c)
    {
        c.Polygon(new Vector2[] { new(32, 56), new(50, 56), new(82, 36), new(82, 90), new(50, 70), new(32, 70) }, Cream);
        c.Line(92, 48, 100, 42, 6, Cream);
        c.Line(94, 63, 104, 63, 6, Cream);
        c.Line(92, 78, 100, 84, 6, Cream);
    }

    private static void DrawFlame(Canvas c, bool glow)
    {
        if (glow) c.RadialGradient(66, 64, 46, LampYellow.WithAlpha(0.6f), LampYellow.WithAlpha(0f));
        c.Polygon(new Vector2[] { new(66, 24), new(88, 58), new(84, 86), new(66, 100), new(48, 86), new(44, 60), new(56, 66) }, Orange);
        c.Polygon(new Vector2[] { new(66, 52), new(78, 72), new(74, 90), new(66, 96), new(58, 90), new(55, 74) }, LampYellow);
    }

    private static void DrawGearLetter(Canvas c, string letter) =>
        HudLettering.DrawCentred(c, letter, 66, 63, 50, 12, Cream);

    // ---- pedals ---------------------------------------------------------------------------------

    /// <summary>
    /// A foot pedal: a tall rounded plate with grip ribs and an arrow (up for the accelerator,
    /// a bar for the brake). Pressed: darker and tipped down on its lip.
    /// </summary>
    internal static Sprite Pedal(string name, Color colour, bool pressed, bool up)
    {
        const int w = 150, h = 180;
        var c = new Canvas(w, h, name);
        const float m = 10f, lip = 9f, radius = 26f;
        var face = pressed ? colour * 0.78f : colour;
        var y = m + (pressed ? lip * 0.7f : 0f);
        float pw = w - 2 * m, ph = h - 2 * m - lip;
        c.Shadow(m, m + lip + 4f, pw, ph, radius, 7f, new Color(0f, 0f, 0f, pressed ? 0.2f : 0.35f));
        c.RoundedRect(m, m + lip, pw, ph, radius, colour * 0.55f);
        c.RoundedRect(m, y, pw, ph, radius, Paint.Vertical(y, y + ph, Color.Lerp(face, Color.White, 0.25f), face));
        c.RoundedRectBorder(m, y, pw, ph, radius, 3f, Color.White.WithAlpha(0.35f));
        for (var i = 0; i < 4; i++) c.RoundedRect(m + 26, y + 86 + i * 16, pw - 52, 8, 4, Ink.WithAlpha(0.28f));
        var cx = w * 0.5f;
        if (up)
        {
            c.Polygon(new Vector2[] { new(cx, y + 22), new(cx + 30, y + 56), new(cx + 13, y + 56), new(cx + 13, y + 78), new(cx - 13, y + 78), new(cx - 13, y + 56), new(cx - 30, y + 56) }, Cream);
        }
        else
        {
            c.RoundedRect(cx - 30, y + 38, 60, 18, 9, Cream);
        }
        return ToSprite(c, new Vector2(0.5f, 0.5f));
    }

    // ---- clock, lives, strips -------------------------------------------------------------------

    internal static Sprite LifeTimePanel() => Panel("life and time panel", 580, 124, 40f);

    internal static Sprite LivesPanel() => Panel("lives panel", 240, 104, 34f);

    /// <summary>A navy panel with a lighter edge on a soft shadow, as every HUD panel looks.</summary>
    internal static Sprite Panel(string name, int w, int h, float radius)
    {
        var c = new Canvas(w, h, name);
        const float m = 10f;
        c.Shadow(m, m + 5f, w - 2 * m, h - 2 * m, radius, 8f, new Color(0f, 0f, 0f, 0.35f))
            .RoundedRect(m, m, w - 2 * m, h - 2 * m, radius, Navy.WithAlpha(0.9f))
            .RoundedRectBorder(m, m, w - 2 * m, h - 2 * m, radius, 3f, NavyEdge);
        return ToSprite(c, new Vector2(0.5f, 0.5f));
    }

    internal static Sprite ClockIcon()
    {
        var c = new Canvas(84, 84, "clock");
        c.Circle(42, 44, 34, new Color(0f, 0f, 0f, 0.3f));
        c.Circle(42, 42, 34, Cream);
        c.Circle(42, 42, 27, Navy);
        for (var i = 0; i < 12; i += 3)
        {
            var a = i * MathF.PI / 6f;
            c.Line(42 + 21 * MathF.Sin(a), 42 - 21 * MathF.Cos(a), 42 + 24 * MathF.Sin(a), 42 - 24 * MathF.Cos(a), 4, Cream);
        }
        c.Line(42, 42, 42, 24, 6, Cream);
        c.Line(42, 42, 54, 48, 6, Orange);
        c.Circle(42, 42, 5, Orange);
        c.Rect(36, 2, 12, 8, Cream);
        return ToSprite(c, new Vector2(0.5f, 0.5f));
    }

    internal static Sprite TimeBarBack()
    {
        var c = new Canvas(280, 44, "time bar track");
        c.RoundedRect(2, 2, 276, 40, 20, Ink.WithAlpha(0.85f));
        c.RoundedRectBorder(2, 2, 276, 40, 20, 2f, Color.White.WithAlpha(0.18f));
        return ToSprite(c, new Vector2(0f, 0.5f));
    }

    /// <summary>The bar itself: white (the readout tints it), pivot on its left end so it shrinks toward it.</summary>
    internal static Sprite TimeBarFill()
    {
        var c = new Canvas(264, 30, "time bar");
        c.RoundedRect(0, 0, 264, 30, 15, Color.White);
        c.RoundedRect(8, 4, 248, 9, 4.5f, Color.White.WithAlpha(0.5f));
        var sprite = c.ToTexture();
        Darken(sprite, 0.78f, from: 17);
        return new Sprite(sprite, PixelsPerUnit, new Vector2(0f, 0.5f), "time bar");
    }

    internal static Sprite Heart()
    {
        var c = new Canvas(84, 84, "lives");
        static void Shape(Canvas k, float dy, Color colour)
        {
            k.Circle(28, 32 + dy, 18, colour);
            k.Circle(56, 32 + dy, 18, colour);
            k.Polygon(new Vector2[] { new(11, 38 + dy), new(73, 38 + dy), new(42, 72 + dy) }, colour);
        }
        Shape(c, 3f, new Color(0f, 0f, 0f, 0.3f));
        Shape(c, 0f, HeartRed);
        c.Ellipse(27, 27, 8, 5, Color.White.WithAlpha(0.45f));
        return ToSprite(c, new Vector2(0.5f, 0.5f));
    }

    /// <summary>The objective strip: a navy pill with an orange flag badge on its left; the text goes over it.</summary>
    internal static Sprite ObjectiveStrip()
    {
        const int w = 680, h = 100;
        var c = new Canvas(w, h, "objective strip");
        c.Shadow(8, 13, w - 16, h - 18, 40, 7f, new Color(0f, 0f, 0f, 0.3f));
        c.RoundedRect(8, 8, w - 16, h - 18, 41, Navy.WithAlpha(0.9f));
        c.RoundedRectBorder(8, 8, w - 16, h - 18, 41, 3f, NavyEdge);
        c.Circle(50, 49, 34, Orange);
        c.Ring(50, 49, 34, 30, Color.White.WithAlpha(0.4f));
        c.Line(40, 30, 40, 70, 5, Cream);
        c.Polygon(new Vector2[] { new(41, 30), new(66, 37), new(41, 46) }, Cream);
        return ToSprite(c, new Vector2(0.5f, 0.5f));
    }

    internal static Sprite ProgressBack()
    {
        const int w = 560, h = 72;
        var c = new Canvas(w, h, "progress track");
        c.Shadow(6, 10, w - 12, h - 14, 30, 6f, new Color(0f, 0f, 0f, 0.35f));
        c.RoundedRect(6, 6, w - 12, h - 14, 30, Navy.WithAlpha(0.92f));
        c.RoundedRectBorder(6, 6, w - 12, h - 14, 30, 3f, NavyEdge);
        c.RoundedRect(20, 18, w - 40, h - 38, 17, Ink);
        return ToSprite(c, new Vector2(0.5f, 0.5f));
    }

    /// <summary>The fill: orange to gold with slanted stripes, pivot on its left so the clip grows it rightwards.</summary>
    internal static Sprite ProgressFill()
    {
        const int w = 520, h = 34;
        var c = new Canvas(w, h, "progress fill");
        c.RoundedRect(0, 0, w, h, 17, Paint.Linear(new Vector2(0, 0), new Vector2(w, 0), Orange, Color.FromHex("#F6D32D")));
        for (var x = -20; x < w; x += 34) c.Line(x, h + 2, x + 20, -2, 9, Color.White.WithAlpha(0.18f));
        c.RoundedRect(10, 4, w - 20, 9, 4.5f, Color.White.WithAlpha(0.35f));
        var texture = c.ToTexture();
        // The stripes ran past the rounded ends; keep only what lies inside the bar.
        var mask = new Canvas(w, h, "mask").RoundedRect(0, 0, w, h, 17, Color.White).ToTexture();
        for (var i = 3; i < texture.Pixels.Length; i += 4) texture.Pixels[i] = (byte)Math.Min(texture.Pixels[i], mask.Pixels[i]);
        texture.MarkChanged();
        return new Sprite(texture, PixelsPerUnit, new Vector2(0f, 0.5f), "progress fill");
    }

    internal static Sprite ToSprite(Canvas canvas, Vector2 pivot) =>
        new(canvas.ToTexture(), PixelsPerUnit, pivot, canvas.Texture.Name);

    /// <summary>Shades the rows from <paramref name="from"/> down, so a flat white bar gets a lower half in shadow.</summary>
    private static void Darken(Texture2D texture, float factor, int from)
    {
        var px = texture.Pixels;
        for (var y = from; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                var i = (y * texture.Width + x) * 4;
                px[i] = (byte)(px[i] * factor);
                px[i + 1] = (byte)(px[i + 1] * factor);
                px[i + 2] = (byte)(px[i + 2] * factor);
            }
        }
        texture.MarkChanged();
    }

    internal static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
