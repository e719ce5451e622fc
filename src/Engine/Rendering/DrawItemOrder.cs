namespace CargoTown.Engine.Rendering;

/// <summary>
/// The order of the blended pass: lower sorting orders first, then farther before nearer (so
/// nearer things blend over them), then scene order, so equal items never flicker.
/// </summary>
internal sealed class DrawItemOrder : IComparer<DrawItem>
{
    public static readonly DrawItemOrder Instance = new();

    /// <summary>The order as a cached delegate: sorting with it allocates nothing (sorting with the comparer wraps it anew each time).</summary>
    public static readonly Comparison<DrawItem> Comparison = Instance.Compare;

    public int Compare(DrawItem a, DrawItem b)
    {
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        if (a.Distance != b.Distance) return b.Distance.CompareTo(a.Distance);
        return a.Sequence.CompareTo(b.Sequence);
    }
}
