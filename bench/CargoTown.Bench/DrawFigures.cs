using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;

namespace CargoTown.Bench;

/// <summary>
/// What the window would draw of a headless scene's current frame: its mesh draw calls and the
/// vertices they send, after the draw pass's own culling, over every camera.
/// </summary>
public static class DrawFigures
{
    public static void Report(BenchOutput output, string label, GameRuntime runtime)
    {
        var stats = new DrawStats();
        stats.Count(runtime);
        output.Figure("draw_calls", label, stats.DrawCalls);
        output.Figure("vertices", label, stats.Vertices);
    }
}
