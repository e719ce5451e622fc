using System.Text.Json;
using Xunit.Abstractions;

namespace CargoTown.EndToEnd.Tests.Autopilot;

/// <summary>
/// What a player can see of the way on, read from the view line the real executable writes once a
/// second while the autopilot plays each career level headless with the banner up: the next
/// objective on the mini-map, the arrow in clear view, and nothing solid between the camera and
/// the truck, nearly all the time.
/// </summary>
public class GuidanceViewTests(ITestOutputHelper output)
{
    private const double MinimumShare = 0.95;
    private const int Frames = 16000;

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    private sealed record View(string? Next, double RouteMetres, bool OnMap, bool ArrowOnScreen, bool CameraClear, bool Banner);

    private static List<View> Views(string trace)
    {
        var views = new List<View>();
        foreach (var line in File.ReadLines(trace))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            if (e.GetProperty("event").GetString() != "view") continue;
            var next = e.GetProperty("next");
            views.Add(new View(
                next.ValueKind == JsonValueKind.Null ? null : next.GetString(),
                e.GetProperty("route_m").GetDouble(),
                e.GetProperty("on_map").GetBoolean(),
                e.GetProperty("arrow_on_screen").GetBoolean(),
                e.GetProperty("camera_clear").GetBoolean(),
                e.GetProperty("banner").GetBoolean()));
        }
        return views;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_way_on_shows_on_the_map_and_in_clear_view_nearly_all_the_time(int level)
    {
        var dir = GameProcess.NewFolder();
        File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"ints\":{\"Level\":" + level + "},\"texts\":{}}");
        var trace = Path.Combine(dir, "trace.jsonl");
        var run = GameProcess.Run("--headless", "--data-dir", dir, "--scene", "Level_1", "--autopilot",
            "--seed", "1", "--frames", Frames.ToString(), "--trace", trace);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

        // Until the level is won: the result screen writes no view lines.
        var views = Views(trace);
        Assert.True(views.Count >= 30, $"level {level}: only {views.Count} view lines");
        double Share(Func<View, bool> yes) => views.Count(yes) / (double)views.Count;
        var onMap = Share(v => v.OnMap);
        var arrow = Share(v => v.ArrowOnScreen);
        var clear = Share(v => v.CameraClear);
        var banner = Share(v => v.Banner);
        output.WriteLine($"level {level}: {views.Count} lines, on_map {onMap:P0}, arrow_on_screen {arrow:P0}, camera_clear {clear:P0}, banner {banner:P0}");

        // The banner is really up, so the arrow's figure means something.
        Assert.True(banner >= MinimumShare, $"level {level}: a banner in only {banner:P0} of the lines");
        // Every line names an objective the strip knows, and a distance to it while there is one.
        Assert.All(views, v => Assert.False(string.IsNullOrEmpty(v.Next), $"level {level}: a view line with no objective"));
        Assert.All(views, v => Assert.InRange(v.RouteMetres, 0.0, 2000.0));
        Assert.Contains(views, v => v.RouteMetres > 100.0);
        Assert.True(onMap >= MinimumShare, $"level {level}: the objective on the map in only {onMap:P0} of the lines");
        Assert.True(arrow >= MinimumShare, $"level {level}: the arrow in clear view in only {arrow:P0} of the lines");
        Assert.True(clear >= MinimumShare, $"level {level}: the camera sees the truck in only {clear:P0} of the lines");
    }

    [Fact]
    public void Free_driving_writes_the_view_line_with_no_objective()
    {
        var dir = GameProcess.NewFolder();
        var trace = Path.Combine(dir, "trace.jsonl");
        var run = GameProcess.Run("--headless", "--data-dir", dir, "--scene", "Level_0", "--seed", "1", "--frames", "200", "--trace", trace);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var views = Views(trace);
        // One a second of level time: 200 frames at 60 a second are three seconds.
        Assert.InRange(views.Count, 2, 4);
        Assert.All(views, v =>
        {
            Assert.Null(v.Next);
            Assert.Equal(0.0, v.RouteMetres);
            Assert.False(v.OnMap);
            Assert.False(v.ArrowOnScreen);
        });
        Assert.Contains(views, v => v.Banner);
    }
}
