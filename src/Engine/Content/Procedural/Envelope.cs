namespace CargoTown.Engine.Content.Procedural;

/// <summary>
/// How a note's loudness moves: up over <see cref="Attack"/> seconds, down to the
/// <see cref="Sustain"/> level over <see cref="Decay"/>, held, and to silence over the last
/// <see cref="Release"/> seconds of the note. A note shorter than its envelope squeezes the
/// three stages in proportion. Even the sharpest envelope keeps a few samples of attack and
/// release: a step from or to silence is heard as a click.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    private const float MinEdge = 0.002f;

    /// <summary>Full level for the whole note, with click-free edges.</summary>
    public static Envelope Flat => new(MinEdge, 0f, 1f, MinEdge);

    /// <summary>A struck sound: instant attack, then a fall to silence over <paramref name="decay"/> seconds.</summary>
    public static Envelope Pluck(float decay) => new(MinEdge, decay, 0f, MinEdge);

    /// <summary>The level, 0 to 1, at <paramref name="t"/> seconds into a note of <paramref name="duration"/> seconds.</summary>
    public float Level(float t, float duration)
    {
        if (t < 0f || t >= duration || duration <= 0f) return 0f;
        var a = MathF.Max(MinEdge, Attack);
        var d = MathF.Max(0f, Decay);
        var r = MathF.Max(MinEdge, Release);
        var total = a + d + r;
        if (total > duration)
        {
            var k = duration / total;
            a *= k;
            d *= k;
            r *= k;
        }
        var sustain = Math.Clamp(Sustain, 0f, 1f);
        float level;
        if (t < a)
        {
            level = t / a;
        }
        else if (t < a + d)
        {
            // Quadratic fall: quick at first, then lingering, as a struck thing rings out.
            var x = 1f - (t - a) / d;
            level = sustain + (1f - sustain) * x * x;
        }
        else
        {
            level = sustain;
        }
        var releaseStart = duration - r;
        if (t > releaseStart) level *= (duration - t) / r;
        return level;
    }
}
