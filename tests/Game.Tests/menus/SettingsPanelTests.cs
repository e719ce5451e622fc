using System.Text.Json;
using CargoTown.Engine.Device;
using CargoTown.Game.Menus;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Tests.Menus;

/// <summary>The settings panel on the real main menu, worked by the keyboard and the mouse through input scripts.</summary>
public class SettingsPanelTests
{
    private static (MenuScreensRun Run, SettingsPanel Panel) OpenFromMainMenu()
    {
        var run = new MenuScreensRun("Main Menu");
        run.Frames(10);
        run.Play("tap HUD/Settings\nwait 2");
        var panel = run.Object("Settings Panel").GetComponent<SettingsPanel>()!;
        Assert.True(panel.IsOpen);
        return (run, panel);
    }

    private static string Keys(string key, int times) => string.Join('\n', Enumerable.Repeat($"key {key} 1", times));

    [Fact]
    public void The_gear_opens_it_over_the_menu_and_back_returns_to_the_menu_as_it_was()
    {
        var (run, panel) = OpenFromMainMenu();
        using var _ = run;
        // The menu beneath sleeps: its buttons cannot be pressed through the panel.
        Assert.False(run.ColliderOn("HUD/Play"));
        Assert.False(run.ColliderOn("HUD/Settings"));
        run.Play("tap HUD/Play\nwait 10");
        Assert.False(run.Object("Loading").ActiveSelf);

        // Esc is back: the panel goes, and the same key does not also open the exit dialog.
        run.Play("key escape 1\nwait 3");
        Assert.False(panel.IsOpen);
        Assert.False(run.Object("ExitDialog").ActiveSelf);
        Assert.True(run.ColliderOn("HUD/Play"));
        // The menu is the menu again: its back key opens the exit dialog.
        run.Play("key escape 1\nwait 3");
        Assert.True(run.Object("ExitDialog").ActiveSelf);
        Assert.Equal("Main Menu", run.SceneName);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_privacy_row_changes_the_consent_answer_for_the_ad_service_and_opens_the_privacy_policy()
    {
        using var run = MenuScreensRun.FromLaunch();
        run.Play("tap HUD/Settings\nwait 2");
        var panel = run.Object("Settings Panel").GetComponent<SettingsPanel>()!;
        var service = CargoTown.Engine.Ads.LocalAdService.Of(run.Runtime);
        Assert.True(service.PersonalizedAds);
        bool? LastConsent() => run.Trace().Last(l => l.Event == "ad" && l.Text("call") == "initialize").Json.GetProperty("consent").GetBoolean();
        Assert.True(LastConsent());

        // Down the general page to the privacy row; Enter on its answer turns it over.
        run.Play(Keys("down", SettingsPanel.PrivacyRow - 1) + "\nkey enter 1\nwait 2");
        Assert.Equal(SettingsPanel.PrivacyRow, panel.FocusRow);
        Assert.Equal(0, run.Runtime.Store.GetInt("userConsent"));
        Assert.False(LastConsent());
        Assert.False(service.PersonalizedAds);
        Assert.False(service.MediationConsent);
        Assert.True(panel.IsOpen);

        // A click on the answer turns it back.
        Tap(run, panel, SettingsPanel.PrivacyRow, 0);
        Assert.Equal(1, run.Runtime.Store.GetInt("userConsent"));
        Assert.True(LastConsent());
        Assert.True(service.PersonalizedAds);

        // The link beside it opens the privacy policy, by a click or by Enter.
        Tap(run, panel, SettingsPanel.PrivacyRow, 1);
        run.Play("key enter 1\nwait 2");
        Assert.Equal(new[] { AGameUtils.PrivacyPolicyUrl, AGameUtils.PrivacyPolicyUrl }, run.Opened());
        Assert.Equal(1, run.Runtime.Store.GetInt("userConsent"));
        using (var disk = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.Runtime.Options.DataDirectory!, "progress.json"))))
        {
            Assert.Equal(1, disk.RootElement.GetProperty("ints").GetProperty("userConsent").GetInt32());
        }
    }

    private static void Tap(MenuScreensRun run, SettingsPanel panel, int row, int column)
    {
        var at = panel.ScreenPointOf(panel.CentreOf(row, column));
        var x = at.X / run.Runtime.Screen.Width;
        var y = 1f - at.Y / run.Runtime.Screen.Height;
        run.Play(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"tap {x:0.0000},{y:0.0000}\nwait 2"));
    }

    [Fact]
    public void Volume_changes_reach_the_audio_at_once_and_are_saved_when_the_panel_closes()
    {
        var (run, panel) = OpenFromMainMenu();
        using var _ = run;
        var sound = new VolumeRecorder();
        run.Runtime.Audio.UseBackend(sound);
        // Down to the effects, five steps left: 100 % to 50 %.
        run.Play("key down 1\n" + Keys("left", 5));
        Assert.Equal(2, panel.FocusRow);
        Assert.Equal(0.5f, run.Runtime.Audio.EffectsVolume, 3);
        Assert.Equal(GameSettings.DefaultMusicVolume, run.Runtime.Audio.MusicVolume, 3);
        // Enter steps it up again, and the click that answers is heard at the new volume.
        run.Play("key enter 1\nwait 1");
        Assert.Equal(0.6f, run.Runtime.Audio.EffectsVolume, 3);
        Assert.Equal(0.6f, sound.VolumeOf("click"), 3);
        // The menu's music is music: the effects left it at its own level of the 80 % default.
        Assert.Equal(Game.Menus.MenuMusicPlayer.Level * GameSettings.DefaultMusicVolume, sound.VolumeOf("menu-music"), 3);
        // A click on the music slider's left end sets it near nothing, and the loop follows.
        var at = run.Runtime.Screen;
        var left = panel.ScreenPointOf(panel.ArrowCentre(1, 0) - new System.Numerics.Vector2(150f, 0f));
        run.Play($"tap {left.X / at.Width:0.####},{1f - left.Y / at.Height:0.####}\nwait 1");
        Assert.InRange(run.Runtime.Audio.MusicVolume, 0f, 0.1f);
        Assert.InRange(sound.VolumeOf("menu-music"), 0f, 0.06f);
        Assert.Equal(0.6f, sound.VolumeOf("click"), 3);

        run.Play("key escape 1\nwait 2");
        Assert.False(panel.IsOpen);
        using var file = JsonDocument.Parse(File.ReadAllText(run.Runtime.Settings.Path));
        Assert.Equal(0.6, file.RootElement.GetProperty(GameSettings.EffectsVolumeKey).GetDouble(), 3);
        Assert.True(file.RootElement.GetProperty(GameSettings.MusicVolumeKey).GetDouble() <= 0.1);
    }

    [Fact]
    public void A_new_display_mode_goes_back_after_ten_seconds_unless_it_is_kept()
    {
        var (run, panel) = OpenFromMainMenu();
        using var _ = run;
        var window = run.Runtime.Window;
        run.Play(Keys("down", 2) + "\nkey right 1");
        Assert.Equal(WindowMode.Borderless, window.Mode);
        Assert.True(panel.IsConfirmingDisplay);
        // The menu runs at a fifth of normal speed; the countdown is real seconds all the same.
        run.Frames(9 * 60);
        Assert.Equal(WindowMode.Borderless, window.Mode);
        Assert.InRange(panel.SecondsToRevert, 0.5f, 1.1f);
        run.Frames(70);
        Assert.Equal(WindowMode.Windowed, window.Mode);
        Assert.False(panel.IsConfirmingDisplay);

        // Again, and kept: it stays, and is remembered for the next start.
        run.Play("key right 1\nwait 30\nkey enter 1");
        Assert.False(panel.IsConfirmingDisplay);
        run.Frames(11 * 60);
        Assert.Equal(WindowMode.Borderless, window.Mode);
        Assert.Equal("Borderless", run.Runtime.Settings.GetString(Engine.Device.WindowControl.ModeKey, ""));
    }

    [Fact]
    public void Back_during_the_countdown_undoes_a_new_window_size_at_once()
    {
        var (run, panel) = OpenFromMainMenu();
        using var _ = run;
        var window = run.Runtime.Window;
        Assert.Equal((1280, 720), (window.Width, window.Height));
        run.Play(Keys("down", 3) + "\nkey right 1");
        Assert.Equal((1366, 768), (window.Width, window.Height));
        run.Play("key escape 1\nwait 1");
        Assert.Equal((1280, 720), (window.Width, window.Height));
        Assert.False(panel.IsConfirmingDisplay);
        // That Esc answered the question; the panel itself is still open.
        Assert.True(panel.IsOpen);
    }

    [Fact]
    public void Pausing_on_focus_loss_and_the_dead_zone_follow_the_panel()
    {
        var (run, panel) = OpenFromMainMenu();
        using var _ = run;
        run.Play(Keys("down", 6) + "\n" + Keys("right", 2));
        Assert.Equal(0.3f, run.Runtime.Input.StickDeadZone, 3);
        run.Play("key down 1\nkey enter 1");
        Assert.False(GameSettings.PauseOnFocusLoss(run.Runtime.Settings));
        run.Play("key left 1");
        Assert.True(GameSettings.PauseOnFocusLoss(run.Runtime.Settings));
        // Then the on-screen controls, the steering, the ghost and the privacy rows, and the last
        // row is back; below it there is nothing more.
        run.Play(Keys("down", 6));
        Assert.Equal(SettingsPanel.PrivacyRow + 1, panel.FocusRow);
        Assert.Equal(13, panel.FocusRow);
        run.Play("key enter 1\nwait 2");
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void The_ghost_row_switches_the_ghost_of_the_best_run_off_and_on_and_the_file_keeps_it()
    {
        var (run, panel) = OpenFromMainMenu();
        using var _ = run;
        Assert.True(GameSettings.ShowGhost(run.Runtime.Settings));
        // The row just above the privacy row: Enter turns it off, left turns it on again, Enter off.
        run.Play(Keys("down", SettingsPanel.PrivacyRow - 2) + "\nkey enter 1");
        Assert.Equal(SettingsPanel.PrivacyRow - 1, panel.FocusRow);
        Assert.False(GameSettings.ShowGhost(run.Runtime.Settings));
        run.Play("key left 1");
        Assert.True(GameSettings.ShowGhost(run.Runtime.Settings));
        run.Play("key enter 1\nkey escape 1\nwait 3");
        Assert.False(panel.IsOpen);
        // Closing wrote it down: the file read afresh says the same.
        var file = Path.Combine(run.Runtime.Options.SettingsFolder, CargoTown.Engine.Storage.SettingsStore.FileName);
        var saved = CargoTown.Engine.Storage.SettingsStore.Open(file, new CargoTown.Engine.Core.Log { Output = TextWriter.Null });
        Assert.False(GameSettings.ShowGhost(saved));
    }

    [Fact]
    public void The_display_rows_show_the_window_in_force_after_a_change_is_undone()
    {
        var (run, panel) = OpenFromMainMenu();
        using var _ = run;
        // As in a window: a request is carried out by the host a frame later.
        var window = run.Runtime.Window;
        window.HasWindow = true;
        run.Runtime.Stages.Add(new WindowHostStandIn());
        Assert.Equal(("Window", "1280 x 720"), (panel.DisplayText, panel.WindowSizeText));

        run.Play(Keys("down", 2) + "\nkey right 1\nwait 2");
        Assert.Equal(WindowMode.Borderless, window.Mode);
        Assert.Equal("Borderless full screen", panel.DisplayText);

        // Undone with Esc at once, and by the countdown running out: the row names the window again.
        run.Play("key escape 1\nwait 2");
        Assert.Equal(WindowMode.Windowed, window.Mode);
        Assert.Equal("Window", panel.DisplayText);
        run.Play("key right 1\nwait 2");
        Assert.Equal("Borderless full screen", panel.DisplayText);
        run.Frames((int)(SettingsPanel.RevertSeconds * MenuScreensRun.Second) + 30);
        Assert.False(panel.IsConfirmingDisplay);
        Assert.Equal(("Window", "1280 x 720"), (panel.DisplayText, panel.WindowSizeText));

        // The size row the same way.
        run.Play("key down 1\nkey right 1\nwait 2");
        Assert.Equal("1366 x 768", panel.WindowSizeText);
        run.Play("key escape 1\nwait 2");
        Assert.Equal(("Window", "1280 x 720"), (panel.DisplayText, panel.WindowSizeText));
    }

    [Fact]
    public void The_graphics_page_steps_the_anti_aliasing_through_its_choices_at_once_and_saves_it_on_close()
    {
        var (run, panel) = OpenFromMainMenu();
        using var _ = run;
        var window = run.Runtime.Window;
        Assert.Equal(AntiAliasing.Auto, window.AntiAliasing);
        // Up to the tabs, over to the third, open it, down to its first row.
        run.Play("key up 1\nkey right 1\nkey right 1\nkey enter 1\nwait 2\nkey down 1\nwait 2");
        Assert.Equal(2, panel.PageIndex);
        Assert.Equal(1, panel.FocusRow);
        Assert.Equal("Automatic", panel.GraphicsText(0));

        // Right walks the choices in order and comes round again; left goes back; each takes effect at once.
        var expected = new (AntiAliasing Choice, string Text)[]
        {
            (AntiAliasing.Off, "Off"), (AntiAliasing.Msaa2, "2x"), (AntiAliasing.Msaa4, "4x"),
            (AntiAliasing.EdgeFilter, "Edge filter"), (AntiAliasing.Auto, "Automatic"),
        };
        foreach (var (choice, text) in expected)
        {
            run.Play("key right 1\nwait 2");
            Assert.Equal(choice, window.AntiAliasing);
            Assert.Equal(text, panel.GraphicsText(0));
        }
        run.Play("key left 1\nwait 2");
        Assert.Equal(AntiAliasing.EdgeFilter, window.AntiAliasing);

        // A click on the row's left arrow steps back too.
        var arrow = panel.ScreenPointOf(panel.ArrowCentre(1, -1));
        run.Play(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"tap {arrow.X / run.Runtime.Screen.Width:0.0000},{1f - arrow.Y / run.Runtime.Screen.Height:0.0000}\nwait 2"));
        Assert.Equal(AntiAliasing.Msaa4, window.AntiAliasing);

        run.Play("key escape 1\nwait 3");
        Assert.False(panel.IsOpen);
        using var file = JsonDocument.Parse(File.ReadAllText(run.Runtime.Settings.Path));
        Assert.Equal("msaa4", file.RootElement.GetProperty(GameSettings.AntiAliasingKey).GetString());
        Assert.Empty(run.Errors);
    }

    // Takes the window request at the start of each frame and reports it carried out.
    private sealed class WindowHostStandIn : Engine.Core.IFrameStage
    {
        public void BeforeFrameStep(Engine.Runtime.GameRuntime runtime)
        {
            if (runtime.Window.TryTake(out var want)) runtime.Window.Applied(want.Mode, want.Width, want.Height);
        }
    }
}
