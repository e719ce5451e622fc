namespace CargoTown.Engine.Content.Procedural;

/// <summary>
/// How a <see cref="Synth"/> note sounds, apart from its pitch and timing: waveform, loudness,
/// envelope, a pitch sweep, vibrato, a detuned twin for warmth and overtones for bells.
/// </summary>
public readonly record struct Tone()
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Peak amplitude of the note, before the mix is normalised.</summary>
    public float Amplitude { get; init; } = 0.5f;

    public Envelope Envelope { get; init; } = Envelope.Flat;

    /// <summary>Frequency at the note's end as a multiple of its start (0.5: an octave down); the sweep is even in pitch.</summary>
    public float Sweep { get; init; } = 1f;

    public float VibratoHz { get; init; }

    /// <summary>Vibrato depth as a fraction of the frequency (0.01 ≈ a sixth of a semitone).</summary>
    public float VibratoDepth { get; init; }

    /// <summary>A second oscillator this many cents sharp, mixed in equally: a fuller, beating sound.</summary>
    public float DetuneCents { get; init; }

    /// <summary>Sine overtones at 2×, 3×, … the frequency, by relative amplitude (a bell: [0.5, 0.25]).</summary>
    public float[]? Overtones { get; init; }
}
