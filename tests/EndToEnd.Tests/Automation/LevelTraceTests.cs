/*
 * Starts the game on a save with a chosen career level and reads back its trace. Trace does the
 * run and returns the parsed lines; the tests then look for the `level` line or for its absence.
 */
using System.Text.Json;

namespace CargoTown.EndToEnd.Tests.Automation;

/// <summary>
/// The `level` trace line from the real executable, headless: once as a career level starts,
/// with the kinds of stop its chain holds and the checklist rows it shows; none in free driving.
/// </summary>
public class LevelTraceTests
{
    /// <summary>
    /// The level goes into progress.json before the start, because the scene name alone does not
    /// choose it: levels 2, 5 and 10 all play in Level_1.
    /// </summary>
    private static List<JsonElement> Trace(int level, string scene)
    {
        var dir = GameProcess.NewFolder();
        File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"ints\":{\"Level\":" + level + "},\"texts\":{}}");
        var trace = Path.Combine(dir, "trace.jsonl");
        var run = GameProcess.Run("--headless", "--data-dir", dir, "--scene", scene, "--seed", "1", "--frames", "30", "--trace", trace);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        return File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
    }

    private static string Join(JsonElement array) => string.Join(' ', array.EnumerateArray().Select(e => e.GetString()));

    /// <summary>
    /// The checklist is not a copy of the stops. On level 2 the load stop has no row, and on level
    /// 10 fuel is listed before repair although the repair stop comes first.
    /// </summary>
    [Theory]
    [InlineData(2, "start fuel load end", "start fuel end")]
    [InlineData(5, "start fuel sleep end", "start fuel sleep end")]
    [InlineData(10, "start repair fuel end", "start fuel repair end")]
    public void A_career_level_writes_its_stops_and_checklist_once_on_its_first_frame(int level, string stops, string checklist)
    {
        var lines = Trace(level, "Level_1");
        // Assert.Single fails on a second level line as well as on none, which is the "once" in
        // the test's name.
        var line = Assert.Single(lines, l => l.GetProperty("event").GetString() == "level");
        Assert.Equal(1, line.GetProperty("frame").GetInt32());
        Assert.Equal(level, line.GetProperty("level").GetInt32());
        Assert.Equal(stops, Join(line.GetProperty("stops")));
        Assert.Equal(checklist, Join(line.GetProperty("checklist")));
        Assert.Equal("quit", lines[^1].GetProperty("event").GetString());
    }

    [Fact]
    public void Free_driving_writes_no_level_line()
    {
        var lines = Trace(0, "Level_0");
        // The scene line shows that the trace was written, so the missing level line means
        // something.
        Assert.Contains(lines, l => l.GetProperty("event").GetString() == "scene");
        Assert.DoesNotContain(lines, l => l.GetProperty("event").GetString() == "level");
    }
}
