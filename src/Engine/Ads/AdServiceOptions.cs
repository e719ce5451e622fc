namespace CargoTown.Engine.Ads;

/// <summary>How a <see cref="LocalAdService"/> keeps time.</summary>
public sealed class AdServiceOptions
{
    /// <summary>
    /// True (the default): the service's clock is the engine's real clock, and every result due
    /// by the start of a frame has arrived before the frame's components run, so runs repeat
    /// frame for frame. False: the service keeps its own stopwatch and results arrive whenever
    /// they are due, mid-frame included.
    /// </summary>
    public bool Paced { get; init; } = true;

    /// <summary>
    /// True (the default): full-screen cards are capped as ad mediation caps them (see
    /// <see cref="LocalAdService"/>). False serves every card asked for, for a bench that shows
    /// cards back to back.
    /// </summary>
    public bool FrequencyCaps { get; init; } = true;
}
