/*
 * Opens the "Game Over" scene with a prepared store and checks what it shows, saves, plays and
 * loads. Result seeds the level, the earnings, the time and the outcome, lets the scene set itself
 * up, and hands the run to the test, which reads the scene's objects, the store in memory or on
 * disk, and the trace. The schedule of the rating dialog lives in static counters of GameConstants
 * that outlast a run, so they are reset before and after each test and the class belongs to a
 * shared test collection.
 */
using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Menus;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Tests.Menus;

/// <summary>The real "Game Over" scene after each way a level can end, headless.</summary>
[Collection(RateUsCountersCollection.Name)]
public sealed class GameOverScriptTests : IDisposable
{
    private const string Scene = "Game Over";

    /// <summary>
    /// xUnit creates a new instance for each test case, so every row starts with the counters
    /// reset; otherwise the wins of earlier cases would move the rating dialog's schedule.
    /// </summary>
    public GameOverScriptTests() => GameConstants.Reset();

    public void Dispose() => GameConstants.Reset();

    /// <summary>
    /// Values left out are stored as zero, and the unlocked level as 1, rather than being missing.
    /// The store is filled before the scene starts because the set-up reads it, and the frames run
    /// here let that set-up finish. The caller owns the run and must dispose it.
    /// </summary>
    private static LevelsAndResultRun Result(string outcome, int level, int unlocked = 1, int earning = 0, int total = 0, int time = 0)
    {
        var run = new LevelsAndResultRun(Scene,
            new Dictionary<string, int>
            {
                ["Level"] = level, ["UnlockedLevel"] = unlocked, ["Earning"] = earning, ["TotalEarning"] = total, ["Time"] = time,
            },
            new Dictionary<string, string> { ["GameOver"] = outcome });
        run.Frames(2);
        return run;
    }

    private static string Text(LevelsAndResultRun run, string row) =>
        run.Object($"Screen/Panel/{row}/Value").GetComponent<TextMesh>()!.text;

    /// <summary>
    /// Looks at the whole chain of parents, so an active object under a hidden one counts as not
    /// shown.
    /// </summary>
    private static bool Shown(LevelsAndResultRun run, string path) => run.Object(path).ActiveInHierarchy;

    /// <summary>
    /// Level 3 won with 3 unlocked raises the unlocked level to 4, while level 2 won with 5
    /// unlocked is a replay and leaves it at 5. Level 10 has no next button, so retry takes its
    /// place, though the unlocked level still goes to 11. An empty or unknown outcome shows the
    /// stars and the next button, but no title, and unlocks nothing.
    /// </summary>
    public static IEnumerable<object[]> Outcomes() => new[]
    {
        //              outcome            level unlocked  title shown                       next   retry at next  unlocked after  stars
        new object[] { "LevelComplete",    3,    3,        "Screen/Panel/LevelCompleteTitle", true,  false,         4,              true },
        new object[] { "LevelComplete",    2,    5,        "Screen/Panel/LevelCompleteTitle", true,  false,         5,              true },
        new object[] { "LevelComplete",    10,   10,       "Screen/Panel/LevelCompleteTitle", false, true,          11,             true },
        new object[] { "TimeUp",           4,    4,        "Screen/Panel/TimeUp",             false, true,          4,              false },
        new object[] { "Crash",            4,    4,        "Screen/Panel/Crash",              false, false,         4,              false },
        new object[] { "",                 4,    4,        "",                                true,  false,         4,              true },
        new object[] { "Paused",           4,    4,        "",                                true,  false,         4,              true },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_shows_its_title_and_buttons_and_unlocks_only_after_a_win_at_the_highest_level(
        string outcome, int level, int unlocked, string title, bool next, bool retryAtNext, int unlockedAfter, bool stars)
    {
        var nextPlace = Vector3.Zero;
        var retryPlace = Vector3.Zero;
        // A separate run without an outcome gives the places of both buttons before an outcome can
        // move retry. It is disposed before the run under test starts.
        using (var probe = new LevelsAndResultRun(Scene))
        {
            nextPlace = probe.Object("Screen/Panel/NextButton").Transform.Position;
            retryPlace = probe.Object("Screen/Panel/RetryButton").Transform.Position;
        }
        using var run = Result(outcome, level, unlocked);

        foreach (var t in new[] { "Screen/Panel/LevelCompleteTitle", "Screen/Panel/TimeUp", "Screen/Panel/Crash" })
        {
            // An empty title equals none of the three paths, so those rows demand that all three
            // titles are hidden.
            Assert.True(Shown(run, t) == (t == title), $"{t} shown: {Shown(run, t)}");
        }
        Assert.Equal(next, Shown(run, "Screen/Panel/NextButton"));
        Assert.Equal(stars, Shown(run, "Screen/Panel/LevelComplete"));
        var retry = run.Object("Screen/Panel/RetryButton").Transform.Position;
        Assert.Equal(retryAtNext ? nextPlace : retryPlace, retry);
        Assert.Equal(unlockedAfter, run.Int("UnlockedLevel"));
        // The first win writes RateUs as 0 and the other outcomes leave the key out. The -1 stands
        // for a missing key, so the two cases cannot be confused.
        Assert.Equal(outcome == "LevelComplete" ? 0 : -1, run.Runtime.Store.HasKey("RateUs") ? run.Int("RateUs") : -1);
        Assert.Equal(level.ToString(), Text(run, "LevelRow"));
        Assert.Empty(run.Errors);
    }

    [Theory]
    // The stars a win shows are the ones it earned, as the level selection keeps them.
    [InlineData(200, 3)]
    [InlineData(150, 2)]
    [InlineData(120, 1)]
    [InlineData(90, 1)]
    public void A_win_shows_the_stars_its_earnings_tier_earned(int earning, int stars)
    {
        using var run = Result("LevelComplete", 3, 3, earning);
        var shown = run.Object("Screen/Panel/LevelComplete").GetComponent<SpriteRenderer>()!.sprite;
        // Compared by reference: the screen must show the very sprite that the resources return
        // for this number of stars.
        Assert.Same(run.Runtime.Resources.Load<Sprite>(ResultArt.StarsEarned(stars)), shown);
        Assert.Equal(stars, run.Int(StoreKeys.Stars(3)));
    }

    [Theory]
    [InlineData("LevelComplete", 250, 1000, 42, " 250 $", " 1250 $", " 42 Sec")]
    [InlineData("TimeUp", 0, 1000, 0, " 0 $", " 1000 $", " 0 Sec")]
    // A crash shows how long that run lasted, as its level wrote it.
    [InlineData("Crash", 0, 90, 37, " 0 $", " 90 $", " 37 Sec")]
    [InlineData("", 0, 0, 0, " 0 $", " 0 $", " 0 Sec")]
    public void The_earnings_are_added_to_the_total_shown_in_their_formats_and_saved(
        string outcome, int earning, int total, int time, string earningText, string totalText, string timeText)
    {
        // In the first row 250 earned on top of 1000 gives 1250, which must appear in the row's
        // text, in the store and in the script's own field.
        using var run = Result(outcome, 3, 3, earning, total, time);
        Assert.Equal(earningText, Text(run, "EarningRow"));
        Assert.Equal(totalText, Text(run, "TotalRow"));
        Assert.Equal(timeText, Text(run, "TimeRow"));
        Assert.Equal(total + earning, run.Int("TotalEarning"));
        Assert.Equal(total + earning, run.Component<GameOverScript>().totalEarning);

        // Saved at the end of the set-up: on disk before anything else happens.
        using (var disk = run.StoreOnDisk())
        {
            Assert.Equal(total + earning, disk.RootElement.GetProperty("ints").GetProperty("TotalEarning").GetInt32());
        }
        // Save events that carry an "auto" property are left out, so at least one save must have
        // been asked for explicitly.
        var saves = run.TraceLines().Where(l => l.GetProperty("event").GetString() == "save" && !l.TryGetProperty("auto", out _)).ToList();
        Assert.NotEmpty(saves);
    }

    [Theory]
    // total before, earning, total after: it stops at the top instead of wrapping to a debt
    [InlineData(1000, 200, 1200)]
    [InlineData(int.MaxValue - 100, 200, int.MaxValue)]
    [InlineData(int.MaxValue, 150, int.MaxValue)]
    [InlineData(2_000_000_000, 2_000_000_000, int.MaxValue)]
    // A damaged store's debt is not carried on: it is cleared at boot, and the run's earnings count.
    [InlineData(-500, 90, 90)]
    public void The_total_earnings_stay_at_the_top_and_never_go_below_nothing(int total, int earning, int after)
    {
        // In the second row the plain sum would pass int.MaxValue by 100 and wrap to a negative
        // number, so the total is held at int.MaxValue. In the last row -500 counts as 0, which
        // gives 90 and not -410.
        using var run = Result("LevelComplete", 3, 3, earning, total, 40);
        Assert.Equal(after, run.Int("TotalEarning"));
        // The invariant culture keeps the expected text the same on machines with other number
        // formats.
        Assert.Equal(" " + after.ToString(System.Globalization.CultureInfo.InvariantCulture) + " $", Text(run, "TotalRow"));
        using var disk = run.StoreOnDisk();
        Assert.Equal(after, disk.RootElement.GetProperty("ints").GetProperty("TotalEarning").GetInt32());
    }

    [Theory]
    // record before (-1: none), this win's seconds and earnings, record after
    [InlineData(-1, 0, 95, 200, 95, 3)]
    [InlineData(-1, 0, 140, 90, 140, 1)]
    // Quicker and better paid: both improve.
    [InlineData(120, 1, 80, 150, 80, 2)]
    // Slower but better paid: the time stays, the stars go up.
    [InlineData(60, 2, 75, 200, 60, 3)]
    // Quicker but paid less: the time improves, the stars stay.
    [InlineData(60, 3, 50, 120, 50, 3)]
    // Worse on both: nothing changes.
    [InlineData(60, 3, 61, 150, 60, 3)]
    public void A_win_keeps_the_best_time_and_the_most_stars_of_its_level(int bestBefore, int starsBefore, int time, int earning, int bestAfter, int starsAfter)
    {
        var ints = new Dictionary<string, int>
        {
            ["Level"] = 4, ["UnlockedLevel"] = 5, ["Earning"] = earning, ["Time"] = time, ["Stars4"] = starsBefore,
        };
        // With -1 the key is left out instead of stored, so the first win must be recorded
        // whatever its time. A stored -1 would look like a record no run could beat.
        if (bestBefore >= 0) ints["BestTime4"] = bestBefore;
        using var run = new LevelsAndResultRun(Scene, ints, new Dictionary<string, string> { ["GameOver"] = "LevelComplete" });
        run.Frames(2);
        // Time and stars are judged apart. With a record of 60 seconds and 2 stars, a win in 75
        // seconds earning 200 keeps the 60 but raises the stars to 3.
        Assert.Equal(bestAfter, run.Int("BestTime4"));
        Assert.Equal(starsAfter, run.Int("Stars4"));
        using var disk = run.StoreOnDisk();
        Assert.Equal(bestAfter, disk.RootElement.GetProperty("ints").GetProperty("BestTime4").GetInt32());
    }

    [Theory]
    [InlineData("Crash")]
    [InlineData("TimeUp")]
    public void A_lost_run_leaves_no_record(string outcome)
    {
        using var run = Result(outcome, 4, 4, earning: 0, total: 0, time: 20);
        // Asks for the keys and not their values, so even a zero written after a loss would fail.
        Assert.False(run.Runtime.Store.HasKey("BestTime4"));
        Assert.False(run.Runtime.Store.HasKey("Stars4"));
    }

    /// <summary>
    /// The set-up adds the stored earning without clearing it: 100 + 150 = 250 on the first
    /// opening, and 250 + 150 = 400 when the scene is loaded again.
    /// </summary>
    [Fact]
    public void The_same_earning_is_added_again_each_time_the_screen_opens()
    {
        using var run = Result("LevelComplete", 2, 5, earning: 150, total: 100);
        Assert.Equal(250, run.Int("TotalEarning"));
        run.Runtime.Scenes.LoadScene(Scene);
        run.Frames(2);
        Assert.Equal(400, run.Int("TotalEarning"));
        Assert.Equal(" 400 $", Text(run, "TotalRow"));
    }

    /// <summary>
    /// Next raises the stored level by one before loading, so 3 becomes 4; retry and menu leave it
    /// alone. Level 0 has a scene of its own, while the other levels in these rows load Level_1.
    /// </summary>
    [Theory]
    [InlineData("LevelComplete", 3, "NextButton", "Level_1", 4)]
    [InlineData("LevelComplete", 9, "NextButton", "Level_1", 10)]
    [InlineData("LevelComplete", 5, "RetryButton", "Level_1", 5)]
    [InlineData("TimeUp", 0, "RetryButton", "Level_0", 0)]
    [InlineData("Crash", 7, "RetryButton", "Level_1", 7)]
    [InlineData("Crash", 7, "MenuButton", "Main Menu", 7)]
    public void Retry_next_and_menu_load_their_scenes(string outcome, int level, string button, string scene, int levelAfter)
    {
        using var run = Result(outcome, level, level);
        run.Play("tap " + button);
        Assert.Equal(new[] { scene }, run.Loads);
        Assert.Equal(levelAfter, run.Int("Level"));
    }

    [Fact]
    public void The_loading_overlay_shows_for_retry_but_not_for_the_main_menu()
    {
        using var run = Result("Crash", 2, 2);
        var screen = run.Component<GameOverScript>();
        var loading = screen.loading!;
        // The main menu button has to be tried first: once retry has turned the overlay on, it
        // could no longer be seen that the menu button leaves it off.
        screen.buttonFunctions(Hit(screen.mainMenuButton!));
        Assert.False(loading.ActiveSelf);
        screen.buttonFunctions(Hit(screen.restartButton!));
        Assert.True(loading.ActiveSelf);
    }

    [Fact]
    public void The_win_and_the_loss_play_their_jingles()
    {
        using (var win = Result("LevelComplete", 1, 1))
        {
            Assert.Contains("win", win.Sounds.Started);
            Assert.DoesNotContain("lose", win.Sounds.Started);
        }
        foreach (var loss in new[] { "TimeUp", "Crash" })
        {
            using var run = Result(loss, 1, 1);
            Assert.Contains("lose", run.Sounds.Started);
            Assert.DoesNotContain("win", run.Sounds.Started);
        }
    }

    [Fact]
    public void A_release_over_scenery_plays_the_click_and_does_nothing_else()
    {
        using var run = Result("LevelComplete", 3, 3, 90, 0, 20);
        // The set-up has already played the win jingle; without this it would still be in the list
        // compared below.
        run.Sounds.Started.Clear();
        var before = File.ReadAllText(run.StorePath);
        // The panel's top left corner (at 16:9 the panel stands in the middle): no button there.
        run.Play("tap 0.29,0.3", after: 10);
        Assert.Equal(new[] { "click" }, run.Sounds.Started);
        Assert.Empty(run.Loads);
        Assert.Equal(3, run.Int("Level"));
        // Writes out whatever the tap may have changed in memory, so the comparison of the file's
        // text would reveal it.
        run.Runtime.Store.Flush();
        Assert.Equal(before, File.ReadAllText(run.StorePath));
    }

    [Fact]
    public void In_one_run_the_rate_us_dialog_slides_in_on_the_3rd_5th_and_7th_completed_level_only()
    {
        using var run = new LevelsAndResultRun(Scene);
        run.Frames(2);
        var shownAt = new List<int>();
        // Each round is one win followed by one loss in the same runtime, so the static counters
        // carry on from round to round. Even completions use level 2 and odd ones level 5.
        for (var completion = 1; completion <= 8; completion++)
        {
            // Replays and new levels count alike.
            var store = run.Runtime.Store;
            store.SetString("GameOver", "LevelComplete");
            store.SetInt("Level", completion % 2 == 0 ? 2 : 5);
            run.Runtime.Scenes.LoadScene(Scene);
            run.Frames(80);
            // The dialog rests at a height of 0 when shown and at -5 when away. The 80 frames let
            // the slide finish, and the small margin allows for rounding.
            if (run.Object("Screen/RateDialog").Transform.Position.Y > -0.01f) shownAt.Add(completion);
            // A loss between wins does not move the schedule.
            store.SetString("GameOver", "TimeUp");
            run.Runtime.Scenes.LoadScene(Scene);
            run.Frames(80);
            Assert.True(run.Object("Screen/RateDialog").Transform.Position.Y < -4f);
        }
        Assert.Equal(new[] { 3, 5, 7 }, shownAt);
        // Only the eight wins were counted, neither the eight losses nor the first opening without
        // an outcome.
        Assert.Equal(8, GameConstants.firstRateUs);
    }

    [Fact]
    public void The_rate_us_dialog_buttons_rate_decline_and_ask_for_feedback()
    {
        // Stands for two completions already made, so the win set up next is the third and brings
        // the dialog in.
        GameConstants.firstRateUs = 2;
        GameConstants.alternativeRateUs = 0;
        using var run = Result("LevelComplete", 1, 1);
        run.Frames(70);
        var dialog = run.Object("Screen/RateDialog");
        Assert.Equal(0f, dialog.Transform.Position.Y, 3);
        Assert.Equal(0, run.Int("RateUs"));

        run.Play("tap NoButton", after: 70);
        // Declining only slides the dialog away and leaves it active, while the two other buttons
        // deactivate it at once.
        Assert.Equal(-5f, dialog.Transform.Position.Y, 3);
        Assert.True(dialog.ActiveSelf);

        // The two other buttons, pressed on the dialog wherever it stands.
        var screen = run.Component<GameOverScript>();
        screen.buttonFunctions(Hit(screen.dialogYesButton!));
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(1, run.Int("RateUs"));
        using (var disk = run.StoreOnDisk())
        {
            Assert.Equal(1, disk.RootElement.GetProperty("ints").GetProperty("RateUs").GetInt32());
        }
        // The yes button has just hidden the dialog, so it is shown again; otherwise the check
        // after the feedback button would pass without that button doing anything.
        dialog.SetActive(true);
        screen.buttonFunctions(Hit(screen.dialogFeedbackButton!));
        Assert.False(dialog.ActiveSelf);

        var opened = run.TraceLines().Where(l => l.GetProperty("event").GetString() == "open")
            .Select(l => l.GetProperty("url").GetString()!).ToList();
        Assert.Equal(2, opened.Count);
        Assert.Equal(AGameUtils.RateUsUrl, opened[0]);
        Assert.StartsWith("mailto:", opened[1]);
        Assert.Empty(run.Loads);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(9, true)]
    public void The_schedule_by_completion(int completions, bool lastShows)
    {
        var shows = false;
        // Only the answer of the last call is kept. The first completion gives false although its
        // count is odd: the dialog waits for the third, and from there the odd ones show it.
        for (var i = 0; i < completions; i++) shows = GameOverScript.AdvanceRateUsSchedule();
        Assert.Equal(lastShows, shows);
        Assert.Equal(completions, GameConstants.firstRateUs);
        Assert.Equal(completions % 2, GameConstants.alternativeRateUs);
    }

    /// <summary>
    /// Fills in nothing but the collider, which is enough for buttonFunctions to tell the buttons
    /// apart. The target must have a collider.
    /// </summary>
    private static Engine.Physics.RaycastHit Hit(Engine.Core.GameObject target) =>
        new() { Collider = target.GetComponent<Engine.Physics.Collider>()! };
}
