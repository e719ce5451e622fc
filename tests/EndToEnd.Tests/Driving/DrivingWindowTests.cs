using CargoTown.EndToEnd.Tests.Rendering;
using Xunit.Abstractions;

namespace CargoTown.EndToEnd.Tests.Driving;

/// <summary>The free-driving scene in a real window, with the throttle held: what a player sees.</summary>
[Collection(WindowCollection.Name)]
public sealed class DrivingWindowTests
{
    private readonly VirtualDisplay _display;
    private readonly ITestOutputHelper _out;

    public DrivingWindowTests(VirtualDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
    }

    // The van's cargo box (pale) and its red cab and trim, as lit by the sun.
    private static bool TruckColour((byte R, byte G, byte B, byte A) p) =>
        (p.R > 150 && p.G < 110 && p.B < 100 && p.R - p.G > 70) ||
        (p.R > 180 && p.G > 120 && p.R - p.G > 35 && p.R - p.B > 35);

    [WindowFact]
    public void Driving_off_the_truck_is_seen_from_behind_on_a_street_among_buildings_under_the_sky()
    {
        var folder = GameProcess.NewFolder();
        var script = Path.Combine(folder, "drive.txt");
        File.WriteAllText(script, "axis Vertical 1 200\n");
        var shot = Path.Combine(folder, "level0.png");
        var run = WindowRun.Run(_display.Name, "--data-dir", Path.Combine(folder, "data"), "--scene", "Level_0",
            "--frames", "150", "--input", script, "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var image = PngImage.Read(shot);
        int w = image.Width, h = image.Height;
        _out.WriteLine($"{shot}: {w} x {h}");

        // The truck: its colours fill the middle of the picture's lower half, where the chase
        // camera keeps it so that the road ahead shows over it.
        var truck = Pixels.Find(image, (int)(w * 0.3), (int)(h * 0.3), (int)(w * 0.7), (int)(h * 0.97), TruckColour);
        _out.WriteLine($"truck pixels {truck.Count} centred at ({truck.X:0}, {truck.Y:0})");
        Assert.True(truck.Count > w * h / 50, $"only {truck.Count} truck-coloured pixels in the middle");
        Assert.InRange(truck.X, w * 0.42, w * 0.58);
        Assert.InRange(truck.Y, h * 0.55, h * 0.85);
        // Nowhere near as much of it at the sides, level with it: it is one truck, in the middle
        // (the houses above may be painted in its colours).
        var left = Pixels.Find(image, 0, h / 2, (int)(w * 0.2), h, TruckColour);
        Assert.True(left.Count < truck.Count / 4, $"{left.Count} truck-coloured pixels at the left edge");

        // Sky above the street, at the top of the picture.
        var sky = Pixels.Find(image, 0, 0, w, (int)(h * 0.12), p => p.B > 180 && p.B > p.R + 25);
        Assert.True(sky.Count > 300, $"only {sky.Count} sky pixels at the top");

        // Asphalt under and around it, at the bottom.
        var road = Pixels.Find(image, 0, h / 2, w, h, p => Pixels.Near(p, 0x45, 0x4B, 0x57, 22) || Pixels.Near(p, 0x51, 0x58, 0x66, 22));
        Assert.True(road.Count > w * (h / 2) / 4, $"only {road.Count} asphalt pixels in the lower half");

        // Buildings along the street: many colours above the road.
        Assert.True(Pixels.DistinctColours(image, 0, 0, w, h / 2) > 30);
    }
}
