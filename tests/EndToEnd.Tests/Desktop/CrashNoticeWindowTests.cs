/*
 * Runs the game in a window on the virtual display with a fault set for frame 20, then checks what
 * the crash leaves behind. The exit code must be 1, the data folder must hold a single report
 * naming an OpenGL renderer, and the screenshot must show the notice.
 */
using CargoTown.EndToEnd.Tests.Rendering;

namespace CargoTown.EndToEnd.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class CrashNoticeWindowTests
{
    private readonly VirtualDisplay _display;

    public CrashNoticeWindowTests(VirtualDisplay display) { _display = display; }

    [WindowFact]
    public void A_crash_with_a_window_open_shows_the_player_a_notice_and_names_the_renderer()
    {
        var folder = GameProcess.NewFolder();
        var shot = Path.Combine(folder, "notice.png");
        // The fault falls well inside the 100 frames allowed, so the frame limit cannot end the
        // run first.
        var r = WindowRun.Run(_display.Name, new Dictionary<string, string?> { ["CARGOTOWN_FAULT"] = "frame:20" },
            "--data-dir", folder, "--frames", "100", "--screenshot", shot);
        Assert.True(r.ExitCode == 1, $"exit code {r.ExitCode}\n{r.Stderr}");
        var report = Assert.Single(Directory.GetFiles(folder, "crash-*.txt"));
        Assert.Matches(@"Graphics: +\S.*OpenGL", File.ReadAllText(report));

        // The notice: navy all round, an orange heading and white lines in the middle.
        var image = PngImage.Read(shot);
        int w = image.Width, h = image.Height;
        Assert.True(Pixels.Near(image[5, 5], 0x1E, 0x2A, 0x3A, 4), Pixels.Describe(image[5, 5]));
        Assert.True(Pixels.Near(image[w - 5, h - 5], 0x1E, 0x2A, 0x3A, 4), Pixels.Describe(image[w - 5, h - 5]));
        var orange = Pixels.Find(image, 0, 0, w, h / 2, p => Pixels.Near(p, 255, 140, 26, 30));
        Assert.True(orange.Count > 300, $"{orange.Count} orange pixels");
        // The search starts 20 pixels above the middle, so it overlaps the heading's half a
        // little; the X it finds must lie within 60 pixels of the centre.
        var white = Pixels.Find(image, 0, h / 2 - 20, w, h, p => p.R > 230 && p.G > 230 && p.B > 230);
        Assert.True(white.Count > 300, $"{white.Count} white pixels");
        Assert.InRange(white.X, w / 2 - 60, w / 2 + 60);
    }
}
