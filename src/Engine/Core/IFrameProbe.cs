namespace CargoTown.Engine.Core;

/// <summary>
/// Told when each part of a frame begins and ends, and around every component's Start, frame
/// step, late step and immediate-mode call — so a diagnostic tool can pin a cost (time,
/// allocated bytes) on the component that caused it. Calls nest: a component call happens
/// inside its phase.
/// </summary>
public interface IFrameProbe
{
    /// <summary><paramref name="component"/> is null for a whole phase, set for one component's call in it.</summary>
    void Begin(FramePhase phase, Component? component);

    void End(FramePhase phase, Component? component);
}
