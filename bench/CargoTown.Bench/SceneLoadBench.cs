using System.Diagnostics;
using CargoTown.Engine.Runtime;

namespace CargoTown.Bench;

/// <summary>
/// How long the player waits for each scene of the build list: from the request to the end of
/// the scene's first frame (building it from its file, every creation call, every Start).
/// <c>scene_load_ms</c> is the median of repeated loads in a warm process; <c>scene_load_ms_first</c>
/// is the scene's first load in this process, in build order, which also pays for compiling the
/// code the scene is first to use — what a player sees the first time a screen opens.
/// </summary>
public static class SceneLoadBench
{
    private const int Loads = 7;
    private const int QuickLoads = 3;

    public static void Run(BenchOutput output)
    {
        using var first = new GameSession(new BenchScene("Start", "Start", 1));
        var runtime = first.Runtime;
        var count = runtime.Scenes.SceneCountInBuildSettings;
        var firstTimes = new double[count];
        for (var i = 0; i < count; i++) firstTimes[i] = Load(runtime, i);

        var loads = output.Quick ? QuickLoads : Loads;
        for (var i = 0; i < count; i++)
        {
            var times = new double[loads];
            for (var n = 0; n < loads; n++) times[n] = Load(runtime, i);
            var name = runtime.Scenes.BuildList[i];
            output.Figure("scene_load_ms", name, BenchOutput.Median(times));
            output.Figure("scene_load_ms_first", name, firstTimes[i]);
        }
        foreach (var problem in first.Problems) output.Note($"loading the build list logged an error: {problem}");
    }

    // The load happens at the end of the frame that asks for it, and its Starts in the next.
    private static double Load(GameRuntime runtime, int index)
    {
        var start = Stopwatch.GetTimestamp();
        runtime.Scenes.LoadScene(index);
        runtime.RunFrame(GameSession.Dt);
        runtime.RunFrame(GameSession.Dt);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
