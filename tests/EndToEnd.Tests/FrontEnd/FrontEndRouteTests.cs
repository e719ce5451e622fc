namespace CargoTown.EndToEnd.Tests.FrontEnd;

/// <summary>
/// The front end played through the real executable, headless, as a player clicks: each route is
/// read back through the trace and the progress file.
/// </summary>
public sealed class FrontEndRouteTests
{
    private const int Second = FrontEndRun.Second;

    // From the start scene: the full-screen app-open card comes up 15 s after the answer and stays
    // over the main menu; its close button sits at the top right.
    private const string CloseCard = "tap 0.9,0.1";

    [Fact]
    public void First_launch_from_consent_through_the_menu_and_level_selection_to_level_1_then_a_second_launch_asks_nothing()
    {
        var player = new FrontEndRun();
        player.Headless($"""
            wait 30
            tap YesButton
            wait 1100
            {CloseCard}
            wait 20
            tap Play
            wait 240
            {CloseCard}
            wait 20
            tap DriveButton
            wait 150
            """, frames: 1720);

        Assert.Equal(new[] { "Start", "Main Menu", "Level Selection", "Level_1" }, player.Scenes());
        var answer = player.Writes("userConsent").Single();
        Assert.Equal(1, answer.Value.GetInt32());
        Assert.Equal(answer.Frame, player.Writes("TermsShown").Single().Frame);
        // The start scene waits 18 s after the answer before it moves on to build index 1.
        Assert.InRange(player.SceneFrame("Main Menu") - answer.Frame, 18 * Second - 1, 18 * Second + 2);
        // Play: 3 s to the level selection, which writes the first unlock and the selection.
        Assert.Equal(new[] { 1 }, player.Writes("UnlockedLevel").Select(w => w.Value.GetInt32()));
        Assert.Equal(new[] { 1 }, player.Writes("Level").Select(w => w.Value.GetInt32()));
        Assert.Contains("ShowInterstitial", player.AdCalls());
        // Drive: 2 s later the career scene, with level 1 on disk.
        Assert.InRange(player.SceneFrame("Level_1") - player.SceneFrame("Level Selection"), 2 * Second, 8 * Second);
        Assert.Equal(1, player.StoredInt("Level"));
        Assert.Equal(1, player.StoredInt("UnlockedLevel"));
        Assert.Equal(1, player.StoredInt("TermsShown"));

        // The same player starts the game again: no question, the stored answer, the menu at 18 s,
        // and the level selection finds its unlock already there.
        player.Headless($"""
            wait 1100
            {CloseCard}
            wait 20
            tap Play
            wait 240
            """, frames: 1400);
        Assert.Empty(player.Writes("userConsent"));
        Assert.Empty(player.Writes("TermsShown"));
        Assert.Equal("initialize", player.AdCalls().First());
        Assert.InRange(player.SceneFrame("Main Menu"), 18 * Second, 18 * Second + 2);
        Assert.Contains("Level Selection", player.Scenes());
        Assert.Empty(player.Writes("UnlockedLevel"));
        Assert.Equal(1, player.StoredInt("UnlockedLevel"));
    }

    [Fact]
    public void The_mode_route_through_the_modes_button_picks_free_driving_and_a_truck_and_loads_level_0()
    {
        var player = new FrontEndRun().WithStore(new { TermsShown = 1, userConsent = 1 });
        player.Headless($"""
            wait 1100
            {CloseCard}
            wait 20
            tap ModesButton
            wait 60
            tap "Free Drive"
            wait 60
            tap Select
            wait 60
            """, frames: 1400);

        Assert.Equal(new[] { "Start", "Main Menu", "Mode Selection", "Truck Selection", "Level_0" }, player.Scenes());
        Assert.Equal(0, player.Writes("Level").Single().Value.GetInt32());
        Assert.Equal(0, player.StoredInt("Level"));
        Assert.NotNull(player.StoredInt("Truck"));
    }

    [Fact]
    public void A_locked_level_slides_in_the_lock_dialog_and_loads_nothing_then_an_unlocked_one_starts()
    {
        var player = new FrontEndRun().WithStore(new { UnlockedLevel = 3 });
        player.Headless("""
            wait 10
            tap Level4
            tap DriveButton
            wait 300
            tap OkButton
            wait 70
            tap Level3
            tap DriveButton
            wait 140
            """, frames: 560, scene: "Level Selection");

        Assert.Equal(new[] { "Level Selection", "Level_1" }, player.Scenes());
        // The screen opens on the highest unlocked level, 3; then the presses on 4 and on 3.
        Assert.Equal(new[] { 3, 4, 3 }, player.Writes("Level").Select(w => w.Value.GetInt32()));
        // Drive on level 4 started nothing: the only load comes after the press on level 3.
        var levelThree = player.Writes("Level")[2].Frame;
        Assert.True(player.SceneFrame("Level_1") > levelThree);
        Assert.Equal(3, player.StoredInt("Level"));
        Assert.Equal(3, player.StoredInt("UnlockedLevel"));
    }

    public static IEnumerable<object[]> Outcomes() => new[]
    {
        //             outcome           level  unlocked  earning  total  time  button          scene        level after  unlocked after
        new object[] { "LevelComplete",  3,     3,        150,     1000,  87,   "NextButton",   "Level_1",   4,           4 },
        new object[] { "LevelComplete",  10,    10,       200,     0,     120,  "RetryButton",  "Level_1",   10,          11 },
        new object[] { "TimeUp",         5,     5,        0,       640,   0,    "RetryButton",  "Level_1",   5,           5 },
        new object[] { "Crash",          0,     2,        0,       640,   33,   "RetryButton",  "Level_0",   0,           2 },
        new object[] { "Crash",          2,     2,        0,       640,   33,   "MenuButton",   "Main Menu", 2,           2 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_result_screen_adds_the_earnings_unlocks_after_a_win_saves_and_moves_on(
        string outcome, int level, int unlocked, int earning, int total, int time, string button, string scene, int levelAfter, int unlockedAfter)
    {
        var player = new FrontEndRun().WithStore(
            new { Level = level, UnlockedLevel = unlocked, Earning = earning, TotalEarning = total, Time = time },
            new { GameOver = outcome });
        player.Headless($"wait 20\ntap {button}\nwait 10", frames: 40, scene: "Game Over");

        Assert.Equal(new[] { "Game Over", scene }, player.Scenes());
        Assert.Equal(total + earning, player.Writes("TotalEarning").Single().Value.GetInt32());
        // Saved by the screen itself (not only by the flush between scenes), right after its set-up.
        var save = player.Events("save").First(l => !l.TryGetProperty("auto", out _));
        Assert.True(save.GetProperty("frame").GetInt32() <= 2);
        Assert.Equal(total + earning, player.StoredInt("TotalEarning"));
        Assert.Equal(unlockedAfter, player.StoredInt("UnlockedLevel"));
        Assert.Equal(levelAfter, player.StoredInt("Level"));
        Assert.Equal(outcome, player.StoredText("GameOver"));
        Assert.Equal(outcome == "LevelComplete" ? 0 : null, player.StoredInt("RateUs"));
    }
}
