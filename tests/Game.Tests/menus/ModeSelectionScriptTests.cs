namespace CargoTown.Game.Tests.Menus;

/// <summary>The mode selection through its scene, and the mode route on to the game.</summary>
public sealed class ModeSelectionScriptTests
{
    [Theory]
    // A level played earlier does not carry over: career always starts from its own selection.
    [InlineData("Career", 7, 1)]
    [InlineData("Free Drive", 7, 0)]
    [InlineData("Career", 0, 1)]
    public void A_mode_writes_its_level_and_goes_on_to_the_truck_selection(string card, int before, int level)
    {
        using var run = new MenuScreensRun("Mode Selection", new Dictionary<string, int> { ["Level"] = before });
        run.Play($"wait 2\ntap \"{card}\"\nwait 2");
        Assert.Equal(level, run.Runtime.Store.GetInt("Level"));
        Assert.Equal("Truck Selection", run.SceneName);
        Assert.Equal(1, run.Sounds.Clicks);
        // Single fails on a second write as well as on none. The starting level comes from the
        // progress file laid down before launch, so the one "Level" line in the trace is the
        // card's own.
        var write = run.Trace().Single(l => l.Event == "store" && l.Text("key") == "Level");
        Assert.Equal(level, write.Int("value"));
    }

    [Theory]
    [InlineData("tap Back")]
    [InlineData("key escape 1")]
    public void Back_and_the_back_key_return_to_the_main_menu(string how)
    {
        using var run = new MenuScreensRun("Mode Selection");
        run.Play($"wait 2\n{how}\nwait 2");
        Assert.Equal("Main Menu", run.SceneName);
        Assert.DoesNotContain(run.Trace(), l => l.Event == "store" && l.Text("key") == "Level");
    }

    [Fact]
    public void A_release_over_scenery_clicks_and_changes_nothing()
    {
        // 4 is neither card's value (0 or 1), so a stray write by either would show.
        using var run = new MenuScreensRun("Mode Selection", new Dictionary<string, int> { ["Level"] = 4 });
        run.Play("wait 2\ntap \"Title Panel\"\nwait 2\ntap 0.5,0.95\nwait 2");
        // The title has a collider, the grass at the bottom has none: one click.
        Assert.Equal(1, run.Sounds.Clicks);
        Assert.Equal("Mode Selection", run.SceneName);
        Assert.Equal(4, run.Runtime.Store.GetInt("Level"));
    }

    [Theory]
    // Free driving goes straight to its scene; career goes through the level selection.
    [InlineData("Free Drive", "Level_0", 0)]
    [InlineData("Career", "Level Selection", 0)]
    [InlineData("Free Drive", "Level_0", 11)]
    public void The_mode_route_from_the_main_menu_ends_in_the_game_or_the_level_selection(string card, string end, int platform)
    {
        using var run = new MenuScreensRun("Main Menu", platform: platform);
        run.Play($"wait 2\ntap ModesButton\nwait 2\ntap \"{card}\"\nwait 2\ntap Right\nwait 2\ntap Select\nwait 2");
        Assert.Equal(end, run.SceneName);
        Assert.Equal(new[] { "Main Menu", "Mode Selection", "Truck Selection", end }, run.Loads);
        Assert.Equal(2, TruckSelectionScriptTests.TruckWritten(run));
        Assert.Equal(card == "Career" ? 1 : 0, run.Runtime.Store.GetInt("Level"));
        // On into the game: the truck picked is the one driven, in free driving and in career.
        if (end == "Level Selection") run.Play("tap DriveButton\nwait 130");
        run.Frames(10);
        Assert.Equal(card == "Career" ? "Level_1" : "Level_0", run.SceneName);
        Assert.Equal("Truck2", run.Runtime.Scenes.FindWithTag("Truck")!.Name);
        Assert.Equal(2, run.Runtime.Store.GetInt("Truck"));
    }

    [Theory]
    [InlineData("Mode Selection", 1)]
    [InlineData("Main Menu", 0)]
    [InlineData("Truck Selection", 0)]
    public void Quitting_on_the_mode_selection_ends_the_analytics_session(string scene, int ended)
    {
        using var run = new MenuScreensRun(scene);
        run.Frames(3);
        Assert.True(run.Runtime.Analytics.SessionActive);
        // The counts are read after the stop because the session ends while the runtime is
        // disposed. The using's later Dispose finds the run already stopped and only deletes its
        // folder.
        run.Stop();
        Assert.Equal(ended, run.Runtime.Analytics.SessionsEnded);
        Assert.Equal(ended, run.Lines.Count(l => l.StartsWith("Analytics: session ended", StringComparison.Ordinal)));
        Assert.Single(run.Lines, l => l.StartsWith("Analytics: session started", StringComparison.Ordinal));
    }
}
