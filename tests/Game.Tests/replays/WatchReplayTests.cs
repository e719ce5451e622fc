using System.Text.Json;
using CargoTown.Engine.Core;
using CargoTown.Engine.Replay;
using CargoTown.Game.Replays;
using CargoTown.Game.Shell;
using CargoTown.Game.Tests.Menus;

namespace CargoTown.Game.Tests.Replays;

/// <summary>
/// The result screen's replay button on the real scenes: the level comes back driven by its
/// kept replay to the very state its run ended in, nothing of the player's progress or kept
/// replays changes, the result screen comes back after it without counting the run again, and a
/// kept replay that cannot be played greys the button with the reason instead.
/// </summary>
[Collection(RateUsCountersCollection.Name)]
public sealed class WatchReplayTests
{
    private const int LevelLimit = 12_000;
    // Retry on the result screen starts the level part-way through the game, after other scenes
    // ran: the replay has to start from that moment, not from the program's start.
    private const string AfterALoss = "{\"ints\":{\"Level\":1,\"UnlockedLevel\":1,\"TotalEarning\":500},\"texts\":{\"GameOver\":\"TimeUp\"}}";

    private static CareerRun WonFromRetry(AutopilotMode mode = AutopilotMode.Drive)
    {
        // A fresh run's rate-us schedule: the dialog stays away from the first win.
        GameConstants.Reset();
        var run = new CareerRun("Game Over", AfterALoss, mode: mode);
        run.Frames(30);
        run.Play("tap GameOverScript.restartButton");
        Assert.True(run.RunUntil("Level_1", 10), "retry did not start the level");
        Assert.True(run.RunUntil("Game Over", LevelLimit), "the autopilot did not win level 1");
        run.Frames(30);
        return run;
    }

    [Theory]
    [InlineData(AutopilotMode.Drive)]
    [InlineData(AutopilotMode.Keys)]
    public void The_replay_button_plays_the_run_to_its_very_end_state_and_changes_no_progress(AutopilotMode mode)
    {
        using var run = WonFromRetry(mode);
        var button = run.Component<ResultReplayButton>();
        Assert.True(button.button!.ActiveSelf, "the replay button is not shown after a win");
        Assert.Equal("", button.why);
        var storeFile = File.ReadAllBytes(run.StorePath);
        var store = run.Runtime.Store.ToJson();
        var last = File.ReadAllBytes(run.LastPath(1));
        var best = File.ReadAllBytes(run.BestPath(1));

        run.Play("tap ResultReplayButton.button\nwait 5");
        Assert.Equal("Level_1", run.SceneName);
        Assert.True(CareerReplays.Watching(run.Runtime));
        // Someone at the keyboard during the replay: the speed keys reach the replay's controls,
        // the driving keys reach nothing.
        run.Play("key right 2\nwait 2\nkey right 2\nkey w 120\nkey a 60\nkey space 30");
        Assert.Equal(4f, run.Runtime.Deck.Speed);
        Assert.True(run.RunUntil("Game Over", LevelLimit), "the replay did not end on the result screen");
        run.Frames(30);

        Assert.False(CareerReplays.Watching(run.Runtime));
        Assert.Equal(store, run.Runtime.Store.ToJson());
        Assert.Equal(storeFile, File.ReadAllBytes(run.StorePath));
        Assert.Equal(last, File.ReadAllBytes(run.LastPath(1)));
        Assert.Equal(best, File.ReadAllBytes(run.BestPath(1)));
        // The result screen shows the same total, not the earnings added a second time.
        Assert.Equal(run.Runtime.Store.GetInt(StoreKeys.TotalEarning), run.Component<CargoTown.Game.Menus.GameOverScript>().totalEarning);

        var trace = run.Trace();
        var ends = trace.FindAll(l => Is(l, "replay") && l.TryGetProperty("end", out _));
        Assert.Equal(2, ends.Count);
        Assert.Equal("recorded", ends[0].GetProperty("end").GetString());
        Assert.Equal("watched", ends[1].GetProperty("end").GetString());
        Assert.Equal(ends[0].GetProperty("frame").GetInt32(), ends[1].GetProperty("frame").GetInt32());
        Assert.Equal(ends[0].GetProperty("hash").GetString(), ends[1].GetProperty("hash").GetString());

        // The truck went the same way, second by second.
        var start = trace.FindIndex(l => Is(l, "replay") && l.TryGetProperty("speed", out var s) && s.GetDouble() == 1);
        var original = Trucks(trace[..start]);
        var replayed = Trucks(trace[start..]);
        Assert.True(original.Count > 20, $"only {original.Count} truck lines");
        Assert.Equal(original, replayed);
        // Nothing of the replayed run reached the store, the disk or the kept replays.
        var watched = trace[start..trace.FindIndex(start, l => Is(l, "replay") && l.TryGetProperty("ended", out _))];
        Assert.DoesNotContain(watched, l => Is(l, "store") || Is(l, "save") || (Is(l, "replay") && l.TryGetProperty("kept", out _)));
        Assert.Contains(trace, l => Is(l, "replay") && l.TryGetProperty("speed", out var s) && s.GetDouble() == 4);
    }

    [Fact]
    public void The_keys_reach_the_replay_button_through_the_screen_s_focus()
    {
        using var run = WonFromRetry();
        // The first key shows the focus on NEXT; up goes to the only button above it.
        run.Play("key up 2\nwait 3\nkey up 2\nwait 3\nkey enter 2\nwait 5");
        Assert.Equal("Level_1", run.SceneName);
        Assert.True(CareerReplays.Watching(run.Runtime));
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("backspace")]
    public void Back_during_a_replay_returns_to_the_result_screen_with_the_progress_as_it_was(string key)
    {
        using var run = WonFromRetry();
        var store = run.Runtime.Store.ToJson();
        var frame = run.Runtime.Time.FrameCount;
        run.Play($"tap ResultReplayButton.button\nwait 200\nkey {key} 2\nwait 3");
        Assert.Equal("Game Over", run.SceneName);
        Assert.Equal(store, run.Runtime.Store.ToJson());
        // The clock goes on from before the replay; it never runs back.
        Assert.True(run.Runtime.Time.FrameCount > frame + 200, $"frame {run.Runtime.Time.FrameCount} after {frame}");
        // The run is kept and the button is there for another look.
        Assert.True(run.Component<ResultReplayButton>().button!.ActiveSelf);
    }

    public static TheoryData<string, string> Spoilt() => new()
    {
        { "damaged", "Replay damaged" },
        { "truncated", "Replay damaged" },
        { "not a replay", "Replay damaged" },
        { "other version", "Replay from another version" },
        { "made another way", "Replay made another way" },
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_kept_replay_that_cannot_be_played_greys_the_button_with_the_reason(string how, string why)
    {
        using var run = WonFromRetry();
        var path = run.LastPath(1);
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "damaged": bytes[bytes.Length / 2] ^= 0x5A; File.WriteAllBytes(path, bytes); break;
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length * 2 / 3)]); break;
            case "not a replay": File.WriteAllText(path, "{\"ints\":{}}"); break;
            case "other version": File.WriteAllBytes(path, Rewritten(bytes, version: "0.1.0+0000000", autopilot: true)); break;
            case "made another way": File.WriteAllBytes(path, Rewritten(bytes, version: null, autopilot: false)); break;
        }
        run.Runtime.Scenes.LoadScene(SceneNames.GameOver);
        run.Frames(5);

        var button = run.Component<ResultReplayButton>();
        Assert.Equal(why, button.why);
        Assert.True(button.button!.ActiveSelf);
        Assert.False(button.button.GetComponent<Engine.Physics.Collider>()!.Enabled);
        // The reason, in two lines under the button.
        Assert.Equal(why.ToUpperInvariant(), button.caption!.GetComponent<Engine.Rendering.TextMesh>()!.text.Replace('\n', ' '));
        Assert.Contains('\n', button.caption.GetComponent<Engine.Rendering.TextMesh>()!.text);
        Assert.Contains(run.Warnings, w => w.Contains("kept replay", StringComparison.Ordinal));
        run.Play("tap ResultReplayButton.button\nwait 5");
        Assert.Equal("Game Over", run.SceneName);
    }

    [Theory]
    [InlineData("none kept")]
    [InlineData("another run")]
    public void The_button_is_absent_when_no_replay_of_the_result_on_screen_is_kept(string how)
    {
        using var run = WonFromRetry();
        if (how == "none kept") File.Delete(run.LastPath(1));
        // The same level lost since: its kept replay tells of another result.
        else run.Runtime.Store.SetString(StoreKeys.GameOver, LevelOutcome.TimeUp);
        run.Runtime.Scenes.LoadScene(SceneNames.GameOver);
        run.Frames(5);
        Assert.False(run.Component<ResultReplayButton>().button!.ActiveSelf);
    }

    // The same run under a head that says another build made it, or without the autopilot.
    private static byte[] Rewritten(byte[] file, string? version, bool autopilot)
    {
        var (h, frames, _) = ReplayFile.Parse(file, "test");
        var other = new ReplayHeader
        {
            GameVersion = version ?? h.GameVersion, SceneList = h.SceneList, Scene = h.Scene, Seed = h.Seed, Platform = h.Platform, Fps = h.Fps,
            Autopilot = autopilot && h.Autopilot, AutopilotMode = h.AutopilotMode, ScreenWidth = h.ScreenWidth, ScreenHeight = h.ScreenHeight,
            Progress = h.Progress, Settings = h.Settings, Start = h.Start, Notes = h.Notes,
        };
        return ReplayFile.Compose(other, frames);
    }

    private static bool Is(JsonElement line, string name) => line.GetProperty("event").GetString() == name;

    private static List<string> Trucks(List<JsonElement> lines)
    {
        var trucks = new List<string>();
        foreach (var l in lines)
        {
            if (!Is(l, "truck")) continue;
            var copy = new Dictionary<string, JsonElement>();
            foreach (var p in l.EnumerateObject()) copy[p.Name] = p.Value;
            trucks.Add(JsonSerializer.Serialize(copy));
        }
        return trucks;
    }
}
