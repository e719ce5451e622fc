/*
 * Checks two promises of a game started with GameProcess.Start: a failed wait explains itself, and
 * disposal ends the process. Both tests follow the live run through its trace file.
 */
namespace CargoTown.EndToEnd.Tests.Automation;

/// <summary>The runner every process test stands on: what a failed wait says, and that no run outlives its test.</summary>
public class GameProcessTests
{
    [Fact]
    public void A_wait_for_a_line_that_never_comes_says_what_it_waited_for_how_the_run_ended_and_its_last_line()
    {
        var dir = GameProcess.NewFolder();
        using var game = GameProcess.Start("", "--headless", "--frames", "5", "--data-dir", dir, "--trace", Path.Combine(dir, "t.jsonl"));
        // The run ends by itself after 5 frames, so the wait fails because the game is over, and
        // the message can quote the exit code and the final quit line.
        var e = Assert.Throws<WaitFailedException>(() => game.WaitForTrace("\"event\":\"no such event\"", "a line the game never writes"));
        Assert.Contains("a line the game never writes", e.Message);
        Assert.Contains("until the run ended (exit 0)", e.Message);
        Assert.Contains("\"event\":\"quit\"", e.Message);
    }

    [Fact]
    public void A_run_disposed_while_it_plays_is_ended_with_its_process()
    {
        var dir = GameProcess.NewFolder();
        int id;
        using (var game = GameProcess.Start("", "--headless", "--scene", "Level_0", "--frames", "1000000", "--data-dir", dir, "--trace", Path.Combine(dir, "t.jsonl")))
        {
            // Waiting for the scene line makes sure the game is playing when it is disposed, not
            // still starting.
            game.WaitForTrace("\"event\":\"scene\"", "the free drive to start");
            id = game.Id;
        }
        Assert.True(Gone(id), $"process {id} still runs after its run was disposed");
    }

    /// <summary>
    /// GetProcessById throws ArgumentException when no process has the id; one that is still listed
    /// may already have exited.
    /// </summary>
    private static bool Gone(int id)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(id);
            return p.HasExited;
        }
        catch (ArgumentException)
        {
            return true;
        }
    }
}
