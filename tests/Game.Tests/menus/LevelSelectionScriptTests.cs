/*
 * Drives the level selection scene headless and checks what its presses store, show and load. Each
 * scene test builds its own LevelsAndResultRun, often seeded with an UnlockedLevel value, then
 * plays taps or steps frames and reads back the stored ints, the scene's objects and run.Loads.
 * That list leaves out the opening scene, so an empty one means the screen was not left. Time is
 * counted in frames, so every wait in a script has to outlast the slide or delay it stands for.
 * Level is the selected number and UnlockedLevel the progress; the tests keep the two apart,
 * because a locked level can be selected but not started.
 */
using CargoTown.Engine.Content;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Menus;

namespace CargoTown.Game.Tests.Menus;

/// <summary>The real "Level Selection" scene, pressed through as a player would, headless.</summary>
[Collection(RateUsCountersCollection.Name)]
public sealed class LevelSelectionScriptTests
{
    private const string Scene = "Level Selection";
    // A tap takes 3 frames; 2 s of real time are 120 frames at 60 per second.
    private const int DriveWaitFrames = 120;

    /// <summary>
    /// Progress holding just this one value. Tests that pass no dictionary hand the run no progress
    /// at all, which is the first-entry case.
    /// </summary>
    private static Dictionary<string, int> Unlocked(int level) => new() { ["UnlockedLevel"] = level };

    /// <summary>
    /// Reads the lock's own active flag, so the answer does not depend on whether its parents are
    /// shown or which page is in view. Object throws on an unknown path, so a missing lock fails
    /// the test instead of passing for an unlocked level.
    /// </summary>
    private static bool Locked(LevelsAndResultRun run, int level) =>
        run.Object($"Screen/Strip/LevelButtons/Level{level}/Lock").ActiveSelf;

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void First_entry_unlocks_level_1_selects_it_and_drive_starts_it_after_2_s(int platform)
    {
        using var run = new LevelsAndResultRun(Scene, platform: platform);
        run.Frames(2);

        // The run was given no progress, so both values come from entering the scene and not from
        // the test's setup.
        Assert.Equal(1, run.Int("UnlockedLevel"));
        Assert.Equal(1, run.Int("Level"));
        Assert.False(Locked(run, 1));
        for (var level = 2; level <= 10; level++) Assert.True(Locked(run, level), $"level {level} shows no lock");
        var screen = run.Component<LevelSelectionScript>();
        Assert.Equal("Drive And Park Vehicle.", screen.objectiveText!.text);
        Assert.Equal("2D/LevelSelection/images/img_01", PreviewName(run));
        Assert.False(run.Object("Screen/Loading").ActiveSelf);

        run.Play("tap DriveButton");
        Assert.True(run.Object("Screen/Loading").ActiveSelf);
        // The tap's 3 frames count too: 3 + 115 = 118 frames from its start, still inside the wait
        // of 120. The 5 frames after the next check make 123, just past it, so the load is pinned
        // from both sides.
        run.Frames(DriveWaitFrames - 5);
        Assert.Equal(Scene, run.SceneName);
        run.Frames(5);
        Assert.Equal(new[] { "Level_1" }, run.Loads);
        Assert.Equal(1, run.Int("Level"));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Drive_on_a_locked_level_slides_the_lock_dialog_in_and_ok_slides_it_away_loading_nothing()
    {
        using var run = new LevelsAndResultRun(Scene, Unlocked(3));
        // Level 4 is the first locked one when 3 are unlocked. The 70 frames after the taps give
        // the dialog time to finish its slide.
        run.Play("tap Level4\ntap DriveButton", after: 70);

        Assert.Equal(4, run.Int("Level"));
        var dialog = run.Object("Screen/LockDialog");
        // Y is 0 when the dialog is in place and -5 when it is parked off the screen, so the
        // position tells whether it is shown.
        Assert.Equal(0f, dialog.Transform.Position.Y, 3);
        Assert.False(run.Object("Screen/Loading").ActiveSelf);

        run.Play("tap OkButton", after: 70);
        Assert.Equal(-5f, dialog.Transform.Position.Y, 3);
        // Twice the drive wait, so a load that was merely delayed by the dialog would have turned
        // up by now.
        run.Frames(DriveWaitFrames * 2);
        Assert.Empty(run.Loads);
        Assert.Equal(Scene, run.SceneName);
    }

    [Fact]
    public void An_unlocked_level_loads_the_career_scene_with_its_number_even_with_the_clock_slowed()
    {
        using var run = new LevelsAndResultRun(Scene, Unlocked(3));
        run.Frames(1);
        // The main menu leaves the game clock at a fifth of its speed; the wait is real time.
        run.Runtime.Time.TimeScale = 0.2f;
        // At a scale of 0.2, two seconds of game time would take 2 / 0.2 = 10 real seconds, or 600
        // frames. A load within 120 frames therefore proves that the wait ignores the scale.
        run.Play("tap Level3\ntap DriveButton", after: DriveWaitFrames);

        // The scene is Level_1 for level 3 as well, as it is for 1 and 10 in other tests. The
        // stored Level is what tells the loaded scene which one to play.
        Assert.Equal(new[] { "Level_1" }, run.Loads);
        Assert.Equal(3, run.Int("Level"));
    }

    [Fact]
    public void A_second_drive_during_the_wait_loads_once()
    {
        using var run = new LevelsAndResultRun(Scene);
        // The 120 frames are counted from the second tap, so a wait begun by that tap would have
        // run out as well.
        run.Play("tap DriveButton\nwait 30\ntap DriveButton", after: DriveWaitFrames);
        Assert.Equal(new[] { "Level_1" }, run.Loads);
    }

    [Fact]
    public void A_locked_level_can_be_selected_and_the_next_entry_opens_on_the_highest_unlocked_level_again()
    {
        using var run = new LevelsAndResultRun(Scene);
        // Without progress just level 1 is unlocked, so 5 is locked; selecting it still stores it
        // and changes the text and the preview.
        run.Play("tap Level5");
        Assert.Equal(5, run.Int("Level"));
        var screen = run.Component<LevelSelectionScript>();
        Assert.Equal(5, screen.levelNum);
        Assert.Equal(LevelSelectionScript.ObjectiveOf(5), screen.objectiveText!.text);
        Assert.Equal("2D/LevelSelection/images/img_05", PreviewName(run));

        run.Play("tap BackButton\nwait 2");
        Assert.Equal(new[] { "Main Menu" }, run.Loads);

        // The scene is loaded directly within the same run, so the store still holds the 5 from
        // before. Entry has to overwrite it with the highest unlocked level.
        run.Runtime.Scenes.LoadScene(Scene);
        run.Frames(3);
        Assert.Equal(1, run.Int("Level"));
        // The component is looked up again because the one fetched earlier belongs to the scene
        // that was left.
        Assert.Equal(1, run.Component<LevelSelectionScript>().levelNum);
    }

    [Fact]
    public void Paging_moves_the_buttons_between_the_pages_and_swaps_the_visible_paging_button()
    {
        using var run = new LevelsAndResultRun(Scene);
        var holder = run.Object("Screen/Strip/LevelButtons");
        var left = run.Object("Screen/Strip/LeftButton");
        var right = run.Object("Screen/Strip/RightButton");
        run.Frames(1);
        Assert.False(left.ActiveSelf);
        Assert.True(right.ActiveSelf);

        run.Play("tap RightButton", after: 65);
        // The tiles are children of this holder, so its X alone tells the page: 0 for the first,
        // SecondPageX for the second.
        Assert.Equal(LevelSelectionScript.SecondPageX, holder.Transform.Position.X, 3);
        Assert.True(left.ActiveSelf);
        Assert.False(right.ActiveSelf);

        run.Play("tap LeftButton", after: 65);
        Assert.Equal(0f, holder.Transform.Position.X, 3);
        Assert.False(left.ActiveSelf);
        Assert.True(right.ActiveSelf);
    }

    [Fact]
    public void All_ten_levels_unlocked_level_10_selected_by_its_button_uses_the_010_paths_and_starts()
    {
        using var run = new LevelsAndResultRun(Scene, Unlocked(11));
        run.Frames(1);
        for (var level = 1; level <= 10; level++) Assert.False(Locked(run, level), $"level {level} still locked");

        // The screen opens where the player is up to: the last level, on the second page.
        Assert.Equal(10, run.Int("Level"));
        Assert.Equal(LevelSelectionScript.SecondPageX, run.Object("Screen/Strip/LevelButtons").Transform.Position.X, 3);
        // Level 9 is pressed first so that it takes on the selected look and has to lose it again
        // when 10 is pressed.
        run.Play("tap Level9\ntap Level10");
        var tile = run.Object("Screen/Strip/LevelButtons/Level10").GetComponent<SpriteRenderer>()!;
        Assert.Equal(run.Runtime.Resources.Load<Sprite>("2D/LevelSelection/Levels/010"), tile.sprite);
        // The number goes unpadded behind a prefix that already ends in 0: level 1 gives img_01
        // and level 10 gives img_010, not img_10.
        Assert.Equal("2D/LevelSelection/images/img_010", PreviewName(run));
        // Only the pressed level shows its selected look.
        var nine = run.Object("Screen/Strip/LevelButtons/Level9").GetComponent<SpriteRenderer>()!;
        Assert.Equal(run.Runtime.Resources.Load<Sprite>("2D/LevelSelection/Levels/9"), nine.sprite);

        run.Play("tap DriveButton", after: DriveWaitFrames);
        Assert.Equal(new[] { "Level_1" }, run.Loads);
        Assert.Equal(10, run.Int("Level"));
    }

    [Fact]
    public void On_a_wide_screen_the_other_page_shows_beside_this_one_faded_and_cannot_be_pressed()
    {
        // 21:9: the second page's first tile stands inside the window's width.
        using var run = new LevelsAndResultRun(Scene, Unlocked(5), width: 2520, height: 1080);
        // Five unlocked levels open the screen on the first page with 5 selected, so a Level that
        // is still 5 shows the tap on 6 had no effect.
        run.Play("tap Level6");
        Assert.Equal(5, run.Int("Level"));
        var six = run.Object("Screen/Strip/LevelButtons/Level6").GetComponent<SpriteRenderer>()!;
        Assert.Equal(0f, six.color.A);

        // After the slide the roles swap: 6 is opaque and can be selected though it is locked,
        // while level 1's tile is now the transparent one.
        run.Play("tap RightButton\nwait 65\ntap Level6");
        Assert.Equal(6, run.Int("Level"));
        Assert.Equal(1f, six.color.A);
        Assert.Equal(0f, run.Object("Screen/Strip/LevelButtons/Level1").GetComponent<SpriteRenderer>()!.color.A);
    }

    /// <summary>
    /// The strip's X may lie between -76 and 0. Past the right end 9 comes back to 0, past the left
    /// end -90 comes back to -76, and -40 is inside and must stay put.
    /// </summary>
    [Theory]
    [InlineData(9f, 0f)]
    [InlineData(-90f, -76f)]
    [InlineData(-40f, -40f)]
    public void The_picture_strip_is_pulled_back_inside_its_bounds(float placedAt, float endsAt)
    {
        using var run = new LevelsAndResultRun(Scene);
        run.Frames(1);
        var strip = run.Component<LevelSelectionScript>().imagesObj!;
        var p = strip.Transform.Position;
        // Changes X alone and keeps Y and Z. The 90 frames that follow give the strip time to
        // return before it is compared to two decimals.
        strip.Transform.Position = p with { X = placedAt };
        run.Frames(90);
        Assert.Equal(endsAt, strip.Transform.Position.X, 2);
    }

    /// <summary>
    /// 0 and 11 lie just outside the levels 1 to 10 and get the fallback text. The texts are
    /// compared exactly, including the spaces around level 6's last line.
    /// </summary>
    [Theory]
    [InlineData(1, "Drive And Park Vehicle.")]
    [InlineData(6, "Take Medicines from\nHospital and go to Destination\n Deliver It ")]
    [InlineData(10, "Repair the Vehicle\nRefuel the Vehicle\nCollect Consignment")]
    [InlineData(0, "Default")]
    [InlineData(11, "Default")]
    public void Objective_texts_by_level(int level, string text) => Assert.Equal(text, LevelSelectionScript.ObjectiveOf(level));

    [Fact]
    public void Presses_play_the_click_and_the_paging_buttons_play_none()
    {
        using var run = new LevelsAndResultRun(Scene);
        run.Frames(1);
        // Drops whatever started while the scene opened, so that the lists below hold nothing but
        // the sounds of the presses.
        run.Sounds.Started.Clear();
        // Right has to come first, since the left button is hidden on the first page, and the wait
        // lets the slide end before the next tap.
        run.Play("tap RightButton\nwait 65\ntap LeftButton\nwait 65");
        Assert.Empty(run.Sounds.Started);
        run.Play("tap Level2\ntap Level3");
        Assert.Equal(new[] { "click", "click" }, run.Sounds.Started);
    }

    /// <summary>
    /// 5 and 6 stand on either side of the page break: levels 1 to 5 are on the first page, 6 to 10
    /// on the second. Values outside the range are brought to its nearest end, so 250 opens on 10
    /// and -3 on 1.
    /// </summary>
    [Theory]
    // unlocked in the store, the level the screen opens on, whether that is on the second page
    [InlineData(1, 1, false)]
    [InlineData(4, 4, false)]
    [InlineData(5, 5, false)]
    [InlineData(6, 6, true)]
    [InlineData(9, 9, true)]
    // Level 10 won: the last level, not an eleventh.
    [InlineData(11, 10, true)]
    // A damaged store still opens on a level that exists.
    [InlineData(250, 10, true)]
    [InlineData(-3, 1, false)]
    public void The_screen_opens_on_the_highest_unlocked_level_on_its_page(int unlocked, int opens, bool secondPage)
    {
        using var run = new LevelsAndResultRun(Scene, Unlocked(unlocked));
        run.Frames(2);
        var screen = run.Component<LevelSelectionScript>();
        Assert.Equal(opens, screen.levelNum);
        Assert.Equal(opens, run.Int("Level"));
        Assert.Equal(LevelSelectionScript.ObjectiveOf(opens), screen.objectiveText!.text);
        Assert.Equal(LevelSelectionScript.PreviewPrefix + opens, PreviewName(run));
        var tile = run.Object($"Screen/Strip/LevelButtons/Level{opens}").GetComponent<SpriteRenderer>()!;
        // The selected tile's picture has an extra 0 before the number, 04 for level 4 and 010 for
        // level 10; the bare number is the unselected look.
        Assert.Same(run.Runtime.Resources.Load<Sprite>(LevelSelectionScript.LevelSpritePrefix + "0" + opens), tile.sprite);
        Assert.Equal(secondPage ? LevelSelectionScript.SecondPageX : 0f, run.Object("Screen/Strip/LevelButtons").Transform.Position.X, 3);
        Assert.Equal(secondPage, run.Object("Screen/Strip/LeftButton").ActiveSelf);
        Assert.Equal(!secondPage, run.Object("Screen/Strip/RightButton").ActiveSelf);
        // Drive starts it straight away: it is unlocked.
        run.Play("tap DriveButton", after: DriveWaitFrames);
        Assert.Equal(new[] { "Level_1" }, run.Loads);
        Assert.Equal(opens, run.Int("Level"));
    }

    [Theory]
    // Presses after drive on unlocked level 2, in the ~2 s before the load.
    [InlineData("tap Level5")]
    [InlineData("tap Level5\ntap DriveButton")]
    [InlineData("tap Level4\ntap Level5\ntap DriveButton\ntap Level3")]
    [InlineData("tap RightButton\nwait 65\ntap DriveButton")]
    [InlineData("tap BackButton")]
    public void Presses_during_the_wait_after_drive_change_nothing_and_the_chosen_level_loads(string during)
    {
        using var run = new LevelsAndResultRun(Scene, Unlocked(2));
        run.Play("tap Level2\ntap DriveButton\nwait 5");
        // The longest script takes 3 + 65 + 3 = 71 frames, 76 with the 5 before it. The checks
        // below thus still run inside the 120-frame wait, while the level selection is the active
        // scene.
        run.Play(during);
        var screen = run.Component<LevelSelectionScript>();
        Assert.Equal(2, screen.levelNum);
        Assert.Equal(2, run.Int("Level"));
        // Several scripts press drive with a locked level tapped just before; the dialog staying
        // at -5 shows that those presses were ignored and not answered with the lock.
        Assert.Equal(-5f, run.Object("Screen/LockDialog").Transform.Position.Y, 3);
        run.Frames(DriveWaitFrames);
        Assert.Equal(new[] { "Level_1" }, run.Loads);
        Assert.Equal(2, run.Int("Level"));
    }

    /// <summary>
    /// The second script closes the dialog and tries again; the third selects unlocked level 2
    /// first, so the refusal has to go by the level selected last.
    /// </summary>
    [Theory]
    // Orders of presses on a locked level with no drive on an unlocked one: nothing loads.
    [InlineData("tap Level5\ntap DriveButton")]
    [InlineData("tap Level5\ntap DriveButton\nwait 70\ntap OkButton\nwait 70\ntap DriveButton")]
    [InlineData("tap Level2\ntap Level5\ntap DriveButton")]
    public void A_locked_level_cannot_be_started_by_any_order_of_presses(string presses)
    {
        using var run = new LevelsAndResultRun(Scene, Unlocked(2));
        run.Play(presses, after: DriveWaitFrames * 2);
        Assert.Empty(run.Loads);
        // An empty list could also mean a load still on its way; this rules that out.
        Assert.False(run.Component<LevelSelectionScript>().IsLoadPending);
    }

    [Fact]
    public void A_won_levels_tile_shows_its_best_time_and_stars_and_the_others_show_neither()
    {
        var ints = new Dictionary<string, int>
        {
            ["UnlockedLevel"] = 3,
            ["BestTime1"] = 42, ["Stars1"] = 3,
            ["BestTime2"] = 75, ["Stars2"] = 1,
            // A record on a level that is still locked is no win the player can see.
            ["BestTime6"] = 30, ["Stars6"] = 2,
        };
        using var run = new LevelsAndResultRun(Scene, ints);
        run.Frames(2);

        // Gives null when the label is switched off, so one comparison covers both visibility and
        // text.
        string? Best(int level)
        {
            var best = run.Object($"Screen/Strip/LevelButtons/Level{level}/Best");
            return best.ActiveSelf ? best.GetComponent<TextMesh>()!.text : null;
        }
        Sprite? Stars(int level)
        {
            var stars = run.Object($"Screen/Strip/LevelButtons/Level{level}/Stars");
            return stars.ActiveSelf ? stars.GetComponent<SpriteRenderer>()!.sprite : null;
        }
        var resources = run.Runtime.Resources;
        // The stored times are whole seconds shown as minutes and two-digit seconds: 42 gives
        // 0:42, and 75 = 60 + 15 gives 1:15.
        Assert.Equal("0:42", Best(1));
        Assert.Same(resources.Load<Sprite>("2D/LevelSelection/stars3"), Stars(1));
        Assert.Equal("1:15", Best(2));
        Assert.Same(resources.Load<Sprite>("2D/LevelSelection/stars1"), Stars(2));
        // Level 3 is unlocked but has no record, 6 has a record but is locked, and 4 and 10 have
        // neither, so each reason for showing nothing is covered.
        foreach (var level in new[] { 3, 4, 6, 10 })
        {
            Assert.Null(Best(level));
            Assert.Null(Stars(level));
        }
        // If both pictures came back as null, the Same checks above would pass on null alone; this
        // one would then fail.
        Assert.NotSame(Stars(1), Stars(2));
    }

    /// <summary>
    /// Finds the preview's path by comparing its sprite by reference with what each level's path
    /// loads, so it relies on a repeated load returning the same object. A sprite that matches no
    /// level gives "(none)", which makes a failed comparison readable.
    /// </summary>
    private static string PreviewName(LevelsAndResultRun run)
    {
        var sprite = run.Object("Screen/Pictures/LevelImage").GetComponent<SpriteRenderer>()!.sprite;
        Assert.NotNull(sprite);
        for (var level = 1; level <= 10; level++)
        {
            var path = LevelSelectionScript.PreviewPrefix + level;
            if (ReferenceEquals(run.Runtime.Resources.Load<Sprite>(path), sprite)) return path;
        }
        return "(none)";
    }
}
