/*
 * Checks how a requested window mode and size take effect, with and without a real window. Without
 * one, Request applies at once; with one, the host collects the request with TryTake and reports
 * the real result with Applied.
 */
using CargoTown.Engine.Device;

namespace CargoTown.Engine.Tests.Device;

public class WindowControlTests
{
    /// <summary>
    /// Width and height stand or fall together: 1600 by 20000 gives 1280 by 720, not 1600 by 720.
    /// The mode changes even so.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, 1600, 900)]
    [InlineData(100, 900, 1280, 720)]
    [InlineData(1600, 20000, 1280, 720)]
    public void Headless_a_request_is_granted_at_once_and_a_size_no_window_can_have_keeps_the_old_one(int w, int h, int gotW, int gotH)
    {
        var window = new WindowControl(1280, 720);
        window.Request(WindowMode.Borderless, w, h);
        Assert.Null(window.Pending);
        Assert.Equal(WindowMode.Borderless, window.Mode);
        Assert.Equal((gotW, gotH), (window.Width, window.Height));
    }

    [Fact]
    public void With_a_window_the_request_waits_for_the_host_and_the_last_one_wins()
    {
        var window = new WindowControl(1280, 720) { HasWindow = true };
        window.Request(WindowMode.Fullscreen, 1280, 720);
        window.Request(WindowMode.Windowed, 1024, 768);
        // Mode follows the newest request at once, while the size waits for Applied.
        Assert.Equal(WindowMode.Windowed, window.Mode);
        Assert.Equal((1280, 720), (window.Width, window.Height));
        Assert.True(window.TryTake(out var want));
        Assert.Equal((WindowMode.Windowed, 1024, 768), want);
        // The host got 1000 by 700 instead of 1024 by 768, and what it got is what counts.
        window.Applied(want.Mode, 1000, 700);
        Assert.False(window.TryTake(out _));
        Assert.Equal((1000, 700), (window.Width, window.Height));
    }
}
