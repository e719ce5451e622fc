using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Core;
using CargoTown.Game.Levels;
using CargoTown.Game.Levels.City;

namespace CargoTown.Game.Menus;

/// <summary>
/// The result screen's map of a lost run: the part of the town it drove through (the city code's
/// own picture of it), the route driven as a cased orange line — pale blue where the ghost of the
/// best run was quicker — the level's stops, a red mark where each life was lost and a mark where
/// the run ended (the clock's blue for a time up, red for a crash). Painted once, when the screen
/// starts.
/// </summary>
internal static class ResultMapArt
{
    public const int Size = 320;
    private const int SourcePixelsPerCell = 16;
    private const float MarginCells = 2f;
    private const float MinimumCells = 9f;

    public static readonly Color Route = Color.FromHex("#FF8C1A");
    public static readonly Color GhostAhead = Color.FromHex("#7FC4FF");
    public static readonly Color LifeLost = Color.FromHex("#E94F37");
    public static readonly Color TimeUp = Color.FromHex("#2E86AB");
    public static readonly Color Crash = Color.FromHex("#D93A3A");
    private static readonly Color RingGold = Color.FromHex("#FFC93C");

    /// <summary>The map, or null without a town to draw it on.</summary>
    public static Texture2D? Draw(RunStory story, CityMap? map, Texture2D? picture, IReadOnlyList<RouteStop>? stops)
    {
        if (map is null || picture is null) return null;
        var track = story.Track;
        var view = View(map, track, stops);
        var canvas = LevelSelectionPreview.Cut(picture, SourcePixelsPerCell, view, Size, "run map");
        var k = Size / view.Width;
        Vector2 At(Vector3 world)
        {
            var f = CityMapPicture.ToPicture(map, world);
            return new Vector2((f.X * map.Width - view.X) * k, (f.Y * map.Depth - view.Y) * k);
        }
        // The route: a white casing under it all, then each stretch in its colour.
        var n = track.SampleCount;
        for (var i = 0; i + 1 < n; i++)
        {
            if (!Jump(track, i)) Segment(canvas, At(track.Positions[i]), At(track.Positions[i + 1]), 9f, Color.White);
        }
        for (var i = 0; i + 1 < n; i++)
        {
            if (Jump(track, i)) continue;
            var colour = AheadAt(story, track.Times[i]) ? GhostAhead : Route;
            Segment(canvas, At(track.Positions[i]), At(track.Positions[i + 1]), 5f, colour);
        }
        if (stops is not null)
        {
            foreach (var s in stops)
            {
                var p = At(s.Position);
                canvas.Circle(p.X, p.Y, 10f, Color.White);
                canvas.Circle(p.X, p.Y, 7.5f, s.Colour);
            }
        }
        foreach (var e in track.Events)
        {
            var p = At(e.Position);
            switch (e.Kind)
            {
                case RunEventKind.LifeLost:
                    Cross(canvas, p, 9f, LifeLost);
                    break;
                case RunEventKind.Ring:
                    canvas.Ring(p.X, p.Y, 7f, 4f, RingGold);
                    break;
                case RunEventKind.TimeUp:
                case RunEventKind.Crash:
                    var colour = e.Kind == RunEventKind.TimeUp ? TimeUp : Crash;
                    canvas.Circle(p.X, p.Y + 1.5f, 14f, new Color(0f, 0f, 0f, 0.3f));
                    canvas.Circle(p.X, p.Y, 13f, Color.White);
                    canvas.Circle(p.X, p.Y, 10f, colour);
                    if (e.Kind == RunEventKind.TimeUp)
                    {
                        // Clock hands.
                        canvas.Line(p.X, p.Y, p.X, p.Y - 7f, 2.2f, Color.White);
                        canvas.Line(p.X, p.Y, p.X + 5f, p.Y, 2.2f, Color.White);
                    }
                    else
                    {
                        Cross(canvas, p, 6f, Color.White);
                    }
                    break;
            }
        }
        LevelSelectionPreview.RoundCorners(canvas, Size * 0.05f);
        return canvas.ToTexture();
    }

    /// <summary>Whether the run was on a stretch where the best run was quicker at level time <paramref name="t"/>.</summary>
    public static bool AheadAt(RunStory story, float t)
    {
        foreach (var leg in story.Legs)
        {
            if (t >= leg.From && t <= leg.To) return leg.GhostPulledAhead;
        }
        return false;
    }

    /// <summary>A square of the map (in cells from its top left) round the route and the stops, inside the map where it can be.</summary>
    private static Rect View(CityMap map, RunTrackFile track, IReadOnlyList<RouteStop>? stops)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Take(Vector3 world)
        {
            var f = CityMapPicture.ToPicture(map, world);
            var c = new Vector2(f.X * map.Width, f.Y * map.Depth);
            x0 = MathF.Min(x0, c.X); y0 = MathF.Min(y0, c.Y);
            x1 = MathF.Max(x1, c.X); y1 = MathF.Max(y1, c.Y);
        }
        foreach (var p in track.Positions) Take(p);
        if (stops is not null) foreach (var s in stops) Take(s.Position);
        var whole = MathF.Max(map.Width, map.Depth);
        if (x0 > x1) return new Rect(0, 0, whole, whole);
        var side = MathF.Min(whole, MathF.Max(MinimumCells, MathF.Max(x1 - x0, y1 - y0) + 2f * MarginCells));
        var left = Math.Clamp((x0 + x1 - side) * 0.5f, 0f, MathF.Max(0f, map.Width - side));
        var top = Math.Clamp((y0 + y1 - side) * 0.5f, 0f, MathF.Max(0f, map.Depth - side));
        return new Rect(left, top, side, side);
    }

    // A truck put back on the road moves in one frame: no line is drawn across the town for it.
    private static bool Jump(RunTrackFile track, int i) => Vector3.DistanceSquared(track.Positions[i], track.Positions[i + 1]) > 20f * 20f;

    private static void Segment(Canvas c, Vector2 a, Vector2 b, float thickness, Color colour)
    {
        // Still frames (waiting at a stop) draw nothing new.
        if (Vector2.DistanceSquared(a, b) < 0.01f) return;
        c.Line(a.X, a.Y, b.X, b.Y, thickness, colour);
    }

    private static void Cross(Canvas c, Vector2 p, float r, Color colour)
    {
        if (colour != Color.White)
        {
            c.Circle(p.X, p.Y, r + 4f, Color.White);
            c.Circle(p.X, p.Y, r + 2f, colour);
            colour = Color.White;
            r *= 0.6f;
        }
        c.Line(p.X - r, p.Y - r, p.X + r, p.Y + r, 2.5f, colour);
        c.Line(p.X - r, p.Y + r, p.X + r, p.Y - r, 2.5f, colour);
    }
}
