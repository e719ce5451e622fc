namespace CargoTown.Game.Vehicles;

/// <summary>
/// A person's reaction time between deciding and acting: what was decided reaches the hands
/// <see cref="Seconds"/> later. Times are seconds on one clock that only moves forward. Fixed
/// storage: nothing is allocated after construction.
/// </summary>
public sealed class Reaction<T> where T : struct
{
    /// <summary>From seeing something to the hand that answers it.</summary>
    public const double Seconds = 0.2;

    // Decisions on their way to the hands. A fast window makes many a frame; when the queue is
    // full the newest decision takes the place of the one before it.
    private const int Capacity = 1024;
    // Clock readings that differ by less than this are one moment: frame times added up do not
    // land exactly on 0.2 s, and an answer should not slip a whole frame for a rounding.
    internal const double SameMoment = 1e-9;

    private readonly double[] _times = new double[Capacity];
    private readonly T[] _decided = new T[Capacity];
    private int _first;
    private int _count;
    private T _seen;

    /// <summary>Decides, at <paramref name="now"/>, what the hands should do.</summary>
    public void Decide(double now, T value)
    {
        var slot = _count == Capacity ? Slot(_count - 1) : Slot(_count++);
        _times[slot] = now;
        _decided[slot] = value;
    }

    /// <summary>The last decision made at least <see cref="Seconds"/> before <paramref name="now"/> (default before the first).</summary>
    public T Seen(double now)
    {
        var seen = now - Seconds + SameMoment;
        while (_count > 0 && _times[_first] <= seen)
        {
            _seen = _decided[_first];
            _first = (_first + 1) % Capacity;
            _count--;
        }
        return _seen;
    }

    /// <summary>Forgets what was on its way.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
        _seen = default;
    }

    private int Slot(int i) => (_first + i) % Capacity;
}
