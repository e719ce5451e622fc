using CargoTown.Engine.Audio;
using CargoTown.Game.Levels;
using CargoTown.Game.Menus;
using CargoTown.Game.Play;
using CargoTown.Game.Traffic;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Play;

/// <summary>
/// The loudness rule of the sound direction, on the clips the game makes and the volumes its
/// scenes play them at: no sound peaks above the engine at full throttle, and the click stays
/// under the menu music.
/// </summary>
public sealed class SoundBalanceTests
{
    [Fact]
    public void No_sound_of_a_level_peaks_above_the_engine_at_full_throttle()
    {
        using var w = new PlayWorld(1);
        w.Run();
        var truck = w.Hud.Truck!;
        var resources = w.Runtime.Resources;
        var engine = truck.GetComponent<TruckEngineSound>()!;
        var full = resources.Load<AudioClip>("Sounds/engine")!.Peak * engine.fullVolume;
        var horn = w.Hud.GetComponent<TruckHorn>()!;
        var squeal = truck.GetComponent<TyreSqueal>()!;
        var hum = new TrafficHum();
        var chime = new StopChime();
        var call = new AnimalCall();

        (string Clip, float Volume)[] sounds =
        [
            ("Sounds/horn", horn.volume),
            ("Sounds/brake", squeal.level),
            ("Sounds/crash", w.Hud.crashVolume),
            // The HUD's other one-shots play at full volume on their source.
            ("Sounds/chime", 1f),
            ("Sounds/win", 1f),
            ("Sounds/lose", 1f),
            ("Sounds/click", 1f),
            // The props' clangs and the siren, at their scenes' volumes (0.7 and 0.5 at most), before distance.
            ("Sounds/clang", 0.7f),
            ("Sounds/siren", 0.5f),
            // The town's sounds at the volumes their components give them, before distance.
            (TrafficSounds.CarHum, hum.volume),
            (TrafficSounds.BusHum, 0.24f),
            (TrafficSounds.CarHorn, hum.hornVolume),
            (StopSounds.Arrive, chime.volume),
            (StopSounds.Done, chime.volume),
            (AnimalSounds.Prefix + "lion", call.volume),
            (AnimalSounds.Prefix + "bear", call.volume),
            (AnimalSounds.Prefix + "wolf", call.volume),
            (AnimalSounds.Prefix + "deer", call.volume),
            (AnimalSounds.Prefix + "hippopotamus", call.volume),
        ];
        foreach (var (clip, volume) in sounds)
        {
            var peak = resources.Load<AudioClip>(clip)!.Peak * volume;
            Assert.True(peak < full, $"{clip} peaks at {peak:0.000}, the engine at full throttle at {full:0.000}");
        }
    }

    [Fact]
    public void The_click_peaks_under_the_menu_music()
    {
        using var w = new PlayWorld(1);
        var music = w.Runtime.Resources.Load<AudioClip>(MenuMusic.Clip)!.Peak * MenuMusicPlayer.Level;
        var click = w.Runtime.Resources.Load<AudioClip>("Sounds/click")!.Peak;
        Assert.True(click < 0.6f * music, $"click {click:0.000}, music {music:0.000}");
    }
}
