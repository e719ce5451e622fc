namespace CargoTown.Game.Tests;

/// <summary>
/// What a stretch of frames allocates on the test's thread, measured three times in a row: a frame
/// step that allocates shows in every stretch, while a one-off of the runtime itself (seen in CI
/// under load: 2 to 8 KB once in a few hundred frames, and on a machine far busier than its cores,
/// twice in a row) lands in one or two at most. Assert on <see cref="Least"/>.
/// </summary>
public readonly record struct SteadyAllocation(long First, long Second, long Third)
{
    public long Least => Math.Min(First, Math.Min(Second, Third));

    public static SteadyAllocation Over(Action frames)
    {
        var first = Measure(frames);
        var second = Measure(frames);
        return new SteadyAllocation(first, second, Measure(frames));
    }

    private static long Measure(Action frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public override string ToString() => $"{First}, {Second} and {Third} bytes";
}
