using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace CargoTown.Bench;

/// <summary>
/// Times two steps against each other fairly: both warmed up, then run in turn — A B, B A, A B …
/// so that a slow patch of the machine, a frequency change or the other's cache footprint falls
/// on both alike — and each one's median taken. The first step's allocations are counted too.
/// </summary>
public static class StepTimer
{
    public readonly record struct Pair(double MedianA, double MedianB, double AllocatedPerStepA)
    {
        /// <summary>A's median over B's.</summary>
        public double Ratio => MedianB > 0 ? MedianA / MedianB : double.NaN;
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
    public static Pair Interleaved(Action a, Action b, int warmup, int steps)
    {
        WarmUp(() =>
        {
            a();
            b();
        }, warmup);
        var timesA = new double[steps];
        var timesB = new double[steps];
        long allocated = 0;
        for (var i = 0; i < steps; i++)
        {
            if ((i & 1) == 0)
            {
                timesA[i] = TimeOne(a, ref allocated);
                timesB[i] = TimeOne(b);
            }
            else
            {
                timesB[i] = TimeOne(b);
                timesA[i] = TimeOne(a, ref allocated);
            }
        }
        return new Pair(BenchOutput.Median(timesA), BenchOutput.Median(timesB), (double)allocated / steps);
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
