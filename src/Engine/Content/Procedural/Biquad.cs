namespace CargoTown.Engine.Content.Procedural;

/// <summary>
/// A second-order filter (the audio cookbook's low-pass, high-pass and band-pass) with its own
/// state. A struct: each copy filters on its own, so one description can shape many layers.
/// </summary>
public struct Biquad
{
    private readonly float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = (float)(b2 / a0);
        _a1 = (float)(a1 / a0);
        _a2 = (float)(a2 / a0);
        _z1 = _z2 = 0f;
    }

    /// <summary>Passes what is below <paramref name="cutoff"/> Hz.</summary>
    public static Biquad LowPass(float cutoff, int sampleRate, float q = 0.7071f)
    {
        Prepare(cutoff, sampleRate, q, out var cos, out var alpha);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Passes what is above <paramref name="cutoff"/> Hz.</summary>
    public static Biquad HighPass(float cutoff, int sampleRate, float q = 0.7071f)
    {
        Prepare(cutoff, sampleRate, q, out var cos, out var alpha);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Passes a band around <paramref name="centre"/> Hz, narrower as <paramref name="q"/> grows; unity gain at the centre.</summary>
    public static Biquad BandPass(float centre, int sampleRate, float q = 1f)
    {
        Prepare(centre, sampleRate, q, out var cos, out var alpha);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public float Process(float x)
    {
        // Transposed direct form II: two state values, good precision in float.
        var y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    public void Reset() => _z1 = _z2 = 0f;

    /// <summary>Filters <paramref name="samples"/> in place.</summary>
    public void Process(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++) samples[i] = Process(samples[i]);
    }

    /// <summary>
    /// Filters a loop so that it stays a loop: the filter first runs once round to settle into
    /// the state the loop's end leaves it in, then filters for real from there.
    /// </summary>
    public void ProcessLoop(Span<float> samples)
    {
        Reset();
        for (var i = 0; i < samples.Length; i++) Process(samples[i]);
        Process(samples);
    }

    private static void Prepare(float frequency, int sampleRate, float q, out double cos, out double alpha)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var f = Math.Clamp(frequency, 1f, sampleRate * 0.49f);
        var w = 2 * Math.PI * f / sampleRate;
        cos = Math.Cos(w);
        alpha = Math.Sin(w) / (2 * Math.Max(0.05, q));
    }
}
