using CargoTown.Engine.Core;

namespace CargoTown.Engine.Input;

/// <summary>This frame's input, as components read it.</summary>
public sealed class InputState
{
    private readonly GameRuntime _runtime;

    public InputState(GameRuntime runtime) { _runtime = runtime; }

    internal void BeginFrame() { }

    internal void EndFrame() { }
}
