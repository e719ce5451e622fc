namespace CargoTown.Engine.Content.Procedural;

/// <summary>The spectrum of the <see cref="Synth"/>'s noise.</summary>
public enum NoiseColor
{
    /// <summary>Equal energy at every frequency: hiss, squeals once band-passed.</summary>
    White,
    /// <summary>Energy falling 3 dB an octave: rumble and crashes sound natural with it.</summary>
    Pink,
}
