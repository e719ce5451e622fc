using System.Numerics;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Play;

namespace CargoTown.Game.Menus;

/// <summary>
/// The settings buttons' gear: a round teal button for the main menu (beside more games and
/// feedback, in their look) and a round grey one for the pause panel (beside home, restart and
/// resume). The settings panel itself is drawn by <see cref="SettingsPanel"/> with the interface
/// palette, so it needs no pictures.
/// </summary>
public static class SettingsArt
{
    public const string MenuButton = MenuArt.MainMenu + "settings";
    public const string PauseButton = "2D/Game Pause/settings";

    private static readonly Color Grey = Color.FromHex("#6B7785");

    public static void Register(GameRuntime runtime)
    {
        runtime.Resources.Register(PauseButton, () => HudArt.RoundIcon("pause settings", Grey, c =>
        {
            const float half = HudArt.RoundButtonSize * 0.5f;
            Gear(c, half, half - 3f, HudArt.RoundButtonSize * 0.5f, Color.White);
        }));
    }

    /// <summary>The gear for a <see cref="MenuArt"/> button face: centre, overall size and colour.</summary>
    internal static void GearIcon(MenuPen pen, float cx, float cy, float size, Color colour)
    {
        var points = new Vector2[TeethPoints];
        GearOutline(points, cx, cy, size);
        pen.Polygon(colour, points);
        // The hole: the button's own face shows through (a darker disc reads as a hole on teal).
        if (colour.A > 0.5f) pen.Circle(cx, cy, size * 0.15f, Color.FromHex("#18A999"));
    }

    private static void Gear(Canvas c, float cx, float cy, float size, Color colour)
    {
        var points = new Vector2[TeethPoints];
        GearOutline(points, cx, cy + 2.5f, size);
        c.Polygon(points, new Color(0f, 0f, 0f, 0.22f));
        GearOutline(points, cx, cy, size);
        c.Polygon(points, colour);
        c.Circle(cx, cy, size * 0.15f, Grey);
    }

    private const int Teeth = 8;
    private const int TeethPoints = Teeth * 4;

    // Eight flat-topped teeth round a disc, as one outline: root, tip, tip, root for each tooth.
    private static void GearOutline(Vector2[] into, float cx, float cy, float size)
    {
        var root = size * 0.34f;
        var tip = size * 0.48f;
        var step = MathF.Tau / Teeth;
        for (var i = 0; i < Teeth; i++)
        {
            var a = i * step - MathF.PI / 2f;
            into[i * 4 + 0] = Polar(cx, cy, root, a - step * 0.32f);
            into[i * 4 + 1] = Polar(cx, cy, tip, a - step * 0.18f);
            into[i * 4 + 2] = Polar(cx, cy, tip, a + step * 0.18f);
            into[i * 4 + 3] = Polar(cx, cy, root, a + step * 0.32f);
        }
    }

    private static Vector2 Polar(float cx, float cy, float r, float a) => new(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
}
