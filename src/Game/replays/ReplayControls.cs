using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Replays;

/// <summary>
/// The few controls of a replay being watched, over the level's own HUD: a "REPLAY" badge, the
/// speed (½×, 1×, 2×, 4×) and a way back to the result screen. They read only the input that
/// comes from outside while the replay plays, which never reaches the replayed run: a click or
/// a tap on a button, ← and → (or the d-pad) for the speed, Esc, Backspace or the pad's B for
/// back. The result screen comes back by itself when the replay ends.
/// </summary>
public sealed class ReplayControls : Component
{
    /// <summary>The speeds offered, slowest first.</summary>
    public static readonly float[] Speeds = [0.5f, 1f, 2f, 4f];
    private static readonly string[] SpeedLabels = ["½×", "1×", "2×", "4×"];

    private static readonly Color Card = Color.FromHex("#1E2A3A").WithAlpha(0.86f);
    private static readonly Color Edge = Color.FromHex("#FFD447");
    private static readonly Color Badge = Color.FromHex("#D93A2B");
    private static readonly Color Chosen = Color.FromHex("#FFD447");
    private static readonly Color Plain = Color.FromHex("#33465E");

    private readonly GuiStyle _badge = new() { FontSize = 22f, Alignment = TextAnchor.MiddleCenter, OutlineWidth = 1.5f };
    private readonly GuiStyle _button = new() { FontSize = 22f, Alignment = TextAnchor.MiddleCenter };
    private readonly GuiStyle _chosen = new() { FontSize = 22f, Alignment = TextAnchor.MiddleCenter, TextColor = Color.FromHex("#1E2A3A") };

    private const float ButtonWidth = 64f;
    private const float BackWidth = 96f;
    private const float Height = 44f;
    private const float Gap = 8f;
    private const float BadgeWidth = 112f;

    /// <summary>The speed chosen, as an index into <see cref="Speeds"/>.</summary>
    public int speedIndex = 1;

    protected override void Awake() => GameObject.RunsWhilePaused = true;

    protected override void Update()
    {
        var deck = Runtime.Deck;
        if (!deck.Playing) return;
        if (deck.PlaybackFinished
            || deck.OutsideKeyDown(KeyCode.Escape) || deck.OutsideKeyDown(KeyCode.Backspace) || deck.OutsidePadDown(GamepadButton.East))
        {
            CareerReplays.StopWatching(Runtime);
            return;
        }
        if (deck.OutsideKeyDown(KeyCode.RightArrow) || deck.OutsidePadDown(GamepadButton.DpadRight)) SetSpeed(speedIndex + 1);
        if (deck.OutsideKeyDown(KeyCode.LeftArrow) || deck.OutsidePadDown(GamepadButton.DpadLeft)) SetSpeed(speedIndex - 1);
        if (!deck.OutsideReleased) return;
        var p = deck.OutsidePointer;
        var at = new Vector2(p.X, Runtime.Screen.Height - p.Y);
        for (var i = 0; i < Speeds.Length; i++)
        {
            if (SpeedRect(i).Contains(at)) SetSpeed(i);
        }
        if (BackRect().Contains(at)) CareerReplays.StopWatching(Runtime);
    }

    /// <summary>Chooses the speed at <paramref name="index"/> (kept within the offered ones).</summary>
    public void SetSpeed(int index)
    {
        index = Math.Clamp(index, 0, Speeds.Length - 1);
        if (index == speedIndex && Runtime.Deck.Speed == Speeds[index]) return;
        speedIndex = index;
        Runtime.Deck.Speed = Speeds[index];
        var level = CareerReplays.WatchedLevel(Runtime);
        var speed = Speeds[index];
        Runtime.Trace.Write("replay", w =>
        {
            w.WriteNumber("level", level);
            w.WriteNumber("speed", speed);
        });
    }

    protected override void OnGUI()
    {
        var gui = Runtime.Gui;
        if (!gui.IsPainting || !Runtime.Deck.Playing) return;
        gui.ResetMatrix();
        var bar = BarRect();
        gui.Shadow(bar, 14f, 10f, new Color(0f, 0f, 0f, 0.4f));
        gui.Box(bar, Card, 14f, 2f, Edge);
        var badge = new Rect(bar.X + Gap, bar.Y + Gap, BadgeWidth, Height);
        gui.Box(badge, Badge, 10f);
        gui.Label(badge, "REPLAY", _badge);
        for (var i = 0; i < Speeds.Length; i++)
        {
            var r = SpeedRect(i);
            var on = i == speedIndex;
            gui.Box(r, on ? Chosen : Plain, 10f);
            gui.Label(r, SpeedLabels[i], on ? _chosen : _button);
        }
        var back = BackRect();
        gui.Box(back, Plain, 10f, 2f, Edge);
        gui.Label(back, "BACK", _button);
    }

    // A bar at the middle of the bottom edge, between the speedometer and the on-screen pedals,
    // clear of the HUD's clock and objective at the top; pixels from the top-left.
    private Rect BarRect()
    {
        var width = Gap + BadgeWidth + Gap + Speeds.Length * (ButtonWidth + Gap) + Gap + BackWidth + Gap;
        var safe = Runtime.Screen.SafeArea;
        var height = Height + 2f * Gap;
        return new Rect(safe.X + (safe.Width - width) * 0.5f, safe.YMax - height - Runtime.Screen.Height * 0.04f, width, height);
    }

    private Rect SpeedRect(int i)
    {
        var bar = BarRect();
        return new Rect(bar.X + Gap + BadgeWidth + Gap + i * (ButtonWidth + Gap), bar.Y + Gap, ButtonWidth, Height);
    }

    private Rect BackRect()
    {
        var bar = BarRect();
        return new Rect(bar.XMax - Gap - BackWidth, bar.Y + Gap, BackWidth, Height);
    }
}
