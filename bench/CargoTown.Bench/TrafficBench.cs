using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Traffic;

namespace CargoTown.Bench;

/// <summary>
/// Free driving with a town full of traffic: Level_0 as its scene file builds it, with town cars
/// added until it holds N of them, each lapping a block of the street grid in its right-hand lane
/// as the scene's own loop cars do, spread evenly round the loops. The truck stands where the
/// scene puts it (no loop runs past it). Headless frames are timed as in the scenes case, with
/// the physics stage timed on its own inside the same frames.
/// </summary>
public static class TrafficBench
{
    public static readonly int[] Counts = { 100, 400, 1000 };

    private const string Scene = "Level_0";
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 1200;

    // The town's streets run every 56 m from -252 to 252 on both axes; cars keep 3.5 m from the middle.
    private const float FirstStreet = -252f;
    private const float StreetPitch = 56f;
    private const int Blocks = 9;
    private const float Lane = 3.5f;

    public static void Run(BenchOutput output)
    {
        foreach (var n in Counts)
        {
            var label = Label(n);
            if (output.OnlyScene is { } only && !string.Equals(only, label, StringComparison.OrdinalIgnoreCase)) continue;
            Measure(output, n, label);
        }
    }

    public static string Label(int cars) => $"{Scene} cars={cars}";

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Measure(BenchOutput output, int cars, string label)
    {
        var scene = new BenchScene(label, Scene, 1);
        using (var warm = new GameSession(scene))
        {
            Populate(warm, cars);
            StepTimer.WarmUp(warm.Frame, WarmupFrames);
        }

        using var session = new GameSession(scene);
        var added = Populate(session, cars);
        var physics = TimedStage.Wrap(session.Runtime, session.Runtime.Physics);
        session.Frames(WarmupFrames);
        var frames = output.Quick ? MeasuredFrames / 3 : MeasuredFrames;
        var times = new double[frames];
        var physicsTimes = new double[frames];
        long allocated = 0;
        var run = 0;
        while (run < frames && session.InScene)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            session.Frame();
            times[run] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            physicsTimes[run] = physics.LastMilliseconds;
            run++;
        }
        if (run < frames) output.Note($"{label} left its scene after {run} of {frames} timed frames; figures cover those.");
        output.Note($"{label}: {added} cars added to the scene's own traffic.");
        output.Figure("frame_ms_median", label, BenchOutput.Median(times.AsSpan(0, run).ToArray()));
        output.Figure("physics_ms_median", label, BenchOutput.Median(physicsTimes.AsSpan(0, run).ToArray()));
        output.Figure("alloc_bytes_per_frame", label, run > 0 ? (double)allocated / run : double.NaN);
        DrawFigures.Report(output, label, session.Runtime);
        output.Note($"{label}: cars by what is drawn (parts, one mesh, big shapes, nothing): {string.Join(", ", CountLevels(session.Runtime))}.");
        foreach (var problem in session.Problems) output.Note($"{label} logged an error: {problem}");
        if (output.AllocTrace || output.TimeTrace) SceneFrameBench.TraceCosts(output, session, frames, label);
    }

    /// <summary>
    /// Adds town cars to the running scene until it holds <paramref name="total"/> cars of the
    /// traffic tag; returns how many it added. The loops are blocks of the grid, skipping any whose
    /// lanes pass within a car's length of the truck.
    /// </summary>
    public static int Populate(GameSession session, int total) => Populate(session.Runtime, total);

    public static int Populate(GameRuntime runtime, int total)
    {
        runtime.RunFrame(GameSession.Dt);
        var scene = runtime.Scenes.ActiveScene;
        var truck = scene.FindWithTag("Truck")?.Transform.Position ?? Vector3.Zero;
        var have = CountTagged(scene.RootObjects, NavMashTarget.TrafficTag);
        var wanted = total - have;
        if (wanted <= 0) return 0;

        var root = scene.CreateObject("Bench Traffic");
        var loops = new List<PathWay>();
        for (var bz = 0; bz < Blocks; bz++)
        {
            for (var bx = 0; bx < Blocks; bx++)
            {
                var a = FirstStreet + bx * StreetPitch;
                var c = FirstStreet + bz * StreetPitch;
                var b = a + StreetPitch;
                var d = c + StreetPitch;
                if (truck.X > a - 10f && truck.X < b + 10f && truck.Z > c - 10f && truck.Z < d + 10f) continue;
                loops.Add(Loop(scene, root.Transform, $"Bench Loop {bx},{bz}", a, b, c, d));
            }
        }
        var perLoop = (wanted + loops.Count - 1) / loops.Count;
        var made = 0;
        for (var k = 0; k < perLoop && made < wanted; k++)
        {
            for (var l = 0; l < loops.Count && made < wanted; l++)
            {
                // Shift each loop's cars a little so the blocks do not all move in step.
                var along = (k + (l % 7) / 7f) / perLoop;
                PlaceCar(runtime, root.Transform, loops[l], along, made);
                made++;
            }
        }
        return made;
    }

    private static PathWay Loop(Scene scene, Transform parent, string name, float a, float b, float c, float d)
    {
        var go = scene.CreateObject(name, parent);
        // The same corner rounding as the town's own loops: up the west side, east along the
        // north, down the east side, west along the south.
        Vector2[] corners =
        {
            new(a + Lane, d - 9.5f), new(a + 2.5f, d - 2.5f), new(a + 9.5f, d - Lane),
            new(b - 9.5f, d - Lane), new(b - 2.5f, d - 2.5f), new(b - Lane, d - 9.5f),
            new(b - Lane, c + 9.5f), new(b - 2.5f, c + 2.5f), new(b - 9.5f, c + Lane),
            new(a + 9.5f, c + Lane), new(a + 2.5f, c + 2.5f), new(a + Lane, c + 9.5f),
            new(a + Lane, d - 9.5f),
        };
        for (var i = 0; i < corners.Length; i++)
        {
            var node = scene.CreateObject(i == corners.Length - 1 ? "Wrap" : $"N{i}", go.Transform);
            node.Transform.Position = new Vector3(corners[i].X, 0f, corners[i].Y);
        }
        var path = go.AddComponent<PathWay>();
        path.isCircular = true;
        return path;
    }

    /// <summary>A town car at fraction <paramref name="along"/> of the loop's length, heading for the node after it.</summary>
    private static void PlaceCar(GameRuntime runtime, Transform parent, PathWay loop, float along, int index)
    {
        var nodes = loop.nodes;
        var length = 0f;
        for (var i = 1; i < nodes.Length; i++) length += Vector3.Distance(nodes[i - 1]!.Transform.Position, nodes[i]!.Transform.Position);
        var left = along * length;
        var next = 1;
        for (; next < nodes.Length - 1; next++)
        {
            var step = Vector3.Distance(nodes[next - 1]!.Transform.Position, nodes[next]!.Transform.Position);
            if (left < step) break;
            left -= step;
        }
        var from = nodes[next - 1]!.Transform.Position;
        var to = nodes[next]!.Transform.Position;
        var heading = Vector3.Normalize(to - from);
        var at = from + heading * left;
        var car = runtime.Prefabs.Instantiate("prefabs/traffic/car.json", at, MathUtil.LookRotation(heading, Vector3.UnitY), parent);
        car.Name = $"Bench Car {index}";
        var driver = car.AddComponent<Way_Points>();
        driver.path = loop;
        driver.currentNodeIndex = next;
        driver.objectToMoveTowards = nodes[next];
        driver.speed = 7f;
        driver.turnSpeed = 4f;
    }

    private static int CountTagged(IReadOnlyList<GameObject> objects, string tag)
    {
        var n = 0;
        for (var i = 0; i < objects.Count; i++) n += CountTagged(objects[i].Transform, tag);
        return n;
    }

    private static int CountTagged(Transform t, string tag)
    {
        var n = t.GameObject.CompareTag(tag) ? 1 : 0;
        for (var k = 0; k < t.Children.Count; k++) n += CountTagged(t.Children[k], tag);
        return n;
    }

    private static int[] CountLevels(GameRuntime runtime)
    {
        var counts = new int[4];
        var lods = new List<CarLod>();
        foreach (var root in runtime.Scenes.ActiveScene.RootObjects) root.GetComponentsInChildren(lods);
        foreach (var lod in lods) if (lod.Level >= 0) counts[lod.Level]++;
        return counts;
    }

    /// <summary>A frame stage in the runtime's list, timed each frame it runs.</summary>
    private sealed class TimedStage : IFrameStage
    {
        private readonly IFrameStage _inner;

        private TimedStage(IFrameStage inner) { _inner = inner; }

        public double LastMilliseconds { get; private set; }

        public static TimedStage Wrap(GameRuntime runtime, IFrameStage stage)
        {
            var timed = new TimedStage(stage);
            var i = runtime.Stages.IndexOf(stage);
            if (i < 0) throw new InvalidOperationException("the physics stage is not among the runtime's stages.");
            runtime.Stages[i] = timed;
            return timed;
        }

        public void BeforeFrameStep(GameRuntime runtime)
        {
            var start = Stopwatch.GetTimestamp();
            _inner.BeforeFrameStep(runtime);
            LastMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }
}
