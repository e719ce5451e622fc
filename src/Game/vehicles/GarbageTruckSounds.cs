using CargoTown.Engine.Audio;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The garbage truck's three sounds, made in code the first time each is loaded: the lifter's
/// hydraulic whine, the reversing beeper and the load crashing out of the tipped body. Like every
/// sound of the game they stay below the engine at full throttle.
/// </summary>
public static class GarbageTruckSounds
{
    private const int Rate = Synth.DefaultSampleRate;

    public static void Register(GameRuntime runtime)
    {
        var r = runtime.Resources;
        r.Register(SimpleDriveScript.LifterSound, HydraulicLift);
        r.Register(SimpleDriveScript.ReverseSound, Reversing);
        r.Register(SimpleDriveScript.GarbageSound, Garbage);
    }

    /// <summary>A pump whining up in pitch under a hiss of oil, ending in the clunk of the stop.</summary>
    internal static AudioClip HydraulicLift()
    {
        var pump = new Tone { Wave = Waveform.Saw, Amplitude = 0.3f, Envelope = new Envelope(0.15f, 0.2f, 0.8f, 0.25f), Sweep = 1.6f, VibratoHz = 11f, VibratoDepth = 0.01f };
        return new Synth(2.4f)
            .Add(pump, 140f, 0f, 2.1f, Biquad.LowPass(900f, Rate))
            .Add(pump with { Wave = Waveform.Sine, Amplitude = 0.2f }, 280f, 0f, 2.1f)
            .Noise(0f, 2.1f, 0.12f, new Envelope(0.2f, 0.2f, 0.7f, 0.3f), NoiseColor.Pink, Biquad.BandPass(1800f, Rate, 2f), seed: 41)
            .Add(new Tone { Amplitude = 0.5f, Envelope = Envelope.Pluck(0.18f), Sweep = 0.5f }, 90f, 2.05f, 0.3f)
            .Normalize(0.45f)
            .ToClip("hydraulic-lift");
    }

    /// <summary>The beeper: three clipped square beeps of 1 kHz, half a second apart.</summary>
    internal static AudioClip Reversing()
    {
        var beep = new Tone { Wave = Waveform.Square, Amplitude = 0.3f, Envelope = new Envelope(0.01f, 0.02f, 0.9f, 0.02f) };
        return new Synth(3f)
            .Sequence(beep, 0f, 1f, 0.5f, 1000f, 1000f, 1000f)
            .Filter(Biquad.LowPass(3500f, Rate))
            .Normalize(0.4f)
            .ToClip("truck-reversing");
    }

    /// <summary>A long rumble of the load sliding out, with crashes of bags and cans on top.</summary>
    internal static AudioClip Garbage()
    {
        var synth = new Synth(2.6f)
            .Noise(0f, 2.5f, 0.7f, new Envelope(0.3f, 0.8f, 0.6f, 0.8f), NoiseColor.Pink, Biquad.LowPass(500f, Rate), seed: 53);
        float[] hits = { 0.35f, 0.6f, 0.95f, 1.2f, 1.55f, 1.9f };
        for (var i = 0; i < hits.Length; i++)
        {
            synth.Noise(hits[i], 0.2f, 0.35f, Envelope.Pluck(0.12f), NoiseColor.White, Biquad.BandPass(1200f + 400f * i, Rate, 1.5f), seed: 60 + i)
                .Add(new Tone { Amplitude = 0.25f, Envelope = Envelope.Pluck(0.15f), Sweep = 0.6f }, 120f + 15f * i, hits[i], 0.2f);
        }
        return synth.Normalize(0.5f).ToClip("garbage-dump");
    }
}
