/*
 * Drives DialogButton in two ways. The touch tests load the main menu in a MenuScreensRun, play
 * short pointer scripts against its Play and Feedback buttons, and then read the button's state,
 * its sprite, its scale, the click count and the links opened. The fitting test builds bare
 * buttons in a ShellWorld of a given screen size and compares their scale and position after one
 * frame.
 */
using System.Numerics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Menus;
using CargoTown.Game.Tests.Shell;

namespace CargoTown.Game.Tests.Menus;

/// <summary>The touch button: press, hold and release on the main menu's real buttons, and its fitting to the screen.</summary>
public sealed class DialogButtonTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void A_press_shrinks_the_button_and_shows_its_pressed_look_and_the_release_brings_it_back_with_a_click(int platform)
    {
        using var run = new MenuScreensRun("Main Menu", platform: platform);
        run.Frames(2);
        var feedback = run.Object("HUD/Feedback").GetComponent<DialogButton>()!;
        var renderer = feedback.GetComponent<SpriteRenderer>()!;
        // Read after the first frames and before the press: fitting to the screen may change the
        // scale at the start, and the press shrinks it, so this is the value the release must
        // restore.
        var rest = feedback.Transform.LocalScale;

        run.Play("down Feedback\nwait 120");
        Assert.True(feedback.isTouchDown);
        Assert.Same(feedback.Transform, feedback.selected);
        Assert.Same(feedback.texture2, renderer.sprite);
        Assert.Equal(rest.X - feedback.offsetX, feedback.Transform.LocalScale.X, 0.01f);
        Assert.Equal(rest.Y - feedback.offsetY, feedback.Transform.LocalScale.Y, 0.01f);
        // Holding alone makes no click; the count rises only with the release below.
        Assert.Equal(0, run.Sounds.Clicks);

        run.Play("up Feedback\nwait 150");
        Assert.False(feedback.isTouchDown);
        Assert.Null(feedback.selected);
        Assert.Same(feedback.texture1, renderer.sprite);
        Assert.Equal(rest.X, feedback.Transform.LocalScale.X, 0.001f);
        Assert.Equal(rest.Y, feedback.Transform.LocalScale.Y, 0.001f);
        // One click, and the feedback mail is started.
        Assert.Equal(1, run.Sounds.Clicks);
        Assert.Single(run.Opened());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void A_touch_that_starts_on_play_and_ends_on_feedback_clicks_neither_and_leaves_both_normal(int platform)
    {
        using var run = new MenuScreensRun("Main Menu", platform: platform);
        run.Frames(2);
        var play = run.Object("HUD/Play").GetComponent<DialogButton>()!;
        var feedback = run.Object("HUD/Feedback").GetComponent<DialogButton>()!;

        run.Play("down Play\nwait 5");
        Assert.True(play.isTouchDown);
        Assert.Null(feedback.selected);
        // The finger goes down on Play and lifts on Feedback. The wait gives Play time to grow
        // back, so the loop can compare its scale with px, the resting X scale.
        run.Play("drag Play Feedback 10\nwait 150");

        foreach (var button in new[] { play, feedback })
        {
            Assert.False(button.isTouchDown);
            Assert.Null(button.selected);
            Assert.Same(button.texture1, button.GetComponent<SpriteRenderer>()!.sprite);
            Assert.Equal(button.px, button.Transform.LocalScale.X, 0.001f);
        }
        Assert.Equal(0, run.Sounds.Clicks);
        // A click on Play would show in these values: the loading overlay stays hidden, and the
        // scene is still the main menu.
        Assert.False(run.Object("Loading").ActiveSelf);
        Assert.Equal(0.2f, run.Runtime.Time.TimeScale);
        Assert.Equal("Main Menu", run.SceneName);
    }

    [Fact]
    public void A_disabled_button_gives_no_press_feedback_but_still_clicks_and_an_inactive_one_does_nothing()
    {
        using var run = new MenuScreensRun("Main Menu");
        run.Frames(2);
        var feedback = run.Object("HUD/Feedback").GetComponent<DialogButton>()!;
        var renderer = feedback.GetComponent<SpriteRenderer>()!;
        feedback.SetDisable(true);
        Assert.True(feedback.isDisabled());

        run.Play("down Feedback\nwait 30");
        // Disabling takes away only the look of a press. The touch is still tracked, which is why
        // the release below clicks and opens the mail.
        Assert.True(feedback.isTouchDown);
        Assert.Same(feedback.texture1, renderer.sprite);
        Assert.Equal(feedback.px, feedback.Transform.LocalScale.X);
        run.Play("up Feedback\nwait 2");
        Assert.Equal(1, run.Sounds.Clicks);
        Assert.Single(run.Opened());

        feedback.SetDisable(false);
        // Enabled again first, so that being inactive is the only thing that can stop the tap. The
        // counts stay at the one click and one mail from before.
        feedback.SetActive(false);
        Assert.False(feedback.GetActive());
        run.Play("tap Feedback\nwait 2");
        Assert.Equal(1, run.Sounds.Clicks);
        Assert.Single(run.Opened());
        Assert.Null(feedback.selected);
    }

    [Theory]
    // 3.0 × 640 / 960 × W / H: unchanged on the 3:2 design screen, wider on wider screens.
    [InlineData(960, 640, 3f, 3f)]
    [InlineData(1280, 720, 3f, 3.5556f)]
    [InlineData(1024, 768, 3f, 2.6667f)]
    [InlineData(2560, 1080, -2f, -3.1605f)]
    public void Fitting_to_the_screen_scales_x_scale_and_x_position_by_the_aspect(int width, int height, float x, float expected)
    {
        // For 1280 by 720 the factor is 640 / 960 × 1280 / 720 = 1.1852, so an x of 3 becomes
        // 3.5556. Y is left alone, and a negative x keeps its sign.
        using var world = new ShellWorld(width, height);
        var both = Button(world, "Both", x, scale: true, position: true);
        var positionOnly = Button(world, "Position only", x, scale: false, position: true);
        world.Run(1);

        Assert.Equal(expected, both.Transform.LocalScale.X, 0.0001f);
        Assert.Equal(expected, both.Transform.LocalPosition.X, 0.0001f);
        Assert.Equal(2f, both.Transform.LocalScale.Y);
        Assert.Equal(1.5f, both.Transform.LocalPosition.Y);
        // The two flags work independently: with scaling off, the scale keeps its x while the
        // position is still fitted.
        Assert.Equal(x, positionOnly.Transform.LocalScale.X);
        Assert.Equal(expected, positionOnly.Transform.LocalPosition.X, 0.0001f);
        // The resting scale is read after the fitting.
        Assert.Equal(expected, both.px, 0.0001f);
        Assert.Equal(2f, both.py);
    }

    /// <summary>
    /// Creates a button whose scale and position share the same x, so one expected value serves
    /// both. The flags are set after the component is added, so the caller must run a frame
    /// afterwards for the fitting to use them.
    /// </summary>
    private static DialogButton Button(ShellWorld world, string name, float x, bool scale, bool position)
    {
        var go = world.Create(name);
        go.Transform.LocalScale = new Vector3(x, 2f, 1f);
        go.Transform.LocalPosition = new Vector3(x, 1.5f, 0f);
        var button = go.AddComponent<DialogButton>();
        button.MultiresScale = scale;
        button.MultiresPosition = position;
        return button;
    }
}
