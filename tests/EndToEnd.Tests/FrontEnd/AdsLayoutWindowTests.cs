using CargoTown.EndToEnd.Tests.Rendering;
using CargoTown.Engine.Ads;
using Xunit.Abstractions;

namespace CargoTown.EndToEnd.Tests.FrontEnd;

/// <summary>
/// The banner's own strip and the screens laid out in the rest, in real windows of 16:9, 4:3 and
/// 21:9, some resized while a screen is up (the window is resized from outside, as a player
/// drags it). Each run comes to its screen as a returning player does, through the start scene
/// with its ad facade and the top banner, and its last frame is checked by its pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdsLayoutWindowTests
{
    private const string Launch = "wait 1090\ntap 0.9,0.1\nwait 60\n";
    private const int LaunchFrames = 1150;

    private readonly VirtualDisplay _display;
    private readonly ITestOutputHelper _out;

    public AdsLayoutWindowTests(VirtualDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
    }

    private static bool White((byte R, byte G, byte B, byte A) p) => p.R > 235 && p.G > 235 && p.B > 235;
    private static bool Cream((byte R, byte G, byte B, byte A) p) => Pixels.Near(p, 0xF4, 0xF1, 0xE8, 12);
    private static bool Teal((byte R, byte G, byte B, byte A) p) => p.G > p.R + 80 && p.B > p.R + 60 && p.G > 120;

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void In_a_level_the_banner_has_its_strip_and_the_hud_starts_below_it(int width, int height)
    {
        var image = Shoot("level", width, height, "tap Play\nwait 250\ntap DriveButton\nwait 600\n", 860);
        var strip = Strip(image);

        // The clock, its icon and the lives' number: white on the HUD's panels at the top left,
        // all of them below the strip, with some of the town between.
        var hud = Extent(image, 0, strip, image.Width * 45 / 100, image.Height / 2, White);
        Assert.True(hud.Count > 300, $"no HUD lettering at the top left: {hud.Count}");
        Assert.True(hud.MinY > strip + 2, $"the HUD's top left reaches under the banner: white from y {hud.MinY}, strip {strip}");
    }

    [WindowTheory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(2560, 1080, 1024, 768)]
    [InlineData(1024, 768, 2560, 1080)]
    public void The_main_menu_keeps_its_gear_and_labels_clear_of_the_banner_and_inside_the_window(int width, int height, int toWidth, int toHeight)
    {
        var image = Shoot("main-menu", width, height, "wait 300\n", 300, resizeOn: "Main Menu", resizeTo: (toWidth, toHeight));
        var strip = Strip(image);

        // The gear: teal, at the top right, whole below the strip (the banner's own button and
        // edge are teal too, inside the strip and on its last rows).
        var gear = Extent(image, image.Width * 3 / 4, strip + 1, image.Width, image.Height * 2 / 5, Teal);
        Assert.True(gear.Count > 1500, $"no gear: {gear.Count}");
        Assert.True(gear.MinY > strip + 2, $"the gear is cut by the banner: teal from y {gear.MinY}, strip {strip}");
        // The labels under the gear and the corner buttons: white, never cut by the window's edge.
        foreach (var (x0, y0, x1, y1) in new[] { (image.Width * 3 / 4, strip, image.Width, image.Height / 2), (0, image.Height / 2, image.Width, image.Height) })
        {
            var labels = Extent(image, x0, y0, x1, y1, White);
            Assert.True(labels.Count > 200, $"no labels in ({x0}, {y0})-({x1}, {y1})");
            Assert.True(labels.MinX > 0 && labels.MaxX < image.Width - 1 && labels.MaxY < image.Height - 1,
                $"a label is cut by the window's edge: white from x {labels.MinX} to {labels.MaxX}, down to y {labels.MaxY}");
        }
    }

    [WindowTheory]
    [InlineData(2560, 1080, 1024, 768)]
    [InlineData(1280, 720, 1280, 720)]
    public void The_settings_title_stands_whole_below_the_banner(int width, int height, int toWidth, int toHeight)
    {
        var image = Shoot("settings", width, height, "wait 200\ntap HUD/Settings\nwait 200\n", 405, resizeOn: "Main Menu", resizeTo: (toWidth, toHeight));
        var strip = Strip(image);
        // The panel is the 960 x 640 layout scaled whole into the window below the strip; its
        // title lies in the layout's rows 34 to 86, the tabs below.
        var k = Math.Min(image.Width / 960.0, (image.Height - strip) / 640.0);
        var top = strip + ((image.Height - strip) - 640 * k) / 2;
        var title = Extent(image, image.Width * 3 / 10, strip + 1, image.Width * 7 / 10, (int)(top + 90 * k), White);
        Assert.True(title.Count > 500, $"no title: {title.Count}");
        Assert.True(title.MinY > strip + 2, $"the title reaches under the banner: white from y {title.MinY}, strip {strip}");
        // "SETTINGS" is wider than it is tall, as eight capitals are: not clipped to a stub.
        Assert.True(title.MaxX - title.MinX > 3 * (title.MaxY - title.MinY), $"title box {title.MinX}..{title.MaxX} x {title.MinY}..{title.MaxY}");
    }

    /// <summary>The banner's strip on this image: its expected height, checked to be cream across its middle.</summary>
    private static int Strip(PngImage image)
    {
        var strip = (int)MathF.Ceiling(AdSize.GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth).ToPixels(image.Width, image.Height).Height);
        var cream = Pixels.Find(image, 0, strip / 2, image.Width, strip / 2 + 1, Cream).Count;
        Assert.True(cream > image.Width / 3, $"no banner across the top of a {image.Width}x{image.Height} window: {cream} cream pixels at y {strip / 2}");
        // Just below the strip the game draws, not the banner.
        var below = Pixels.Find(image, 0, strip + 1, image.Width, strip + 2, Cream).Count;
        Assert.True(below < image.Width / 10, $"the banner reaches below its strip of {strip} px: {below} cream pixels");
        return strip;
    }

    private static (int Count, int MinX, int MinY, int MaxX, int MaxY) Extent(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int count = 0, minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
        for (var x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
        {
            if (!test(image[x, y])) continue;
            count++;
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y);
            maxY = Math.Max(maxY, y);
        }
        return (count, minX, minY, maxX, maxY);
    }

    /// <summary>
    /// A second launch in a window of <paramref name="width"/> × <paramref name="height"/>; with
    /// <paramref name="resizeOn"/>, the window is resized to <paramref name="resizeTo"/> once that
    /// scene has loaded. The screenshot of the last frame, saved beside the run's files.
    /// </summary>
    private PngImage Shoot(string name, int width, int height, string script, int frames, string? resizeOn = null, (int W, int H)? resizeTo = null)
    {
        var folder = GameProcess.NewFolder();
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $"{{\"window.width\":{width},\"window.height\":{height}}}");
        File.WriteAllText(Path.Combine(data, "progress.json"), "{\"ints\":{\"TermsShown\":1,\"userConsent\":1,\"Level\":1,\"UnlockedLevel\":3},\"texts\":{}}");
        var scriptPath = Path.Combine(folder, "route.txt");
        File.WriteAllText(scriptPath, Launch + script);
        var trace = Path.Combine(folder, "trace.jsonl");
        var shot = Path.Combine(folder, $"{name}-{width}x{height}" + (resizeTo is { } r ? $"-to-{r.W}x{r.H}" : "") + ".png");

        using var game = GameProcess.Start(_display.Name, "--data-dir", data, "--input", scriptPath, "--trace", trace, "--frames", (LaunchFrames + frames).ToString(), "--screenshot", shot);
        if (resizeOn is not null && resizeTo is { } to && (to.W, to.H) != (width, height))
        {
            game.WaitForTrace($"\"name\":\"{resizeOn}\"", $"the run to reach {resizeOn}", TimeSpan.FromMinutes(4));
            Xdotool("windowsize", "--sync", FindWindow(game), to.W.ToString(), to.H.ToString());
        }
        var run = game.Finish(TimeSpan.FromMinutes(6));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var image = PngImage.Read(shot);
        _out.WriteLine($"{shot}: {image.Width}x{image.Height}");
        var expected = resizeTo ?? (width, height);
        Assert.Equal(expected, (image.Width, image.Height));
        return image;
    }

    private string FindWindow(GameProcess game)
    {
        for (var i = 0; i < 100; i++)
        {
            var found = Xdotool("search", "--pid", game.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0) return found[0].Trim();
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException("the game's window was not found");
    }

    private string Xdotool(params string[] args) => _display.Tool("xdotool", args);
}
