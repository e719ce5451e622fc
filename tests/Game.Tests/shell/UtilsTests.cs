/*
 * Checks the helpers that turn design sizes into screen sizes, and the back key test. The scaling
 * tests call static methods with a Screen built for the case and need no running game. The back
 * key test runs a small world frame by frame, with a probe component noting what Utils reports in
 * each Update.
 */
using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Input;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Tests.Shell;

public sealed class UtilsTests
{
    /// <summary>
    /// The design width is 800, so 120 on a 1024 wide screen is 120 / 800 × 1024 = 153.6. Negative
    /// values scale the same way and are not clamped.
    /// </summary>
    [Theory]
    [InlineData(400f, 1280, 640f)]
    [InlineData(800f, 1280, 1280f)]
    [InlineData(0f, 1920, 0f)]
    [InlineData(-50f, 1280, -80f)]
    [InlineData(120f, 1024, 153.6f)]
    public void GetX_maps_800_design_pixels_onto_the_screen_width(float design, int width, float expected)
    {
        Assert.Equal(expected, Utils.getX(design, new Screen(width, 600)), 3);
    }

    [Theory]
    [InlineData(240f, 720, 360f)]
    [InlineData(480f, 1080, 1080f)]
    [InlineData(-24f, 480, -24f)]
    [InlineData(100f, 768, 160f)]
    public void GetY_maps_480_design_pixels_onto_the_screen_height(float design, int height, float expected)
    {
        Assert.Equal(expected, Utils.getY(design, new Screen(800, height)), 3);
    }

    [Fact]
    public void GetY_keeps_the_rounding_of_its_written_order()
    {
        // 5 / 480 × 100 / 100 × 720 in single precision lands one step above 7.5; a shortcut
        // such as 5 × 720 / 480 gives exactly 7.5 and would move immediate-mode rectangles.
        var y = Utils.getY(5f, new Screen(800, 720));

        // Compared exactly, because a tolerance of three decimals would accept 7.5 as well.
        Assert.Equal(7.50000095f, y);
        Assert.NotEqual(7.5f, y);
    }

    [Theory]
    [InlineData(1920, 1280, 2f, 2f)]
    [InlineData(960, 640, 1f, 1f)]
    [InlineData(1280, 720, 1.3333334f, 1.125f)]
    public void Gui_texture_ratios_compare_the_display_with_960_by_640(int rw, int rh, float rx, float ry)
    {
        var screen = new Screen(800, 480);
        // The display size differs from the 800 by 480 screen, so a ratio taken from the wrong one
        // fails: 1920 / 960 is 2.
        screen.SetDisplay(rw, rh);

        Assert.Equal(rx, UtilsGUITexture.getRatioOfX(screen), 5);
        Assert.Equal(ry, UtilsGUITexture.getRatioOfY(screen), 5);
        Assert.Equal(480f / rw, UtilsGUITexture.getScaledPositionX(480f, screen), 6);
        Assert.Equal(320f / rh, UtilsGUITexture.getScaledPositionY(320f, screen), 6);
    }

    [Fact]
    public void Gui_texture_sizes_are_fractions_of_the_design_screen()
    {
        Assert.Equal(0.5f, UtilsGUITexture.getScaledWidth(480f));
        Assert.Equal(0.25f, UtilsGUITexture.getScaledHeight(160f));
        Assert.Equal(-0.1f, UtilsGUITexture.getScaledWidth(-96f), 6);
    }

    [Fact]
    public void The_back_key_counts_only_in_the_frame_it_goes_down()
    {
        using var world = new ShellWorld();
        var probe = world.Create("Probe").AddComponent<BackKeyProbe>();

        world.Run(2);
        world.Hand.Hold(KeyCode.Escape);
        world.Run(3);
        world.Hand.Hold(KeyCode.Escape, false);
        world.Run(1);
        world.Hand.Hold(KeyCode.Escape);
        world.Run(1);

        // One entry per frame: two idle, three held, one released, one pressed again. Only the
        // first held frame counts, and the release arms the key for the last one.
        Assert.Equal(new[] { false, false, true, false, false, false, true }, probe.Seen);
    }

    private sealed class BackKeyProbe : Component
    {
        public List<bool> Seen { get; } = new();

        protected override void Update() => Seen.Add(Utils.isBackKeyPressed(Runtime.Input));
    }
}
