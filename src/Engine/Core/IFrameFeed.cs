using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Core;

/// <summary>
/// Sees every frame before it runs, with the frame time the host measured: a replay's recorder
/// keeps what the run took from outside, its player hands the recorded frame back instead.
/// </summary>
public interface IFrameFeed
{
    /// <summary>The frame time to run this frame with.</summary>
    float BeginFrame(GameRuntime runtime, float hostDelta);
}
