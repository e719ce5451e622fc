using System.Globalization;

namespace CargoTown.Bench;

/// <summary>
/// Writes figures as "name: value" or "name SCENE: value" lines, one figure a line, on standard
/// output; notes about a run (a scene that moved on, an error the game logged, a missing tool)
/// go to standard error so that the figures stay easy to read by a script.
/// </summary>
public sealed class BenchOutput
{
    private readonly TextWriter _writer;
    private readonly TextWriter _notes;

    public BenchOutput(TextWriter writer, TextWriter? notes = null)
    {
        _writer = writer;
        _notes = notes ?? TextWriter.Null;
    }

    /// <summary>Run each case briefly (fewer frames); figures stay comparable, only noisier.</summary>
    public bool Quick { get; init; }

    /// <summary>After each scene's frame figures, name the component calls that allocated.</summary>
    public bool AllocTrace { get; init; }

    /// <summary>After each scene's frame figures, name the parts of the frame and component calls that take the most time.</summary>
    public bool TimeTrace { get; init; }

    /// <summary>The display the window cases share, opened (or Xvfb started) on first use; null when there is none.</summary>
    public Lazy<VirtualDisplay?> Display { get; init; } = new(() => null);

    /// <summary>Another build of the game (its executable) that the window case times in turn with this one.</summary>
    public string? OtherExe { get; init; }

    /// <summary>When set, the cases that run per scene run only the scene with this label.</summary>
    public string? OnlyScene { get; init; }

    /// <summary>The scenes of <paramref name="all"/> this run measures.</summary>
    public IEnumerable<BenchScene> Scenes(IEnumerable<BenchScene> all) =>
        OnlyScene is null ? all : all.Where(s => string.Equals(s.Label, OnlyScene, StringComparison.OrdinalIgnoreCase));

    public void Figure(string name, double value) =>
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.####}"));

    public void Figure(string name, string scene, double value) =>
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {scene}: {value:0.####}"));

    /// <summary>
    /// The physics cases' figures from a timing of our step, a bare Jitter2 step of the same
    /// bodies, and the same bare step with its pair table kept small as ours keeps it.
    /// </summary>
    public static void PhysicsFigures(BenchOutput output, string? scene, StepTimer.Timing timing)
    {
        void Put(string name, double value)
        {
            if (scene is null) output.Figure(name, value);
            else output.Figure(name, scene, value);
        }
        Put("physics_step_ms_median", timing.Medians[0]);
        Put("alloc_bytes_per_step", timing.AllocatedPerStepFirst);
        Put("physics_bare_step_ms_median", timing.Medians[1]);
        Put("physics_overhead_ratio", timing.Ratio(1));
        Put("physics_bare_small_table_step_ms_median", timing.Medians[2]);
        Put("physics_overhead_ratio_small_table", timing.Ratio(2));
    }

    /// <summary>One row of the allocation trace: bytes per frame in one part of the frame or one component's call.</summary>
    public void AllocRow(string scene, string where, CargoTown.Engine.Core.FrameCost record, int frames) =>
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"alloc_trace {scene}: {(double)record.Bytes / frames:0.#} B/frame in {record.Phase}, {where} ({record.AllocatingCalls} of {record.Calls} calls, at most {record.MaxBytes} B)"));

    /// <summary>One row of the time trace: milliseconds per frame in one part of the frame or one component's call.</summary>
    public void TimeRow(string scene, string where, CargoTown.Engine.Core.FrameCost record, int frames) =>
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"time_trace {scene}: {record.Time.TotalMilliseconds / frames:0.####} ms/frame in {record.Phase}, {where} ({record.Calls} calls)"));

    public void Note(string text) => _notes.WriteLine("note: " + text);

    /// <summary>
    /// Runs <paramref name="step"/> <paramref name="warmup"/> times unmeasured, then
    /// <paramref name="steps"/> times timed one by one: the median in milliseconds, and the managed
    /// bytes this thread allocated per timed step.
    /// </summary>
    public static double TimeSteps(Action step, int warmup, int steps, out double allocatedPerStep)
    {
        for (var i = 0; i < warmup; i++) step();
        var times = new double[steps];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            step();
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        allocatedPerStep = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / steps;
        return Median(times);
    }

    public static double Median(double[] values)
    {
        if (values.Length == 0) return double.NaN;
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
