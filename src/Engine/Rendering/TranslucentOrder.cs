namespace CargoTown.Engine.Rendering;

/// <summary>Farther translucent meshes first, so nearer ones blend over them; scene order breaks ties.</summary>
internal sealed class TranslucentOrder : IComparer<TranslucentItem>
{
    public static readonly TranslucentOrder Instance = new();

    /// <summary>The order as a cached delegate: sorting with it allocates nothing (sorting with the comparer wraps it anew each time).</summary>
    public static readonly Comparison<TranslucentItem> Comparison = Instance.Compare;

    public int Compare(TranslucentItem a, TranslucentItem b)
    {
        if (a.Distance != b.Distance) return b.Distance.CompareTo(a.Distance);
        return a.Sequence.CompareTo(b.Sequence);
    }
}
