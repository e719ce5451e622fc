namespace CargoTown.Engine.Rendering;

/// <summary>Farther translucent meshes first, so nearer ones blend over them; scene order breaks ties.</summary>
internal sealed class TranslucentOrder : IComparer<TranslucentItem>
{
    public static readonly TranslucentOrder Instance = new();

    public int Compare(TranslucentItem a, TranslucentItem b)
    {
        if (a.Distance != b.Distance) return b.Distance.CompareTo(a.Distance);
        return a.Sequence.CompareTo(b.Sequence);
    }
}
