using System.Globalization;

namespace CargoTown.Bench;

/// <summary>Writes figures as "name: value" or "name SCENE: value" lines, one figure a line.</summary>
public sealed class BenchOutput
{
    private readonly TextWriter _writer;

    public BenchOutput(TextWriter writer) { _writer = writer; }

    /// <summary>Run each case briefly (fewer frames); figures stay comparable, only noisier.</summary>
    public bool Quick { get; init; }

    public void Figure(string name, double value) =>
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.####}"));

    public void Figure(string name, string scene, double value) =>
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {scene}: {value:0.####}"));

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
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
