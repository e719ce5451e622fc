using System.Text.Json;
using CargoTown.EndToEnd.Tests.Desktop;
using CargoTown.EndToEnd.Tests.Rendering;

namespace CargoTown.EndToEnd.Tests.Determinism;

/// <summary>
/// A window run driven by real key presses and clicks sent to the window (xdotool), recorded,
/// then replayed headless and in a window: all three traces are the same — store writes, truck
/// lines, the state hash — apart from the window's own lines: <c>drawn</c>, whose time is the wall
/// clock, and <c>graphics</c>, the anti-aliasing it drew with (a headless run draws nothing). One
/// run drives free; one goes from the start through the menus into a career level and drives.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowReplayTests(VirtualDisplay display)
{
    private const int Frames = 720;
    // The menu, the level selection, the level's start and some driving, with room for a slow machine's clicks.
    private const int MenuFrames = 900;

    [WindowToolFact("xdotool")]
    public void A_window_run_with_real_input_replays_headless_and_in_a_window_to_the_same_end()
    {
        var recorded = GameProcess.NewFolder();
        var replay = Path.Combine(recorded, "drive.ctr");
        RecordWithRealKeys(recorded, replay);

        var original = Simulated(recorded);
        // The keys reached the truck: it drove off at some speed.
        Assert.Contains(original, l => l.Contains("\"event\":\"truck\"") && !l.Contains("\"speed\":0,"));
        AssertReplaysTheSame(replay, original);
    }

    [WindowToolFact("xdotool")]
    public void Menus_clicked_through_to_a_level_and_driven_with_held_keys_replay_to_the_same_end()
    {
        var recorded = GameProcess.NewFolder();
        // A player who has answered the consent question before.
        File.WriteAllText(Path.Combine(recorded, "progress.json"), "{\"ints\":{\"TermsShown\":1,\"userConsent\":1},\"texts\":{}}");
        var replay = Path.Combine(recorded, "career.ctr");
        Record(recorded, ["--scene", "Main Menu", "--seed", "4", "--frames", MenuFrames.ToString(), "--record", replay], (windowId, game) =>
        {
            // Play in the middle of the menu (after a card's close button at the top right, if one came up).
            game.WaitForTrace("\"name\":\"Main Menu\"", "Main Menu to load", Minute);
            Thread.Sleep(500);
            CloseCard(windowId, game.TracePath!);
            Click(windowId, 0.5f, 0.555f);
            // The level selection comes with level 1 chosen: Drive, at the bottom.
            game.WaitForTrace("\"name\":\"Level Selection\"", "Level Selection to load", Minute);
            Thread.Sleep(800);
            CloseCard(windowId, game.TracePath!);
            Click(windowId, 0.5f, 0.91f);
            game.WaitForTrace("\"name\":\"Level_1\"", "Level_1 to load", Minute);
            Thread.Sleep(1000);
            Xdotool("keydown", "Up");
            Thread.Sleep(3000);
            Xdotool("keydown", "Left");
            Thread.Sleep(500);
            Xdotool("keyup", "Left");
            Thread.Sleep(1500);
            Xdotool("keyup", "Up");
        });

        var original = Simulated(recorded);
        var scenes = original.Where(l => l.Contains("\"event\":\"scene\"")).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToArray();
        Assert.Equal(new[] { "Main Menu", "Level Selection", "Level_1" }, scenes);
        Assert.Contains(original, l => l.Contains("\"event\":\"store\"") && l.Contains("\"key\":\"Level\""));
        // The held keys drove the truck off in the level.
        Assert.Contains(original, l => l.Contains("\"event\":\"truck\"") && JsonDocument.Parse(l).RootElement.GetProperty("speed").GetDouble() > 5);
        AssertReplaysTheSame(replay, original);
    }

    /// <summary>The replay, headless and in a window, writes the window run's trace: store writes, truck lines and state alike.</summary>
    private void AssertReplaysTheSame(string replay, string[] original)
    {
        Assert.Contains(original, l => l.Contains("\"event\":\"state\""));
        var headless = GameProcess.NewFolder();
        var played = GameProcess.Run("--headless", "--data-dir", headless, "--replay", replay, "--trace", Path.Combine(headless, "trace.jsonl"));
        Assert.True(played.ExitCode == 0, $"headless replay: exit {played.ExitCode}: {played.Stderr}");
        var window = GameProcess.NewFolder();
        played = WindowRun.Run(display.Name, "--data-dir", window, "--replay", replay, "--trace", Path.Combine(window, "trace.jsonl"));
        Assert.True(played.ExitCode == 0, $"window replay: exit {played.ExitCode}: {played.Stderr}");
        foreach (var (name, dir) in new[] { ("headless", headless), ("window", window) })
        {
            var difference = RunComparison.FirstDifference(original, Simulated(dir));
            Assert.True(difference is null, $"the {name} replay went apart from the window run: {difference}");
        }
    }

    private static string[] Simulated(string dir) =>
        Array.FindAll(File.ReadAllLines(Path.Combine(dir, "trace.jsonl")), l => !IsAboutTheRunsFiles(l));

    // Lines about the window and the files a run keeps, not about what it simulated: the first
    // picture's wall-clock time, the anti-aliasing a window drew with, and the replay and track a
    // career level keeps (a run played back from its recording keeps none of its own).
    private static bool IsAboutTheRunsFiles(string line) =>
        line.Contains("\"event\":\"drawn\"") || line.Contains("\"event\":\"graphics\"") ||
        line.Contains("\"event\":\"replay\"") || line.Contains("\"event\":\"track\"");

    private void RecordWithRealKeys(string dir, string replay) =>
        Record(dir, ["--scene", "Level_0", "--seed", "2", "--frames", Frames.ToString(), "--record", replay], (windowId, _) =>
        {
            Xdotool("keydown", "Up");
            Thread.Sleep(2500);
            Xdotool("keydown", "Right");
            Thread.Sleep(600);
            Xdotool("keyup", "Right");
            Thread.Sleep(1200);
            Xdotool("keyup", "Up");
            Xdotool("mousemove", "--window", windowId, "640", "360", "click", "1");
        });

    /// <summary>
    /// Starts a window run with <paramref name="args"/> (and a trace), lets <paramref name="play"/>
    /// work the window through the X server once it is on screen, and waits for the run to end.
    /// </summary>
    private void Record(string dir, string[] args, Action<string, GameProcess> play)
    {
        using var game = GameProcess.Start(display.Name, ["--data-dir", dir, "--trace", Path.Combine(dir, "trace.jsonl"), .. args]);
        game.WaitForTrace("\"drawn\"", "the window's first frame", Minute);

        var windowId = Xdotool("search", "--sync", "--name", "CargoTown").Split('\n')[0].Trim();
        Xdotool("windowfocus", windowId);
        play(windowId, game);

        var run = game.Finish(TimeSpan.FromMinutes(3));
        Assert.True(run.ExitCode == 0, $"recorded run: exit {run.ExitCode}: {run.Stderr}");
    }

    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    // The game holds the trace open while it writes it.
    private static string Read(string trace) => TraceFile.Text(trace);

    /// <summary>A full-screen card that is up is closed by its button at the top right.</summary>
    private void CloseCard(string windowId, string trace)
    {
        var text = Read(trace);
        var shown = text.Split('\n').Count(l => l.Contains("\"shown\":"));
        var closed = text.Split('\n').Count(l => l.Contains("\"closed\":"));
        if (shown == closed) return;
        Click(windowId, 0.9f, 0.1f);
        for (var i = 0; i < 100 && Read(trace).Split('\n').Count(l => l.Contains("\"closed\":")) == closed; i++) Thread.Sleep(100);
        Thread.Sleep(300);
    }

    /// <summary>A mouse click at a fraction of the window's size, as a player's hand puts it there.</summary>
    private void Click(string windowId, float x, float y)
    {
        var geometry = Xdotool("getwindowgeometry", "--shell", windowId);
        int Value(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=")).Split('=')[1]);
        var (w, h) = (Value("WIDTH"), Value("HEIGHT"));
        Xdotool("mousemove", "--window", windowId, ((int)(x * w)).ToString(), ((int)(y * h)).ToString());
        Thread.Sleep(100);
        // Held for a few frames: a press and release inside one frame is no press the game can see.
        Xdotool("mousedown", "1");
        Thread.Sleep(120);
        Xdotool("mouseup", "1");
    }

    private string Xdotool(params string[] args) => display.Tool("xdotool", args);
}
