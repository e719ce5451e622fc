/*
 * Times start-up by launching two programs as child processes and waiting for each to signal its
 * first frame. Run returns early without a display or a built game, then alternates GameStart and
 * BareStart and reports a median for each side that gave any times. GameStart polls the trace file
 * its child writes, while BareStart gets its child's output lines through a callback. Both return
 * null when no frame was seen within the limit.
 */
using System.Diagnostics;

namespace CargoTown.Bench;

/// <summary>
/// From process start to the first frame drawn in a window: the real executable (until it
/// traces its "drawn" line) beside a bare Raylib window opened by the bench's own executable
/// (until it prints it), started in turn, medians of several starts each.
/// </summary>
public static class StartupBench
{
    private const int Runs = 7;
    private const int QuickRuns = 3;
    /// <summary>
    /// Bounds only the wait for the frame; the exit has its own 30 s, so one start can take about
    /// 90 s.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static void Run(BenchOutput output)
    {
        var display = output.Display.Value;
        if (display is null) return;
        var game = GameProcess.ExecutablePath;
        if (!File.Exists(game))
        {
            output.Note($"the game is not built at {game}; startup figures skipped.");
            return;
        }
        var runs = output.Quick ? QuickRuns : Runs;
        // One of each first, not counted: the files are then in the page cache, as on any start but the first after boot.
        GameStart(game, display.Name);
        BareStart(display.Name);
        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            // A null start adds nothing: if two of seven fail, the median covers the other five.
            if (GameStart(game, display.Name) is { } g) gameTimes.Add(g);
            if (BareStart(display.Name) is { } b) bareTimes.Add(b);
        }
        if (gameTimes.Count > 0) output.Figure("startup_ms", BenchOutput.Median(gameTimes.ToArray()));
        else output.Note("the game never drew a frame; see its output by running it by hand.");
        if (bareTimes.Count > 0) output.Figure("startup_ms", "bare", BenchOutput.Median(bareTimes.ToArray()));
        else output.Note("the bare window never drew a frame.");
    }

    private static double? GameStart(string game, string display)
    {
        var data = GameProcess.DataFolder(1);
        var trace = Path.Combine(data, "trace.jsonl");
        try
        {
            // Started before the process is, so that creating it counts too.
            var clock = Stopwatch.StartNew();
            using var p = GameProcess.Start(new GameStart("--data-dir", data, "--trace", trace, "--frames", "10") { Program = game, Display = display });
            double? drawn = null;
            while (clock.Elapsed < Limit)
            {
                if (File.Exists(trace) && HasDrawnLine(trace))
                {
                    drawn = clock.Elapsed.TotalMilliseconds;
                    break;
                }
                // The game may write its line and exit just after the check above, so the trace is
                // read again before giving up; if the line is there, the next pass records it.
                if (p.HasExited && !(File.Exists(trace) && HasDrawnLine(trace))) break;
                Thread.Sleep(1);
            }
            // Waits for the exit because the finally block deletes the folder the game writes to.
            if (!p.WaitForExit(TimeSpan.FromSeconds(30))) p.Kill();
            return drawn;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static bool HasDrawnLine(string trace)
    {
        try
        {
            // The game may still have the trace open for writing, so the sharing flags must allow
            // that.
            using var stream = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            while (reader.ReadLine() is { } line)
            {
                if (line.Contains("\"event\":\"drawn\"", StringComparison.Ordinal)) return true;
            }
        }
        catch (IOException) { }
        return false;
    }

    private static double? BareStart(string display)
    {
        using var drawn = new ManualResetEventSlim();
        var clock = Stopwatch.StartNew();
        double at = 0;
        using var p = GameProcess.Start(new GameStart(BareWindow.Mode)
        {
            Program = BenchProcess.Executable, Display = display, OnOutput = line =>
            {
                if (line != BareWindow.DrawnLine) return;
                // Stored before the event is set, so the waiting thread reads a finished value.
                at = clock.Elapsed.TotalMilliseconds;
                drawn.Set();
            },
        });
        var ok = drawn.Wait(Limit);
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) p.Kill();
        return ok ? at : null;
    }
}
