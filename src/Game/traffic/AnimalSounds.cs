using CargoTown.Engine.Audio;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Traffic;

/// <summary>
/// The park animals' calls, one a kind, made in code the first time each is loaded: the lion's
/// roar, the bear's growl, the wolf's howl, the deer's bark and the hippopotamus's grunts. Each
/// is under the engine at full throttle, like every sound of the game.
/// </summary>
public static class AnimalSounds
{
    public const string Prefix = "Sounds/animal-";

    /// <summary>The kinds an <see cref="AnimalCall"/> may name.</summary>
    public static readonly string[] Kinds = { "lion", "bear", "wolf", "deer", "hippopotamus" };

    private const int Rate = Synth.DefaultSampleRate;

    public static void Register(GameRuntime runtime)
    {
        var r = runtime.Resources;
        r.Register(Prefix + "lion", Lion);
        r.Register(Prefix + "bear", Bear);
        r.Register(Prefix + "wolf", Wolf);
        r.Register(Prefix + "deer", Deer);
        r.Register(Prefix + "hippopotamus", Hippopotamus);
    }

    /// <summary>A swelling, falling roar: a rough low saw under a breath of noise.</summary>
    internal static AudioClip Lion()
    {
        var throat = new Tone { Wave = Waveform.Saw, Amplitude = 0.5f, DetuneCents = 25f, Envelope = new Envelope(0.25f, 0.6f, 0.5f, 0.5f), Sweep = 0.6f, VibratoHz = 9f, VibratoDepth = 0.04f };
        return new Synth(1.8f)
            .Add(throat, 150f, 0f, 1.7f, Biquad.LowPass(700f, Rate))
            .Noise(0f, 1.7f, 0.35f, new Envelope(0.25f, 0.6f, 0.4f, 0.5f), NoiseColor.Pink, Biquad.BandPass(500f, Rate, 1.2f), seed: 71)
            .Normalize(0.5f)
            .ToClip("animal-lion");
    }

    /// <summary>A low, rumbling growl that wavers fast.</summary>
    internal static AudioClip Bear()
    {
        var growl = new Tone { Wave = Waveform.Saw, Amplitude = 0.5f, DetuneCents = 30f, Envelope = new Envelope(0.12f, 0.4f, 0.6f, 0.3f), Sweep = 0.85f, VibratoHz = 23f, VibratoDepth = 0.06f };
        return new Synth(1.2f)
            .Add(growl, 95f, 0f, 1.1f, Biquad.LowPass(500f, Rate))
            .Noise(0f, 1.1f, 0.3f, new Envelope(0.1f, 0.4f, 0.5f, 0.3f), NoiseColor.Pink, Biquad.LowPass(400f, Rate), seed: 73)
            .Normalize(0.45f)
            .ToClip("animal-bear");
    }

    /// <summary>A long howl rising a fifth and sinking away.</summary>
    internal static AudioClip Wolf()
    {
        var rise = new Tone { Amplitude = 0.5f, Overtones = new[] { 0.25f, 0.08f }, Envelope = new Envelope(0.3f, 0f, 1f, 0.05f), Sweep = 1.5f, VibratoHz = 5f, VibratoDepth = 0.01f };
        var fall = rise with { Envelope = new Envelope(0.02f, 0.6f, 0.6f, 0.6f), Sweep = 0.7f };
        return new Synth(2.4f)
            .Add(rise, 380f, 0f, 0.7f)
            .Add(fall, 570f, 0.68f, 1.6f)
            .Filter(Biquad.LowPass(2500f, Rate))
            .Normalize(0.4f)
            .ToClip("animal-wolf");
    }

    /// <summary>Two short, nasal barks.</summary>
    internal static AudioClip Deer()
    {
        var bark = new Tone { Wave = Waveform.Square, Amplitude = 0.4f, Envelope = new Envelope(0.008f, 0.12f, 0.2f, 0.05f), Sweep = 0.7f };
        return new Synth(0.7f)
            .Add(bark, 620f, 0f, 0.2f, Biquad.BandPass(1100f, Rate, 1.5f))
            .Add(bark, 600f, 0.35f, 0.2f, Biquad.BandPass(1100f, Rate, 1.5f))
            .Normalize(0.4f)
            .ToClip("animal-deer");
    }

    /// <summary>Three deep grunts, the last the longest.</summary>
    internal static AudioClip Hippopotamus()
    {
        var grunt = new Tone { Wave = Waveform.Saw, Amplitude = 0.5f, DetuneCents = 20f, Envelope = new Envelope(0.02f, 0.15f, 0.4f, 0.08f), Sweep = 0.8f };
        var synth = new Synth(1.4f);
        float[] at = { 0f, 0.32f, 0.64f };
        for (var i = 0; i < at.Length; i++) synth.Add(grunt, 70f - 5f * i, at[i], i == 2 ? 0.6f : 0.25f, Biquad.LowPass(420f, Rate));
        return synth.Noise(0f, 1.3f, 0.15f, new Envelope(0.02f, 0.5f, 0.3f, 0.3f), NoiseColor.Pink, Biquad.LowPass(300f, Rate), seed: 79)
            .Normalize(0.5f)
            .ToClip("animal-hippopotamus");
    }
}
