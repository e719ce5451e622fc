using CargoTown.Engine.Audio;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Levels;

/// <summary>
/// The police siren of the chase, made in code the first time it is loaded: a hi-lo two-tone
/// that loops without a click (each note starts and ends on its own soft edge), kept below the
/// engine at full throttle like every other sound.
/// </summary>
public static class ChaseSounds
{
    public const string Siren = "Sounds/siren";

    private const int Rate = Synth.DefaultSampleRate;

    public static void Register(GameRuntime runtime) => runtime.Resources.Register(Siren, MakeSiren);

    internal static AudioClip MakeSiren()
    {
        var horn = new Tone { Wave = Waveform.Square, Amplitude = 0.3f, Envelope = new Envelope(0.02f, 0.02f, 0.9f, 0.03f), VibratoHz = 6f, VibratoDepth = 0.004f };
        var body = horn with { Wave = Waveform.Sine, Amplitude = 0.35f };
        var lowPass = Biquad.LowPass(2400f, Rate);
        var synth = new Synth(1.6f);
        for (var i = 0; i < 2; i++)
        {
            var start = i * 0.8f;
            synth.Add(horn, 740f, start, 0.4f, lowPass).Add(body, 740f, start, 0.4f)
                 .Add(horn, 587f, start + 0.4f, 0.4f, lowPass).Add(body, 587f, start + 0.4f, 0.4f);
        }
        return synth.Normalize(0.45f).ToClip("siren");
    }
}
