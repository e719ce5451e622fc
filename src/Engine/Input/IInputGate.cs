namespace CargoTown.Engine.Input;

/// <summary>
/// What the outside input passes through on its way into a frame: the replay deck records it, or
/// during a replay sets it aside and puts the recorded input in its place.
/// </summary>
internal interface IInputGate
{
    /// <summary>Fills <paramref name="frame"/> from <paramref name="device"/> (the outside input, null for none).</summary>
    void Poll(IInputSource? device, InputFrame frame, bool focused);
}
