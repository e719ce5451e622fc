using Xunit.Abstractions;

namespace CargoTown.EndToEnd.Tests.Rendering;

/// <summary>
/// Light and shadow as the real window draws them, each picture against the same frame drawn
/// without the thing looked for: the sun's shadows on the start street of free driving (the
/// buildings on its south side shade the road and the truck throws its own), and at dusk the
/// pool the headlights throw on the road ahead, lit and put out with the light key.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LightWindowTests
{
    // At dusk: a short roll down the start street, a stop, and the high view over the truck.
    private const string DuskScript = """
        keydown up
        wait 150
        keyup up
        keydown space
        wait 60
        key c 2
        wait 100
        """;

    private readonly VirtualDisplay _display;
    private readonly ITestOutputHelper _out;

    public LightWindowTests(VirtualDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
    }

    private PngImage Shoot(string name, string settings, string texts, int frames, string? script = null)
    {
        var folder = GameProcess.NewFolder();
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), settings);
        File.WriteAllText(Path.Combine(data, "progress.json"), "{\"ints\":{\"Level\":0},\"texts\":{" + texts + "}}");
        var shot = Path.Combine(folder, name);
        var args = new List<string> { "--data-dir", data, "--scene", "Level_0", "--seed", "1", "--frames", frames.ToString(), "--screenshot", shot };
        if (script is not null)
        {
            var file = Path.Combine(folder, "drive.txt");
            File.WriteAllText(file, script);
            args.Add("--input");
            args.Add(file);
        }
        var run = WindowRun.Run(_display.Name, args.ToArray());
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        _out.WriteLine(shot);
        return PngImage.Read(shot);
    }

    private static double Luma((byte R, byte G, byte B, byte A) p) => 0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B;

    private static double MeanLuma(PngImage image, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++) sum += Luma(image[x, y]);
        }
        return sum / ((x1 - x0) * (y1 - y0));
    }

    [WindowFact]
    public void The_sun_s_shadows_darken_the_street_beside_the_buildings_and_leave_the_sky_as_it_was()
    {
        var lit = Shoot("shadows.png", """{ "graphics.shadows": "low" }""", "", 300);
        var flat = Shoot("no-shadows.png", """{ "graphics.shadows": "off" }""", "", 300);
        Assert.Equal((flat.Width, flat.Height), (lit.Width, lit.Height));
        var top = Pixels.ViewTop(lit);
        int w = lit.Width, h = lit.Height;

        // The street below the horizon, right of the HUD's corner panels: in shadow where the
        // buildings on the sunny side stand between it and the sun.
        int x0 = (int)(w * 0.25), x1 = (int)(w * 0.95), y0 = top + (int)((h - top) * 0.55), y1 = h - 10;
        int darker = 0, same = 0, total = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var a = Luma(lit[x, y]);
                var b = Luma(flat[x, y]);
                total++;
                if (a < b * 0.8) darker++;
                else if (Math.Abs(a - b) <= 6) same++;
            }
        }
        _out.WriteLine($"street: {darker} of {total} pixels in shadow, {same} as without");
        // A good share of the street lies in shadow, and the rest is in the sun as before: the
        // map darkens where something stands in the light, not everywhere.
        Assert.True(darker > total / 10, $"only {darker} of {total} street pixels are shaded");
        Assert.True(same > total / 5, $"only {same} of {total} street pixels are as bright as without shadows");

        // The sky above the street is drawn the same either way.
        var skyDiff = Math.Abs(MeanLuma(lit, (int)(w * 0.45), top + 2, (int)(w * 0.55), top + 12) - MeanLuma(flat, (int)(w * 0.45), top + 2, (int)(w * 0.55), top + 12));
        Assert.True(skyDiff < 4, $"the sky differs by {skyDiff:0.0}");
    }

    [WindowFact]
    public void At_dusk_the_headlights_light_the_road_ahead_of_the_truck_and_the_light_key_puts_them_out()
    {
        const string dusk = "\"FreeDriveLight\":\"dusk\"";
        var on = Shoot("dusk-lights.png", "{}", dusk, 330, DuskScript);
        var off = Shoot("dusk-dark.png", "{}", dusk, 330, "key l 2\n" + DuskScript);
        var top = Pixels.ViewTop(on);
        int w = on.Width, h = on.Height;
        var view = h - top;

        // Dusk: far down the street the sky at the horizon glows orange.
        var sky = on[w / 2, top + 3];
        _out.WriteLine($"horizon {Pixels.Describe(sky)}");
        Assert.True(sky.R > sky.B + 60, $"the horizon {Pixels.Describe(sky)} is not the dusk's orange");

        // The road just ahead of the truck, which the high view shows above its cab.
        int x0 = (int)(w * 0.43), x1 = (int)(w * 0.57), y0 = top + (int)(view * 0.27), y1 = top + (int)(view * 0.34);
        var lit = MeanLuma(on, x0, y0, x1, y1);
        var dark = MeanLuma(off, x0, y0, x1, y1);
        _out.WriteLine($"road ahead: {lit:0.0} with the headlights, {dark:0.0} without");
        Assert.True(lit > dark * 1.3 && lit - dark > 12, $"the road ahead is {lit:0.0} lit against {dark:0.0} dark");

        // Far behind the truck, where the lamps do not reach, the two frames are alike.
        var near = Math.Abs(MeanLuma(on, (int)(w * 0.3), h - 40, (int)(w * 0.45), h - 10) - MeanLuma(off, (int)(w * 0.3), h - 40, (int)(w * 0.45), h - 10));
        Assert.True(near < 8, $"the road behind the truck differs by {near:0.0}");
    }
}
