namespace CargoTown.Engine.Input;

/// <summary>
/// Something that presses keys, moves the pointer or touches the screen: the window's devices,
/// an input script, a test. Sources are polled once per frame, in the order they were added, and
/// what they report is combined (a key is down when any source holds it).
/// </summary>
public interface IInputSource
{
    /// <summary>Reports this frame's state into <paramref name="frame"/>. Must not allocate.</summary>
    void Poll(InputFrame frame);
}
