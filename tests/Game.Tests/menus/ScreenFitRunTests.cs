using CargoTown.Engine.Ads;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Tests.Menus;

/// <summary>
/// Every screen's controls stay whole inside the window from 4:3 to 21:9, whether the screen
/// starts at that size or the window is resized to it while the screen is up; the result screen's
/// panel also keeps clear of the rectangle ad it asks for, and stands in the middle when it can.
/// </summary>
public sealed class ScreenFitRunTests
{
    private static readonly Dictionary<string, string[]> Controls = new()
    {
        ["Main Menu"] = new[] { "HUD/Play", "HUD/ModesButton", "HUD/Settings", "HUD/Settings/Label", "HUD/MoreApps", "HUD/MoreApps/Label", "HUD/Feedback", "HUD/Feedback/Label", "HUD/Title Panel" },
        ["Mode Selection"] = new[] { "HUD/Back", "HUD/Career", "HUD/Free Drive", "HUD/Title Panel" },
        ["Truck Selection"] = new[] { "HUD/Back", "HUD/Select", "HUD/Right", "HUD/Earnings", "HUD/Title Panel" },
        ["Level Selection"] = new[] { "Screen/BackButton", "Screen/DriveButton", "Screen/TitlePlate" },
        ["Game Over"] = new[] { "Screen/Panel", "Screen/Panel/MenuButton", "Screen/Panel/RetryButton", "Screen/Panel/NextButton" },
    };

    public static TheoryData<string, int, int, int, int> Sizes()
    {
        var data = new TheoryData<string, int, int, int, int>();
        // (start size) -> (size after a resize); the same size twice is a start at that size.
        (int, int)[] sizes = { (1024, 768), (1280, 800), (1280, 720), (2560, 1080) };
        foreach (var scene in Controls.Keys)
        {
            foreach (var (w, h) in sizes) data.Add(scene, w, h, w, h);
            data.Add(scene, 2560, 1080, 1024, 768);
            data.Add(scene, 1024, 768, 2560, 1080);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_control_stays_whole_in_the_window(string scene, int startWidth, int startHeight, int width, int height)
    {
        using var run = new MenuScreensRun(scene, new Dictionary<string, int> { ["Level"] = 2, ["UnlockedLevel"] = 3, ["TotalEarning"] = 900 },
            width: startWidth, height: startHeight);
        run.Frames(30);
        run.Runtime.Screen.Resize(width, height);
        run.Frames(3);

        var camera = run.Object("HUDCamera").GetComponent<Camera>()!;
        foreach (var path in Controls[scene])
        {
            var box = run.ScreenBox(camera, path);
            Assert.True(box.X >= -0.5f && box.Y >= -0.5f && box.XMax <= width + 0.5f && box.YMax <= height + 0.5f,
                $"{scene} {startWidth}x{startHeight} -> {width}x{height}: {path} at {box} is cut by the window's edge");
        }

        if (scene != "Game Over") return;
        // The rectangle the result screen asks for, where the ad service puts it.
        var ad = BannerView.PlaceOnScreen(AdSize.MediumRectangle, AdPosition.BottomRight, width, height);
        foreach (var path in Controls[scene])
        {
            var box = run.ScreenBox(camera, path);
            var overlaps = box.X < ad.XMax && box.XMax > ad.X && box.Y < ad.YMax && box.YMax > ad.Y;
            Assert.False(overlaps, $"{width}x{height}: {path} at {box} is under the rectangle ad {ad}");
        }
        // Where there is room beside the ad, the panel stands in the middle.
        var panel = run.ScreenBox(camera, "Screen/Panel");
        var clearInTheMiddle = width / 2f + panel.Width / 2f < ad.X;
        if (clearInTheMiddle) Assert.Equal(width / 2f, panel.Center.X, 1f);
        else Assert.True(panel.Center.X < width / 2f, $"{width}x{height}: the panel at {panel} did not make way for the ad");
    }
}
