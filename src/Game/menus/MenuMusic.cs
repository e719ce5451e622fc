using CargoTown.Engine.Audio;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Menus;

/// <summary>
/// The main menu's music: eight bars' worth of a bright, unhurried loop at 120 beats a minute
/// (C, A minor, F, G, a chord every two seconds), soft pads under a walking bass and a plucked
/// arpeggio. Each pad rings on into the next chord's attack, and the last one round into the
/// first, so neither a chord change nor the loop's seam leaves a gap. The scene plays
/// it on a source marked as music, so the music volume sets it apart from the effects.
/// </summary>
public static class MenuMusic
{
    public const string Clip = "Sounds/menu-music";

    private const float Beat = 0.5f;
    private const float Bar = 4 * Beat;
    // As long as the pad's release, so one chord fades while the next swells.
    private const float PadOverlap = 0.3f;

    public static void Register(GameRuntime runtime) => runtime.Resources.Register(Clip, Make);

    internal static AudioClip Make()
    {
        var rate = Synth.DefaultSampleRate;
        var chords = new[]
        {
            new[] { "C4", "E4", "G4" }, new[] { "A3", "C4", "E4" }, new[] { "F3", "A3", "C4" }, new[] { "G3", "B3", "D4" },
        };
        var bass = new[] { "C2", "A1", "F1", "G1" };
        var pad = new Tone { Wave = Waveform.Triangle, Amplitude = 0.16f, DetuneCents = 8f, Envelope = new Envelope(0.25f, 0.4f, 0.7f, 0.3f) };
        var low = new Tone { Wave = Waveform.Sine, Amplitude = 0.42f, Overtones = new[] { 0.3f, 0.1f }, Envelope = new Envelope(0.01f, 0.25f, 0.5f, 0.08f) };
        var pluck = new Tone { Wave = Waveform.Triangle, Amplitude = 0.2f, Envelope = Envelope.Pluck(0.3f) };
        var synth = new Synth(chords.Length * Bar, rate) { Looping = true };
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * Bar;
            var notes = new float[3];
            for (var i = 0; i < 3; i++) notes[i] = Synth.Note(chords[c][i]);
            synth.Chord(pad, start, Bar + PadOverlap, notes);
            var root = Synth.Note(bass[c]);
            synth.Add(low, root, start, Beat * 0.9f)
                 .Add(low, root * 1.5f, start + Beat, Beat * 0.9f)
                 .Add(low, root * 2f, start + 2 * Beat, Beat * 0.9f)
                 .Add(low, root * 1.5f, start + 3 * Beat, Beat * 0.9f);
            // Up the chord and an octave above, in eighths.
            for (var e = 0; e < 8; e++)
            {
                var f = notes[e % 3] * (e >= 3 && e < 6 ? 2f : 1f) * 2f;
                synth.Add(pluck, f, start + e * Beat / 2f, Beat / 2f - 0.02f);
            }
        }
        return synth.Filter(Biquad.LowPass(5000f, rate)).Normalize(0.55f).ToClip("menu-music");
    }
}
