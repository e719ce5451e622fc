/*
 * Drives a headless level through keys, mouse clicks and a gamepad, and checks that the settings
 * reach the truck and the pause screen. Each test builds its own PlayWorld and runs it for four
 * seconds before the first key or button. Input is state that the test holds, so a change to it
 * counts only in the frames run afterwards, and the asserts read the HUD, the panels and the input
 * bindings after those frames. The remapping test opens two worlds one after the other on a shared
 * settings folder, which carries the binding from the first to the second.
 */
using CargoTown.Engine.Input;
using CargoTown.Game.Menus;
using CargoTown.Game.Shell;
using CargoTown.Game.Tests.Menus;

namespace CargoTown.Game.Tests.Play;

/// <summary>The settings as a driver meets them: over the pause panel, on the keys that drive, and when the window goes away.</summary>
public class SettingsInPlayTests
{
    private static float Speed(PlayWorld w) => w.Hud.vControl!.CurrentSpeed;

    /// <summary>
    /// Reads the speed before letting go of the key, and runs no frame after the release. The truck
    /// is not reset between calls, so speed carries over: the key expected to do nothing has to be
    /// tried first.
    /// </summary>
    private static float SpeedAfterHolding(PlayWorld w, KeyCode key, float seconds)
    {
        w.Hand.Keys.Add(key);
        w.RunSeconds(seconds);
        var speed = Speed(w);
        w.Hand.Keys.Remove(key);
        return speed;
    }

    [Fact]
    public void A_key_remapped_in_the_pause_panel_drives_at_once_and_after_a_restart()
    {
        // The folder is made here rather than by a world, because it has to outlive the first one.
        // The finally block deletes it after both using blocks have closed their worlds, even when
        // an assert fails.
        var settings = Directory.CreateTempSubdirectory("cargotown-settings-").FullName;
        try
        {
            using (var w = new PlayWorld(3, settingsFolder: settings))
            {
                w.RunSeconds(4f);
                w.Tap(KeyCode.Escape);
                Assert.True(w.Hud.isPause);
                w.Click("Hud Camera/Pause Menu/Settings");
                var panel = w.At("Hud Camera/Settings Panel").GetComponent<SettingsPanel>()!;
                Assert.True(panel.IsOpen);
                // Up to the page tabs, over to the controls, down to accelerate, and press I for it.
                w.Tap(KeyCode.UpArrow);
                w.Tap(KeyCode.RightArrow);
                w.Tap(KeyCode.Return);
                Assert.Equal(1, panel.PageIndex);
                // Three steps down lead from the page tabs to the accelerate row, so this count
                // depends on the order of the rows on the controls page.
                for (var i = 0; i < 3; i++) w.Tap(KeyCode.DownArrow);
                w.Tap(KeyCode.Return);
                Assert.True(panel.IsCapturing);
                w.Tap(KeyCode.I);
                Assert.False(panel.IsCapturing);
                Assert.Equal(KeyCode.I, w.Runtime.Input.Bindings[InputBindings.Accelerate].Key(0));
                // Back to the pause panel (not out of the pause), then resume.
                w.Tap(KeyCode.Escape);
                w.Run();
                Assert.False(panel.IsOpen);
                Assert.True(w.Hud.isPause);
                w.Tap(KeyCode.Escape);
                Assert.False(w.Hud.isPause);

                Assert.True(SpeedAfterHolding(w, KeyCode.UpArrow, 2f) < 2f);
                Assert.True(SpeedAfterHolding(w, KeyCode.I, 3f) > 15f);
            }
            // A new run on the same settings folder, as after quitting the game.
            using (var again = new PlayWorld(3, settingsFolder: settings))
            {
                again.RunSeconds(4f);
                // Nobody opens the panel in this world, so the binding can only have come from the
                // settings folder.
                Assert.Equal(KeyCode.I, again.Runtime.Input.Bindings[InputBindings.Accelerate].Key(0));
                Assert.True(SpeedAfterHolding(again, KeyCode.UpArrow, 2f) < 2f);
                Assert.True(SpeedAfterHolding(again, KeyCode.I, 3f) > 15f);
            }
        }
        finally
        {
            Directory.Delete(settings, recursive: true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_focus_releases_the_throttle_and_pauses_the_level_when_the_setting_says_so(bool pauseOnFocusLoss)
    {
        using var w = new PlayWorld(3);
        w.Runtime.Settings.SetBool(GameSettings.PauseOnFocusLossKey, pauseOnFocusLoss);
        w.RunSeconds(4f);
        // The key stays in the hand to the end of the test. The later checks therefore show the
        // game ignoring a key that is still held, not one that was let go.
        w.Hand.Keys.Add(KeyCode.UpArrow);
        w.RunSeconds(2f);
        Assert.True(w.Hud.vControl!.Controls.Throttle > 0.9f);

        w.Runtime.NotifyFocus(false);
        w.Run(2);
        Assert.False(w.Runtime.Input.GetKey(KeyCode.UpArrow));
        Assert.Equal(pauseOnFocusLoss, w.Hud.isPause);
        Assert.Equal(pauseOnFocusLoss, w.Runtime.SimulationPaused);
        Assert.Equal(pauseOnFocusLoss, w.At("Hud Camera/Pause Menu").ActiveSelf);
        // A paused truck takes no controls at all until the player resumes.
        if (!pauseOnFocusLoss) Assert.Equal(0f, w.Hud.vControl.Controls.Throttle);

        // Coming back does not resume by itself, and the key still down from before does not drive.
        w.Runtime.NotifyFocus(true);
        w.Run(10);
        Assert.Equal(pauseOnFocusLoss, w.Hud.isPause);
        // Resuming the paused case leaves both cases with a running level, so the zero throttle
        // below comes from the ignored key and not from the pause.
        if (pauseOnFocusLoss) w.Hud.resumeFunction();
        w.Run(2);
        Assert.Equal(0f, w.Hud.vControl.Controls.Throttle);
    }

    [Fact]
    public void The_gamepad_pauses_moves_the_focus_to_settings_and_back_and_resumes()
    {
        using var w = new PlayWorld(3);
        var pad = new PadHand();
        w.Runtime.Input.AddSource(pad);
        w.RunSeconds(4f);
        pad.Press(GamepadButton.Start, () => w.Run());
        Assert.True(w.Hud.isPause);
        var focus = w.At("Hud Camera/Pause Menu").GetComponent<MenuFocus>()!;
        // The first South press just brings up the focus on Resume without activating it; the
        // level is still paused when the settings open further down.
        pad.Press(GamepadButton.South, () => w.Run());
        Assert.Same(w.At("Hud Camera/Pause Menu/Resume"), focus.Focused);
        pad.Press(GamepadButton.DpadRight, () => w.Run());
        Assert.Same(w.At("Hud Camera/Pause Menu/Settings"), focus.Focused);
        pad.Press(GamepadButton.South, () => w.Run());
        w.Run(3);
        var panel = w.At("Hud Camera/Settings Panel").GetComponent<SettingsPanel>()!;
        Assert.True(panel.IsOpen);
        // B is back: to the pause panel, still paused.
        pad.Press(GamepadButton.East, () => w.Run());
        w.Run();
        Assert.False(panel.IsOpen);
        Assert.True(w.Hud.isPause);
        // The focus shows again where it was, then moves left to resume.
        pad.Press(GamepadButton.DpadLeft, () => w.Run());
        Assert.Same(w.At("Hud Camera/Pause Menu/Settings"), focus.Focused);
        pad.Press(GamepadButton.DpadLeft, () => w.Run());
        Assert.Same(w.At("Hud Camera/Pause Menu/Resume"), focus.Focused);
        pad.Press(GamepadButton.South, () => w.Run());
        w.Run(3);
        Assert.False(w.Hud.isPause);

        // The right trigger drives.
        pad.RightTrigger = 1f;
        // The trigger keeps its value from frame to frame, so a single assignment holds the
        // throttle for all three seconds.
        w.RunSeconds(3f);
        Assert.True(Speed(w) > 15f);
    }

    [Fact]
    public void The_open_panel_and_the_pause_focus_allocate_nothing_frame_after_frame()
    {
        using var w = new PlayWorld(3);
        var pad = new PadHand();
        w.Runtime.Input.AddSource(pad);
        w.RunSeconds(4f);
        w.Tap(KeyCode.Escape);
        pad.Press(GamepadButton.DpadRight, () => w.Run());
        // This second lies outside the measurement, so what the key and button presses allocate
        // once is not counted.
        w.RunSeconds(1f);
        // Guards the measurement: without a shown focus, a zero would say nothing about the cost
        // of showing it.
        Assert.NotNull(w.At("Hud Camera/Pause Menu").GetComponent<MenuFocus>()!.Focused);
        // Two seconds at the world's 60 frames a second give the 120 frames named in the message.
        // The least figure is the one tested, so an allocation in just one of the runs does not
        // fail it.
        var paused = SteadyAllocation.Over(() => w.RunSeconds(2f));
        Assert.True(paused.Least == 0, $"{paused} allocated in two runs of 120 paused frames with the focus shown");

        w.Click("Hud Camera/Pause Menu/Settings");
        w.Tap(KeyCode.DownArrow);
        Assert.True(w.At("Hud Camera/Settings Panel").GetComponent<SettingsPanel>()!.IsOpen);
        w.RunSeconds(1f);
        var open = SteadyAllocation.Over(() => w.RunSeconds(2f));
        Assert.True(open.Least == 0, $"{open} allocated in two runs of 120 frames with the settings open");
    }
}
