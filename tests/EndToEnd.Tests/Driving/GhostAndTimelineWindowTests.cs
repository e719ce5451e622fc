using System.Text.Json;
using CargoTown.EndToEnd.Tests.Rendering;
using Xunit.Abstractions;

namespace CargoTown.EndToEnd.Tests.Driving;

/// <summary>
/// The real executable keeping runs and showing them again. A headless win of level 1 on the
/// autopilot leaves its best track in the data folder; the next run of the level, in a window,
/// has the pale blue ghost on the street ahead (and without it, with the setting off, the same
/// picture but for the ghost). A headless run of level 2 that runs out of time leaves its last
/// track, and the result screen in a window draws the card with its map and timeline beside the
/// panel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GhostAndTimelineWindowTests
{
    // The autopilot's best run leaves the start stop about 4 s in; the player here sets off later
    // and slower, so 6 s in the ghost is on the street ahead of the truck.
    private const int GhostFrame = 370;
    private const string SlowStart = "wait 262\naxis Vertical 0.45 400\n";

    private readonly VirtualDisplay _display;
    private readonly ITestOutputHelper _out;

    public GhostAndTimelineWindowTests(VirtualDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
    }

    private static string Folder(int level)
    {
        var dir = GameProcess.NewFolder();
        File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"ints\":{\"Level\":" + level + "},\"texts\":{}}");
        return dir;
    }

    private static List<JsonElement> Trace(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    private static IEnumerable<JsonElement> Lines(List<JsonElement> trace, string name) =>
        trace.Where(l => l.GetProperty("event").GetString() == name);

    [WindowFact]
    public void A_won_level_leaves_its_best_track_and_the_next_run_shows_its_ghost_unless_the_setting_is_off()
    {
        var dir = Folder(1);
        var won = GameProcess.Run("--headless", "--data-dir", dir, "--scene", "Level_1", "--autopilot", "--seed", "1",
            "--frames", "6000", "--trace", Path.Combine(dir, "won.jsonl"));
        Assert.True(won.ExitCode == 0, won.Stderr);
        var kept = Lines(Trace(Path.Combine(dir, "won.jsonl")), "track").Single();
        Assert.Equal("LevelComplete", kept.GetProperty("outcome").GetString());
        Assert.Equal(new[] { "last", "best" }, kept.GetProperty("kept").EnumerateArray().Select(e => e.GetString()));
        var best = Path.Combine(dir, "replays", "level-1-best.track");
        Assert.True(File.Exists(best));

        var shots = new Dictionary<bool, PngImage>();
        foreach (var ghost in new[] { true, false })
        {
            var run = GameProcess.NewFolder();
            File.WriteAllText(Path.Combine(run, "progress.json"), "{\"ints\":{\"Level\":1},\"texts\":{}}");
            Directory.CreateDirectory(Path.Combine(run, "replays"));
            File.Copy(best, Path.Combine(run, "replays", "level-1-best.track"));
            File.WriteAllText(Path.Combine(run, "settings.json"), "{\"level.ghost\": " + (ghost ? "true" : "false") + "}");
            var script = Path.Combine(run, "drive.txt");
            File.WriteAllText(script, SlowStart);
            var shot = Path.Combine(run, "ghost.png");
            var trace = Path.Combine(run, "trace.jsonl");
            var r = WindowRun.Run(_display.Name, "--data-dir", run, "--scene", "Level_1", "--seed", "1", "--input", script,
                "--frames", GhostFrame.ToString(), "--trace", trace, "--screenshot", shot);
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
            _out.WriteLine($"ghost {(ghost ? "on" : "off")}: {shot}");
            var lines = Lines(Trace(trace), "ghost").ToList();
            Assert.Equal(ghost ? 1 : 0, lines.Count);
            if (ghost) Assert.Equal(1, lines[0].GetProperty("level").GetInt32());
            shots[ghost] = PngImage.Read(shot);
        }

        // The same frame of the same run, but for the ghost: where the pictures differ, the one
        // with the ghost is bluer, and the difference is a truck's worth of the street ahead.
        var on = shots[true];
        var off = shots[false];
        var differ = 0;
        var bluer = 0;
        for (var y = 0; y < on.Height; y++)
        {
            for (var x = 0; x < on.Width; x++)
            {
                var a = on[x, y];
                var b = off[x, y];
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 24) continue;
                differ++;
                if (a.B - a.R > b.B - b.R) bluer++;
            }
        }
        _out.WriteLine($"{differ} pixels differ, {bluer} of them bluer with the ghost");
        Assert.True(differ > 150, $"only {differ} pixels differ: no ghost on the road");
        Assert.True(differ < on.Width * on.Height / 10, $"{differ} pixels differ: more than a ghost changed");
        Assert.True(bluer > differ * 0.8, $"only {bluer} of {differ} differing pixels are bluer with the ghost");
    }

    [WindowFact]
    public void After_a_time_up_the_result_screen_draws_the_runs_map_and_timeline_beside_its_panel()
    {
        var dir = Folder(2);
        // The keyboard autopilot, with the hand brake held for 2.5 s of every 3.5 s: it takes the
        // start and the fuel station and runs out of time on the way to the next stop.
        var brake = Path.Combine(dir, "brake.txt");
        File.WriteAllText(brake, "wait 600\n" + string.Concat(Enumerable.Repeat("key space 150\nwait 60\n", 60)));
        var lost = GameProcess.Run("--headless", "--data-dir", dir, "--scene", "Level_1", "--autopilot", "keys", "--seed", "1",
            "--input", brake, "--frames", "10100", "--trace", Path.Combine(dir, "lost.jsonl"));
        Assert.True(lost.ExitCode == 0, lost.Stderr);
        var trace = Trace(Path.Combine(dir, "lost.jsonl"));
        Assert.Equal("TimeUp", Lines(trace, "track").Single().GetProperty("outcome").GetString());
        var told = Lines(trace, "timeline").Single();
        Assert.True(told.GetProperty("legs").GetInt32() >= 2, told.ToString());
        Assert.True(told.GetProperty("map").GetBoolean());

        var shots = new Dictionary<bool, PngImage>();
        foreach (var withTrack in new[] { true, false })
        {
            var run = GameProcess.NewFolder();
            File.Copy(Path.Combine(dir, "progress.json"), Path.Combine(run, "progress.json"));
            if (withTrack)
            {
                Directory.CreateDirectory(Path.Combine(run, "replays"));
                File.Copy(Path.Combine(dir, "replays", "level-2-last.track"), Path.Combine(run, "replays", "level-2-last.track"));
            }
            var shot = Path.Combine(run, "result.png");
            var r = WindowRun.Run(_display.Name, "--data-dir", run, "--scene", "Game Over", "--frames", "60", "--screenshot", shot);
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
            _out.WriteLine($"result {(withTrack ? "with" : "without")} the track: {shot}");
            shots[withTrack] = PngImage.Read(shot);
        }

        // Left of the panel: the card's navy and the route's orange, which the screen has not there without the track.
        int Count(PngImage image, int r, int g, int b) => Pixels.Find(image, 0, 0, image.Width * 27 / 100, image.Height, p => Pixels.Near(p, r, g, b, 26)).Count;
        var navy = (Count(shots[true], 0x1E, 0x2A, 0x3A), Count(shots[false], 0x1E, 0x2A, 0x3A));
        var route = (Count(shots[true], 0xFF, 0x8C, 0x1A), Count(shots[false], 0xFF, 0x8C, 0x1A));
        var asphalt = (Count(shots[true], 0x3B, 0x40, 0x48), Count(shots[false], 0x3B, 0x40, 0x48));
        _out.WriteLine($"navy {navy}, route orange {route}, map streets {asphalt}");
        Assert.True(navy.Item1 > navy.Item2 + 20000, "no card left of the panel");
        Assert.True(route.Item1 > route.Item2 + 150, "no route on the card's map");
        Assert.True(asphalt.Item1 > asphalt.Item2 + 3000, "no streets on the card's map");
    }
}
