using System.Text.Json;
using System.Text.RegularExpressions;
using CargoTown.EndToEnd.Tests.Automation;

namespace CargoTown.EndToEnd.Tests.Robustness;

/// <summary>
/// Two copies of the real executable started together on one data folder: both end normally,
/// the store they both save is whole and keeps what neither of them changed, and the log they
/// share holds whole lines only.
/// </summary>
public partial class TwoCopiesRunTests
{
    [Fact]
    public async Task Two_copies_on_one_folder_keep_the_store_whole_and_the_log_lines_apart()
    {
        var dir = GameProcess.NewFolder();
        var store = Path.Combine(dir, "progress.json");
        // The result screen saves at its set-up; the rest is progress neither copy touches.
        File.WriteAllText(store, """{"ints": {"Level": 2, "UnlockedLevel": 6, "Earning": 10, "TotalEarning": 500}, "texts": {"Truck": "kept"}}""");

        var runs = new[] { "300", "60" }.Select(frames => Task.Run(() =>
            GameProcess.Run("--headless", "--frames", frames, "--scene", "Game Over", "--data-dir", dir))).ToArray();
        var results = await Task.WhenAll(runs);

        foreach (var run in results) Assert.True(run.ExitCode == 0, run.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(store));
        var ints = doc.RootElement.GetProperty("ints");
        Assert.Equal(6, ints.GetProperty("UnlockedLevel").GetInt32());
        Assert.InRange(ints.GetProperty("TotalEarning").GetInt32(), 510, 520);
        Assert.Equal("kept", doc.RootElement.GetProperty("texts").GetProperty("Truck").GetString());
        Assert.Empty(Directory.GetFiles(dir, "*.bad-*"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        // Each copy's header and lines arrive whole, one after another.
        var lines = File.ReadAllLines(Path.Combine(dir, "cargotown.log"));
        Assert.Equal(2, lines.Count(l => l.StartsWith("---- CargoTown")));
        Assert.All(lines, l => Assert.Matches(WholeLine(), l));
    }

    [GeneratedRegex(@"^(---- CargoTown .* ----|\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[\w+\] .*)$")]
    private static partial Regex WholeLine();
}
