/*
 * Times a headless runtime frame by frame and reports the median frame time, the managed bytes per
 * frame and the gen-0 collections. Run starts the runtime on the nested scene source, whose name
 * hides the namespace's BenchScene record inside this class, and warms it up before reading any
 * counter. Build fills the scene with Movers, and RunFrame then drives their updates.
 */
using System.Diagnostics;
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Bench;

/// <summary>
/// A scene of 500 objects, each with a component that moves it every frame, run headless: the
/// frame loop's own cost and its allocations in steady state.
/// </summary>
public static class FrameBench
{
    private const int Objects = 500;
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 3000;
    private const string Label = "Objects500";

    public static void Run(BenchOutput output)
    {
        var dataDir = Directory.CreateTempSubdirectory("cargotown-bench-").FullName;
        try
        {
            using var runtime = new GameRuntime(
                new RuntimeOptions { DataDirectory = dataDir, Log = new Log { MinimumLevel = LogLevel.Warning } },
                new BenchScene());
            runtime.Start();
            const float dt = 1f / 60f;
            // 600 frames are 10 simulated seconds, so start-up work and several rounds of the
            // Movers' scheduled calls are over before measuring.
            for (var i = 0; i < WarmupFrames; i++) runtime.RunFrame(dt);

            var frames = output.Quick ? MeasuredFrames / 3 : MeasuredFrames;
            // Allocated before the byte counter is read, so the array stays out of the per-frame
            // figure.
            var times = new double[frames];
            var before = GC.GetAllocatedBytesForCurrentThread();
            var gen0 = GC.CollectionCount(0);
            for (var i = 0; i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                runtime.RunFrame(dt);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            // Read before the figures are written, since formatting them allocates on this thread
            // too.
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            output.Figure("frame_ms_median", Label, BenchOutput.Median(times));
            output.Figure("alloc_bytes_per_frame", Label, (double)allocated / frames);
            output.Figure("gen0_collections", Label, GC.CollectionCount(0) - gen0);
        }
        finally
        {
            // The runtime is disposed on leaving the try block, before its data folder goes.
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private sealed class BenchScene : ISceneSource
    {
        public IReadOnlyList<string> BuildList { get; } = new[] { "Bench" };

        public void Build(Scene scene)
        {
            for (var i = 0; i < Objects; i++)
            {
                var go = scene.CreateObject($"Mover {i}");
                // Rows of 25, 4 apart: object 26 stands at (4, 0, 4).
                go.Transform.Position = new Vector3(i % 25 * 4f, 0f, i / 25 * 4f);
                go.AddComponent<Mover>();
            }
        }
    }

    /// <summary>Spins and bobs its object and, now and then, schedules a named call — the usual frame work.</summary>
    private sealed class Mover : Component
    {
        private float _phase;

        protected override void Start() => _phase = Random.Range(0f, 6.28f);

        protected override void Update()
        {
            _phase += Time.DeltaTime;
            Transform.Rotate(new Vector3(0f, 90f * Time.DeltaTime, 0f));
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, MathF.Sin(_phase) * 0.5f, p.Z);
            // All Movers schedule on the same frame, one in 120, so this cost shows in the byte
            // average but hardly in the median time.
            if (Time.FrameCount % 120 == 0 && !IsInvoking(nameof(Tick))) Invoke(nameof(Tick), 0.5f);
        }

        private void Tick() => _phase = 0f;
    }
}
