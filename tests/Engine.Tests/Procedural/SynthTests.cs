/*
 * These tests check generated sound by measuring the samples, since nobody listens to them. Tones
 * are checked by counting zero crossings, high-frequency content by the mean step between
 * neighbouring samples, and level by the largest absolute value. Most build a short Synth through
 * chained calls and then examine a slice chosen to avoid note edges or a filter's start-up. Loops
 * are judged by comparing the join between last and first sample with the inside of the loop.
 */
using CargoTown.Engine.Content.Procedural;

namespace CargoTown.Engine.Tests.Procedural;

public class SynthTests
{
    /// <summary>
    /// The tests that leave out a rate count on Synth using this one; the clip test asserts it, and
    /// sample positions such as 882 for 0.02 s follow from it.
    /// </summary>
    private const int Rate = 44100;

    /// <summary>Frequency estimated from upward zero crossings over a stretch of samples.</summary>
    private static float Frequency(ReadOnlySpan<float> s, int rate)
    {
        int first = -1, last = -1, crossings = 0;
        for (var i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                // The first crossing only marks the start, so the counter holds whole periods and
                // not crossings.
                if (first < 0) first = i;
                else crossings++;
                last = i;
            }
        }
        // Crossings at samples 100, 200 and 300 make two periods in 200 samples, which is 441 Hz
        // at a rate of 44100. Fewer than two crossings span no period and give 0.
        return crossings == 0 ? 0f : crossings * (float)rate / (last - first);
    }

    private static float MeanStep(ReadOnlySpan<float> s)
    {
        var sum = 0.0;
        // There is one step fewer than there are samples, so the stretch needs at least two of
        // them.
        for (var i = 1; i < s.Length; i++) sum += MathF.Abs(s[i] - s[i - 1]);
        return (float)(sum / (s.Length - 1));
    }

    /// <summary>
    /// The figures follow from A4 at 440 Hz and a factor of 2^(1/12) per semitone: C4 is nine
    /// semitones lower, 440 × 2^(-9/12) = 261.63.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#3", 185.00f)]
    [InlineData("Bb2", 116.54f)]
    [InlineData("e5", 659.26f)]
    public void Note_names_give_equal_tempered_frequencies(string name, float hz) =>
        Assert.Equal(hz, Synth.Note(name), 0.01f);

    [Theory]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("")]
    [InlineData("C#x")]
    public void A_bad_note_name_is_a_format_error(string name) =>
        Assert.Throws<FormatException>(() => Synth.Note(name));

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Saw, 110f)]
    [InlineData(Waveform.Triangle, 660f)]
    public void Every_waveform_sounds_at_its_frequency_within_range(Waveform wave, float hz)
    {
        var synth = new Synth(1f).Add(new Tone { Wave = wave, Amplitude = 0.5f }, hz, 0f, 1f);

        Assert.Equal(hz, Frequency(synth.Samples, Rate), hz * 0.01f);
        Assert.InRange(synth.Peak, 0.4f, 0.6f);
    }

    [Fact]
    public void A_sweep_ends_at_its_multiple_of_the_start_frequency()
    {
        var synth = new Synth(1f).Add(new Tone { Sweep = 0.5f }, 800f, 0f, 1f);
        var s = synth.Samples;

        // The pitch keeps falling from 800 towards 400 within each 0.1 s window, so the averages
        // expected are a little inside those two ends, not the ends themselves.
        Assert.Equal(790f, Frequency(s[..4410], Rate), 25f);
        Assert.Equal(405f, Frequency(s[^4410..], Rate), 15f);
    }

    /// <summary>
    /// At 0.05 s the attack is half done, giving 0.5; at 0.9 s the release is half done and has
    /// halved the held level of 0.5 to 0.25. Times before the note are silent.
    /// </summary>
    [Theory]
    // attack 0.1, decay 0.2 to 0.5, release 0.2, in a note of 1 s
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(0.9f, 0.25f)]
    [InlineData(1.0f, 0f)]
    [InlineData(-0.1f, 0f)]
    public void An_envelope_rises_falls_holds_and_releases(float t, float level) =>
        Assert.Equal(level, new Envelope(0.1f, 0.2f, 0.5f, 0.2f).Level(t, 1f), 0.02f);

    [Fact]
    public void An_envelope_longer_than_its_note_is_squeezed_to_fit()
    {
        // The attack, decay and release add up to 1 s, twice the note used below.
        var e = new Envelope(0.2f, 0.2f, 0.5f, 0.6f);

        // A 0.5 s note: stages halved, so the peak comes at 0.1 s and the release starts at 0.2 s.
        Assert.Equal(1f, e.Level(0.1f, 0.5f), 0.02f);
        Assert.Equal(0.5f, e.Level(0.2f, 0.5f), 0.02f);
        // The squeezed release runs from 0.2 to 0.5 s, so 0.35 is its middle and half of the held
        // 0.5 is left.
        Assert.Equal(0.25f, e.Level(0.35f, 0.5f), 0.02f);
        Assert.Equal(0f, e.Level(0.5f, 0.5f), 0.02f);
    }

    [Fact]
    public void A_sequence_starts_each_note_at_its_step()
    {
        // With a start of 0.05, a step of 0.2 and a length of 0.15, the notes fill 0.05 to 0.2,
        // 0.25 to 0.4 and 0.45 to 0.6 s, the last ending with the buffer.
        var synth = new Synth(0.6f).Sequence(new Tone { Envelope = Envelope.Pluck(0.1f) }, 0.05f, 0.2f, 0.15f, 500f, 600f, 700f);
        var s = synth.Samples.ToArray();

        float Energy(float from, float to)
        {
            var sum = 0f;
            for (var i = (int)(from * Rate); i < (int)(to * Rate); i++) sum += s[i] * s[i];
            return sum;
        }

        // The silent windows stop 1 ms short of the notes, so rounding a time to a sample index
        // cannot pull in a sounding sample.
        Assert.Equal(0f, Energy(0f, 0.049f));
        Assert.True(Energy(0.05f, 0.1f) > 0f);
        Assert.Equal(0f, Energy(0.201f, 0.249f));
        Assert.Equal(600f, Frequency(s.AsSpan((int)(0.25f * Rate), (int)(0.13f * Rate)), Rate), 10f);
        Assert.Equal(700f, Frequency(s.AsSpan((int)(0.45f * Rate), (int)(0.13f * Rate)), Rate), 10f);
    }

    [Fact]
    public void A_chord_sums_its_notes()
    {
        var single = new Synth(0.2f).Add(new Tone(), 300f, 0f, 0.2f);
        var chord = new Synth(0.2f).Chord(new Tone(), 0f, 0.2f, 300f, 450f);
        var fifth = new Synth(0.2f).Add(new Tone(), 450f, 0f, 0.2f);

        // A 450 Hz period is 98 samples, so a stride of 97 lands on a different phase each time
        // instead of testing the same point of the wave.
        for (var i = 0; i < chord.Samples.Length; i += 97)
        {
            Assert.Equal(single.Samples[i] + fifth.Samples[i], chord.Samples[i], 1e-5f);
        }
    }

    [Fact]
    public void Mixing_adds_another_sound_from_its_start_time()
    {
        var blip = new Synth(0.01f).Add(new Tone { Amplitude = 1f }, 1000f, 0f, 0.01f);
        var mix = new Synth(0.05f).Mix(blip, 0.02f, 0.5f);

        Assert.Equal(0f, mix.Samples[..882].ToArray().Max(v => MathF.Abs(v)));
        Assert.Equal(blip.Samples[100] * 0.5f, mix.Samples[882 + 100], 1e-6f);
        // A sound at another sample rate is refused, not resampled.
        Assert.Throws<ArgumentException>(() => mix.Mix(new Synth(0.01f, 22050)));
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_different_for_another()
    {
        static float[] Make(int seed) => new Synth(0.1f).Noise(0f, 0.1f, 0.5f, Envelope.Flat, seed: seed).ToClip("n").Samples;

        Assert.Equal(Make(3), Make(3));
        Assert.NotEqual(Make(3), Make(4));
    }

    [Theory]
    [InlineData(NoiseColor.White)]
    [InlineData(NoiseColor.Pink)]
    public void Filtering_noise_takes_out_the_highs_or_the_lows(NoiseColor color)
    {
        // All three are brought to the same peak, so the mean steps compare the mix of frequencies
        // and not the loudness.
        var raw = new Synth(0.5f).Noise(0f, 0.5f, 0.5f, Envelope.Flat, color).Normalize(0.5f);
        var low = new Synth(0.5f).Noise(0f, 0.5f, 0.5f, Envelope.Flat, color, Biquad.LowPass(500f, Rate)).Normalize(0.5f);
        var high = new Synth(0.5f).Noise(0f, 0.5f, 0.5f, Envelope.Flat, color, Biquad.HighPass(5000f, Rate)).Normalize(0.5f);

        // Sample-to-sample steps measure high-frequency content.
        Assert.True(MeanStep(low.Samples) < MeanStep(raw.Samples) * 0.4f);
        Assert.True(MeanStep(high.Samples) > MeanStep(low.Samples) * 4f);
    }

    [Theory]
    [InlineData(100f, 1f)]
    [InlineData(10000f, 0f)]
    public void A_low_pass_keeps_low_tones_and_removes_high_ones(float hz, float kept)
    {
        var synth = new Synth(0.5f).Add(new Tone { Amplitude = 1f }, hz, 0f, 0.5f, Biquad.LowPass(1000f, Rate));
        // Only the last 0.1 s is measured, after the filter has settled from its start at rest.
        // The 10000 Hz tone lies ten times above the cutoff, where a second-order filter leaves
        // about a hundredth or less.
        Assert.Equal(kept, Peak(synth.Samples[^4410..]), 0.06f);
    }

    [Fact]
    public void A_band_pass_has_unity_gain_at_its_centre()
    {
        var synth = new Synth(0.5f).Add(new Tone { Amplitude = 1f }, 2600f, 0f, 0.5f, Biquad.BandPass(2600f, Rate, 8f));
        Assert.Equal(1f, Peak(synth.Samples[^4410..]), 0.05f);
    }

    [Fact]
    public void Normalising_sets_the_peak_and_leaves_silence_silent()
    {
        var loud = new Synth(0.1f).Add(new Tone { Amplitude = 3f }, 440f, 0f, 0.1f).Normalize(0.7f);
        // Silence has a peak of zero, and scaling by target over peak would divide by it; the
        // samples must stay 0 and not become NaN.
        var quiet = new Synth(0.1f).Normalize(0.7f);

        Assert.Equal(0.7f, loud.Peak, 1e-4f);
        Assert.Equal(0f, quiet.Peak);
    }

    [Fact]
    public void A_clip_keeps_the_length_and_never_exceeds_full_scale()
    {
        var clip = new Synth(0.3f).Add(new Tone { Amplitude = 2f, Wave = Waveform.Square }, 200f, 0f, 0.3f).ToClip("loud");

        Assert.Equal(0.3f, clip.Length, 1e-4f);
        Assert.Equal(Rate, clip.SampleRate);
        Assert.Equal(1f, clip.Peak);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
    }

    [Theory]
    [InlineData(55f, 1f)]
    [InlineData(73f, 0.5f)]
    [InlineData(40f, 2f)]
    public void The_engine_loop_repeats_without_a_seam(float hz, float seconds)
    {
        // 73 Hz for 0.5 s is 36.5 cycles, the one case here that would not close on itself if the
        // wave were simply cut at that length.
        var clip = Synth.EngineLoop("engine", hz, seconds, peak: 0.8f);
        var s = clip.Samples;

        Assert.Equal(seconds, clip.Length, 1e-3f);
        Assert.Equal(0.8f, clip.Peak, 1e-4f);
        // Across the seam the wave steps and bends no more than anywhere inside the loop; a loop
        // that did not hold whole cycles would jump there by a good part of its amplitude.
        float maxStep = 0f, maxBend = 0f;
        for (var i = 2; i < s.Length; i++)
        {
            maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
            maxBend = MathF.Max(maxBend, MathF.Abs(s[i] - 2 * s[i - 1] + s[i - 2]));
        }
        var seam = MathF.Abs(s[0] - s[^1]);
        // Two runs of three samples straddle the join, one ending on the first sample and one
        // centred on it, so both are checked for a kink that a small step alone would not reveal.
        var bend = MathF.Max(MathF.Abs(s[0] - 2 * s[^1] + s[^2]), MathF.Abs(s[1] - 2 * s[0] + s[^1]));
        Assert.True(seam <= maxStep, $"seam step {seam}, largest step inside {maxStep}");
        Assert.True(bend <= maxBend * 1.05f, $"seam bend {bend}, largest bend inside {maxBend}");
    }

    [Fact]
    public void A_looped_filter_keeps_a_loop_seamless()
    {
        // A square wave with whole cycles loops exactly; filtered from rest, its start would not
        // match its end. Filtered round the loop, it does.
        var samples = new float[4410];
        // Each cycle is 441 samples, or 100 Hz, and 4410 samples hold exactly ten of them.
        for (var i = 0; i < samples.Length; i++) samples[i] = i % 441 < 220 ? 0.5f : -0.5f;
        // The filters work in place, so the copy has to be taken before either one runs.
        var plain = (float[])samples.Clone();
        Biquad.LowPass(300f, Rate).ProcessLoop(samples);
        Biquad.LowPass(300f, Rate).Process(plain);

        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= 2f * MeanStep(samples));
        // Started from rest, the plain filter begins near 0 but ends near the wave's low level of
        // -0.5, and that gap is far larger than its usual step.
        Assert.True(MathF.Abs(plain[0] - plain[^1]) > 10f * MeanStep(plain));
    }

    /// <summary>
    /// Takes any slice, unlike the Peak of a whole Synth, so a test can leave out the filter's
    /// start-up. An empty slice gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }
}
