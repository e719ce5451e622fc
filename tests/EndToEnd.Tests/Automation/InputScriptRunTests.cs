/*
 * Checks the --input scripts through the real executable: a good script replays identically, and a
 * bad or missing one ends the run with exit code 2 and a message that names the file. Each run has
 * its own folder for the script and the game's data, so runs share nothing.
 */
namespace CargoTown.EndToEnd.Tests.Automation;

public class InputScriptRunTests
{
    // Keys, an axis and presses at screen points hold in every scene, whatever it contains.
    private const string Route = """
        # a short route through whatever the first scene shows
        wait 10
        key space 5
        axis Vertical 1 30
        keydown up
        wait 5
        keyup up
        tap 0.5,0.5
        drag 0.2,0.5 0.8,0.5 10
        key right 20
        """;

    [Fact]
    public void The_same_seed_and_script_give_the_same_trace()
    {
        static string RunOnce()
        {
            var dir = GameProcess.NewFolder();
            var script = Path.Combine(dir, "route.txt");
            File.WriteAllText(script, Route);
            var trace = Path.Combine(dir, "trace.jsonl");
            // The durations in the script add up to 80 frames, which fit in the 150. The data
            // folder is a new path, so both runs start without a save.
            var r = GameProcess.Run("--headless", "--frames", "150", "--seed", "1234", "--input", script, "--trace", trace, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(r.ExitCode == 0, r.Stderr);
            return File.ReadAllText(trace);
        }

        var first = RunOnce();
        var second = RunOnce();
        // Without this, two empty traces would pass as equal.
        Assert.Contains("\"event\":\"scene\"", first);
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData("wait 3\njump 4\n", "line 2", "unknown command 'jump'")]
    [InlineData("wait 3\nkey hyperspace 4\n", "line 2", "unknown key name 'hyperspace'")]
    [InlineData("# never on any screen\nwait 3\ntap Zz_NoObjectEverNamedThis_Zz\n", "line 3", "Zz_NoObjectEverNamedThis_Zz")]
    public void A_bad_script_exits_2_naming_the_line(string script, string line, string named)
    {
        var dir = GameProcess.NewFolder();
        var path = Path.Combine(dir, "bad.txt");
        File.WriteAllText(path, script);
        var r = GameProcess.Run("--headless", "--frames", "60", "--input", path, "--data-dir", dir);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("bad.txt " + line, r.Stderr);
        Assert.Contains(named, r.Stderr);
    }

    [Fact]
    public void A_missing_script_file_exits_2()
    {
        var dir = GameProcess.NewFolder();
        var r = GameProcess.Run("--headless", "--frames", "5", "--input", Path.Combine(dir, "absent.txt"), "--data-dir", dir);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("absent.txt", r.Stderr);
    }
}
