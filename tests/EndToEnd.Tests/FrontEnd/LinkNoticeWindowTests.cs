using CargoTown.EndToEnd.Tests.Rendering;
using CargoTown.Game.Shell;

namespace CargoTown.EndToEnd.Tests.FrontEnd;

/// <summary>
/// A link pressed in a real window on a machine that cannot open it: no opener program at all, or
/// one that runs and finds no browser or mail program. The player is told on screen, with the
/// address, and the log says so.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LinkNoticeWindowTests
{
    private readonly VirtualDisplay _display;

    public LinkNoticeWindowTests(VirtualDisplay display) { _display = display; }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_link_that_cannot_be_opened_says_so_on_screen_with_its_address(bool openerFails)
    {
        var dir = GameProcess.NewFolder();
        var bin = Directory.CreateDirectory(Path.Combine(dir, "bin")).FullName;
        if (openerFails && !OperatingSystem.IsWindows())
        {
            // An opener that finds nothing to hand the address to, as xdg-open does without a browser.
            var opener = Path.Combine(bin, "xdg-open");
            File.WriteAllText(opener, "#!/bin/sh\nexit 3\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var script = Path.Combine(dir, "press.txt");
        File.WriteAllText(script, "wait 30\ntap Feedback\nwait 60\n");
        var shot = Path.Combine(dir, "notice.png");
        var data = Path.Combine(dir, "data");
        var run = WindowRun.Run(_display.Name, new Dictionary<string, string?> { ["PATH"] = bin },
            "--scene", "Main Menu", "--data-dir", data, "--input", script, "--frames", "100", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

        var log = File.ReadAllText(Path.Combine(data, "cargotown.log"));
        Assert.Contains("Told the player that mailto:" + AGameUtils.EmailId, log);
        Assert.Contains(openerFails ? "no browser or mail program took it" : "is missing", log);

        // The card at the foot of the window: navy, with an orange edge and light text on it.
        var image = PngImage.Read(shot);
        int left = image.Width / 2 - 340, right = image.Width / 2 + 340, top = image.Height - 190, bottom = image.Height - 30;
        var navy = Pixels.Find(image, left, top, right, bottom, p => p.R < 50 && p.G < 60 && p.B > 45 && p.B < 80);
        var edge = Pixels.Find(image, left - 25, top - 10, right + 25, bottom + 10, p => p.R > 230 && p.G > 120 && p.G < 160 && p.B < 60);
        var text = Pixels.Find(image, left, top, right, bottom, p => p.R > 200 && p.G > 180 && p.B > 120);
        Assert.True(navy.Count > 40000, $"navy card pixels: {navy.Count}");
        Assert.True(edge.Count > 1000, $"orange edge pixels: {edge.Count}");
        Assert.True(text.Count > 800, $"text pixels on the card: {text.Count}");
    }
}
