using CargoTown.Engine.Ads;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Ads;
using CargoTown.Game.Menus;
using CargoTown.Game.Tests.Menus;

namespace CargoTown.Game.Tests.Ads;

/// <summary>
/// Where the ads go and what they leave the game, with the real scenes headless: the input that
/// closes a card, the banner's own strip, and the rectangle left behind as a level starts.
/// </summary>
public sealed class AdPlacementRunTests
{
    private const int Second = MenuScreensRun.Second;

    /// <summary>A second launch stopped with the app-open card over the main menu, its close button offered.</summary>
    private static MenuScreensRun CardOverTheMenu()
    {
        var run = new MenuScreensRun(null, new Dictionary<string, int> { ["TermsShown"] = 1, ["userConsent"] = 1 });
        run.Play("wait 1130");
        Assert.Equal("Main Menu", run.SceneName);
        var shown = LocalAdService.Of(run.Runtime).Shown;
        Assert.True(shown is { CanClose: true }, "no closable card over the menu");
        return run;
    }

    public static TheoryData<string> ClosingControls => new() { "escape", "backspace", "pad B" };

    [Theory]
    [MemberData(nameof(ClosingControls))]
    public void The_back_control_that_closes_a_card_never_reaches_the_menu_under_it(string control)
    {
        using var run = CardOverTheMenu();
        var service = LocalAdService.Of(run.Runtime);
        var dialog = run.Object("ExitDialog");
        var pad = new PadHand();
        run.Runtime.Input.AddSource(pad);

        // Held for half a second: the card goes on the press, and the menu must not see the key
        // go down when the card has gone, nor at any frame while it is still held.
        if (control == "pad B")
        {
            pad.Buttons.Add(GamepadButton.East);
            run.Frames(30);
            Assert.Null(service.Shown);
            Assert.False(dialog.ActiveSelf, "the exit dialog opened while B was still held");
            pad.Buttons.Remove(GamepadButton.East);
            run.Frames(5);
        }
        else
        {
            run.Play($"key {control} 30");
            Assert.Null(service.Shown);
            run.Play("wait 5");
        }
        Assert.False(dialog.ActiveSelf, "the exit dialog opened from the key that closed the card");
        Assert.Contains(run.Trace(), l => l.Event == "ad" && l.Text("closed") == "app_open");

        // A fresh press is the player's own: it opens the dialog.
        if (control == "pad B") pad.Press(GamepadButton.East, () => run.Frames(1));
        else run.Play($"key {control} 2");
        run.Frames(2);
        Assert.True(dialog.ActiveSelf, "a deliberate press after the card did not reach the menu");
    }

    [Fact]
    public void Enter_held_through_a_card_presses_nothing_when_the_card_goes()
    {
        using var run = CardOverTheMenu();
        // Enter goes down over the card, the card is closed with a click, and Enter is let go later.
        run.Play("keydown enter\nwait 10\ntap 0.9,0.1\nwait 10\nkeyup enter\nwait 5");
        Assert.Null(LocalAdService.Of(run.Runtime).Shown);
        Assert.False(run.Object("Loading").ActiveSelf, "play was pressed by the Enter held through the card");
        Assert.Equal("Main Menu", run.SceneName);
        // The menu did not even see it as its first key: that one only shows the focus.
        var focus = run.Component<MenuFocus>();
        Assert.Null(focus.Focused);

        run.Play("key enter 2\nwait 2");
        Assert.Equal("Play", focus.Focused?.Name);
        Assert.False(run.Object("Loading").ActiveSelf);
        run.Play("key enter 2\nwait 2");
        Assert.True(run.Object("Loading").ActiveSelf, "Enter pressed afterwards did not press play");
    }

    [Fact]
    public void The_strip_banner_has_its_own_strip_and_the_menu_is_laid_out_in_the_rest()
    {
        using var run = MenuScreensRun.FromLaunch();
        var screen = run.Runtime.Screen;
        var banner = Assert.Single(LocalAdService.Of(run.Runtime).VisibleBanners());
        Assert.Equal(AdPosition.Top, banner.Position);
        var strip = banner.PixelRect(screen.Width, screen.Height);
        Assert.True(strip.Height >= 50f, $"banner {strip}");

        // The safe area is the window less the strip, and every camera of the menu draws there.
        Assert.Equal(new Rect(0f, MathF.Ceiling(strip.YMax), screen.Width, screen.Height - MathF.Ceiling(strip.YMax)), screen.SafeArea);
        var hud = run.Object("HUDCamera").GetComponent<Camera>()!;
        var r = hud.PixelRect;
        Assert.Equal(screen.Height - screen.SafeArea.Y, r.Y + r.Height, 2);

        // Every button, the gear and its label included, and the title, lie below the strip.
        foreach (var path in new[] { "HUD/Settings", "HUD/Settings/Label", "HUD/Play", "HUD/Title Panel", "HUD/MoreApps", "HUD/Feedback" })
        {
            var box = run.ScreenBox(hud, path);
            Assert.True(box.Y >= strip.YMax, $"{path} at {box} reaches under the banner {strip}");
            Assert.True(box.X >= 0f && box.XMax <= screen.Width && box.YMax <= screen.Height, $"{path} at {box} leaves the window");
        }

        // The banner goes: the strip comes back to the game, and the layout with it.
        AdsManagerWrapper.Instance!.HideBanner();
        run.Frames(2);
        Assert.Equal(new Rect(0f, 0f, screen.Width, screen.Height), screen.SafeArea);
        Assert.Equal(screen.Height, hud.PixelRect.Height, 2);
    }

    [Fact]
    public void The_rectangle_of_the_result_screen_does_not_follow_into_the_next_level()
    {
        using var run = MenuScreensRun.FromLaunch();
        var service = LocalAdService.Of(run.Runtime);
        run.Runtime.Store.SetInt("Level", 2);
        run.Runtime.Store.SetInt("UnlockedLevel", 3);
        run.Runtime.Store.SetString("GameOver", "LevelComplete");
        run.Runtime.Scenes.LoadScene("Game Over");
        run.FramesUntilScene("Game Over", 5);
        run.Frames(Second);
        Assert.Contains(service.VisibleBanners(), b => b.Size.Kind == AdSizeKind.MediumRectangle);

        // Next, chosen with the keyboard: no pointer press hides the rectangle on the way.
        // The first key only shows the focus, on the first button: next.
        run.Play("key right 1\nwait 2\nkey enter 2");
        run.FramesUntilScene("Level_1", 10 * Second);
        run.Frames(Second);
        Assert.DoesNotContain(service.VisibleBanners(), b => b.Size.Kind == AdSizeKind.MediumRectangle);
        Assert.Contains(service.VisibleBanners(), b => b.Size.Kind != AdSizeKind.MediumRectangle);
    }
}
