namespace CargoTown.Engine.Core;

/// <summary>
/// Counts the managed bytes this thread allocates in each part of the frame and in each
/// component's call, exclusive of the calls nested inside (a phase's own figure leaves out its
/// components'). The probe's own bookkeeping is kept out of the counts.
/// </summary>
public sealed class AllocationProbe : IFrameProbe
{
    private readonly Dictionary<(Component?, FramePhase), Entry> _entries = new();
    private readonly Stack<Open> _open = new(8);
    private long _own;

    /// <summary>Everything counted so far, largest first.</summary>
    public List<(FramePhase Phase, Component? Component, long Bytes, long Calls)> Results()
    {
        var list = new List<(FramePhase, Component?, long, long)>();
        foreach (var (key, entry) in _entries) list.Add((key.Item2, key.Item1, entry.Bytes, entry.Calls));
        list.Sort((a, b) => b.Item3.CompareTo(a.Item3));
        return list;
    }

    public void Clear() => _entries.Clear();

    public void Begin(FramePhase phase, Component? component)
    {
        var raw = GC.GetAllocatedBytesForCurrentThread();
        _open.Push(new Open(raw - _own));
        _own += GC.GetAllocatedBytesForCurrentThread() - raw;
    }

    public void End(FramePhase phase, Component? component)
    {
        var raw = GC.GetAllocatedBytesForCurrentThread();
        var open = _open.Pop();
        var total = raw - _own - open.Start;
        var exclusive = total - open.Nested;
        if (_open.TryPop(out var parent)) _open.Push(parent with { Nested = parent.Nested + total });
        var key = (component, phase);
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = new Entry();
            _entries[key] = entry;
        }
        entry.Bytes += exclusive;
        entry.Calls++;
        _own += GC.GetAllocatedBytesForCurrentThread() - raw;
    }

    /// <summary>Where a component sits in its scene, for the report: "Level/Hud Camera".</summary>
    public static string PathOf(Component c)
    {
        var path = c.GameObject.Name;
        for (var t = c.Transform.Parent; t is not null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }

    private sealed class Entry
    {
        public long Bytes;
        public long Calls;
    }

    private readonly record struct Open(long Start, long Nested = 0);
}
