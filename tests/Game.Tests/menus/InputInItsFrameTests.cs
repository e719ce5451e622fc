/*
 * Proves that input takes effect in the frame it arrives in, without help from the interface pass.
 * Each test settles a menu, installs a GuiWatch as the runtime's frame probe, and lets FrameOf
 * play a script one frame at a time. FrameOf stops at the frame in which the input arrives, and
 * the test then checks the effect at once, with no further frame, and that the watch counted no
 * interface pass.
 */
using System.Globalization;
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Automation;
using CargoTown.Engine.Input;
using CargoTown.Engine.Interaction;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Menus;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Tests.Menus;

/// <summary>
/// Headless there is nothing to paint on, so the interface pass never runs: a click on a
/// settings row, a link or a menu button, and a move of the keyboard's focus, must act in the
/// frame steps of the very frame the input arrives in.
/// </summary>
public sealed class InputInItsFrameTests
{
    private sealed class GuiWatch : IFrameProbe
    {
        public int Passes;

        public void Begin(FramePhase phase, Component? component)
        {
            // A null component marks the pass as a whole, so the work of single components within
            // it is not counted.
            if (phase == FramePhase.Gui && component is null) Passes++;
        }

        public void End(FramePhase phase, Component? component) { }
    }

    /// <summary>
    /// The count starts at zero here, so call this after the settling frames and just before the
    /// input under test.
    /// </summary>
    private static GuiWatch Watch(MenuScreensRun run)
    {
        var watch = new GuiWatch();
        run.Runtime.FrameProbe = watch;
        return watch;
    }

    // A point of the screen (pixels from the bottom-left) as a script's target.
    private static string At(MenuScreensRun run, Vector2 p) => string.Create(CultureInfo.InvariantCulture,
        $"{p.X / run.Runtime.Screen.Width:0.0000},{1f - p.Y / run.Runtime.Screen.Height:0.0000}");

    /// <summary>Runs <paramref name="script"/> frame by frame and returns the first frame after which <paramref name="arrived"/> held.</summary>
    private static int FrameOf(MenuScreensRun run, string script, Func<InputState, bool> arrived, Func<bool> changed)
    {
        var player = new ScriptPlayer(run.Runtime, InputScript.Parse(script, "frame test script"));
        run.Runtime.Input.AddSource(player);
        try
        {
            // At most 30 frames are tried, so a script whose input never shows up ends in the
            // exception below instead of an endless loop.
            for (var i = 0; i < 30; i++)
            {
                run.Frames(1);
                // Arrival is tested first, because a change is allowed in that frame. In an
                // earlier frame a change means that something other than the input caused it.
                if (arrived(run.Runtime.Input)) return run.Frame;
                Assert.False(changed(), $"changed in frame {run.Frame}, before the input arrived");
            }
        }
        finally
        {
            // Taken out on failure too. Anything left in the script after the arrival is never
            // played.
            run.Runtime.Input.RemoveSource(player);
        }
        throw new InvalidOperationException("the input never arrived");
    }

    [Fact]
    public void A_press_on_a_settings_arrow_changes_the_value_in_the_frame_it_arrives()
    {
        using var run = new MenuScreensRun("Main Menu");
        run.Frames(10);
        run.Play("tap HUD/Settings\nwait 2");
        var panel = run.Object("Settings Panel").GetComponent<SettingsPanel>()!;
        var watch = Watch(run);
        var before = GameSettings.MusicVolume(run.Runtime.Settings);
        Func<bool> changed = () => GameSettings.MusicVolume(run.Runtime.Settings) != before;

        // Row 1 with direction -1 is the arrow that lowers the music volume. FrameOf returns on
        // the press, so the lift in the script is not needed for the change.
        var arrow = panel.ScreenPointOf(panel.ArrowCentre(1, -1));
        FrameOf(run, $"down {At(run, arrow)}\nwait 1\nup {At(run, arrow)}", i => i.PointerDown, changed);

        Assert.True(GameSettings.MusicVolume(run.Runtime.Settings) < before);
        Assert.Equal(1, panel.FocusRow);
        Assert.Equal(0, watch.Passes);
    }

    [Fact]
    public void A_tap_on_the_privacy_link_opens_the_policy_in_the_frame_of_the_lift()
    {
        using var run = new MenuScreensRun(null);
        run.Frames(10);
        Assert.True(run.Object("HUD/TermsPanel").ActiveSelf);
        var label = run.Component<RichTextLabel>();
        var watch = Watch(run);
        Assert.True(label.TryGetLinkRect("privacy", out var link));
        // The link's rectangle counts y from the top while LinkAt and At expect it from the
        // bottom. On a screen 720 high, a centre at 100 becomes 620.
        var at = new Vector2(link.Center.X, run.Runtime.Screen.Height - link.Center.Y);
        Assert.Equal("privacy", label.LinkAt(at));

        var frame = FrameOf(run, $"tap {At(run, at)}", i => i.PointerUp, () => run.Opened().Count > 0);

        Assert.Equal(new[] { AGameUtils.PrivacyPolicyUrl }, run.Opened());
        // The trace notes the frame in which the address was opened; it must be the frame FrameOf
        // saw the lift in.
        Assert.Equal(frame, run.Trace().Single(l => l.Event == "open").Frame);
        Assert.Equal(0, watch.Passes);
    }

    [Fact]
    public void A_click_on_a_menu_button_acts_in_the_frame_of_the_release()
    {
        using var run = new MenuScreensRun("Main Menu");
        run.Frames(10);
        var watch = Watch(run);
        var panel = run.Object("Settings Panel").GetComponent<SettingsPanel>()!;

        FrameOf(run, "tap HUD/Settings", i => i.PointerUp, () => panel.IsOpen);

        Assert.True(panel.IsOpen);
        Assert.Equal(0, watch.Passes);
    }

    [Fact]
    public void The_focus_ring_follows_the_keyboard_in_the_frame_of_the_key()
    {
        using var run = new MenuScreensRun("Main Menu");
        run.Frames(30);
        var focus = run.Object("Focus").GetComponent<MenuFocus>()!;
        var watch = Watch(run);
        // No ring may be there before the key, or its presence afterwards would prove nothing.
        Assert.False(focus.TryGetRing(out _));

        FrameOf(run, "key down 1", i => i.GetKeyDown(KeyCode.DownArrow), () => focus.TryGetRing(out _));

        Assert.NotNull(focus.Focused);
        Assert.True(focus.TryGetRing(out var ring));
        // The box is worked out from the focused object through the HUD camera, independently of
        // the ring, so a ring left around another button would fail.
        var box = run.ScreenBox(run.Object("HUDCamera").GetComponent<Camera>()!, focus.Focused!.Path);
        Assert.True(ring.Contains(box.Center), $"ring {ring} is not around {focus.Focused.Path} at {box}");
        Assert.Equal(0, watch.Passes);
    }
}
