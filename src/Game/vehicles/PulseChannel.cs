using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// One pair of keys (or pedals) pulling a control two ways, driven toward a wanted value: the control as
/// the keys move it (toward the held key's direction at <c>rise</c> per second, back toward 0
/// at <c>fall</c> per second on release or reversal; infinite for a control that jumps), and
/// what it owes the wanted value, integrated.
/// </summary>
internal struct PulseChannel
{
    // What the pulses may fall behind or run ahead of what is wanted, in full-travel seconds (a
    // whole shortest press, so that one is paid back by as long a rest), and what it takes to
    // start a press.
    private const float MaxDebt = 0.12f;
    private const float StartDebt = 0.004f;
    // Brake and reverse share a key (a pedal), and so do drive and brake while backing: below
    // these the truck would change gear on a press, which the decision did not ask for.
    private const float PedalOn = 0.1f;
    // Above the walking pace where back already backs up, by this much, m/s.
    private const float RollingMargin = 0.5f;

    private float _value;
    private float _debt;
    private int _key;
    private float _held;

    /// <summary>
    /// −1 (brake / reverse), 0 or +1 (drive): the pedal to hold this frame toward what
    /// <paramref name="wanted"/> asks of throttle and brake. The pedals act at once.
    /// </summary>
    public int StepPedals(VehicleControls wanted, WheeledVehicle vehicle, float dt) =>
        Step(wanted.Throttle - wanted.Back, float.PositiveInfinity, float.PositiveInfinity, dt,
            minusAllowed: wanted.Back > PedalOn || vehicle.ForwardSpeed > vehicle.reverseBelowSpeed / 3.6f + RollingMargin,
            plusAllowed: wanted.Throttle > PedalOn || !vehicle.IsReversing);

    /// <summary>−1, 0 or +1: the key to hold this frame.</summary>
    public int Step(float wanted, float rise, float fall, float dt, bool minusAllowed, bool plusAllowed)
    {
        wanted = Math.Clamp(wanted, -1f, 1f);
        // A key pulls one way only: too much one way is paid back by letting go, never by the
        // other key (a brake after every push of the throttle), and nothing is owed while the
        // key already pulls as hard as it can.
        plusAllowed &= wanted > 0f;
        minusAllowed &= wanted < 0f;
        var owed = (wanted - _value) * dt;
        if (!((_key > 0 && owed > 0f) || (_key < 0 && owed < 0f))) _debt = Math.Clamp(_debt + owed, -MaxDebt, MaxDebt);
        var key = _key;
        if (key == 0 || _held >= KeyHands.HoldSeconds - 1e-4)
        {
            if ((key > 0 && (_debt <= 0f || !plusAllowed)) || (key < 0 && (_debt >= 0f || !minusAllowed))) key = 0;
            if (key == 0)
            {
                if (_debt > StartDebt && plusAllowed) key = 1;
                else if (_debt < -StartDebt && minusAllowed) key = -1;
            }
        }
        _held = key == 0 ? 0f : key == _key ? _held + dt : dt;
        _key = key;
        _value = key * _value < 0f || key == 0
            ? MathUtil.MoveTowards(_value, 0f, fall * dt)
            : MathUtil.MoveTowards(_value, key, rise * dt);
        return key;
    }
}
