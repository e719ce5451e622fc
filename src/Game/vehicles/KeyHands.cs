namespace CargoTown.Game.Vehicles;

/// <summary>
/// A person's hands on the driving keys: what they decide to press reaches the keys
/// <see cref="ReactionSeconds"/> later, and a key once down stays down at least
/// <see cref="HoldSeconds"/>, however quickly the decisions after it change. Times are seconds on
/// one clock that only moves forward.
/// </summary>
public sealed class KeyHands
{
    /// <summary>From seeing something to the key that answers it going down or up.</summary>
    public const double ReactionSeconds = Reaction<DriveKeys>.Seconds;

    /// <summary>The shortest press a finger makes.</summary>
    public const double HoldSeconds = 0.1;

    private const int KeyCount = 5;

    private readonly Reaction<DriveKeys> _reaction = new();
    private DriveKeys _pressed;
    private readonly double[] _downAt = new double[KeyCount];

    /// <summary>The keys down after the last <see cref="Press"/>.</summary>
    public DriveKeys Pressed => _pressed;

    /// <summary>Decides, at <paramref name="now"/>, which keys should be down.</summary>
    public void Decide(double now, DriveKeys keys) => _reaction.Decide(now, keys);

    /// <summary>
    /// The keys down at <paramref name="now"/>: the last decision made at least
    /// <see cref="ReactionSeconds"/> before, plus any key that went down less than
    /// <see cref="HoldSeconds"/> ago.
    /// </summary>
    public DriveKeys Press(double now)
    {
        var current = _reaction.Seen(now);
        var pressed = DriveKeys.None;
        for (var k = 0; k < KeyCount; k++)
        {
            var key = (DriveKeys)(1 << k);
            var was = (_pressed & key) != 0;
            if ((current & key) != 0 || (was && now - _downAt[k] < HoldSeconds - Reaction<DriveKeys>.SameMoment))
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
        _reaction.Clear();
        _pressed = DriveKeys.None;
    }
}
