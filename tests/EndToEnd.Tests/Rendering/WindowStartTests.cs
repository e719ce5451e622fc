
namespace CargoTown.EndToEnd.Tests.Rendering;

/// <summary>
/// Window starts one after another, with no retries: an X server that has just seen a client
/// hang up sometimes turns the next one away, and the game used to hang up its own display check
/// right before the window library connected — about one start in five died in the window
/// library under load. Every start must now open its window and end cleanly.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowStartTests
{
    private const int Starts = 12;
    private readonly VirtualDisplay _display;

    public WindowStartTests(VirtualDisplay display) { _display = display; }

    [Fact]
    public void Back_to_back_window_starts_all_open_their_window()
    {
        var failures = new List<string>();
        for (var i = 0; i < Starts; i++)
        {
            var (code, stderr) = Start("--frames", "2", "--data-dir", GameProcess.NewFolder());
            if (code != 0) failures.Add($"start {i + 1}: exit {code}: {stderr.Trim().Split('\n')[^1]}");
        }
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    private (int Code, string Stderr) Start(params string[] args)
    {
        // Only a guard against a hung child; nothing here measures time.
        var run = GameProcess.Run(new GameStart(args) { Display = _display.Name }, TimeSpan.FromMinutes(2));
        return (run.ExitCode, run.Stderr);
    }
}
