using System.Diagnostics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;
using Raylib_cs;

namespace CargoTown.Bench;

/// <summary>
/// What the sun's shadows cost in a real window: free driving's start street drawn by the game's
/// own draw pass in a 1280 x 720 window of this process, with no frame cap, each shadow quality in
/// turn. The qualities take turns in rounds, so that a machine busy with something else weighs on
/// each alike; the figure is the median of all of a quality's frames, and the bytes the main
/// thread allocated per frame with the map on (the whole frame: simulation, shadow pass, drawing).
/// </summary>
public static class ShadowBench
{
    private const int WarmupFrames = 120;
    private const int FramesPerTurn = 120;
    private const int Rounds = 4;

    private static readonly ShadowQuality[] Qualities = { ShadowQuality.Off, ShadowQuality.Low, ShadowQuality.High };

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    public static void Run(BenchOutput output)
    {
        if (output.Display.Value is not { } display)
        {
            output.Note("shadows: no X display and no Xvfb; no window figures.");
            return;
        }
        // The window library reads the process's own environment, which the managed one does not change.
        if (OperatingSystem.IsLinux() && setenv("DISPLAY", display.Name, 1) != 0)
        {
            output.Note("shadows: DISPLAY could not be set; no figures.");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "shadows");
        if (!Raylib.IsWindowReady())
        {
            output.Note("shadows: the window did not open; no figures.");
            return;
        }
        try
        {
            Measure(output);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // Which part of a window frame allocates, with the map on.
    private static void TraceAllocations(BenchOutput output, GameRuntime runtime, RaylibDrawPass pass, GameSession session)
    {
        runtime.Rendering.RequestedShadows = ShadowQuality.Low;
        var probe = new FrameCostProbe();
        runtime.FrameProbe = probe;
        var run = 0;
        for (; run < FramesPerTurn && session.InScene; run++) runtime.RunFrame(GameSession.Dt, pass);
        runtime.FrameProbe = null;
        var rows = 0;
        foreach (var cost in probe.Results())
        {
            if (cost.Bytes <= 0 || rows++ == 12) break;
            output.AllocRow("Level_0 shadows low", cost.Component is null ? "(engine)" : cost.Component.GetType().Name + " on " + FrameCostProbe.PathOf(cost.Component), cost, run);
        }
        if (rows == 0) output.Note($"shadows: nothing allocated in {run} traced window frames.");
    }

    private static void Measure(BenchOutput output)
    {
        var scene = new BenchScene("Level_0", "Level_0", 1);
        using var session = new GameSession(scene);
        var runtime = session.Runtime;
        runtime.Screen.Resize(1280, 720);
        using var pass = new RaylibDrawPass(runtime.Log);
        var rounds = output.Quick ? 2 : Rounds;
        // Made whole before the timed frames, so the bench's own lists never grow inside them.
        var times = new double[Qualities.Length][];
        var bytes = new long[Qualities.Length];
        var counted = new int[Qualities.Length];
        for (var q = 0; q < Qualities.Length; q++) times[q] = new double[rounds * FramesPerTurn];
        // Every quality's own code is compiled and warm before anything is timed.
        var warmup = output.Quick ? WarmupFrames : WarmupFrames * 3;
        foreach (var quality in Qualities)
        {
            runtime.Rendering.RequestedShadows = quality;
            for (var i = 0; i < warmup; i++) runtime.RunFrame(GameSession.Dt, pass);
        }
        for (var round = 0; round < rounds; round++)
        {
            for (var q = 0; q < Qualities.Length; q++)
            {
                runtime.Rendering.RequestedShadows = Qualities[q];
                // A turn's first frames may make its map: not counted.
                for (var i = 0; i < 10; i++) runtime.RunFrame(GameSession.Dt, pass);
                for (var i = 0; i < FramesPerTurn && session.InScene; i++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var start = Stopwatch.GetTimestamp();
                    runtime.RunFrame(GameSession.Dt, pass);
                    times[q][counted[q]] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    var got = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (got > 0 && output.AllocTrace) output.Note($"shadows {Qualities[q]}: round {round} frame {i} allocated {got} B");
                    bytes[q] += got;
                    counted[q]++;
                }
            }
        }
        for (var q = 0; q < Qualities.Length; q++)
        {
            var name = Qualities[q].ToString().ToLowerInvariant();
            output.Figure("window_frame_ms_median", "Level_0 shadows " + name, BenchOutput.Median(times[q].AsSpan(0, counted[q]).ToArray()));
            output.Figure("window_alloc_bytes_per_frame", "Level_0 shadows " + name, counted[q] > 0 ? (double)bytes[q] / counted[q] : double.NaN);
        }
        output.Figure("shadow_casters", "Level_0", pass.ShadowCasters);
        if (output.AllocTrace) TraceAllocations(output, runtime, pass, session);
        foreach (var problem in session.Problems) output.Note($"shadows: the game logged an error: {problem}");
    }
}
