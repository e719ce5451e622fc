using System.Globalization;
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Tweening;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Play;

/// <summary>
/// On the HUD camera: the little words that answer the player. A stop done says what was done
/// ("Fuelled up"), and the money a won level earns rises from the middle of the screen and fades
/// ("+150 $", the amount the result screen adds). In free driving a ring and a pizza icon in the
/// top-left corner count what was taken, each count bouncing as it goes up. Drawn in the
/// immediate-mode pass; the pops wait while the level is paused.
/// </summary>
public sealed class HudPops : Component
{
    /// <summary>Seconds a pop rises and fades.</summary>
    public const float PopSeconds = 1.8f;
    /// <summary>Seconds a counter's bounce lasts.</summary>
    public const float BounceSeconds = 0.45f;
    /// <summary>How far a pop rises over its life, as a share of the screen's height.</summary>
    public const float RiseShare = 0.08f;

    private static readonly Color MoneyGreen = Color.FromHex("#7CE07A");
    private static readonly Color RingGold = Color.FromHex("#F6C945");
    private static readonly Color Crust = Color.FromHex("#E7A94B");
    private static readonly Color Cheese = Color.FromHex("#F6D36B");
    private static readonly Color Pepperoni = Color.FromHex("#C8382C");

    private readonly GuiStyle _popStyle = GuiStyle.Hud(40f);
    private readonly GuiStyle _moneyStyle = GuiStyle.Hud(56f);
    private readonly GuiStyle _countStyle = GuiStyle.Hud(34f, TextAnchor.MiddleLeft);

    private string? _moneyText;
    private float _moneyAge = PopSeconds;
    private string? _stopText;
    private float _stopAge = PopSeconds;
    private float _ringAge = BounceSeconds;
    private float _pizzaAge = BounceSeconds;
    private string _ringText = "0";
    private string _pizzaText = "0";

    /// <summary>Whether the ring and pizza counters show (free driving).</summary>
    public bool showCounters;

    public int Rings { get; private set; }
    public int Pizzas { get; private set; }

    /// <summary>The money pop's text while it shows, else null.</summary>
    public string? MoneyPop => _moneyAge < PopSeconds ? _moneyText : null;

    /// <summary>The stop pop's text while it shows, else null.</summary>
    public string? StopPop => _stopAge < PopSeconds ? _stopText : null;

    /// <summary>The ring counter's scale now: 1 at rest, more while it bounces.</summary>
    public float RingScale => Bounce(_ringAge / BounceSeconds);

    /// <summary>The pizza counter's scale now.</summary>
    public float PizzaScale => Bounce(_pizzaAge / BounceSeconds);

    /// <summary>The money pop's rise (share of <see cref="RiseShare"/>) and opacity, <paramref name="t"/> from 0 to 1 of its life.</summary>
    public static (float Rise, float Alpha) RiseAndFade(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var rise = Easing.Evaluate(EaseType.OutCubic, t);
        // Full for the first half, then fading out; a quick fade in so it does not blink on.
        var alpha = MathF.Min(Math.Clamp(t / 0.08f, 0f, 1f), t < 0.5f ? 1f : 1f - Easing.Evaluate(EaseType.InQuad, (t - 0.5f) / 0.5f));
        return (rise, alpha);
    }

    /// <summary>A counter's scale <paramref name="t"/> (0 to 1) through its bounce: up to about 1.5 and back to 1.</summary>
    public static float Bounce(float t)
    {
        if (t >= 1f || t < 0f) return 1f;
        return 1f + 0.5f * MathF.Sin(t * MathF.PI) * (1f - t * 0.5f);
    }

    /// <summary>The text of a money pop for <paramref name="amount"/>.</summary>
    public static string MoneyText(int amount) => "+" + amount.ToString(CultureInfo.InvariantCulture) + " $";

    /// <summary>What a stop of this tag says when its work is done, or null for a tag that is no stop.</summary>
    public static string? StopText(string tag) => tag switch
    {
        "startPosition" or "startPosition1" => "Loaded",
        "endPosition" or "endPosition1" or "endPosition2" => "Delivered",
        "gasStation" => "Fuelled up",
        "repairShop" => "Repaired",
        "sleepingPosition" => "Rested",
        _ => null,
    };

    protected override void Start() => showCounters = SceneManager.ActiveScene.Name == SceneNames.FreeDriving;

    /// <summary>Pops the money earned; a second pop replaces the first.</summary>
    public void moneyEarned(int amount)
    {
        _moneyText = MoneyText(amount);
        _moneyAge = 0f;
    }

    /// <summary>Pops what a finished stop of <paramref name="tag"/> did; a tag that is no stop pops nothing.</summary>
    public void stopDone(string tag)
    {
        var text = StopText(tag);
        if (text is null) return;
        _stopText = text;
        _stopAge = 0f;
    }

    public void ringTaken()
    {
        Rings++;
        _ringText = Rings.ToString(CultureInfo.InvariantCulture);
        _ringAge = 0f;
    }

    public void pizzaDelivered()
    {
        Pizzas++;
        _pizzaText = Pizzas.ToString(CultureInfo.InvariantCulture);
        _pizzaAge = 0f;
    }

    protected override void Update()
    {
        // The HUD runs while paused, but what it pops is part of the play and waits with it.
        if (Runtime.SimulationPaused) return;
        var dt = Time.DeltaTime;
        if (_moneyAge < PopSeconds) _moneyAge += dt;
        if (_stopAge < PopSeconds) _stopAge += dt;
        if (_ringAge < BounceSeconds) _ringAge += dt;
        if (_pizzaAge < BounceSeconds) _pizzaAge += dt;
    }

    protected override void OnGUI()
    {
        var gui = Runtime.Gui;
        if (!gui.IsPainting) return;
        // Laid out in the part of the window the game has (a banner has its own strip), sized by
        // its height, the HUD's design measure (720 px is the reference).
        var area = gui.SafeArea;
        var unit = area.Height / 720f;
        if (showCounters) DrawCounters(gui, unit, area);
        // Under the station board in the middle of the view and the place its progress bar had:
        // over the truck's roof, where the eye already is.
        var stop = StopPop;
        if (stop is not null) DrawPop(gui, stop, _popStyle, Color.White, _stopAge, new Vector2(area.X + area.Width * 0.5f, area.Y + area.Height * 0.8f), unit, area.Height);
        var money = MoneyPop;
        if (money is not null) DrawPop(gui, money, _moneyStyle, MoneyGreen, _moneyAge, new Vector2(area.X + area.Width * 0.5f, area.Y + area.Height * 0.53f), unit, area.Height);
        gui.Color = Color.White;
        gui.ResetMatrix();
    }

    private static void DrawPop(Gui gui, string text, GuiStyle style, Color color, float age, Vector2 centre, float unit, float screenHeight)
    {
        var (rise, alpha) = RiseAndFade(age / PopSeconds);
        var at = centre - new Vector2(0f, rise * RiseShare * screenHeight);
        gui.ResetMatrix();
        gui.ScaleAroundPivot(new Vector2(unit, unit), at);
        style.TextColor = color;
        gui.Color = Color.White.WithAlpha(alpha);
        gui.Label(new Rect(at.X - 300f, at.Y - 40f, 600f, 80f), text, style);
    }

    // Top left, where the clock and lives sit in a career level (free driving has neither),
    // kept 4 % in from the edges.
    private void DrawCounters(Gui gui, float unit, Rect area)
    {
        var left = area.X + MathF.Max(area.Width * 0.04f, 24f * unit);
        var top = area.Y + MathF.Max(area.Height * 0.05f, 24f * unit);
        var panel = new Rect(left, top, 250f * unit, 64f * unit);
        gui.ResetMatrix();
        gui.Color = Color.White;
        gui.Panel(panel, 16f * unit);
        var ringCentre = new Vector2(left + 34f * unit, top + 32f * unit);
        var pizzaCentre = new Vector2(left + 150f * unit, top + 32f * unit);
        DrawCounter(gui, ringCentre, RingScale, unit, _ringText, ring: true);
        DrawCounter(gui, pizzaCentre, PizzaScale, unit, _pizzaText, ring: false);
        gui.ResetMatrix();
    }

    private void DrawCounter(Gui gui, Vector2 iconCentre, float scale, float unit, string text, bool ring)
    {
        gui.ResetMatrix();
        gui.ScaleAroundPivot(new Vector2(scale, scale), new Vector2(iconCentre.X + 30f * unit, iconCentre.Y));
        if (ring) DrawRing(gui, iconCentre, 20f * unit);
        else DrawPizza(gui, iconCentre, 20f * unit);
        _countStyle.FontSize = 34f * unit;
        _countStyle.OutlineWidth = MathF.Max(1.5f, 2.4f * unit);
        gui.Label(new Rect(iconCentre.X + 28f * unit, iconCentre.Y - 24f * unit, 80f * unit, 48f * unit), text, _countStyle);
    }

    private static void DrawRing(Gui gui, Vector2 c, float r)
    {
        var rect = new Rect(c.X - r, c.Y - r, 2f * r, 2f * r);
        gui.Box(rect, Color.Clear, r, r * 0.38f, RingGold);
    }

    private static void DrawPizza(Gui gui, Vector2 c, float r)
    {
        gui.Box(new Rect(c.X - r, c.Y - r, 2f * r, 2f * r), Crust, r);
        var inner = r * 0.78f;
        gui.Box(new Rect(c.X - inner, c.Y - inner, 2f * inner, 2f * inner), Cheese, inner);
        var dot = r * 0.2f;
        Dot(gui, c + new Vector2(-0.35f * r, -0.3f * r), dot);
        Dot(gui, c + new Vector2(0.35f * r, -0.15f * r), dot);
        Dot(gui, c + new Vector2(-0.05f * r, 0.38f * r), dot);
    }

    private static void Dot(Gui gui, Vector2 c, float r) => gui.Box(new Rect(c.X - r, c.Y - r, 2f * r, 2f * r), Pepperoni, r);
}
