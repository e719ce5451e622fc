namespace CargoTown.Game.Vehicles;

/// <summary>
/// A person's hands on the driving keys: what they decide to press reaches the keys
/// <see cref="ReactionSeconds"/> later, and a key once down stays down at least
/// <see cref="HoldSeconds"/>, however quickly the decisions after it change. Times are seconds on
/// one clock that only moves forward. Fixed storage: nothing is allocated after construction.
/// </summary>
public sealed class KeyHands
{
    /// <summary>From seeing something to the key that answers it going down or up.</summary>
    public const double ReactionSeconds = 0.2;

    /// <summary>The shortest press a finger makes.</summary>
    public const double HoldSeconds = 0.1;

    // Decisions on their way to the keys. A fast window makes many a frame; when the queue is
    // full the newest decision takes the place of the one before it.
    private const int Capacity = 1024;
    private const int KeyCount = 5;
    // Clock readings that differ by less than this are one moment: frame times added up do not
    // land exactly on 0.2 s, and a press should not slip a whole frame for a rounding.
    private const double SameMoment = 1e-9;

    private readonly double[] _times = new double[Capacity];
    private readonly DriveKeys[] _decided = new DriveKeys[Capacity];
    private int _first;
    private int _count;
    private DriveKeys _current;
    private DriveKeys _pressed;
    private readonly double[] _downAt = new double[KeyCount];

    /// <summary>The keys down after the last <see cref="Press"/>.</summary>
    public DriveKeys Pressed => _pressed;

    /// <summary>Decides, at <paramref name="now"/>, which keys should be down.</summary>
    public void Decide(double now, DriveKeys keys)
    {
        if (_count == Capacity)
        {
            _decided[Slot(_count - 1)] = keys;
            _times[Slot(_count - 1)] = now;
            return;
        }
        _times[Slot(_count)] = now;
        _decided[Slot(_count)] = keys;
        _count++;
    }

    /// <summary>
    /// The keys down at <paramref name="now"/>: the last decision made at least
    /// <see cref="ReactionSeconds"/> before, plus any key that went down less than
    /// <see cref="HoldSeconds"/> ago.
    /// </summary>
    public DriveKeys Press(double now)
    {
        var seen = now - ReactionSeconds + SameMoment;
        while (_count > 0 && _times[_first] <= seen)
        {
            _current = _decided[_first];
            _first = (_first + 1) % Capacity;
            _count--;
        }
        var pressed = DriveKeys.None;
        for (var k = 0; k < KeyCount; k++)
        {
            var key = (DriveKeys)(1 << k);
            var was = (_pressed & key) != 0;
            if ((_current & key) != 0 || (was && now - _downAt[k] < HoldSeconds - SameMoment))
            {
                pressed |= key;
                if (!was) _downAt[k] = now;
            }
        }
        _pressed = pressed;
        return pressed;
    }

    /// <summary>Lets go of everything and forgets what was on its way.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
        _current = DriveKeys.None;
        _pressed = DriveKeys.None;
    }

    private int Slot(int i) => (_first + i) % Capacity;
}
