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
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (; run < frames && session.InScene; run++)
        {
            var start = Stopwatch.GetTimestamp();
            session.Frame();
            times[run] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (run < frames) output.Note($"{scene.Label} left its scene after {run} of {frames} timed frames; figures cover those.");
        output.Figure("frame_ms_median", scene.Label, BenchOutput.Median(times.AsSpan(0, run).ToArray()));
        output.Figure("alloc_bytes_per_frame", scene.Label, run > 0 ? (double)allocated / run : double.NaN);
        foreach (var problem in session.Problems) output.Note($"{scene.Label} logged an error: {problem}");

        if (output.AllocTrace) Trace(output, session, frames);
    }

    private static void Trace(BenchOutput output, GameSession session, int frames)
    {
        var probe = new AllocationProbe();
        session.Runtime.FrameProbe = probe;
        var run = 0;
        for (; run < frames && session.InScene; run++) session.Frame();
        session.Runtime.FrameProbe = null;
        if (run == 0) return;

        var rows = 0;
        foreach (var (phase, component, bytes, _) in probe.Results())
        {
            if (bytes <= 0 || rows++ == TraceRows) break;
            var where = component is null ? "(engine)" : Describe(component);
            output.Trace(session.Scene.Label, phase.ToString(), where, (double)bytes / run);
        }
        if (rows == 0) output.Trace(session.Scene.Label, "-", "nothing allocated", 0);
    }

    private static string Describe(CargoTown.Engine.Core.Component c)
    {
        var type = c.GetType().Name;
        try { return $"{type} on {AllocationProbe.PathOf(c)}"; }
        catch (InvalidOperationException) { return $"{type} (destroyed)"; }
    }
}
