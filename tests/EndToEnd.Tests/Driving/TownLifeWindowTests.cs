using System.Text.Json;
using CargoTown.EndToEnd.Tests.Rendering;
using Xunit.Abstractions;

namespace CargoTown.EndToEnd.Tests.Driving;

/// <summary>
/// The town's life seen from the truck in a real window, driven from the keyboard in free
/// driving: the traffic at a junction of the start street, and the animals running round the big
/// park's pond. The traffic and the animals follow their routes on the fixed frame time whatever
/// the truck does, so a frame of the window always shows the same cars and the same animals at
/// the same places; the pictures are checked for their colours, read from the prefab files.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TownLifeWindowTests
{
    // Down the start street, slowed and stopped before the junction by Warehouse 4, where a taxi
    // of the harbour loop comes down the far lane and the crossing car drives north across it.
    private const string StreetScript = """
        keydown up
        wait 480
        keyup up
        wait 240
        keydown space
        wait 75
        keyup space
        wait 630
        keydown space
        wait 1000
        """;

    // Down the start street, left at the second junction and up to the end of that street at the
    // big park, where the truck stops facing the pond.
    private const string ParkScript = """
        keydown up
        wait 420
        keyup up
        keydown space
        wait 60
        keyup space
        wait 290
        keydown left
        wait 121
        keyup left
        keydown up
        wait 522
        keyup up
        keydown space
        wait 1000
        """;

    public const int StreetFrame = 1900;
    public const int ParkFrame = 1950;

    private readonly VirtualDisplay _display;
    private readonly ITestOutputHelper _out;

    public TownLifeWindowTests(VirtualDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
    }

    private PngImage Shoot(string script, int frames, string name)
    {
        var folder = GameProcess.NewFolder();
        var file = Path.Combine(folder, "drive.txt");
        File.WriteAllText(file, script);
        var shot = Path.Combine(folder, name);
        var run = WindowRun.Run(_display.Name, "--data-dir", Path.Combine(folder, "data"), "--scene", "Level_0",
            "--frames", frames.ToString(), "--input", file, "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        _out.WriteLine(shot);
        return PngImage.Read(shot);
    }

    /// <summary>
    /// The colour a town car shows: the body of its style in the car prefab, or the instance's
    /// paint where that body is drawn in the placeholder colour the paint replaces.
    /// </summary>
    private static (byte R, byte G, byte B) TrafficCarColour(string vehicle)
    {
        using var traffic = PrefabColours.Load("prefabs/traffic/city-traffic.json");
        var vehicles = Child(traffic.RootElement.GetProperty("root"), "Vehicles");
        foreach (var v in vehicles.GetProperty("children").EnumerateArray())
        {
            if (!v.TryGetProperty("name", out var n) || n.GetString() != vehicle) continue;
            Assert.Equal("prefabs/traffic/car.json", v.GetProperty("prefab").GetString());
            var paint = v.GetProperty("set").GetProperty("CarPaint");
            var style = paint.GetProperty("style").GetString()!;
            using var car = PrefabColours.Load("prefabs/traffic/car.json");
            var body = Child(car.RootElement.GetProperty("root"), style);
            var colour = BiggestPartColour(body);
            return colour == PrefabColours.Parse("#FF00FF") ? PrefabColours.Parse(paint.GetProperty("paint").GetString()!) : colour;
        }
        throw new InvalidOperationException($"the town's traffic has no '{vehicle}'");
    }

    /// <summary>The coat of an animal: the most saturated colour its prefab uses on three parts or more.</summary>
    private static (byte R, byte G, byte B) CoatOf(string prefab)
    {
        using var doc = PrefabColours.Load(prefab);
        var counts = new Dictionary<(byte R, byte G, byte B), int>();
        Count(doc.RootElement, counts);
        (byte R, byte G, byte B) best = default;
        var bestSaturation = -1;
        foreach (var (c, uses) in counts)
        {
            var saturation = Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B));
            if (uses < 3 || saturation <= bestSaturation) continue;
            best = c;
            bestSaturation = saturation;
        }
        Assert.True(bestSaturation >= 0, $"{prefab} has no colour on three parts");
        return best;
    }

    private static JsonElement Child(JsonElement parent, string name)
    {
        foreach (var c in parent.GetProperty("children").EnumerateArray())
        {
            if (c.TryGetProperty("name", out var n) && n.GetString() == name) return c;
        }
        throw new InvalidOperationException($"no child '{name}'");
    }

    /// <summary>The colour of the biggest box of a shape: the body of a car, not its windows.</summary>
    private static (byte R, byte G, byte B) BiggestPartColour(JsonElement shape)
    {
        (byte R, byte G, byte B) best = default;
        var bestVolume = 0.0;
        foreach (var component in shape.GetProperty("components").EnumerateArray())
        {
            if (!component.TryGetProperty("parts", out var parts)) continue;
            foreach (var part in parts.EnumerateArray())
            {
                var volume = 1.0;
                foreach (var d in part.GetProperty("size").EnumerateArray()) volume *= d.GetDouble();
                if (volume <= bestVolume) continue;
                bestVolume = volume;
                best = PrefabColours.Parse(part.GetProperty("color").GetString()!);
            }
        }
        Assert.True(bestVolume > 0, "the car body has no parts");
        return best;
    }

    private static void Count(JsonElement e, Dictionary<(byte R, byte G, byte B), int> counts)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray()) Count(item, counts);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("color") && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: 7 } s && s[0] == '#')
            {
                var c = PrefabColours.Parse(s);
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
            else Count(p.Value, counts);
        }
    }

    /// <summary>A row of the 3D view from a share of its height: the view starts below the banner's strip.</summary>
    private Func<double, int> ViewRows(PngImage image)
    {
        var top = Pixels.ViewTop(image);
        _out.WriteLine($"the 3D view starts at row {top}");
        return share => top + (int)(share * (image.Height - top));
    }

    [WindowFact]
    public void At_the_junction_ahead_the_taxi_and_the_crossing_car_are_on_the_street()
    {
        var image = Shoot(StreetScript, StreetFrame, "street.png");
        var w = image.Width;
        var y = ViewRows(image);

        // The road ahead, above the truck's roof (the chase camera keeps the truck low on the view)
        // and below the facades: where the junction lies.
        int x0 = (int)(w * 0.31), x1 = (int)(w * 0.61), y0 = y(0.36), y1 = y(0.56);
        foreach (var vehicle in new[] { "Loop Harbour Car B", "Mover East Car" })
        {
            var colour = TrafficCarColour(vehicle);
            // A junction away the haze has begun to tint the paint toward the sky: a wider tolerance.
            var found = Pixels.Find(image, x0, y0, x1, y1, p => PrefabColours.IsShadeOf(p, colour, tolerance: 22));
            _out.WriteLine($"{vehicle} {colour}: {found.Count} pixels at ({found.X:0}, {found.Y:0})");
            Assert.True(found.Count > 120, $"only {found.Count} pixels of {vehicle}'s colour {colour} on the road ahead");
        }
    }

    [WindowFact]
    public void From_the_end_of_the_street_the_lion_runs_by_the_pond_of_the_park()
    {
        var image = Shoot(ParkScript, ParkFrame, "park.png");
        int w = image.Width, h = image.Height;
        var y = ViewRows(image);

        // The lawn and the pond beyond the truck (low on the view), below the trees' crowns and the
        // houses behind.
        var lawn = Pixels.Find(image, 0, y(0.40), w, y(0.56), p => p.G > 170 && p.G > p.R + 50 && p.G > p.B + 60);
        _out.WriteLine($"lawn pixels {lawn.Count}");
        Assert.True(lawn.Count > w * h / 40, $"only {lawn.Count} lawn pixels: this is not the park");

        var coat = CoatOf("prefabs/animals/lion.json");
        var lion = Pixels.Find(image, (int)(w * 0.35), y(0.34), (int)(w * 0.75), y(0.52), p => PrefabColours.IsShadeOf(p, coat));
        _out.WriteLine($"lion's coat {coat}: {lion.Count} pixels at ({lion.X:0}, {lion.Y:0})");
        Assert.True(lion.Count > 200, $"only {lion.Count} pixels of the lion's coat {coat} by the pond");
    }
}
