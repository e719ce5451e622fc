using CargoTown.Engine.Replay;
using CargoTown.Game.Levels;
using CargoTown.Game.Play;
using CargoTown.Game.Replays;
using CargoTown.Game.Shell;
using CargoTown.Game.Tests.Menus;

namespace CargoTown.Game.Tests.Replays;

/// <summary>
/// Which replays a career level leaves in the data folder: the last run always, whatever its end,
/// and the best only for a win faster than the level's stored best time, with the notes that
/// say how it ended. The level runs from its real scene file on the autopilot (level 1 is won in
/// 40 s with seed 4) or stands still until its clock runs out.
/// </summary>
[Collection(RateUsCountersCollection.Name)]
public sealed class KeptReplaysTests
{
    private const int LevelLimit = 12_000;

    public static TheoryData<int?, bool> StoredBest() => new()
    {
        { null, true },   // never won before: this win is the best
        { 90, true },     // slower record: this win beats it
        { 10, false },    // faster record: the record and its replay stay
    };

    [Theory]
    [MemberData(nameof(StoredBest))]
    public void A_win_keeps_the_last_replay_and_the_best_only_when_it_beat_the_stored_time(int? storedBest, bool keepsBest)
    {
        var best = storedBest is { } b ? $",\"BestTime1\":{b},\"Stars1\":1" : "";
        using var run = new CareerRun("Level_1", $"{{\"ints\":{{\"Level\":1{best}}},\"texts\":{{}}}}");
        Assert.True(run.RunUntil("Game Over", LevelLimit), "the autopilot did not win level 1");
        run.Frames(2);

        var (header, _, frames) = ReplayFile.Load(run.LastPath(1));
        Assert.Equal(LevelOutcome.LevelComplete, header.Note(CareerReplays.OutcomeNote));
        Assert.Equal("1", header.Note(CareerReplays.LevelNote));
        Assert.Equal(SceneNames.Career, header.Scene);
        Assert.NotNull(header.Start);
        Assert.True(frames > 60, $"only {frames} frames were recorded");
        var seconds = int.Parse(header.Note(CareerReplays.SecondsNote)!);
        Assert.Equal(run.Runtime.Store.GetInt(StoreKeys.Time), seconds);

        Assert.Equal(keepsBest, File.Exists(run.BestPath(1)));
        // The best replay and the stored best time tell of the same run.
        var storedAfter = run.Runtime.Store.GetInt(StoreKeys.BestTime(1));
        if (keepsBest)
        {
            Assert.Equal(File.ReadAllBytes(run.LastPath(1)), File.ReadAllBytes(run.BestPath(1)));
            Assert.Equal(seconds, storedAfter);
        }
        else Assert.Equal(storedBest, storedAfter);
    }

    [Fact]
    public void A_time_up_keeps_only_the_last_replay()
    {
        using var run = new CareerRun("Level_1", "{\"ints\":{\"Level\":1},\"texts\":{}}", autopilot: false);
        Assert.True(run.RunUntil("Game Over", LevelLimit), "level 1's clock did not run out");
        Assert.Equal(LevelOutcome.TimeUp, run.Runtime.Store.GetString(StoreKeys.GameOver));
        var (header, _, _) = ReplayFile.Load(run.LastPath(1));
        Assert.Equal(LevelOutcome.TimeUp, header.Note(CareerReplays.OutcomeNote));
        Assert.False(File.Exists(run.BestPath(1)));
    }

    public static TheoryData<string, string, string> Endings() => new()
    {
        { "crash", "Game Over", LevelOutcome.Crash },
        { "menu", "Main Menu", CareerReplays.QuitOutcome },
        { "close", "Level_1", CareerReplays.QuitOutcome },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_crash_a_quit_to_the_menu_and_closing_the_game_keep_the_last_replay_only(string ending, string sceneAfter, string outcome)
    {
        using var run = new CareerRun("Level_1", "{\"ints\":{\"Level\":3,\"BestTime3\":500,\"Stars3\":1},\"texts\":{}}");
        run.Frames(300);
        switch (ending)
        {
            case "crash": LevelEnding.Crash(run.Component<HudCameraScript>(), LevelOutcome.CauseCarton); break;
            case "menu": run.Runtime.Scenes.LoadScene(SceneNames.MainMenu); break;
        }
        run.Frames(2);
        Assert.Equal(sceneAfter, run.SceneName);
        if (ending == "close")
        {
            Assert.False(File.Exists(run.LastPath(3)), "a level under way is kept only when it ends");
            run.Stop();
        }

        var (header, _, frames) = ReplayFile.Load(run.LastPath(3));
        Assert.Equal(outcome, header.Note(CareerReplays.OutcomeNote));
        Assert.Equal("3", header.Note(CareerReplays.LevelNote));
        Assert.InRange(frames, 299, 302);
        Assert.False(File.Exists(run.BestPath(3)));
    }

    [Fact]
    public void Free_driving_and_the_menus_keep_no_replay()
    {
        using var run = new CareerRun("Level_0", "{\"ints\":{\"Level\":0},\"texts\":{}}");
        run.Frames(120);
        run.Runtime.Scenes.LoadScene(SceneNames.MainMenu);
        run.Frames(60);
        Assert.False(Directory.Exists(KeptReplays.Folder(run.DataDir)) && Directory.EnumerateFileSystemEntries(KeptReplays.Folder(run.DataDir)).Any());
    }
}

