using System.Globalization;
using System.Text.Json;

namespace CargoTown.EndToEnd.Tests.FrontEnd;

/// <summary>
/// The built executable, headless, started in a game scene with the choices a previous session
/// left in the store: the trace's truck lines name the object that is driven, and a stored level
/// or truck that names nothing is put right instead of ending the run.
/// </summary>
public sealed class ChosenTruckTests
{
    private const int Frames = 200;

    private sealed record Run(List<JsonElement> Trace, JsonElement Ints, string Log);

    private static Run Play(string scene, string ints)
    {
        var dir = GameProcess.NewFolder();
        File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"ints\":{" + ints + "},\"texts\":{}}");
        var trace = Path.Combine(dir, "trace.jsonl");
        var result = GameProcess.Run("--headless", "--data-dir", dir, "--scene", scene, "--seed", "2",
            "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--trace", trace);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "progress.json")));
        return new Run(lines, store.RootElement.GetProperty("ints").Clone(), File.ReadAllText(Path.Combine(dir, "cargotown.log")));
    }

    private static List<string> DrivenNames(Run run) =>
        run.Trace.Where(l => l.GetProperty("event").GetString() == "truck").Select(l => l.GetProperty("name").GetString()!).ToList();

    [Theory]
    [InlineData("Level_1", 3, 1)]
    [InlineData("Level_1", 6, 4)]
    [InlineData("Level_1", 2, 2)]
    [InlineData("Level_0", 0, 3)]
    [InlineData("Level_0", 0, 4)]
    public void The_truck_chosen_in_the_garage_is_the_one_driven(string scene, int level, int truck)
    {
        var run = Play(scene, $"\"Level\":{level},\"Truck\":{truck}");
        var names = DrivenNames(run);
        Assert.True(names.Count >= 2, $"only {names.Count} truck lines");
        Assert.All(names, n => Assert.Equal("Truck" + truck, n));
        // The choice is not drawn again at the level's start.
        Assert.Equal(truck, run.Ints.GetProperty("Truck").GetInt32());
    }

    [Theory]
    // stored level and truck, the level and truck played
    [InlineData(99, 7, 1, 1)]
    [InlineData(-4, -1, 1, 1)]
    [InlineData(0, 2, 1, 2)]
    [InlineData(11, 4, 1, 4)]
    public void A_stored_level_or_truck_out_of_range_starts_a_valid_one_with_a_warning(int level, int truck, int played, int driven)
    {
        var run = Play("Level_1", $"\"Level\":{level},\"Truck\":{truck},\"UnlockedLevel\":1");
        // No instant time up, no instant win: the level is still being driven when the run ends.
        Assert.DoesNotContain(run.Trace, l => l.GetProperty("event").GetString() == "scene" && l.GetProperty("name").GetString() == "Game Over");
        Assert.Equal(played, run.Ints.GetProperty("Level").GetInt32());
        Assert.Equal(driven, run.Ints.GetProperty("Truck").GetInt32());
        Assert.All(DrivenNames(run), n => Assert.Equal("Truck" + driven, n));
        Assert.NotEmpty(DrivenNames(run));
        if (level != played) Assert.Contains($"The saved level {level.ToString(CultureInfo.InvariantCulture)} cannot be played", run.Log);
        if (truck != driven) Assert.Contains($"The saved truck {truck.ToString(CultureInfo.InvariantCulture)} is not one of the 4 trucks", run.Log);
    }
}
