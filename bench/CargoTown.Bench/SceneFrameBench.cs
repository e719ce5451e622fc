using System.Diagnostics;
using System.Runtime.CompilerServices;
using CargoTown.Engine.Core;

namespace CargoTown.Bench;

/// <summary>
/// The game's own scenes run headless as the game runs them: after a warm-up, each frame timed on
/// its own (median in milliseconds) and the managed bytes allocated over all timed frames. With
/// the allocation trace on, a further run of frames names each component call and frame part that
/// allocated, with its bytes per frame.
/// </summary>
public static class SceneFrameBench
{
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 1800;
    private const int TraceRows = 12;

    public static void Run(BenchOutput output)
    {
        foreach (var scene in output.Scenes(BenchScene.Measured)) Measure(output, scene);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Measure(BenchOutput output, BenchScene scene)
    {
        // The compiler's warm-up runs in a session of its own: it lasts long enough in game time
        // for a level's clock to run out, and the timed session should start with a fresh clock.
        using (var warm = new GameSession(scene))
        {
            StepTimer.WarmUp(() => { if (warm.InScene) warm.Frame(); }, WarmupFrames);
        }

        using var session = new GameSession(scene);
        var frames = output.Quick ? MeasuredFrames / 3 : MeasuredFrames;
        session.Frames(WarmupFrames);
        if (!session.InScene)
        {
            output.Note($"{scene.Label} left its scene during the warm-up (now in {session.Runtime.Scenes.ActiveScene.Name}); no figures.");
            return;
        }

        var times = new double[frames];
        var run = 0;
        long allocated = 0;
        while (run < frames)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            session.Frame();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // The frame that ends the level builds the next scene: not a frame of this one.
            if (!session.InScene) break;
            times[run++] = ms;
            allocated += frameBytes;
        }
        if (run < frames) output.Note($"{scene.Label} left its scene after {run} of {frames} timed frames; figures cover those.");
        output.Figure("frame_ms_median", scene.Label, BenchOutput.Median(times.AsSpan(0, run).ToArray()));
        output.Figure("alloc_bytes_per_frame", scene.Label, run > 0 ? (double)allocated / run : double.NaN);
        if (session.InScene) DrawFigures.Report(output, scene.Label, session.Runtime);
        foreach (var problem in session.Problems) output.Note($"{scene.Label} logged an error: {problem}");

        if (output.AllocTrace || output.TimeTrace) TraceCosts(output, session, frames, scene.Label);
    }

    /// <summary>
    /// Runs up to <paramref name="frames"/> more frames with the cost probe on and reports its
    /// largest rows: by bytes with the allocation trace, by time with the time trace.
    /// </summary>
    public static void TraceCosts(BenchOutput output, GameSession session, int frames, string label)
    {
        var probe = new FrameCostProbe();
        session.Runtime.FrameProbe = probe;
        var run = 0;
        for (; run < frames && session.InScene; run++) session.Frame();
        session.Runtime.FrameProbe = null;
        if (run == 0) return;
        var results = probe.Results();

        if (output.AllocTrace)
        {
            output.Note($"{label}: allocation trace over {run} frames, largest first (\"n of m calls\": how many of the calls allocated).");
            var rows = 0;
            foreach (var cost in results)
            {
                if (cost.Bytes <= 0 || rows++ == TraceRows) break;
                output.AllocRow(label, Describe(cost.Component), cost, run);
            }
            if (rows == 0) output.Note($"{label}: nothing allocated in {run} traced frames.");
        }
        if (output.TimeTrace)
        {
            results.Sort((a, b) => b.Time.CompareTo(a.Time));
            for (var i = 0; i < results.Count && i < TraceRows; i++) output.TimeRow(label, Describe(results[i].Component), results[i], run);
        }
    }

    private static string Describe(Component? c)
    {
        if (c is null) return "(engine)";
        var type = c.GetType().Name;
        try { return $"{type} on {FrameCostProbe.PathOf(c)}"; }
        catch (InvalidOperationException) { return $"{type} (destroyed)"; }
    }
}
