namespace CargoTown.Game.Tests;

/// <summary>
/// What a stretch of frames allocates on the test's thread, measured twice in a row: a frame step
/// that allocates shows in both stretches, while a one-off of the runtime itself (seen in CI under
/// load: 2 to 8 KB once in a few hundred frames) lands in one at most. Assert on <see cref="Least"/>.
/// </summary>
public readonly record struct SteadyAllocation(long First, long Second)
{
    public long Least => Math.Min(First, Second);

    public static SteadyAllocation Over(Action frames)
    {
        var first = Measure(frames);
        return new SteadyAllocation(first, Measure(frames));
    }

    private static long Measure(Action frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public override string ToString() => $"{First} and {Second} bytes";
}
