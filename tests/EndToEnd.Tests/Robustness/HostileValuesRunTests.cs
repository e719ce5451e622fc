using System.Text.Json;

namespace CargoTown.EndToEnd.Tests.Robustness;

/// <summary>
/// The real executable on well-formed files holding values no game wrote: each is checked at the
/// start, set to what the game allows with one warning naming its key, and the run goes on.
/// </summary>
public class HostileValuesRunTests
{
    [Fact]
    public void Values_out_of_range_are_clamped_with_one_warning_per_key()
    {
        var dir = GameProcess.NewFolder();
        File.WriteAllText(Path.Combine(dir, "progress.json"),
            """{"ints": {"Level": 1, "UnlockedLevel": 99, "Earning": 10, "TotalEarning": -50, "Time": -7}, "texts": {"GameOver": "Crash"}}""");
        File.WriteAllText(Path.Combine(dir, "settings.json"),
            """{"audio.music": 1e30, "input.deadzone": -3, "focus.pause": "yes", "bind.Horn.pads": ["99", "South, East"], "bind.Camera.pads": ["-5", "north"], "bind.Lights.keys": ["no such key", "l"]}""");

        var r = GameProcess.Run("--headless", "--frames", "30", "--scene", "Game Over", "--data-dir", dir);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var warnings = r.Stderr.Split('\n').Where(l => l.StartsWith("[warn]")).ToList();
        foreach (var key in new[] { "'UnlockedLevel'", "'TotalEarning'", "'Time'", "'audio.music'", "'input.deadzone'", "'focus.pause'", "'bind.Horn.pads'", "'bind.Camera.pads'", "'bind.Lights.keys'" })
        {
            Assert.Single(warnings, l => l.Contains(key));
        }
        Assert.Equal(9, warnings.Count);
        var horn = warnings.Single(l => l.Contains("'bind.Horn.pads'"));
        Assert.Contains("'99', 'South, East'", horn);
        Assert.Contains("'-5'", warnings.Single(l => l.Contains("'bind.Camera.pads'")));
        Assert.Contains(warnings, l => l.Contains("'no such key'"));

        // The result screen added the run's earnings to the clamped total and saved.
        using var progress = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "progress.json")));
        var ints = progress.RootElement.GetProperty("ints");
        Assert.Equal(10, ints.GetProperty("TotalEarning").GetInt32());
        Assert.Equal(11, ints.GetProperty("UnlockedLevel").GetInt32());
        // The clamped settings were written back at exit, so the next start is quiet.
        using var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "settings.json")));
        Assert.Equal(1.0, settings.RootElement.GetProperty("audio.music").GetDouble());
        Assert.Equal(0.0, settings.RootElement.GetProperty("input.deadzone").GetDouble());
        Assert.False(settings.RootElement.TryGetProperty("focus.pause", out _));
    }
}
