namespace CargoTown.Engine.Content.Procedural;

/// <summary>The oscillator shapes of the <see cref="Synth"/>.</summary>
public enum Waveform
{
    /// <summary>Pure: chimes, bells, soft clicks.</summary>
    Sine,
    /// <summary>Hollow and buzzy: horns.</summary>
    Square,
    /// <summary>Bright and rough: engines.</summary>
    Saw,
    /// <summary>Soft, between sine and square: jingles.</summary>
    Triangle,
}
