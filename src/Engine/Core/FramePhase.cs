using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Core;

/// <summary>The parts of one frame, in the order <see cref="GameRuntime.RunFrame"/> runs them.</summary>
public enum FramePhase
{
    Input,
    Stages,
    Start,
    Update,
    DelayedCalls,
    Tweens,
    LateUpdate,
    Destroys,
    Draw,
    Gui,
    SceneLoad,
}
