using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Core;
using static CargoTown.Game.Play.HudArt;

namespace CargoTown.Game.Play;

/// <summary>
/// The HUD's larger pictures: the station boards (a badge in the stop's colour, its name and a
/// line of what happens there), the tick, the checklist board with its five stop badges, the
/// level title strips "l0" … "l15" and the pause panel with its three buttons. The stop colours
/// are the landmarks' own, the same the mini-map and the city use.
/// </summary>
internal static class HudBoardArt
{
    public const int BoardWidth = 640;
    public const int BoardHeight = 280;

    internal static readonly Color StartColour = Color.FromHex("#18A999");
    internal static readonly Color EndColour = Color.FromHex("#4CAF50");
    internal static readonly Color FuelColour = Color.FromHex("#F2A81D");
    internal static readonly Color SleepColour = Color.FromHex("#8E6BBF");
    internal static readonly Color RepairColour = Color.FromHex("#3D7DD8");
    internal static readonly Color UnloadColour = Color.FromHex("#8C8C8C");
    internal static readonly Color Gold = Color.FromHex("#F6AE2D");

    public static void Register(ResourceRegistry r)
    {
        r.Register(HudCameraScript.LoadingBoard, () => Board("loading board", StartColour, "LOADING", "GOODS ON BOARD", DrawLoad));
        r.Register(HudCameraScript.UnloadingBoard, () => Board("unloading board", UnloadColour, "UNLOADING", "DELIVERING GOODS", DrawUnload));
        r.Register(HudCameraScript.GasStationBoard, () => Board("fuel board", FuelColour, "FUEL STATION", "FILLING THE TANK", DrawPump));
        r.Register(HudCameraScript.SleepingBoard, () => Board("sleep board", SleepColour, "SLEEPING POINT", "DRIVER RESTING", DrawMoon));
        r.Register(HudCameraScript.RepairBoard, () => Board("repair board", RepairColour, "REPAIR SHOP", "FIXING THE TRUCK", DrawWrench));
        r.Register(HudCameraScript.ObjectiveBoard, () => Board("objective board", EndColour, "OBJECTIVE", "STOP COMPLETE", DrawFlag));
        r.Register("2D/Dialogs/Tick", Tick);

        r.Register("2D/Dialogs/CheckList", CheckListBoard);
        r.Register("2D/Dialogs/Check/Start", () => StopBadge("start badge", StartColour, "START", DrawLoad));
        r.Register("2D/Dialogs/Check/End", () => StopBadge("end badge", EndColour, "END", DrawFlag));
        r.Register("2D/Dialogs/Check/Fuel", () => StopBadge("fuel badge", FuelColour, "FUEL", DrawPump));
        r.Register("2D/Dialogs/Check/Sleep", () => StopBadge("sleep badge", SleepColour, "SLEEP", DrawMoon));
        r.Register("2D/Dialogs/Check/Repair", () => StopBadge("repair badge", RepairColour, "REPAIR", DrawWrench));

        for (var n = 0; n <= HudLevelTable.LastRuledLevel; n++)
        {
            var level = n;
            r.Register(HudCameraScript.LevelStripPrefix + Number(n), () => TitleStrip(level));
        }

        r.Register(PauseBackground, PausePanel);
        r.Register("2D/Game Pause/home", () => RoundIcon("pause home", Grey, DrawHome));
        r.Register("2D/Game Pause/restart", () => RoundIcon("pause restart", Teal, DrawRestart));
        r.Register("2D/Game Pause/resume", () => RoundIcon("pause resume", Orange, DrawPlay));
    }

    public const string PauseBackground = "2D/Game Pause/pauseBg";

    // ---- station boards -------------------------------------------------------------------------

    /// <summary>
    /// A station board: a navy panel, a big badge in the stop's colour on the left with the
    /// station drawn in it, the station's name and a line beneath it. Room is left along the
    /// bottom for the board's caption text.
    /// </summary>
    internal static Sprite Board(string name, Color colour, string title, string subtitle, Action<Canvas, float, float, float> icon)
    {
        var c = new Canvas(BoardWidth, BoardHeight, name);
        const float m = 14f, radius = 36f;
        float w = BoardWidth - 2 * m, h = BoardHeight - 2 * m;
        c.Shadow(m, m + 8f, w, h, radius, 12f, new Color(0f, 0f, 0f, 0.4f));
        c.RoundedRect(m, m, w, h, radius, Paint.Vertical(m, m + h, Color.FromHex("#26354A"), Navy));
        c.RoundedRectBorder(m, m, w, h, radius, 4f, NavyEdge);
        // A stripe of the stop's colour across the top edge.
        c.RoundedRect(m + 24, m + 12, w - 48, 10, 5, colour);
        Badge(c, 112, 126, 72, colour, icon);
        const float textLeft = 222f;
        var titleHeight = title.Length > 10 ? 42f : 52f;
        var fit = HudLettering.Measure(title, titleHeight);
        if (fit > BoardWidth - textLeft - 36) titleHeight *= (BoardWidth - textLeft - 36) / fit;
        HudLettering.DrawOutlined(c, title, textLeft, 78, titleHeight, titleHeight * 0.2f, Color.White, Ink);
        HudLettering.Draw(c, subtitle, textLeft + 2, 78 + titleHeight + 22, 22, 5f, colour);
        return ToSprite(c, new Vector2(0.5f, 0.5f));
    }

    /// <summary>A disc in <paramref name="colour"/> with a white rim and the stop's picture in it.</summary>
    internal static void Badge(Canvas c, float cx, float cy, float r, Color colour, Action<Canvas, float, float, float> icon)
    {
        c.Circle(cx, cy + 5, r + 2, new Color(0f, 0f, 0f, 0.35f));
        c.Circle(cx, cy, r, Paint.Vertical(cy - r, cy + r, Color.Lerp(colour, Color.White, 0.25f), colour * 0.9f));
        c.Ring(cx, cy, r, r - r * 0.08f, Color.White.WithAlpha(0.85f));
        icon(c, cx, cy, r);
    }

    internal static void DrawLoad(Canvas c, float cx, float cy, float r)
    {
        var s = r / 86f;
        Carton(c, cx, cy - 10 * s, s);
        UpDownArrow(c, cx, cy - 62 * s, cy - 32 * s, cy - 16 * s, s);
    }

    internal static void DrawUnload(Canvas c, float cx, float cy, float r)
    {
        var s = r / 86f;
        Carton(c, cx, cy - 6 * s, s);
        UpDownArrow(c, cx, cy - 14 * s, cy - 44 * s, cy - 62 * s, s);
    }

    // A taped carton whose lid is at y = top, at scale s (86 is the icon's design radius).
    private static void Carton(Canvas c, float cx, float top, float s)
    {
        c.RoundedRect(cx - 40 * s, top, 80 * s, 56 * s, 6 * s, Color.FromHex("#D9A066"));
        c.Rect(cx - 40 * s, top + 16 * s, 80 * s, 6 * s, Color.FromHex("#A8743F"));
        c.Rect(cx - 7 * s, top, 14 * s, 22 * s, Color.FromHex("#F3D3A6"));
    }

    // A white arrow along the icon's middle: its tip, the line its head widens to, and its tail's end.
    private static void UpDownArrow(Canvas c, float cx, float tip, float shoulder, float tail, float s) =>
        c.Polygon(new Vector2[] { new(cx, tip), new(cx + 26 * s, shoulder), new(cx + 10 * s, shoulder), new(cx + 10 * s, tail), new(cx - 10 * s, tail), new(cx - 10 * s, shoulder), new(cx - 26 * s, shoulder) }, Color.White);

    internal static void DrawPump(Canvas c, float cx, float cy, float r)
    {
        var s = r / 86f;
        c.RoundedRect(cx - 34 * s, cy - 46 * s, 48 * s, 92 * s, 8 * s, Color.White);
        c.RoundedRect(cx - 26 * s, cy - 36 * s, 32 * s, 24 * s, 4 * s, Ink);
        c.Rect(cx - 40 * s, cy + 40 * s, 60 * s, 10 * s, Color.White);
        // The hose and nozzle on the right.
        c.Line(cx + 14 * s, cy - 20 * s, cx + 30 * s, cy - 20 * s, 7 * s, Color.White);
        c.Line(cx + 30 * s, cy - 20 * s, cx + 34 * s, cy + 26 * s, 7 * s, Color.White);
        c.Line(cx + 34 * s, cy + 26 * s, cx + 22 * s, cy + 30 * s, 7 * s, Color.White);
        c.Circle(cx - 10 * s, cy + 14 * s, 10 * s, FuelColour);
    }

    internal static void DrawMoon(Canvas c, float cx, float cy, float r)
    {
        var s = r / 86f;
        c.Circle(cx - 8 * s, cy + 6 * s, 40 * s, Color.FromHex("#FFF4D0"));
        c.Circle(cx + 12 * s, cy - 8 * s, 36 * s, Color.Lerp(SleepColour, Color.White, 0.18f));
        HudLettering.Draw(c, "Z", cx + 18 * s, cy - 50 * s, 26 * s, 6 * s, Color.White);
        HudLettering.Draw(c, "Z", cx + 40 * s, cy - 70 * s, 18 * s, 4.5f * s, Color.White);
    }

    internal static void DrawWrench(Canvas c, float cx, float cy, float r)
    {
        var s = r / 86f;
        c.Line(cx - 34 * s, cy + 34 * s, cx + 18 * s, cy - 18 * s, 22 * s, Color.White);
        c.Circle(cx + 28 * s, cy - 28 * s, 26 * s, Color.White);
        c.Polygon(new Vector2[] { new(cx + 28 * s, cy - 28 * s), new(cx + 40 * s, cy - 62 * s), new(cx + 62 * s, cy - 40 * s) }, Color.Lerp(RepairColour, Color.White, 0.1f));
        c.Circle(cx - 34 * s, cy + 34 * s, 6 * s, RepairColour);
    }

    internal static void DrawFlag(Canvas c, float cx, float cy, float r)
    {
        var s = r / 86f;
        c.Line(cx - 30 * s, cy - 50 * s, cx - 30 * s, cy + 52 * s, 9 * s, Color.White);
        const int cols = 4, rows = 3;
        var cell = 16f * s;
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < cols; x++)
            {
                var colour = (x + y) % 2 == 0 ? Color.White : Ink;
                c.Rect(cx - 26 * s + x * cell, cy - 46 * s + y * cell, cell, cell, colour);
            }
        }
    }

    /// <summary>The tick on a finished objective: a green disc with a white check mark.</summary>
    internal static Sprite Tick()
    {
        var c = new Canvas(140, 140, "tick");
        c.Circle(70, 74, 60, new Color(0f, 0f, 0f, 0.3f));
        c.Circle(70, 70, 60, Paint.Vertical(10, 130, Color.FromHex("#7ED957"), EndColour));
        c.Ring(70, 70, 60, 54, Color.White);
        c.Line(42, 72, 62, 94, 15, Color.White);
        c.Line(62, 94, 100, 48, 15, Color.White);
        return ToSprite(c, new Vector2(0.5f, 0.5f));
    }

    // ---- checklist ------------------------------------------------------------------------------

    /// <summary>The checklist board: a clipboard with a title; the five stop rows are laid over it.</summary>
    internal static Sprite CheckListBoard()
    {
        const int w = 260, h = 470;
        var c = new Canvas(w, h, "checklist board");
        const float m = 10f, radius = 28f;
        c.Shadow(m, m + 8f, w - 2 * m, h - 2 * m, radius, 10f, new Color(0f, 0f, 0f, 0.4f));
        c.RoundedRect(m, m + 8, w - 2 * m, h - 2 * m - 8, radius, Paint.Vertical(m, h - m, Color.FromHex("#26354A"), Navy));
        c.RoundedRectBorder(m, m + 8, w - 2 * m, h - 2 * m - 8, radius, 4f, NavyEdge);
        // The clipboard's clip at the top.
        c.RoundedRect(w * 0.5f - 50, 2, 100, 26, 9, Grey);
        c.RoundedRect(w * 0.5f - 34, 8, 68, 12, 6, Ink);
        var title = MathF.Min(26f, 26f * (w - 56) / HudLettering.Measure("CHECKLIST", 26f));
        HudLettering.DrawCentred(c, "CHECKLIST", w * 0.5f, 58, title, title * 0.23f, Color.White, Ink);
        c.RoundedRect(22, 84, w - 44, h - 110, 18, Ink.WithAlpha(0.45f));
        return ToSprite(c, new Vector2(0.5f, 0.5f));
    }

    /// <summary>One row of the checklist: the stop's badge and its name beside it.</summary>
    internal static Sprite StopBadge(string name, Color colour, string label, Action<Canvas, float, float, float> icon)
    {
        const int w = 220, h = 72;
        var c = new Canvas(w, h, name);
        Badge(c, 36, 35, 28, colour, icon);
        HudLettering.Draw(c, label, 78, 24, 24, 5.5f, Color.White);
        return ToSprite(c, new Vector2(0.5f, 0.5f));
    }

    // ---- title strips ---------------------------------------------------------------------------

    /// <summary>
    /// The level's title strip: a ribbon with folded tails, orange for a career level ("LEVEL 3"),
    /// teal for free driving ("FREE DRIVE").
    /// </summary>
    internal static Sprite TitleStrip(int level)
    {
        const int w = 800, h = 180;
        var c = new Canvas(w, h, "title strip " + Number(level));
        var colour = level == 0 ? Teal : Orange;
        var dark = colour * 0.55f;
        // Tails behind the band, notched at their ends.
        c.Polygon(new Vector2[] { new(10, 58), new(120, 58), new(120, 150), new(10, 150), new(46, 104) }, dark);
        c.Polygon(new Vector2[] { new(w - 10, 58), new(w - 120, 58), new(w - 120, 150), new(w - 10, 150), new(w - 46, 104) }, dark);
        c.Polygon(new Vector2[] { new(96, 150), new(120, 150), new(120, 168) }, colour * 0.35f);
        c.Polygon(new Vector2[] { new(w - 96, 150), new(w - 120, 150), new(w - 120, 168) }, colour * 0.35f);
        c.Shadow(84, 22, w - 168, 126, 18, 8f, new Color(0f, 0f, 0f, 0.35f));
        c.RoundedRect(84, 14, w - 168, 136, 18, Paint.Vertical(14, 150, Color.Lerp(colour, Color.White, 0.25f), colour));
        c.RoundedRectBorder(84, 14, w - 168, 136, 18, 4f, Color.White.WithAlpha(0.55f));
        c.RoundedRect(104, 22, w - 208, 36, 12, Color.White.WithAlpha(0.14f));
        var text = level == 0 ? "FREE DRIVE" : "LEVEL " + Number(level);
        // Long titles ("LEVEL 12", "FREE DRIVE") shrink to keep clear of the band's ends.
        var height = MathF.Min(76f, 76f * (w - 168 - 90) / HudLettering.Measure(text, 76f));
        HudLettering.DrawCentred(c, text, w * 0.5f, 82, height, height * 0.2f, Color.White, Ink);
        return ToSprite(c, new Vector2(0.5f, 0.5f));
    }

    // ---- pause ----------------------------------------------------------------------------------

    /// <summary>The pause panel: a navy board with an orange header band; the words are text objects over it.</summary>
    internal static Sprite PausePanel()
    {
        const int w = 940, h = 700;
        var c = new Canvas(w, h, "pause panel");
        const float m = 16f, radius = 44f;
        c.Shadow(m, m + 10f, w - 2 * m, h - 2 * m, radius, 16f, new Color(0f, 0f, 0f, 0.45f));
        c.RoundedRect(m, m, w - 2 * m, h - 2 * m, radius, Paint.Vertical(m, h - m, Color.FromHex("#27384F"), Navy));
        c.RoundedRectBorder(m, m, w - 2 * m, h - 2 * m, radius, 4f, NavyEdge);
        c.RoundedRect(m + 30, m + 26, w - 2 * m - 60, 96, 30, Paint.Vertical(m + 26, m + 122, Color.Lerp(Orange, Color.White, 0.2f), Orange));
        c.RoundedRect(m + 44, m + 34, w - 2 * m - 88, 30, 14, Color.White.WithAlpha(0.15f));
        // The objective card in the middle.
        c.RoundedRect(70, 158, w - 140, 266, 26, Ink.WithAlpha(0.55f));
        c.RoundedRectBorder(70, 158, w - 140, 266, 26, 2f, Color.White.WithAlpha(0.12f));
        return ToSprite(c, new Vector2(0.5f, 0.5f));
    }

    private static void DrawHome(Canvas c)
    {
        c.Polygon(new Vector2[] { new(66, 30), new(100, 62), new(32, 62) }, Cream);
        c.Rect(42, 60, 48, 34, Cream);
        c.RoundedRect(59, 72, 14, 22, 3, Grey);
    }

    private static void DrawRestart(Canvas c)
    {
        // Three quarters of a circle, drawn as short strokes, with an arrowhead where it ends.
        const float cx = 66f, cy = 65f, r = 26f;
        var previous = new Vector2(cx + r, cy);
        for (var i = 1; i <= 24; i++)
        {
            var a = i / 24f * 1.5f * MathF.PI;
            var p = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            c.Line(previous.X, previous.Y, p.X, p.Y, 10f, Cream);
            previous = p;
        }
        c.Polygon(new Vector2[] { new(cx - 2, cy - r - 17), new(cx + 20, cy - r), new(cx - 2, cy - r + 17) }, Cream);
    }

    private static void DrawPlay(Canvas c) =>
        c.Polygon(new Vector2[] { new(50, 34), new(98, 63), new(50, 92) }, Cream);
}
