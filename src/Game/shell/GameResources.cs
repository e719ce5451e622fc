using System.Numerics;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Content;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Shell;

/// <summary>
/// The sounds and interface sprites every screen uses, made in code the first time each is
/// loaded. Same recipe, same bytes: nothing here reads a clock or a shared random source.
/// Loudness follows one rule — nothing is louder than the engine at full throttle — so the
/// engine loop gets the highest peak and every other sound sits below it.
/// </summary>
public static class GameResources
{
    private const int Rate = Synth.DefaultSampleRate;

    // Palette of the interface.
    private static readonly Color Navy = Color.FromHex("#1E2A3A");
    private static readonly Color NavyEdge = Color.FromHex("#3E5573");
    private static readonly Color Orange = Color.FromHex("#FF8C1A");
    private static readonly Color Teal = Color.FromHex("#18A999");
    private static readonly Color Grey = Color.FromHex("#6B7785");

    public const int ButtonWidth = 256;
    public const int ButtonHeight = 96;
    public const int PanelWidth = 480;
    public const int PanelHeight = 320;

    public static void Register(GameRuntime runtime)
    {
        var r = runtime.Resources;
        r.Register("Sounds/click", Click);
        r.Register("Sounds/chime", Chime);
        r.Register("Sounds/win", Win);
        r.Register("Sounds/lose", Lose);
        r.Register("Sounds/horn", Horn);
        r.Register("Sounds/engine", Engine);
        r.Register("Sounds/brake", Brake);
        r.Register("Sounds/crash", Crash);
        r.Register("Sounds/clang", Clang);

        r.Register("UI/panel", Panel);
        r.Register("UI/button-orange", () => Button("UI/button-orange", Orange, pressed: false));
        r.Register("UI/button-orange-pressed", () => Button("UI/button-orange-pressed", Orange, pressed: true));
        r.Register("UI/button-teal", () => Button("UI/button-teal", Teal, pressed: false));
        r.Register("UI/button-teal-pressed", () => Button("UI/button-teal-pressed", Teal, pressed: true));
        r.Register("UI/button-grey", () => Button("UI/button-grey", Grey, pressed: false));
        r.Register("UI/button-grey-pressed", () => Button("UI/button-grey-pressed", Grey, pressed: true));
        r.Register("UI/white", White);
    }

    // ---- Sounds -------------------------------------------------------------------------------

    /// <summary>A soft, short tick: a high sine falling away in a few hundredths of a second.</summary>
    internal static AudioClip Click() =>
        new Synth(0.06f)
            .Add(new Tone { Amplitude = 0.8f, Envelope = Envelope.Pluck(0.045f), Sweep = 0.7f }, 1500f, 0f, 0.05f)
            .Noise(0f, 0.012f, 0.25f, Envelope.Pluck(0.01f), filter: Biquad.HighPass(2500f, Rate), seed: 11)
            .Normalize(0.2f)
            .ToClip("click");

    /// <summary>Two bell-like notes a fourth apart, rising.</summary>
    internal static AudioClip Chime()
    {
        var bell = new Tone { Amplitude = 0.5f, Envelope = Envelope.Pluck(0.45f), Overtones = new[] { 0.3f, 0.08f } };
        return new Synth(0.7f)
            .Add(bell, Synth.Note("E5"), 0f, 0.5f)
            .Add(bell, Synth.Note("A5"), 0.11f, 0.58f)
            .Normalize(0.45f)
            .ToClip("chime");
    }

    /// <summary>A warm rising arpeggio that lands on a held major chord.</summary>
    internal static AudioClip Win()
    {
        var note = new Tone { Wave = Waveform.Triangle, Amplitude = 0.4f, DetuneCents = 7f, Envelope = new Envelope(0.01f, 0.18f, 0.45f, 0.08f) };
        var held = note with { Amplitude = 0.28f, Envelope = new Envelope(0.015f, 0.3f, 0.5f, 0.35f) };
        return new Synth(1.3f)
            .Sequence(note, 0f, 0.13f, 0.22f, Synth.Note("C5"), Synth.Note("E5"), Synth.Note("G5"))
            .Chord(held, 0.39f, 0.9f, Synth.Note("C5"), Synth.Note("E5"), Synth.Note("G5"), Synth.Note("C6"))
            .Filter(Biquad.LowPass(4000f, Rate))
            .Normalize(0.55f)
            .ToClip("win");
    }

    /// <summary>The same warmth falling: three notes down, the last one sagging.</summary>
    internal static AudioClip Lose()
    {
        var note = new Tone { Wave = Waveform.Triangle, Amplitude = 0.4f, DetuneCents = 5f, Envelope = new Envelope(0.01f, 0.2f, 0.4f, 0.08f) };
        var last = note with { Sweep = 0.94f, Envelope = new Envelope(0.01f, 0.4f, 0.35f, 0.3f) };
        return new Synth(1.3f)
            .Sequence(note, 0f, 0.2f, 0.26f, Synth.Note("G4"), Synth.Note("E4"))
            .Add(last, Synth.Note("C4"), 0.4f, 0.85f)
            .Filter(Biquad.LowPass(3000f, Rate))
            .Normalize(0.5f)
            .ToClip("lose");
    }

    /// <summary>
    /// Two reedy tones a major third apart sounding together, as a truck's twin horns do: a loop
    /// that sustains for as long as the horn is held (its start and end are the mixer's ramps).
    /// Every part repeats a whole number of times in the half second: 185 and 233 cycles, two of the vibrato.
    /// </summary>
    internal static AudioClip Horn()
    {
        var reed = new Tone { Wave = Waveform.Square, Amplitude = 0.3f, Envelope = Envelope.Flat, VibratoHz = 4f, VibratoDepth = 0.003f };
        var body = reed with { Wave = Waveform.Saw, Amplitude = 0.2f };
        var synth = new Synth(0.5f) { Looping = true };
        Sustain(synth, reed, 370f);
        Sustain(synth, body, 370f);
        Sustain(synth, reed, 466f);
        Sustain(synth, body, 466f);
        return synth.Filter(Biquad.LowPass(1800f, Rate)).Normalize(0.55f).ToClip("horn");
    }

    // A note round the whole of a loop: it starts half way and its own fade-out lands on its
    // fade-in, so the two edges cross-fade into a steady level with no dip at the seam.
    private static void Sustain(Synth loop, Tone tone, float frequency) =>
        loop.Add(tone, frequency, loop.Seconds / 2f, loop.Seconds + 0.002f);

    /// <summary>The idle hum; the truck raises its pitch with the revs.</summary>
    internal static AudioClip Engine() => Synth.EngineLoop("engine", frequency: 55f, seconds: 1f, peak: 0.8f);

    /// <summary>
    /// Tyres squealing: a narrow band of noise with a wavering whistle in it, a one-second loop
    /// that sounds for as long as the tyres slide (2600 cycles of the whistle, 7 of its waver).
    /// </summary>
    internal static AudioClip Brake()
    {
        var synth = new Synth(1f) { Looping = true };
        // Round the loop like the notes: its fade-out lands on its fade-in.
        synth.Noise(0.5f, 1.002f, 1f, Envelope.Flat, NoiseColor.White, seed: 23)
             .Filter(Biquad.BandPass(2600f, Rate, 10f));
        Sustain(synth, new Tone { Amplitude = 0.12f, Envelope = Envelope.Flat, VibratoHz = 7f, VibratoDepth = 0.012f }, 2600f);
        return synth.Normalize(0.35f).ToClip("brake");
    }

    /// <summary>A low thump under a burst of crunching noise.</summary>
    internal static AudioClip Crash() =>
        new Synth(0.8f)
            .Add(new Tone { Amplitude = 0.7f, Envelope = Envelope.Pluck(0.35f), Sweep = 0.35f }, 110f, 0f, 0.4f)
            .Noise(0f, 0.7f, 0.8f, new Envelope(0.003f, 0.5f, 0f, 0.05f), NoiseColor.Pink, Biquad.LowPass(1200f, Rate), seed: 31)
            .Noise(0.01f, 0.15f, 0.2f, Envelope.Pluck(0.12f), NoiseColor.White, Biquad.HighPass(3000f, Rate), seed: 37)
            .Normalize(0.6f)
            .ToClip("crash");

    /// <summary>Metal struck: a few partials that are not harmonics of each other ring out, over a short knock.</summary>
    internal static AudioClip Clang() =>
        new Synth(0.9f)
            .Add(new Tone { Amplitude = 0.6f, Envelope = Envelope.Pluck(0.7f) }, 523f, 0f, 0.85f)
            .Add(new Tone { Amplitude = 0.35f, Envelope = Envelope.Pluck(0.45f) }, 1387f, 0f, 0.6f)
            .Add(new Tone { Amplitude = 0.2f, Envelope = Envelope.Pluck(0.25f) }, 2263f, 0f, 0.4f)
            .Noise(0f, 0.05f, 0.4f, Envelope.Pluck(0.04f), NoiseColor.White, Biquad.HighPass(1800f, Rate), seed: 41)
            .Normalize(0.45f)
            .ToClip("clang");

    // ---- Sprites ------------------------------------------------------------------------------

    /// <summary>The dialog panel: translucent navy with a lighter edge, on a soft shadow.</summary>
    internal static Sprite Panel()
    {
        const int margin = 16;
        const float radius = 24f;
        var canvas = new Canvas(PanelWidth, PanelHeight, "UI/panel");
        float x = margin, y = margin, w = PanelWidth - 2 * margin, h = PanelHeight - 2 * margin;
        canvas.Shadow(x, y + 4f, w, h, radius, 9f, new Color(0f, 0f, 0f, 0.35f))
            .RoundedRect(x, y, w, h, radius, Navy.WithAlpha(0.88f))
            .RoundedRectBorder(x, y, w, h, radius, 3f, NavyEdge);
        return ToSprite(canvas);
    }

    /// <summary>
    /// A rounded button face with a darker lip under it. Pressed: darker, and the face sits down
    /// on its lip. The label and icon are drawn over it at run time.
    /// </summary>
    internal static Sprite Button(string name, Color baseColor, bool pressed)
    {
        const int margin = 6;
        const float lip = 5f;
        const float radius = 26f;
        var canvas = new Canvas(ButtonWidth, ButtonHeight, name);
        var face = pressed ? baseColor * 0.8f : baseColor;
        float x = margin, w = ButtonWidth - 2 * margin, h = ButtonHeight - 2 * margin - lip;
        var y = margin + (pressed ? lip * 0.6f : 0f);
        canvas.Shadow(x, margin + lip + 2f, w, h, radius, 5f, new Color(0f, 0f, 0f, pressed ? 0.2f : 0.3f))
            .RoundedRect(x, margin + lip, w, h, radius, baseColor * 0.62f)
            .RoundedRect(x, y, w, h, radius, Paint.Vertical(y, y + h, Color.Lerp(face, Color.White, 0.2f), face))
            .RoundedRectBorder(x, y, w, h, radius, 2f, Color.White.WithAlpha(pressed ? 0.1f : 0.2f));
        return ToSprite(canvas);
    }

    /// <summary>A plain white block for tinted quads (bars, fades, backdrops).</summary>
    internal static Sprite White()
    {
        var canvas = new Canvas(4, 4, "UI/white").Clear(Color.White);
        canvas.Texture.Smooth = false;
        return ToSprite(canvas);
    }

    private static Sprite ToSprite(Canvas canvas) =>
        new(canvas.ToTexture(), Sprite.DefaultPixelsPerUnit, new Vector2(0.5f, 0.5f), canvas.Texture.Name);
}
