using System.Diagnostics;

namespace CargoTown.Bench;

/// <summary>
/// How much faster than real time the game runs headless with the truck on autopilot: simulated
/// seconds over wall-clock seconds for a long drive through a level (every frame, all of it
/// counted — scripts, traffic, physics — as a regression run pays it). Also reports what that
/// drive allocates per frame, since an autopilot reaches code that an idle truck does not.
/// </summary>
public static class SimSpeedBench
{
    private const int WarmupFrames = 120;
    private const float SimulatedSeconds = 300f;
    private const float QuickSimulatedSeconds = 60f;

    public static void Run(BenchOutput output)
    {
        foreach (var scene in output.Scenes(BenchScene.Driven)) Measure(output, scene);
    }

    private static int Frames(BenchOutput output) =>
        (int)((output.Quick ? QuickSimulatedSeconds : SimulatedSeconds) / GameSession.Dt);

    private static void Measure(BenchOutput output, BenchScene scene)
    {
        // A drive of a few seconds' wall time would otherwise pay for compiling the game's code
        // (first at once, then again optimised); a separate session does that first.
        using (var warm = new GameSession(scene, autopilot: true))
        {
            StepTimer.WarmUp(() => { if (warm.InScene) warm.Frame(); }, WarmupFrames);
        }

        using var session = new GameSession(scene, autopilot: true);
        if (output.AllocTrace || output.TimeTrace)
        {
            // Traced from the first frame: an autopilot's drive is not steady, so its
            // allocations are looked for over the very frames the figures cover.
            SceneFrameBench.TraceCosts(output, session, WarmupFrames + Frames(output), scene.Label + " autopilot");
            return;
        }
        session.Frames(WarmupFrames);
        var frames = Frames(output);
        var run = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (; run < frames && session.InScene; run++) session.Frame();
        var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (run < frames) output.Note($"{scene.Label}: the autopilot's level ended after {run * GameSession.Dt:0} of {frames * GameSession.Dt:0} s.");
        output.Figure("sim_speed_factor", scene.Label, run * GameSession.Dt / wall);
        output.Figure("alloc_bytes_per_frame_autopilot", scene.Label, run > 0 ? (double)allocated / run : double.NaN);
        foreach (var problem in session.Problems) output.Note($"{scene.Label} logged an error: {problem}");
    }
}
