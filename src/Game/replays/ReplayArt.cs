using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Menus;

namespace CargoTown.Game.Replays;

/// <summary>The result screen's replay button: a violet disc with a little screen playing, and its greyed face when the run cannot be watched.</summary>
public static class ReplayArt
{
    public const string Button = "2D/Result/replay";
    public const string ButtonOff = "2D/Result/replay-off";

    private static readonly Color Violet = Color.FromHex("#7B5EA7");
    private static readonly Color Grey = Color.FromHex("#6B7280");

    public static void Register(GameRuntime runtime)
    {
        runtime.Resources.Register(Button, () => Face("replay", Violet));
        runtime.Resources.Register(ButtonOff, () => Face("replay off", Grey));
    }

    internal static Sprite Face(string name, Color disc)
    {
        const int s = 120;
        var c = LevelSelectArt.RoundButton(name, s, disc);
        // A screen on a little stand, with the play triangle on it.
        c.RoundedRectBorder(30, 34, 60, 42, 7, 6f, Color.White);
        c.Rect(56, 76, 8, 8, Color.White);
        c.RoundedRect(44, 82, 32, 6, 3, Color.White);
        Span<Vector2> play = stackalloc Vector2[] { new(52, 44), new(72, 55), new(52, 66) };
        c.Polygon(play, Color.White);
        return LevelSelectArt.ToSprite(c);
    }
}
