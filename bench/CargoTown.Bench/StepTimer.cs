using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace CargoTown.Bench;

/// <summary>
/// Times steps against each other fairly: all warmed up, then run in turn — A B C, B C A, C A B …
/// so that a slow patch of the machine, a frequency change or another's cache footprint falls
/// on all alike — and each one's median taken. The first step's allocations are counted too.
/// </summary>
public static class StepTimer
{
    public sealed record Timing(double[] Medians, double AllocatedPerStepFirst)
    {
        /// <summary>The first step's median over step <paramref name="other"/>'s.</summary>
        public double Ratio(int other) => Medians[other] > 0 ? Medians[0] / Medians[other] : double.NaN;
    }

    /// <summary>
    /// The runtime compiles hot code again, optimised, in the background once calls have gone on
    /// for a while: a warm-up counted in steps alone can end before that, and the timed steps
    /// then change speed halfway. So a warm-up lasts at least this long as well.
    /// </summary>
    public static readonly TimeSpan MinimumWarmup = TimeSpan.FromSeconds(0.6);

    /// <summary>Runs <paramref name="step"/> at least <paramref name="steps"/> times and for at least <see cref="MinimumWarmup"/>.</summary>
    public static void WarmUp(Action step, int steps)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < steps || Stopwatch.GetElapsedTime(start) < MinimumWarmup; i++) step();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Timing Interleaved(int warmup, int steps, params Action[] runs)
    {
        WarmUp(() =>
        {
            foreach (var run in runs) run();
        }, warmup);
        var times = new double[runs.Length][];
        for (var r = 0; r < runs.Length; r++) times[r] = new double[steps];
        long allocated = 0;
        for (var i = 0; i < steps; i++)
        {
            for (var k = 0; k < runs.Length; k++)
            {
                var r = (i + k) % runs.Length;
                times[r][i] = r == 0 ? TimeOne(runs[0], ref allocated) : TimeOne(runs[r]);
            }
        }
        var medians = new double[runs.Length];
        for (var r = 0; r < runs.Length; r++) medians[r] = BenchOutput.Median(times[r]);
        return new Timing(medians, (double)allocated / steps);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double TimeOne(Action step, ref long allocated)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        step();
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        return ms;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double TimeOne(Action step)
    {
        var start = Stopwatch.GetTimestamp();
        step();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
