using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Play;

/// <summary>
/// The HUD's driving art beside <see cref="HudArt"/>'s buttons: the speedometer's panel, the
/// on-screen steering wheel and the nitro button's cool-down sweep (a dark wedge over the button
/// for the share of the wait still to go, in <see cref="CooldownSteps"/> steps).
/// </summary>
public static class HudDrivingArt
{
    public const string SpeedPanel = "2D/GamePlay/SpeedPanel";
    public const string SteeringWheel = "2D/GamePlay/SteeringWheel";
    public const string CooldownPrefix = "2D/GamePlay/NitroCooldown";

    /// <summary>How many wedges the cool-down sweep has: one per sixteenth of the wait.</summary>
    public const int CooldownSteps = 16;

    public static void Register(ResourceRegistry r)
    {
        r.Register(SpeedPanel, () => HudArt.Panel("speed panel", 300, 96, 30f));
        r.Register(SteeringWheel, Wheel);
        for (var k = 1; k <= CooldownSteps; k++)
        {
            var step = k;
            r.Register(CooldownPath(k), () => CooldownWedge(step));
        }
    }

    /// <summary>The wedge for <paramref name="step"/> sixteenths of the wait left (1 … 16).</summary>
    public static string CooldownPath(int step) => CooldownPrefix + HudArt.Number(step);

    /// <summary>A wheel seen from the driver's seat: rim, three spokes, hub and an orange mark at the top, on a faint disc.</summary>
    internal static Sprite Wheel()
    {
        const int size = 256;
        const float cx = size * 0.5f, cy = size * 0.5f;
        var c = new Canvas(size, size, "steering wheel");
        c.Circle(cx, cy + 5f, 118f, new Color(0f, 0f, 0f, 0.25f));
        c.Circle(cx, cy, 118f, HudArt.Navy.WithAlpha(0.45f));
        c.Ring(cx, cy, 116f, 92f, HudArt.Ink);
        c.Ring(cx, cy, 112f, 96f, HudArt.Cream);
        c.Line(cx, cy, cx - 96f, cy + 22f, 20f, HudArt.Cream);
        c.Line(cx, cy, cx + 96f, cy + 22f, 20f, HudArt.Cream);
        c.Line(cx, cy, cx, cy + 96f, 20f, HudArt.Cream);
        c.Circle(cx, cy, 32f, HudArt.Navy);
        c.Ring(cx, cy, 32f, 26f, HudArt.Cream);
        c.RoundedRect(cx - 9f, cy - 116f, 18f, 28f, 6f, HudArt.Orange);
        return HudArt.ToSprite(c, new Vector2(0.5f, 0.5f));
    }

    /// <summary>A dark wedge over a round button, from twelve o'clock clockwise over <paramref name="step"/> sixteenths of the turn.</summary>
    internal static Sprite CooldownWedge(int step)
    {
        const int size = HudArt.RoundButtonSize;
        var share = step / (float)CooldownSteps;
        var c = new Canvas(size, size, "nitro cool-down " + HudArt.Number(step));
        // The round button's face: see HudArt.RoundIcon.
        var r = size * 0.5f - 8f;
        var centre = new Vector2(size * 0.5f, size * 0.5f - 3f);
        var points = new Vector2[34];
        points[0] = centre;
        for (var i = 0; i <= 32; i++)
        {
            // Screen y grows downwards, so clockwise from the top is +x, −y at the start.
            var a = share * MathF.Tau * i / 32f;
            points[i + 1] = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r;
        }
        c.Polygon(points, new Color(0.04f, 0.06f, 0.1f, 0.62f));
        return HudArt.ToSprite(c, new Vector2(0.5f, 0.5f));
    }
}
