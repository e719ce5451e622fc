/*
 * Steers the menu screens by keyboard and gamepad and checks which button MenuFocus holds and what
 * confirming or going back then does. Gamepad tests register a PadHand as an input source and pass
 * each press a callback that steps one frame; keyboard tests play key lines through the run's
 * script. Focus is empty until a first direction press, which only places it on a button; later
 * presses move it by where the buttons lie. Buttons are compared by reference, so a test names the
 * exact scene object expected.
 */
using CargoTown.Engine.Input;
using CargoTown.Game.Menus;

namespace CargoTown.Game.Tests.Menus;

/// <summary>The keyboard's and the gamepad's focus on the real menu screens.</summary>
public class MenuFocusTests
{
    [Fact]
    public void The_gamepad_shows_the_focus_moves_it_down_the_main_menu_and_presses_the_modes_button()
    {
        using var run = new MenuScreensRun("Main Menu");
        var pad = new PadHand();
        run.Runtime.Input.AddSource(pad);
        run.Frames(10);
        var focus = run.Object("Focus").GetComponent<MenuFocus>()!;
        // Adding a gamepad and letting frames pass must not show a focus by itself; it takes a
        // direction press.
        Assert.Null(focus.Focused);
        // The first push only shows where the focus is.
        pad.Press(GamepadButton.DpadDown, () => run.Frames(1));
        Assert.Same(run.Object("HUD/Play"), focus.Focused);
        pad.Press(GamepadButton.DpadDown, () => run.Frames(1));
        Assert.Same(run.Object("HUD/ModesButton"), focus.Focused);
        // The nearest button that way: right to feedback, up to the settings gear, and back.
        pad.Press(GamepadButton.DpadRight, () => run.Frames(1));
        Assert.Same(run.Object("HUD/Feedback"), focus.Focused);
        pad.Press(GamepadButton.DpadUp, () => run.Frames(1));
        Assert.Same(run.Object("HUD/Settings"), focus.Focused);
        pad.Press(GamepadButton.DpadDown, () => run.Frames(1));
        Assert.Same(run.Object("HUD/Feedback"), focus.Focused);
        pad.Press(GamepadButton.DpadLeft, () => run.Frames(1));
        Assert.Same(run.Object("HUD/ModesButton"), focus.Focused);
        pad.Press(GamepadButton.South, () => run.Frames(1));
        run.FramesUntilScene("Mode Selection", 10);

        // B goes back from the mode selection.
        run.Frames(5);
        // The pad was added to the runtime, not to the scene, so it goes on working after the
        // change without being added again.
        pad.Press(GamepadButton.East, () => run.Frames(1));
        run.FramesUntilScene("Main Menu", 5);
    }

    [Fact]
    public void With_the_exit_dialog_open_only_its_buttons_take_the_focus_and_back_closes_it()
    {
        using var run = new MenuScreensRun("Main Menu");
        run.Frames(10);
        run.Play("key escape 1\nwait 2");
        Assert.True(run.Object("ExitDialog").ActiveSelf);
        var focus = run.Object("Focus").GetComponent<MenuFocus>()!;
        // The first push lands on the dialog's yes and not on the menu's play, which is where it
        // would go without the dialog.
        run.Play("key down 1");
        Assert.Same(run.Object("ExitDialog/Yes"), focus.Focused);
        // Right moves from yes to no. Up and down are then tried because the menu's buttons are
        // still in the scene behind the dialog, and the focus has to end on no all the same.
        run.Play("key right 1\nkey up 1\nkey down 1");
        Assert.Same(run.Object("ExitDialog/No"), focus.Focused);
        // The same key that opened the dialog closes it, and this must count as no: no quit is
        // requested.
        run.Play("key escape 1\nwait 2");
        Assert.False(run.Object("ExitDialog").ActiveSelf);
        Assert.False(run.Runtime.QuitRequested);
        // The focus falls back on the menu's first button, and Enter presses it: play.
        Assert.Same(run.Object("HUD/Play"), focus.Focused);
        run.Play("key enter 1\nwait 3");
        Assert.True(run.Object("Loading").ActiveSelf);
    }

    [Fact]
    public void The_mouse_hides_the_focus_and_its_own_clicks_still_work()
    {
        using var run = new MenuScreensRun("Main Menu");
        run.Frames(10);
        var focus = run.Object("Focus").GetComponent<MenuFocus>()!;
        // A focus is set first, so the null after the click means that the mouse cleared it and
        // not that it was never there.
        run.Play("key down 1");
        Assert.NotNull(focus.Focused);
        run.Play("tap HUD/Settings\nwait 3");
        Assert.Null(focus.Focused);
        Assert.True(run.Object("Settings Panel").GetComponent<SettingsPanel>()!.IsOpen);
    }

    /// <summary>
    /// Truck selection is the odd one out: it goes one step back to the mode selection, while the
    /// other three go to the main menu.
    /// </summary>
    [Theory]
    [InlineData("Mode Selection", "Main Menu")]
    [InlineData("Level Selection", "Main Menu")]
    [InlineData("Truck Selection", "Mode Selection")]
    [InlineData("Game Over", "Main Menu")]
    public void The_pads_B_leaves_every_screen_the_way_its_back_button_does(string scene, string back)
    {
        using var run = new MenuScreensRun(scene);
        var pad = new PadHand();
        run.Runtime.Input.AddSource(pad);
        run.Frames(30);
        // No direction was pressed before, so going back must work without any button in focus.
        pad.Press(GamepadButton.East, () => run.Frames(1));
        run.FramesUntilScene(back, 10);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Back_does_not_turn_the_level_selection_round_once_a_level_is_on_its_way()
    {
        using var run = new MenuScreensRun("Level Selection");
        run.Frames(30);
        var focus = run.Object("Focus").GetComponent<MenuFocus>()!;
        run.Play("key down 1");
        // On this screen the first push lands on drive, so enter starts the preselected level
        // without a tile being chosen.
        Assert.Same(run.Object("Screen/DriveButton"), focus.Focused);
        run.Play("key enter 1\nwait 5\nkey escape 1");
        // The limit of 200 frames leaves room for the 2 second wait, 120 frames, after drive. Had
        // escape been obeyed, the main menu would have come up instead.
        run.FramesUntilScene("Level_1", 200);
    }

    /// <summary>
    /// No push leaves the focus on yes and stores consent 1; one push to the left moves it to no
    /// and stores 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void The_first_launch_question_is_answered_from_the_gamepad(int leftPushes, int consent)
    {
        // No scene is named here, and the terms panel has to be up after the first frames.
        using var run = new MenuScreensRun(null);
        var pad = new PadHand();
        run.Runtime.Input.AddSource(pad);
        run.Frames(10);
        Assert.True(run.Object("HUD/TermsPanel").ActiveSelf);
        var focus = run.Object("Focus").GetComponent<MenuFocus>()!;
        pad.Press(GamepadButton.DpadDown, () => run.Frames(1));
        Assert.Same(run.Object("HUD/TermsPanel/YesButton"), focus.Focused);
        // No sits to the left of yes.
        for (var i = 0; i < leftPushes; i++) pad.Press(GamepadButton.DpadLeft, () => run.Frames(1));
        pad.Press(GamepadButton.South, () => run.Frames(1));
        run.Frames(3);
        Assert.False(run.Object("HUD/TermsPanel").ActiveSelf);
        // Stored as 1 for both answers, so a no also counts as having been asked; the answer
        // itself is kept in userConsent.
        Assert.Equal(1, run.Runtime.Store.GetInt("TermsShown"));
        Assert.Equal(consent, run.Runtime.Store.GetInt("userConsent"));
    }
}
