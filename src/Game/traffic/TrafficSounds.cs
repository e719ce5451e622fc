using CargoTown.Engine.Audio;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Traffic;

/// <summary>
/// The town's traffic heard, made in code the first time each is loaded: a car's soft hum, the
/// bus's deeper one, and the short double toot of a car kept waiting. Quiet on purpose: a car
/// near by is a murmur under the truck's own engine, never a roar.
/// </summary>
public static class TrafficSounds
{
    public const string CarHum = "Sounds/car-hum";
    public const string BusHum = "Sounds/bus-hum";
    public const string CarHorn = "Sounds/car-horn";

    private const int Rate = Synth.DefaultSampleRate;

    public static void Register(GameRuntime runtime)
    {
        var r = runtime.Resources;
        r.Register(CarHum, () => Synth.EngineLoop("car-hum", frequency: 72f, seconds: 1f, peak: 0.5f, seed: 17));
        r.Register(BusHum, () => Synth.EngineLoop("bus-hum", frequency: 46f, seconds: 1f, peak: 0.55f, seed: 19));
        r.Register(CarHorn, MakeCarHorn);
    }

    /// <summary>Two short bleats of a small car's single horn, a little sour (two reeds a few cents apart).</summary>
    internal static AudioClip MakeCarHorn()
    {
        var reed = new Tone { Wave = Waveform.Square, Amplitude = 0.3f, DetuneCents = 12f, Envelope = new Envelope(0.01f, 0.03f, 0.85f, 0.03f) };
        return new Synth(0.55f)
            .Add(reed, 415f, 0f, 0.16f)
            .Add(reed, 415f, 0.24f, 0.26f)
            .Filter(Biquad.LowPass(2200f, Rate))
            .Normalize(0.45f)
            .ToClip("car-horn");
    }
}
