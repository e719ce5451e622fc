namespace CargoTown.Engine.Rendering;

/// <summary>
/// A value over time given by keys: straight lines between them, or a smooth curve through
/// them (cubic, with the slope at each key taken from its neighbours and flat at the ends, so the
/// curve eases in and out and never overshoots a key). Before the first key and after the last
/// the end values hold. A plain class with public fields, so scene files fill it in directly:
/// <c>{ "smooth": true, "keys": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 1 } ] }</c>.
/// </summary>
public class AnimationCurve
{
    /// <summary>One key: a value at a time in seconds.</summary>
    public sealed class Key
    {
        public float time;
        public float value;

        public Key() { }

        public Key(float time, float value)
        {
            this.time = time;
            this.value = value;
        }
    }

    public List<Key> keys = new();
    public bool smooth;

    private int _preparedCount = -1;

    public AnimationCurve() { }

    public AnimationCurve(bool smooth, params Key[] keys)
    {
        this.smooth = smooth;
        this.keys.AddRange(keys);
    }

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(false, new Key(timeStart, valueStart), new Key(timeEnd, valueEnd));

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(true, new Key(timeStart, valueStart), new Key(timeEnd, valueEnd));

    public static AnimationCurve Constant(float value) => new(false, new Key(0f, value));

    public void AddKey(float time, float value)
    {
        keys.Add(new Key(time, value));
        _preparedCount = -1;
    }

    /// <summary>Time of the last key, 0 with no keys.</summary>
    public float Duration => keys.Count == 0 ? 0f : keys[^1].time;

    /// <summary>Sorts the keys by time. Done by itself on the first evaluation after keys were added.</summary>
    public void Prepare()
    {
        keys.Sort(static (a, b) => a.time.CompareTo(b.time));
        _preparedCount = keys.Count;
    }

    public float Evaluate(float time)
    {
        if (_preparedCount != keys.Count) Prepare();
        var n = keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].time) return keys[0].value;
        if (time >= keys[n - 1].time) return keys[n - 1].value;
        // The segment holding the time: the last key at or before it.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        var span = b.time - a.time;
        if (span <= 0f) return b.value;
        var u = (time - a.time) / span;
        if (!smooth) return a.value + (b.value - a.value) * u;
        var m0 = Slope(lo) * span;
        var m1 = Slope(hi) * span;
        var u2 = u * u;
        var u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a.value + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * b.value + (u3 - u2) * m1;
    }

    // Slope at a key, per second: zero at the ends and at a peak or dip (so nothing overshoots),
    // otherwise the harmonic mean of the slopes on each side — small when either side is flat.
    private float Slope(int i)
    {
        if (i <= 0 || i >= keys.Count - 1) return 0f;
        var p = keys[i - 1];
        var k = keys[i];
        var q = keys[i + 1];
        var d0 = k.time - p.time > 0f ? (k.value - p.value) / (k.time - p.time) : 0f;
        var d1 = q.time - k.time > 0f ? (q.value - k.value) / (q.time - k.time) : 0f;
        if (d0 * d1 <= 0f) return 0f;
        return 2f * d0 * d1 / (d0 + d1);
    }
}
