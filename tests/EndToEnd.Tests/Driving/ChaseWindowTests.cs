using CargoTown.EndToEnd.Tests.Rendering;
using Xunit.Abstractions;

namespace CargoTown.EndToEnd.Tests.Driving;

/// <summary>
/// The stolen-car run of free driving in a real window, played from the keyboard and the mouse
/// as a player would: down the start street, right into the warehouse yard onto the purple
/// column, the thief walked to the car by dragging the on-screen stick, and the car driven out
/// of the yard and down the street with the police car behind it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ChaseWindowTests
{
    // The fixed frame time makes the run the same every time: these frame counts land the truck
    // on the column, the thief at the car and the car out of the yard.
    internal const string Script = """
        # Down the start street and slow down before the yard.
        keydown up
        wait 480
        keyup up
        wait 240
        keydown space
        wait 75
        keyup space
        wait 270
        # Right, into the yard of Warehouse 4 and onto the column.
        keydown right
        wait 100
        keyup right
        wait 140
        # On foot: the stick pushed ahead walks the thief to the car he faces.
        drag Knob 0.273,0.45 300
        wait 30
        # Out of the yard and left, down the street, with the police car after us.
        keydown up
        wait 90
        keydown left
        wait 85
        keyup left
        wait 150
        keyup up
        """;

    public const int OnFootFrame = 1430;
    public const int ChaseFrame = 1890;

    private readonly VirtualDisplay _display;
    private readonly ITestOutputHelper _out;

    public ChaseWindowTests(VirtualDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
    }

    private PngImage Shoot(int frames, string name)
    {
        var folder = GameProcess.NewFolder();
        var script = Path.Combine(folder, "chase.txt");
        File.WriteAllText(script, Script);
        var shot = Path.Combine(folder, name);
        var run = WindowRun.Run(_display.Name, "--data-dir", Path.Combine(folder, "data"), "--scene", "Level_0",
            "--frames", frames.ToString(), "--input", script, "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        _out.WriteLine(shot);
        return PngImage.Read(shot);
    }

    // The knob of the stick, orange as the primary buttons.
    private static bool Knob((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G is > 100 and < 185 && p.B < 90 && p.R - p.G > 60;

    // The stolen car's green paint: more blue in it than in any tree or lawn.
    private static bool CarGreen((byte R, byte G, byte B, byte A) p) => p.G > 110 && p.B > p.R + 35 && p.G > p.B + 15;

    [WindowFact]
    public void On_foot_the_thief_walks_to_the_green_car_with_the_stick_held_at_the_lower_left()
    {
        var image = Shoot(OnFootFrame, "on-foot.png");
        int w = image.Width, h = image.Height;

        // The stick, held up from its rest: its knob sits in the lower left quarter.
        var knob = Pixels.Find(image, 0, h / 2, (int)(w * 0.45), h, Knob);
        _out.WriteLine($"knob pixels {knob.Count} centred at ({knob.X:0}, {knob.Y:0})");
        Assert.True(knob.Count > w * h / 400, $"only {knob.Count} knob-coloured pixels at the lower left");
        Assert.InRange(knob.X, w * 0.1, w * 0.4);

        // The car he is after, ahead of him in the middle of the picture (the camera keeps the man
        // low on the view, so the car stands just below its middle).
        var car = Pixels.Find(image, (int)(w * 0.3), (int)(h * 0.25), (int)(w * 0.7), (int)(h * 0.72), CarGreen);
        _out.WriteLine($"car pixels {car.Count} centred at ({car.X:0}, {car.Y:0})");
        Assert.True(car.Count > w * h / 450, $"only {car.Count} car-green pixels in the middle");

        // The thief himself between the camera and the car: his dark cap and clothes below the car.
        var thief = Pixels.Find(image, (int)(w * 0.4), (int)car.Y, (int)(w * 0.6), (int)(h * 0.95), p => p.R < 60 && p.G < 60 && p.B < 70);
        _out.WriteLine($"dark thief pixels {thief.Count} centred at ({thief.X:0}, {thief.Y:0})");
        Assert.True(thief.Count > 150, $"only {thief.Count} dark pixels where the thief should be");
    }

    [WindowFact]
    public void In_the_chase_the_view_is_from_behind_the_police_light_bar_with_the_car_ahead()
    {
        var image = Shoot(ChaseFrame, "chase.png");
        int w = image.Width, h = image.Height;

        // The light bar at the bottom middle: a blue half and a red half (one of them lit).
        var blue = Pixels.Find(image, (int)(w * 0.3), (int)(h * 0.62), (int)(w * 0.7), h, p => p.B > 100 && p.B > p.R + 60 && p.B > p.G + 40 && p.R < 80);
        var red = Pixels.Find(image, (int)(w * 0.3), (int)(h * 0.62), (int)(w * 0.7), h, p => p.R > 90 && p.G < 60 && p.B < 60);
        _out.WriteLine($"blue {blue.Count} at ({blue.X:0}, {blue.Y:0}), red {red.Count} at ({red.X:0}, {red.Y:0})");
        Assert.True(blue.Count > 1200, $"only {blue.Count} blue lamp pixels at the bottom");
        Assert.True(red.Count > 1200, $"only {red.Count} red lamp pixels at the bottom");
        // Red on the left, blue on the right, as the bar is built.
        Assert.True(red.X < blue.X);

        // The stolen car ahead, above the bar and near the middle.
        var car = Pixels.Find(image, (int)(w * 0.25), (int)(h * 0.25), (int)(w * 0.75), (int)(h * 0.65), CarGreen);
        _out.WriteLine($"car pixels {car.Count} centred at ({car.X:0}, {car.Y:0})");
        Assert.True(car.Count > w * h / 600, $"only {car.Count} car-green pixels ahead");
        Assert.True(car.Y < Math.Min(blue.Y, red.Y), "the car is not ahead of the police car");
    }
}
