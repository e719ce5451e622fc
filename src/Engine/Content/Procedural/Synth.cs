using System.Runtime.CompilerServices;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Content.Procedural;

/// <summary>
/// Makes sounds in code: notes (oscillators with envelopes and sweeps), chords, note
/// sequences, filtered noise, mixed into one buffer, normalised, and handed out as an
/// <see cref="AudioClip"/>. Every method adds to the buffer and returns the synth, so a sound
/// reads as a recipe. Noise draws from a seeded source: the same recipe gives the same samples.
/// </summary>
public sealed class Synth
{
    public const int DefaultSampleRate = 44100;

    private readonly float[] _mix;

    public Synth(float seconds, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), "A sound needs a positive length.");
        SampleRate = sampleRate;
        _mix = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    public int SampleRate { get; }

    /// <summary>
    /// A loop: a note or noise that runs past the end carries on from the start, so a chord can
    /// ring into the first bar again and the seam has no gap.
    /// </summary>
    public bool Looping { get; init; }

    public float Seconds => (float)_mix.Length / SampleRate;
    public Span<float> Samples => _mix;

    public float Peak
    {
        get
        {
            var peak = 0f;
            foreach (var s in _mix) peak = MathF.Max(peak, MathF.Abs(s));
            return peak;
        }
    }

    /// <summary>The frequency of a note name: "A4" is 440 Hz, "C5", "F#3", "Bb2".</summary>
    public static float Note(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FormatException("A note needs a name such as \"A4\".");
        var semis = char.ToUpperInvariant(name[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => throw new FormatException($"'{name}' is not a note; write a letter A–G, an optional # or b, and an octave."),
        };
        var i = 1;
        if (i < name.Length && name[i] == '#') { semis++; i++; }
        else if (i < name.Length && name[i] == 'b') { semis--; i++; }
        if (!int.TryParse(name.AsSpan(i), out var octave))
        {
            throw new FormatException($"'{name}' has no octave; write it like \"C5\".");
        }
        return 440f * MathF.Pow(2f, (semis + (octave - 4) * 12) / 12f);
    }

    /// <summary>Adds one note of <paramref name="frequency"/> Hz from <paramref name="start"/> for <paramref name="duration"/> seconds.</summary>
    // Sounds are made once at start-up, in loops too short for tiered compilation to catch up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Synth Add(Tone tone, float frequency, float start, float duration, Biquad? filter = null)
    {
        var first = Math.Max(0, (int)MathF.Round(start * SampleRate));
        var count = Length(first, duration);
        if (count <= 0 || frequency <= 0f) return this;
        var filtered = filter.HasValue;
        var bq = filter.GetValueOrDefault();
        var overtones = tone.Overtones;
        var detune = tone.DetuneCents != 0f ? MathF.Pow(2f, tone.DetuneCents / 1200f) : 0f;
        double phase = 0, phase2 = 0.25, overPhase = 0;
        // An even sweep in pitch: the frequency is multiplied by the same factor every sample.
        var sweepStep = tone.Sweep == 1f ? 1.0 : Math.Exp(Math.Log(Math.Max(1e-4, tone.Sweep)) / (duration * SampleRate));
        var sweep = 1.0;
        var envelope = tone.Envelope.Shape(duration);
        for (var n = 0; n < count; n++)
        {
            var t = (float)n / SampleRate;
            var freq = frequency * (float)sweep;
            sweep *= sweepStep;
            if (tone.VibratoDepth != 0f) freq *= 1f + tone.VibratoDepth * MathF.Sin(2f * MathF.PI * tone.VibratoHz * t);
            var dt = freq / SampleRate;
            var v = Oscillator(tone.Wave, (float)phase, dt);
            if (detune != 0f)
            {
                v = 0.5f * (v + Oscillator(tone.Wave, (float)phase2, dt * detune));
                phase2 = Frac(phase2 + dt * detune);
            }
            if (overtones is not null)
            {
                for (var k = 0; k < overtones.Length; k++)
                {
                    v += overtones[k] * MathF.Sin(2f * MathF.PI * (float)Frac(overPhase * (k + 2)));
                }
            }
            phase = Frac(phase + dt);
            overPhase = Frac(overPhase + dt);
            v *= tone.Amplitude * envelope.Level(t);
            if (filtered) v = bq.Process(v);
            _mix[(first + n) % _mix.Length] += v;
        }
        return this;
    }

    // Samples a sound starting at <first> may write: up to the end, or once round a loop.
    private int Length(int first, float duration)
    {
        if (first >= _mix.Length) return 0;
        var wanted = (int)MathF.Round(duration * SampleRate);
        return Math.Min(Looping ? _mix.Length : _mix.Length - first, wanted);
    }

    /// <summary>Adds notes that start together.</summary>
    public Synth Chord(Tone tone, float start, float duration, params float[] frequencies)
    {
        foreach (var freq in frequencies) Add(tone, freq, start, duration);
        return this;
    }

    /// <summary>Adds notes one after another, a new one every <paramref name="step"/> seconds, each lasting <paramref name="noteDuration"/>.</summary>
    public Synth Sequence(Tone tone, float start, float step, float noteDuration, params float[] frequencies)
    {
        for (var i = 0; i < frequencies.Length; i++) Add(tone, frequencies[i], start + i * step, noteDuration);
        return this;
    }

    /// <summary>Adds noise, shaped by <paramref name="envelope"/> and, when given, a filter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Synth Noise(float start, float duration, float amplitude, Envelope envelope, NoiseColor color = NoiseColor.White,
        Biquad? filter = null, int seed = 1)
    {
        var first = Math.Max(0, (int)MathF.Round(start * SampleRate));
        var count = Length(first, duration);
        if (count <= 0) return this;
        var random = new GameRandom(seed);
        var pink = new PinkState();
        var filtered = filter.HasValue;
        var bq = filter.GetValueOrDefault();
        var shape = envelope.Shape(duration);
        for (var n = 0; n < count; n++)
        {
            var white = random.Range(-1f, 1f);
            var v = color == NoiseColor.Pink ? pink.Next(white) : white;
            if (filtered) v = bq.Process(v);
            _mix[(first + n) % _mix.Length] += v * amplitude * shape.Level((float)n / SampleRate);
        }
        return this;
    }

    /// <summary>Filters everything mixed so far.</summary>
    public Synth Filter(Biquad filter)
    {
        if (Looping) filter.ProcessLoop(_mix);
        else filter.Process(_mix);
        return this;
    }

    public Synth Gain(float gain)
    {
        for (var i = 0; i < _mix.Length; i++) _mix[i] *= gain;
        return this;
    }

    /// <summary>Scales the mix so that its largest sample is <paramref name="peak"/> (silence stays silent).</summary>
    public Synth Normalize(float peak = 0.9f)
    {
        var current = Peak;
        return current > 1e-9f ? Gain(Math.Clamp(peak, 0f, 1f) / current) : this;
    }

    /// <summary>Adds another synth's samples (same sample rate) from <paramref name="start"/> seconds, scaled by <paramref name="gain"/>.</summary>
    public Synth Mix(Synth other, float start = 0f, float gain = 1f)
    {
        if (other.SampleRate != SampleRate) throw new ArgumentException("Mixed sounds need the same sample rate.", nameof(other));
        var first = Math.Max(0, (int)MathF.Round(start * SampleRate));
        var count = Math.Min(_mix.Length - first, other._mix.Length);
        for (var i = 0; i < count; i++) _mix[first + i] += other._mix[i] * gain;
        return this;
    }

    /// <summary>The mix as a clip, clamped to [-1, 1].</summary>
    public AudioClip ToClip(string name)
    {
        var samples = new float[_mix.Length];
        for (var i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(_mix[i], -1f, 1f);
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>
    /// An engine's hum that loops without a seam: every part of it — the firing note, its
    /// harmonics, the half-speed throb and the rumble — repeats a whole number of times in the
    /// loop, and the rumble's filters run round the loop. Play it with a pitch that follows the
    /// revs. <paramref name="frequency"/> is nudged so that the loop holds whole cycles.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip EngineLoop(string name, float frequency = 55f, float seconds = 1f, float peak = 0.8f,
        int sampleRate = DefaultSampleRate, int seed = 7)
    {
        var n = Math.Max(64, (int)MathF.Round(seconds * sampleRate));
        // An even number of cycles, so the half-speed throb also fits.
        var cycles = Math.Max(2, 2 * (int)MathF.Round(frequency * n / sampleRate / 2f));
        var samples = new float[n];
        var rumble = new float[n];
        var random = new GameRandom(seed);
        for (var i = 0; i < n; i++) rumble[i] = random.Range(-1f, 1f);
        // Pinken round the loop as the filters do: once to settle, then for real.
        var pink = new PinkState();
        for (var i = 0; i < n; i++) pink.Next(rumble[i]);
        for (var i = 0; i < n; i++) rumble[i] = pink.Next(rumble[i]);
        Biquad.LowPass(300f, sampleRate).ProcessLoop(rumble);
        var rumblePeak = 1e-9f;
        foreach (var r in rumble) rumblePeak = MathF.Max(rumblePeak, MathF.Abs(r));
        for (var i = 0; i < n; i++)
        {
            var dt = (float)cycles / n;
            var saw = Oscillator(Waveform.Saw, LoopPhase(i, cycles, n), dt);
            var second = MathF.Sin(2f * MathF.PI * LoopPhase(i, 2 * cycles, n));
            var sub = Oscillator(Waveform.Square, LoopPhase(i, cycles / 2, n), dt / 2f);
            // Cylinders firing in turn: the loudness throbs at half the firing rate.
            var throb = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * LoopPhase(i, cycles / 2, n));
            samples[i] = throb * (0.45f * saw + 0.25f * second + 0.2f * sub) + 0.25f * rumble[i] / rumblePeak;
        }
        // Take the edge off the saw: a truck's engine is heard through its body.
        Biquad.LowPass(900f, sampleRate, 0.8f).ProcessLoop(samples);
        var max = 1e-9f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        var gain = Math.Clamp(peak, 0f, 1f) / max;
        for (var i = 0; i < n; i++) samples[i] *= gain;
        return new AudioClip(name, samples, sampleRate);
    }

    // Phase of a component with a whole number of cycles in n samples, exact at every sample.
    private static float LoopPhase(int i, int cycles, int n) => (float)((long)i * cycles % n / (double)n);

    private static double Frac(double x) => x - Math.Floor(x);

    /// <summary>One sample of a waveform at <paramref name="phase"/> (0 to 1), <paramref name="dt"/> cycles a sample.</summary>
    internal static float Oscillator(Waveform wave, float phase, float dt)
    {
        switch (wave)
        {
            case Waveform.Square:
            {
                var v = phase < 0.5f ? 1f : -1f;
                var half = phase + 0.5f;
                if (half >= 1f) half -= 1f;
                return v + Blep(phase, dt) - Blep(half, dt);
            }
            case Waveform.Saw:
                return 2f * phase - 1f - Blep(phase, dt);
            case Waveform.Triangle:
                return 4f * MathF.Abs(phase - 0.5f) - 1f;
            default:
                return MathF.Sin(2f * MathF.PI * phase);
        }
    }

    // Smooths the jumps of square and saw waves over a sample on each side, which removes the
    // harsh aliasing a naive jump makes at high notes.
    private static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    // Pink noise from white by a sum of one-pole filters (a well-known economical approximation).
    private struct PinkState
    {
        private float _b0, _b1, _b2;

        public float Next(float white)
        {
            _b0 = 0.99765f * _b0 + white * 0.0990460f;
            _b1 = 0.96300f * _b1 + white * 0.2965164f;
            _b2 = 0.57000f * _b2 + white * 1.0526913f;
            return (_b0 + _b1 + _b2 + white * 0.1848f) * 0.25f;
        }
    }
}
