namespace CargoTown.Engine.Core;

/// <summary>
/// What one part of the frame (<see cref="Component"/> null) or one component's call in it cost
/// over the frames a <see cref="FrameCostProbe"/> watched: bytes allocated and time taken,
/// without the calls nested in it. A call that allocates on every frame has
/// <see cref="AllocatingCalls"/> equal to <see cref="Calls"/>; a one-off (a scene event, a first
/// Start) shows one allocating call.
/// </summary>
public readonly record struct FrameCost(
    FramePhase Phase, Component? Component, long Bytes, long Calls, long AllocatingCalls, long MaxBytes, TimeSpan Time);
