/*
 * Plays the main menu with taps and the back key and checks the clock, dialogs, ad calls, opened
 * addresses and scene changes that follow. The time scale runs through most tests: it is 0.2 while
 * the menu is in use and has to be 1 once play, modes or yes is pressed. Tests that look at ads
 * start from FromLaunch, the others directly on the scene. Where timing matters, the run's current
 * frame is compared with frame numbers taken from the trace.
 */
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Menus;

namespace CargoTown.Game.Tests.Menus;

/// <summary>The main menu played through its scene, with clicks as a player makes them.</summary>
public sealed class MainMenuScriptTests
{
    /// <summary>
    /// A second counted in frames, the unit of the scripts' waits and of the trace's frame numbers.
    /// </summary>
    private const int Second = MenuScreensRun.Second;

    [Fact]
    public void The_menu_runs_at_a_fifth_of_normal_speed_from_its_creation()
    {
        using var run = new MenuScreensRun("Main Menu");
        // Awake ran with the load: before any frame, the scale is already set.
        Assert.Equal(0.2f, run.Runtime.Time.TimeScale);
        // The scale is read again after some frames, so a value set at creation and then
        // overwritten by the running scene would be caught.
        run.Frames(10);
        Assert.Equal(0.2f, run.Runtime.Time.TimeScale);
        Assert.False(run.Object("Loading").ActiveSelf);
        Assert.False(run.Object("ExitDialog").ActiveSelf);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Play_asks_for_an_interstitial_as_it_is_clicked_and_again_as_the_overlay_shows()
    {
        using var run = MenuScreensRun.FromLaunch();
        run.Play("tap Play");
        var released = run.Frame;
        // The tap ends on the frame of the release, and both requests must fall on that very
        // frame. A second one coming a frame later would leave the count at 1.
        Assert.Equal(2, run.AdCalls("ShowInterstitial").Count(f => f == released));
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Play_shows_the_overlay_at_once_and_moves_on_3_s_later_whatever_is_pressed_in_between()
    {
        using var run = new MenuScreensRun("Main Menu");
        // Press and release are written apart so that the script ends on the release, and the
        // frame read next is the one the 3 seconds are counted from.
        run.Play("wait 2\ndown Play\nwait 1\nup Play");
        var released = run.Frame;
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        Assert.True(run.Object("Loading").ActiveInHierarchy, "the loading overlay is not shown at once");
        Assert.Equal(1, run.Sounds.Clicks);

        // The overlay covers the menu: its buttons, the modes button and the back key do nothing now.
        run.Play("tap ModesButton\ntap Feedback\ntap Play\nkey escape 2\ntap MoreApps");
        Assert.Equal("Main Menu", run.SceneName);
        Assert.False(run.Object("ExitDialog").ActiveSelf);
        // Still the one click from play: the taps on the covered buttons make no sound either.
        Assert.Equal(1, run.Sounds.Clicks);
        Assert.Empty(run.Opened());
        // The limit of 4 seconds merely keeps the search from running on; the exact delay is
        // checked from the trace, with one frame of tolerance either way.
        run.FramesUntilScene("Level Selection", 4 * Second);
        var load = run.Trace().First(l => l.Event == "scene" && l.Text("name") == "Level Selection").Frame;
        Assert.InRange(load - released, 3 * Second - 1, 3 * Second + 1);
        // This run's list includes the opening scene, unlike the one in LevelsAndResultRun.
        Assert.Equal(new[] { "Main Menu", "Level Selection" }, run.Loads);
    }

    [Fact]
    public void The_back_key_opens_the_exit_dialog_with_its_ads_and_no_closes_it_and_gives_the_buttons_back()
    {
        using var run = MenuScreensRun.FromLaunch();
        run.Play("key escape 2\nwait 2");
        var dialog = run.Object("ExitDialog");
        Assert.True(dialog.ActiveSelf);
        // Takes the latest rectangle banner as the moment the dialog opened, then requires an
        // interstitial request on the same frame.
        var opened = run.Trace().Last(l => l.Event == "ad" && l.Text("call") == "ShowRectBanner").Frame;
        Assert.Contains(opened, run.AdCalls("ShowInterstitial"));
        // The menu's buttons lose their colliders while the dialog is open, so a press cannot
        // reach them behind it; closing has to give every one back.
        foreach (var button in new[] { "HUD/Play", "HUD/MoreApps", "HUD/Feedback" }) Assert.False(run.ColliderOn(button), button);

        // The interstitial has the screen first; once it is closed the dialog can be answered.
        run.Play($"wait {3 * Second + 5}\ntap 0.9,0.1\nwait 5");
        // Counted just before no is tapped, because earlier presses may have hidden the banner too
        // and only the increase matters.
        var hides = run.AdCalls("HideRectBanner").Count;
        run.Play("tap No\nwait 2");
        Assert.False(dialog.ActiveSelf);
        foreach (var button in new[] { "HUD/Play", "HUD/MoreApps", "HUD/Feedback" }) Assert.True(run.ColliderOn(button), button);
        // The press on no hid the rectangle banner: every active button asks for that on a press.
        Assert.True(run.AdCalls("HideRectBanner").Count > hides);
        // No returns to the menu, so the slow clock must still apply, in contrast to yes, which
        // restores 1.
        Assert.Equal(0.2f, run.Runtime.Time.TimeScale);
        Assert.False(run.Runtime.QuitRequested);
    }

    [Fact]
    public void Yes_in_the_exit_dialog_puts_time_back_to_normal_and_quits()
    {
        using var run = new MenuScreensRun("Main Menu");
        run.Play("wait 2\nkey escape 2\nwait 2\ntap Yes\nwait 1");
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        Assert.True(run.Runtime.QuitRequested);
    }

    [Fact]
    public void Feedback_opens_the_feedback_mail_and_more_games_opens_the_publishers_store_search()
    {
        using var run = new MenuScreensRun("Main Menu");
        run.Play("wait 2\ntap Feedback\nwait 2");
        Assert.Equal(1, run.Sounds.Clicks);
        // Single fails on none or on several, so the tap has to open exactly one address.
        var mail = Assert.Single(run.Opened());
        // The same mail as the result screen's feedback button starts.
        Assert.Equal(EmailComposePlugin.ComposeAddress(CargoTown.Game.Shell.AGameUtils.EmailSubject, CargoTown.Game.Shell.AGameUtils.PackageName, CargoTown.Game.Shell.AGameUtils.EmailVersion, CargoTown.Game.Shell.AGameUtils.EmailId), mail);
        Assert.StartsWith("mailto:", mail);

        run.Play("tap MoreApps\nwait 2");
        Assert.Equal(2, run.Sounds.Clicks);
        Assert.Equal(new[] { mail, "market://search?q=pub:CargoTown%20Games" }, run.Opened());
        // The same opening is seen from two sides: Opened gives the market address, while the
        // trace's target is the web address with the same search.
        var open = run.Trace().Last(l => l.Event == "open");
        Assert.StartsWith("https://play.google.com/store/search?q=pub:CargoTown%20Games", open.Text("target"));
        Assert.Equal("Main Menu", run.SceneName);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void The_modes_button_goes_to_the_mode_selection_at_normal_speed(int platform)
    {
        using var run = new MenuScreensRun("Main Menu", platform: platform);
        run.Play("wait 2\ntap ModesButton\nwait 2");
        Assert.Equal("Mode Selection", run.SceneName);
        // Read in the new scene, so it shows that the menu's slow clock was not carried over.
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        Assert.Equal(1, run.Sounds.Clicks);
    }

    [Fact]
    public void The_modes_button_cannot_be_pressed_through_the_exit_dialog()
    {
        using var run = new MenuScreensRun("Main Menu");
        // The tap is aimed at a point on the screen, so whatever lies on top there receives it.
        // After no closes the dialog, the modes button works again, which shows it was blocked for
        // that time only.
        run.Play("wait 2\nkey escape 2\nwait 2\ntap 0.5,0.7125\nwait 2");
        Assert.Equal("Main Menu", run.SceneName);
        run.Play("tap No\nwait 2\ntap ModesButton\nwait 2");
        Assert.Equal("Mode Selection", run.SceneName);
    }

    [Fact]
    public void The_van_by_the_road_is_a_model_only()
    {
        using var run = new MenuScreensRun("Main Menu");
        run.Frames(3);
        var van = run.Object("Parked Van");
        Assert.True(van.GetComponent<MenuTruckModel>()!.ShapeCount > 1);
        var meshes = new List<MeshRenderer>();
        van.GetComponentsInChildren(meshes);
        Assert.NotEmpty(meshes);
        // The van must not be found by the tag Truck, so code that looks for the truck by tag will
        // not pick up this model.
        Assert.Null(run.Runtime.Scenes.FindWithTag("Truck"));
        var bodies = 0;
        // Walks the whole scene and not just the van, so no other object may bring in a rigid body
        // either.
        run.Runtime.Scenes.ActiveScene.Walk(go => { if (go.GetComponent<Rigidbody>() is not null) bodies++; });
        Assert.Equal(0, bodies);
    }
}
