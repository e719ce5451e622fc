using CargoTown.Engine.Input;

namespace CargoTown;

/// <summary>What reaches the game from outside it — the window's devices, then an input script — as one source.</summary>
internal sealed class OutsideInput(IInputSource[] sources) : IInputSource
{
    public void Poll(InputFrame frame)
    {
        for (var i = 0; i < sources.Length; i++) sources[i].Poll(frame);
    }
}
