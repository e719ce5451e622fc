namespace CargoTown.Engine.Core;

/// <summary>
/// Method calls by name that fall due after a delay of scaled time. Each scene owns one queue, so
/// calls still pending when their scene is unloaded are dropped with it.
/// </summary>
public sealed class DelayedCalls
{
    private struct Entry
    {
        public Component Target;
        public string Method;
        public double DueAt;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _added = new();
    private double _now;
    private bool _running;

    public int PendingCount
    {
        get
        {
            var n = 0;
            foreach (var e in _entries) if (!e.Cancelled) n++;
            foreach (var e in _added) if (!e.Cancelled) n++;
            return n;
        }
    }

    internal void Schedule(Component target, string method, float delay, float repeat)
    {
        var entry = new Entry
        {
            Target = target,
            Method = method,
            DueAt = _now + Math.Max(0f, delay),
            Repeat = repeat,
        };
        // Calls scheduled while the queue runs wait for the next frame, even with no delay.
        if (_running) _added.Add(entry);
        else _entries.Add(entry);
    }

    internal void Cancel(Component target, string? method)
    {
        CancelIn(_entries, target, method);
        CancelIn(_added, target, method);
    }

    internal bool IsPending(Component target, string method) =>
        Contains(_entries, target, method) || Contains(_added, target, method);

    /// <summary>
    /// Advances the queue's clock by a frame and runs every call that is due, in due order of
    /// scheduling. With <paramref name="paused"/>, a call whose object is held by the pause waits:
    /// its due time moves on with the clock, so it keeps the time it had left.
    /// </summary>
    internal void Run(float deltaTime, Log log, bool paused = false)
    {
        _now += deltaTime;
        _running = true;
        try
        {
            for (var i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Cancelled) continue;
                if (paused && e.Target.IsAttached && e.Target.GameObject.HeldByPause)
                {
                    e.DueAt += deltaTime;
                    _entries[i] = e;
                    continue;
                }
                if (e.DueAt > _now) continue;
                if (e.Repeat > 0f)
                {
                    e.DueAt += e.Repeat;
                    _entries[i] = e;
                }
                else
                {
                    e.Cancelled = true;
                    _entries[i] = e;
                }
                // A destroyed target's calls are dropped; a disabled one still gets them.
                if (e.Target.Destroyed || e.Target.GameObject.IsDestroyed) { Cancel(e.Target, null); continue; }
                if (!e.Target.Runtime.Methods.TryInvoke(e.Target, e.Method, null))
                {
                    log.Once(LogLevel.Debug, $"invoke:{e.Target.GetType().Name}.{e.Method}",
                        $"Delayed call '{e.Method}' found no such method on {e.Target}.");
                }
            }
        }
        finally
        {
            _running = false;
            _entries.RemoveAll(static e => e.Cancelled);
            _entries.AddRange(_added);
            _added.Clear();
        }
    }

    /// <summary>
    /// Hands the pending calls of the components under <paramref name="root"/> to another queue,
    /// keeping the time each has left: an object kept across loads takes its calls along.
    /// </summary>
    internal void MoveTree(GameObject root, DelayedCalls to)
    {
        if (to == this) return;
        MoveTreeFrom(_entries, root, to);
        MoveTreeFrom(_added, root, to);
    }

    private void MoveTreeFrom(List<Entry> list, GameObject root, DelayedCalls to)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Cancelled || !e.Target.IsAttached || !e.Target.Transform.IsChildOf(root.Transform)) continue;
            var moved = e;
            moved.DueAt = e.DueAt - _now + to._now;
            if (to._running) to._added.Add(moved);
            else to._entries.Add(moved);
            e.Cancelled = true;
            list[i] = e;
        }
    }

    internal void Clear()
    {
        _entries.Clear();
        _added.Clear();
    }

    private static void CancelIn(List<Entry> list, Component target, string? method)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Target == target && (method is null || e.Method == method))
            {
                e.Cancelled = true;
                list[i] = e;
            }
        }
    }

    private static bool Contains(List<Entry> list, Component target, string method)
    {
        foreach (var e in list)
        {
            if (!e.Cancelled && e.Target == target && e.Method == method) return true;
        }
        return false;
    }
}
