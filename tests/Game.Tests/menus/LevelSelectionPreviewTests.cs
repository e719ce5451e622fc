using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Game.Levels.City;
using CargoTown.Game.Menus;

namespace CargoTown.Game.Tests.Menus;

/// <summary>The level previews: the career scene's routes read as data and drawn on the town's map.</summary>
public sealed class LevelSelectionPreviewTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("cargotown-previews-").FullName;
    private readonly Log _log = new() { Output = TextWriter.Null };
    private readonly List<string> _warnings = new();

    public LevelSelectionPreviewTests()
    {
        _log.Written += (level, message) => { if (level >= LogLevel.Warning) _warnings.Add(message); };
    }

    public void Dispose()
    {
        try { Directory.Delete(_content, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Every_career_level_of_the_real_scene_has_a_route_from_its_start_to_its_end_along_the_streets()
    {
        var career = new LevelSelectionCareerSource(_log);
        var map = career.Map();
        Assert.NotNull(map);
        for (var level = 1; level <= 10; level++)
        {
            var route = career.Route(level);
            Assert.NotNull(route);
            Assert.True(route!.Count >= 2, $"level {level} has {route.Count} stops");
            Assert.Equal("start", route[0].Kind);
            Assert.Equal("end", route[^1].Kind);
            for (var i = 0; i + 1 < route.Count; i++)
            {
                var path = LevelSelectionPreview.StreetPath(map!, route[i].Position, route[i + 1].Position);
                // Between its two ends the way runs from cell centre to cell centre, straight along
                // one axis, over nothing but streets.
                Assert.True(path.Count >= 3, $"level {level}, leg {i + 1}: the streets do not join the stops");
                for (var p = 1; p + 2 < path.Count; p++) AssertAlongStreets(map!, path[p], path[p + 1], $"level {level}, leg {i + 1}");
            }
        }
        Assert.Null(career.Route(11));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_preview_shows_the_route_start_in_green_and_the_way_in_orange_on_the_map()
    {
        // A 5 × 5 town: a ring road round one block, the start in the top left corner, the end
        // in the bottom right one.
        WriteCareerScene(new[] { "#####", "#...#", "#...#", "#...#", "#####" },
            stops: new[] { ("start", new Vector3(-28, 0, 28)), ("end", new Vector3(28, 0, -28)) });
        var career = new LevelSelectionCareerSource(_log, contentRoot: _content);
        var map = career.Map()!;
        var sprite = LevelSelectionPreview.Draw(1, career);
        var texture = sprite.Texture;
        Assert.Equal(LevelSelectionPreview.PictureSize, texture.Width);

        // The whole town fits the view, so a world point lands at its fraction of the picture.
        (byte R, byte G, byte B) At(Vector3 world)
        {
            var f = CityMapPicture.ToPicture(map, world);
            var x = (int)(f.X * texture.Width);
            var y = (int)(f.Y * texture.Height);
            var i = (y * texture.Width + x) * 4;
            return (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2]);
        }
        var start = At(new Vector3(-28, 0, 28) + new Vector3(0, 0, -2));
        Assert.True(start.G > start.R + 60 && start.G > start.B + 60, $"start {start}");
        // Halfway along the top street the route runs (east first or south first, both are shortest:
        // one of the two streets from the corner carries it).
        var top = At(new Vector3(0, 0, 28));
        var left = At(new Vector3(-28, 0, 0));
        static bool Orange((byte R, byte G, byte B) p) => p.R > 220 && p.G is > 110 and < 170 && p.B < 60;
        Assert.True(Orange(top) || Orange(left), $"top street {top}, left street {left}");
        // The block in the middle is the map's own colour.
        var block = At(Vector3.Zero);
        Assert.False(Orange(block));

        // A level the scene does not hold has no route: the picture is the plain map.
        var other = LevelSelectionPreview.Draw(2, career).Texture;
        Assert.NotEqual(texture.Pixels, other.Pixels);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Without_a_career_scene_the_previews_are_a_plain_street_grid_and_say_so_once()
    {
        var career = new LevelSelectionCareerSource(_log, contentRoot: _content);
        var first = LevelSelectionPreview.Draw(1, career);
        var second = LevelSelectionPreview.Draw(5, career);
        Assert.Equal(LevelSelectionPreview.PictureSize, first.Texture.Width);
        Assert.Equal(first.Texture.Pixels, second.Texture.Pixels);
        Assert.Single(_warnings);
    }

    private static void AssertAlongStreets(CityMap map, Vector2 a, Vector2 b, string what)
    {
        Assert.True(a.X == b.X || a.Y == b.Y, $"{what}: {a} to {b} is not along a street");
        var steps = (int)MathF.Round(MathF.Max(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
        for (var s = 0; s <= steps; s++)
        {
            var p = Vector2.Lerp(a, b, steps == 0 ? 0f : s / (float)steps);
            var x = (int)MathF.Floor(p.X);
            var z = map.Depth - 1 - (int)MathF.Floor(p.Y);
            Assert.True(map.IsDrivable(x, z), $"{what}: cell ({x}, {z}) on the way is no street");
        }
    }

    private void WriteCareerScene(string[] rows, (string Kind, Vector3 At)[] stops)
    {
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        var stopJson = string.Join(",\n", stops.Select(s =>
            $$"""{ "prefab": "prefabs/stops/stop-{{s.Kind}}.json", "position": [{{s.At.X}}, {{s.At.Y}}, {{s.At.Z}}] }"""));
        var map = string.Join(", ", rows.Select(r => $"\"{r}\""));
        File.WriteAllText(Path.Combine(_content, "scenes", "level-1.json"), $$"""
            { "format": 1, "name": "Level_1", "objects": [
              { "name": "City", "components": [ { "type": "CityBuilder", "cellSize": 14, "map": [ {{map}} ] } ] },
              { "name": "Levels", "components": [ { "type": "LevelController" } ], "children": [
                { "name": "Level 1", "children": [ { "name": "StartPosition" }, {{stopJson}} ] } ] } ] }
            """);
    }
}
