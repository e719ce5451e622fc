using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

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

    /// <summary>
    /// A free drive left running while a second copy wins level 1: the free drive's save at its
    /// exit must not put back the progress it read at its start. The free drive is held still
    /// (SIGSTOP) while the other copy plays, so the order is certain however loaded the machine.
    /// </summary>
    [Fact]
    public void A_win_in_a_second_copy_survives_the_first_copys_exit()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = GameProcess.NewFolder();
        var store = Path.Combine(dir, "progress.json");
        File.WriteAllText(store, """{"ints": {"Level": 1, "UnlockedLevel": 1, "Earning": 100, "TotalEarning": 0}, "texts": {"GameOver": "LevelComplete"}}""");
        var trace = Path.Combine(dir, "free.jsonl");

        using var free = GameProcess.Start(new GameStart("--headless", "--scene", "Level_0", "--frames", "20000", "--data-dir", dir, "--trace", trace));
        GameProcess.Result win;
        try
        {
            // The free drive chose its truck (a change its exit will save); hold it there.
            free.WaitForTrace("\"key\":\"Truck\"", "the free drive to choose its truck", TimeSpan.FromMinutes(2));
            Signal("-STOP", free.Id);
            Assert.False(free.HasExited, "the free drive ended before it was held; give it more frames");

            win = GameProcess.Run("--headless", "--frames", "30", "--scene", "Game Over", "--data-dir", dir);
        }
        finally
        {
            Signal("-CONT", free.Id);
        }
        var freeRun = free.Finish();

        Assert.True(win.ExitCode == 0, win.Stderr);
        Assert.True(freeRun.ExitCode == 0, freeRun.Stderr);
        // The copy that started second said once that another was running.
        Assert.Single(win.Stderr.Split('\n'), l => l.StartsWith("[warn]") && l.Contains("Another copy"));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(store));
        var ints = doc.RootElement.GetProperty("ints");
        Assert.Equal(2, ints.GetProperty("UnlockedLevel").GetInt32());
        Assert.Equal(100, ints.GetProperty("TotalEarning").GetInt32());
        Assert.InRange(ints.GetProperty("Truck").GetInt32(), 1, 4);
    }

    private static void Signal(string signal, int pid)
    {
        using var p = Process.Start(new ProcessStartInfo("kill", [signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        p.WaitForExit();
    }

    [GeneratedRegex(@"^(---- CargoTown .* ----|\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[\w+\] .*)$")]
    private static partial Regex WholeLine();
}
