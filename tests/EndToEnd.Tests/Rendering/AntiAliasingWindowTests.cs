using System.Text.Json;

namespace CargoTown.EndToEnd.Tests.Rendering;

/// <summary>
/// Each anti-aliasing choice in a real window on the same frame of the showcase street: the trace
/// names the one in force, the smoothing ones change the pixels along edges and leave flat ones
/// alone, and the automatic choice on this machine's software renderer is the edge filter.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AntiAliasingWindowTests
{
    private readonly VirtualDisplay _display;

    public AntiAliasingWindowTests(VirtualDisplay display) { _display = display; }

    private (PngImage Image, JsonElement Graphics) Shot(string? setting)
    {
        var folder = GameProcess.NewFolder();
        if (setting is not null) File.WriteAllText(Path.Combine(folder, "settings.json"), $"{{\"graphics.antialiasing\": \"{setting}\"}}");
        var shot = Path.Combine(folder, "shot.png");
        var trace = Path.Combine(folder, "trace.jsonl");
        var run = WindowRun.Run(_display.Name, "--data-dir", folder, "--frames", "20", "--screenshot", shot, "--scene", "Showcase", "--trace", trace);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        var graphics = Assert.Single(lines, l => l.GetProperty("event").GetString() == "graphics");
        return (PngImage.Read(shot), graphics);
    }

    private static int Differing(PngImage a, PngImage b)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 12) n++;
            }
        }
        return n;
    }

    [WindowFact]
    public void Every_choice_draws_the_same_frame_and_only_the_smoothing_ones_soften_its_edges()
    {
        var (off, offLine) = Shot("off");
        Assert.Equal("off", offLine.GetProperty("antialiasing").GetString());
        Assert.True(offLine.GetProperty("software").GetBoolean(), "the test machine draws with Mesa's software renderer");
        var all = off.Width * off.Height;
        foreach (var choice in new[] { "msaa2", "msaa4", "edge" })
        {
            var (image, line) = Shot(choice);
            Assert.Equal(choice, line.GetProperty("antialiasing").GetString());
            Assert.Equal((off.Width, off.Height), (image.Width, image.Height));
            // Edges change; the picture as a whole is the same one (flat areas, the HUD, the sky).
            var changed = Differing(off, image);
            Assert.True(changed > 400, $"{choice}: only {changed} pixels differ from the unsmoothed frame");
            Assert.True(changed < all / 12, $"{choice}: {changed} of {all} pixels differ from the unsmoothed frame");
        }

        // With nothing chosen, this renderer gets the edge filter: the same picture, pixel for pixel.
        var (auto, autoLine) = Shot(null);
        Assert.Equal("edge", autoLine.GetProperty("antialiasing").GetString());
        Assert.Equal("auto", autoLine.GetProperty("setting").GetString());
        var (edge, _) = Shot("edge");
        Assert.Equal(0, Differing(auto, edge));
    }
}
