using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Core;
using CargoTown.Game.Levels.City;

namespace CargoTown.Game.Menus;

/// <summary>
/// The preview picture of a career level: the town's map as the city code draws it, with the
/// level's route on it — its stops in the order the level takes them, joined along the streets
/// by the shortest way the grid allows, a green start and a chequered finish. Both the town and
/// the routes are read from the career scene's file, so the previews show what the levels really
/// hold. A level the scene does not describe gets the map with the landmarks its objective
/// names ringed; without a readable map the picture is a plain street grid, so the screen still
/// looks whole.
/// </summary>
internal static class LevelSelectionPreview
{
    /// <summary>The picture is drawn at the city map's own pixel size and shown this many units wide.</summary>
    public const float WorldSize = 2.5f;

    /// <summary>The career scene: its city builder holds the town, its level controller the routes.</summary>
    public const string CareerSceneFile = "scenes/level-1.json";

    private static readonly Color RouteCore = Color.FromHex("#FF8C1A");
    private static readonly Color Casing = Color.White;
    private static readonly Color StartColour = Color.FromHex("#4CAF50");
    private static readonly Color Ink = Color.FromHex("#1E2A3A");

    /// <summary>The landmark kinds the objective of <paramref name="level"/> names, in the order it names them.</summary>
    public static LandmarkKind[] StopsNamedBy(int level) => level switch
    {
        1 => new[] { LandmarkKind.ParkingLot },
        2 => new[] { LandmarkKind.ShoppingMall },
        3 => new[] { LandmarkKind.FuelStation },
        4 => new[] { LandmarkKind.RepairShop, LandmarkKind.ShoppingMall },
        5 => new[] { LandmarkKind.FuelStation, LandmarkKind.ShoppingMall },
        6 => new[] { LandmarkKind.Hospital },
        7 => new[] { LandmarkKind.FuelStation, LandmarkKind.ShoppingMall },
        8 => new[] { LandmarkKind.FuelStation, LandmarkKind.Hospital },
        9 => new[] { LandmarkKind.ShoppingMall, LandmarkKind.RepairShop },
        10 => new[] { LandmarkKind.RepairShop, LandmarkKind.FuelStation },
        _ => Array.Empty<LandmarkKind>(),
    };

    /// <summary>The preview's size in pixels (square), and the map's pixels per cell it is cut from.</summary>
    public const int PictureSize = 370;
    public const int SourcePixelsPerCell = 24;

    /// <summary>Around the route, this many cells of town are shown on each side; never fewer than <see cref="MinimumCells"/> across.</summary>
    private const float MarginCells = 2.5f;
    private const float MinimumCells = 13f;

    /// <summary>Draws the preview of <paramref name="level"/> from the town and routes in <paramref name="career"/>.</summary>
    public static Sprite Draw(int level, LevelSelectionCareerSource career)
    {
        var map = career.Map();
        var picture = career.Picture(SourcePixelsPerCell);
        Canvas canvas;
        if (map is null || picture is null)
        {
            canvas = StreetGrid(PictureSize);
        }
        else
        {
            var route = career.Route(level);
            var legs = new List<List<Vector2>>();
            if (route is { Count: >= 2 })
            {
                for (var i = 0; i + 1 < route.Count; i++) legs.Add(StreetPath(map, route[i].Position, route[i + 1].Position));
            }
            // The view: the route's streets with a margin of town round them, or the whole town.
            var view = legs.Count > 0 ? Around(legs, map) : new Rect(0, 0, Math.Max(map.Width, map.Depth), Math.Max(map.Width, map.Depth));
            canvas = Cut(picture, SourcePixelsPerCell, view, PictureSize, "level preview " + level);
            var k = PictureSize / view.Width;
            Vector2 Out(Vector2 cells) => new((cells.X - view.X) * k, (cells.Y - view.Y) * k);
            if (legs.Count > 0) DrawRoute(canvas, legs, route!, map, Out);
            else RingNamedStops(canvas, map, level, Out, k);
        }
        RoundCorners(canvas, canvas.Width * 0.06f);
        return new Sprite(canvas.ToTexture(), canvas.Width / WorldSize, new Vector2(0.5f, 0.5f), "preview " + level);
    }

    /// <summary>A square of the map, in cells from its top left, that holds every leg with a margin, inside the map where it can.</summary>
    private static Rect Around(List<List<Vector2>> legs, CityMap map)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var leg in legs)
        foreach (var p in leg)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        var side = MathF.Max(MinimumCells, MathF.Max(x1 - x0, y1 - y0) + 2f * MarginCells);
        side = MathF.Min(side, MathF.Max(map.Width, map.Depth));
        var cx = (x0 + x1) * 0.5f;
        var cy = (y0 + y1) * 0.5f;
        var left = Math.Clamp(cx - side * 0.5f, 0f, MathF.Max(0f, map.Width - side));
        var top = Math.Clamp(cy - side * 0.5f, 0f, MathF.Max(0f, map.Depth - side));
        return new Rect(left, top, side, side);
    }

    /// <summary>
    /// The part <paramref name="view"/> (in cells) of the map picture, resampled to a square of
    /// <paramref name="size"/> pixels: each output pixel averages the source pixels under it.
    /// </summary>
    internal static Canvas Cut(Texture2D source, int ppc, Rect view, int size, string name)
    {
        var c = new Canvas(size, size, name);
        var dst = c.Texture.Pixels;
        var src = source.Pixels;
        var step = view.Width * ppc / size;
        var taps = Math.Clamp((int)MathF.Ceiling(step), 1, 4);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var ty = 0; ty < taps; ty++)
                for (var tx = 0; tx < taps; tx++)
                {
                    var sx = Math.Clamp((int)((view.X * ppc) + (x + (tx + 0.5f) / taps) * step), 0, source.Width - 1);
                    var sy = Math.Clamp((int)((view.Y * ppc) + (y + (ty + 0.5f) / taps) * step), 0, source.Height - 1);
                    var i = (sy * source.Width + sx) * 4;
                    r += src[i]; g += src[i + 1]; b += src[i + 2]; a += src[i + 3];
                }
                var n = taps * taps;
                var o = (y * size + x) * 4;
                dst[o] = (byte)(r / n); dst[o + 1] = (byte)(g / n); dst[o + 2] = (byte)(b / n); dst[o + 3] = (byte)(a / n);
            }
        }
        return c;
    }

    /// <summary>The route: a cased line along the streets from stop to stop, then the stops over it.</summary>
    private static void DrawRoute(Canvas c, List<List<Vector2>> legs, IReadOnlyList<RouteStop> route, CityMap map, Func<Vector2, Vector2> at)
    {
        foreach (var leg in legs) Polyline(c, leg, at, 19f, Casing);
        foreach (var leg in legs) Polyline(c, leg, at, 11f, RouteCore);
        const float r = 16f;
        for (var i = 0; i < route.Count; i++)
        {
            var p = at(Cells(map, route[i].Position));
            c.Circle(p.X, p.Y + 2f, r + 3.5f, new Color(0f, 0f, 0f, 0.3f));
            c.Circle(p.X, p.Y, r + 3f, Color.White);
            if (i == 0)
            {
                c.Circle(p.X, p.Y, r, StartColour);
                c.Polygon(new Vector2[] { new(p.X - r * 0.35f, p.Y - r * 0.5f), new(p.X + r * 0.55f, p.Y), new(p.X - r * 0.35f, p.Y + r * 0.5f) }, Color.White);
            }
            else if (i == route.Count - 1)
            {
                // The finish: a chequered disc.
                c.Circle(p.X, p.Y, r, Ink);
                var s = r * 0.55f;
                for (var qx = 0; qx < 2; qx++)
                for (var qy = 0; qy < 2; qy++)
                {
                    if ((qx + qy) % 2 == 0) c.Rect(p.X - s + qx * s, p.Y - s + qy * s, s, s, Color.White);
                }
            }
            else
            {
                c.Circle(p.X, p.Y, r, route[i].Colour);
                c.Circle(p.X, p.Y, r * 0.4f, Color.White);
            }
        }
    }

    private static void Polyline(Canvas c, List<Vector2> points, Func<Vector2, Vector2> at, float thickness, Color colour)
    {
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var a = at(points[i]);
            var b = at(points[i + 1]);
            c.Line(a.X, a.Y, b.X, b.Y, thickness, colour);
        }
    }

    /// <summary>Where a world point lies on the map, in cells from its top left corner.</summary>
    private static Vector2 Cells(CityMap map, Vector3 world)
    {
        var f = CityMapPicture.ToPicture(map, world);
        return new Vector2(f.X * map.Width, f.Y * map.Depth);
    }

    /// <summary>
    /// The way from one stop to the next along drivable cells (streets and overpasses), shortest
    /// in cells, as map points in cells from the top left: the stop, the centres of the cells at
    /// each turn, the stop. The straight line when the streets do not join the two.
    /// </summary>
    internal static List<Vector2> StreetPath(CityMap map, Vector3 from, Vector3 to)
    {
        var a = NearestDrivable(map, map.CellOf(from));
        var b = NearestDrivable(map, map.CellOf(to));
        var points = new List<Vector2> { Cells(map, from) };
        if (a is { } start && b is { } goal)
        {
            var cells = Bfs(map, start, goal);
            if (cells is not null)
            {
                for (var i = 0; i < cells.Count; i++)
                {
                    // Only where the way turns (and at its ends): a straight run is one line.
                    var turn = i == 0 || i == cells.Count - 1 ||
                               (cells[i].X - cells[i - 1].X, cells[i].Z - cells[i - 1].Z) != (cells[i + 1].X - cells[i].X, cells[i + 1].Z - cells[i].Z);
                    if (turn) points.Add(new Vector2(cells[i].X + 0.5f, map.Depth - 0.5f - cells[i].Z));
                }
            }
        }
        points.Add(Cells(map, to));
        return points;
    }

    private static (int X, int Z)? NearestDrivable(CityMap map, (int X, int Z) cell)
    {
        for (var reach = 0; reach <= 3; reach++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            for (var dz = -reach; dz <= reach; dz++)
            {
                if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != reach) continue;
                if (map.IsDrivable(cell.X + dx, cell.Z + dz)) return (cell.X + dx, cell.Z + dz);
            }
        }
        return null;
    }

    /// <summary>Breadth first over drivable cells: the shortest way in cells, or null when there is none.</summary>
    private static List<(int X, int Z)>? Bfs(CityMap map, (int X, int Z) start, (int X, int Z) goal)
    {
        var from = new (int X, int Z)?[map.Width, map.Depth];
        var seen = new bool[map.Width, map.Depth];
        var queue = new Queue<(int X, int Z)>();
        queue.Enqueue(start);
        seen[start.X, start.Z] = true;
        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            if (cell == goal) break;
            for (var side = 0; side < 4; side++)
            {
                var (dx, dz) = CityMap.Side(side);
                int nx = cell.X + dx, nz = cell.Z + dz;
                if (!map.InMap(nx, nz) || seen[nx, nz] || !map.IsDrivable(nx, nz)) continue;
                seen[nx, nz] = true;
                from[nx, nz] = cell;
                queue.Enqueue((nx, nz));
            }
        }
        if (!seen[goal.X, goal.Z]) return null;
        var path = new List<(int X, int Z)>();
        for (var at = ((int X, int Z)?)goal; at is { } step; at = from[step.X, step.Z]) path.Add(step);
        path.Reverse();
        return path;
    }

    /// <summary>Without a route: the landmarks the objective names, ringed, orange first, then teal.</summary>
    private static void RingNamedStops(Canvas c, CityMap map, int level, Func<Vector2, Vector2> at, float pixelsPerCell)
    {
        var stops = StopsNamedBy(level);
        for (var s = 0; s < stops.Length; s++)
        {
            for (var i = 0; i < map.Landmarks.Count; i++)
            {
                if (map.Landmarks[i].kind != stops[s]) continue;
                var plot = map.LandmarkPlots[i];
                var centre = at(new Vector2(plot.MinX + plot.Width * 0.5f, map.Depth - 1 - plot.MaxZ + plot.Depth * 0.5f));
                var r = (MathF.Max(plot.Width, plot.Depth) * 0.5f + 1.6f) * pixelsPerCell;
                var colour = s == 0 ? RouteCore : Color.FromHex("#18A999");
                c.Ring(centre.X, centre.Y, r + 7f, r - 6f, new Color(0f, 0f, 0f, 0.3f));
                c.Ring(centre.X, centre.Y, r + 5f, r - 5f, Color.White);
                c.Ring(centre.X, centre.Y, r + 2.6f, r - 2.6f, colour);
            }
        }
    }

    /// <summary>Clears the pixels outside a rounded rectangle the size of the canvas.</summary>
    internal static void RoundCorners(Canvas c, float radius)
    {
        var w = c.Width;
        var h = c.Height;
        var px = c.Texture.Pixels;
        var reach = (int)MathF.Ceiling(radius);
        for (var y = 0; y < h; y++)
        {
            var dy = y < reach ? reach - (y + 0.5f) : y >= h - reach ? y + 0.5f - (h - reach) : 0f;
            if (dy <= 0f) continue;
            for (var x = 0; x < w; x++)
            {
                var dx = x < reach ? reach - (x + 0.5f) : x >= w - reach ? x + 0.5f - (w - reach) : 0f;
                if (dx <= 0f) continue;
                var coverage = MathUtil.Clamp01(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f);
                var i = (y * w + x) * 4 + 3;
                px[i] = (byte)(px[i] * coverage);
            }
        }
    }

    /// <summary>The stand-in when no city map can be read: grass, a grid of streets, pale blocks.</summary>
    private static Canvas StreetGrid(int size)
    {
        var c = new Canvas(size, size, "level preview");
        c.Fill(CityPalette.Grass);
        const int cells = 9;
        var step = size / (float)cells;
        for (var i = 0; i < cells; i++)
        {
            for (var j = 0; j < cells; j++)
            {
                c.RoundedRect(i * step + step * 0.18f, j * step + step * 0.18f, step * 0.64f, step * 0.64f, step * 0.1f, CityMapPicture.BlockColour);
            }
        }
        for (var i = 0; i <= cells; i++)
        {
            c.Rect(i * step - step * 0.09f, 0, step * 0.18f, size, CityPalette.Asphalt);
            c.Rect(0, i * step - step * 0.09f, size, step * 0.18f, CityPalette.Asphalt);
        }
        return c;
    }
}
