using System.Diagnostics;

namespace CargoTown.Engine.Core;

/// <summary>
/// Counts the managed bytes this thread allocates and the time spent in each part of the frame
/// and in each component's call, exclusive of the calls nested inside (a phase's own figure
/// leaves out its components'). The probe's own bookkeeping is kept out of both.
/// </summary>
public sealed class FrameCostProbe : IFrameProbe
{
    private readonly Dictionary<(Component?, FramePhase), Entry> _entries = new();
    private readonly Stack<Open> _open = new(8);
    private long _ownBytes;
    private long _ownTicks;

    /// <summary>Everything counted so far, largest allocation first.</summary>
    public List<FrameCost> Results()
    {
        var list = new List<FrameCost>();
        foreach (var (key, e) in _entries)
        {
            list.Add(new FrameCost(key.Item2, key.Item1, e.Bytes, e.Calls, e.AllocatingCalls, e.MaxBytes,
                TimeSpan.FromSeconds((double)e.Ticks / Stopwatch.Frequency)));
        }
        list.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
        return list;
    }

    public void Clear() => _entries.Clear();

    public void Begin(FramePhase phase, Component? component)
    {
        var rawTicks = Stopwatch.GetTimestamp();
        var rawBytes = GC.GetAllocatedBytesForCurrentThread();
        _open.Push(new Open(rawBytes - _ownBytes, rawTicks - _ownTicks));
        _ownBytes += GC.GetAllocatedBytesForCurrentThread() - rawBytes;
        _ownTicks += Stopwatch.GetTimestamp() - rawTicks;
    }

    public void End(FramePhase phase, Component? component)
    {
        var rawTicks = Stopwatch.GetTimestamp();
        var rawBytes = GC.GetAllocatedBytesForCurrentThread();
        var open = _open.Pop();
        var bytes = rawBytes - _ownBytes - open.Bytes;
        var ticks = rawTicks - _ownTicks - open.Ticks;
        if (_open.TryPop(out var parent))
        {
            _open.Push(parent with { NestedBytes = parent.NestedBytes + bytes, NestedTicks = parent.NestedTicks + ticks });
        }
        var key = (component, phase);
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = new Entry();
            _entries[key] = entry;
        }
        var exclusive = bytes - open.NestedBytes;
        entry.Bytes += exclusive;
        entry.Ticks += ticks - open.NestedTicks;
        entry.Calls++;
        if (exclusive > 0) entry.AllocatingCalls++;
        if (exclusive > entry.MaxBytes) entry.MaxBytes = exclusive;
        _ownBytes += GC.GetAllocatedBytesForCurrentThread() - rawBytes;
        _ownTicks += Stopwatch.GetTimestamp() - rawTicks;
    }

    /// <summary>Where a component sits in its scene, for a report: "Level/Hud Camera".</summary>
    public static string PathOf(Component c)
    {
        var path = c.GameObject.Name;
        for (var t = c.Transform.Parent; t is not null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }

    private sealed class Entry
    {
        public long Bytes;
        public long Ticks;
        public long Calls;
        public long AllocatingCalls;
        public long MaxBytes;
    }

    private readonly record struct Open(long Bytes, long Ticks, long NestedBytes = 0, long NestedTicks = 0);
}
