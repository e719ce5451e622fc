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
    public float Level(float t, float duration) => Shape(duration).Level(t);

    /// <summary>The envelope fitted to a note of <paramref name="duration"/> seconds, for evaluating sample after sample.</summary>
    public Fitted Shape(float duration)
    {
        var a = MathF.Max(MinEdge, Attack);
        var d = MathF.Max(0f, Decay);
        var r = MathF.Max(MinEdge, Release);
        var total = a + d + r;
        if (total > duration && duration > 0f)
        {
            var k = duration / total;
            a *= k;
            d *= k;
            r *= k;
        }
        return new Fitted(a, d, Math.Clamp(Sustain, 0f, 1f), r, duration);
    }

    /// <summary>An envelope with its stages fitted to one note's length.</summary>
    public readonly struct Fitted
    {
        private readonly float _attack, _decay, _sustain, _release, _duration;

        internal Fitted(float attack, float decay, float sustain, float release, float duration)
        {
            _attack = attack;
            _decay = decay;
            _sustain = sustain;
            _release = release;
            _duration = duration;
        }

        public float Level(float t)
        {
            if (t < 0f || t >= _duration) return 0f;
            float level;
            if (t < _attack)
            {
                level = t / _attack;
            }
            else if (t < _attack + _decay)
            {
                // Quadratic fall: quick at first, then lingering, as a struck thing rings out.
                var x = 1f - (t - _attack) / _decay;
                level = _sustain + (1f - _sustain) * x * x;
            }
            else
            {
                level = _sustain;
            }
            if (t > _duration - _release) level *= (_duration - t) / _release;
            return level;
        }
    }
}
