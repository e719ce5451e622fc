using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Core;

/// <summary>A subsystem's work at a fixed point of the frame, for example the physics steps.</summary>
public interface IFrameStage
{
    /// <summary>Runs after input is read and before components start and take their frame step.</summary>
    void BeforeFrameStep(GameRuntime runtime);
}
