/*
 * Loads the HUD's sprites and sounds through a runtime set up by GameBoot and checks the results
 * as raw pixels and samples. The paths come from two places: a list written out here for what is
 * loaded by path, and a scan of the hud.json prefab for what its fields name. The remaining tests
 * compare resources with each other: two runtimes must agree, paired faces must differ, and the
 * switch click must peak below the engine. xUnit builds a new instance for each test case, so each
 * has its own runtime and data directory.
 */
using System.Text.RegularExpressions;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Play;

namespace CargoTown.Game.Tests.Play;

/// <summary>The HUD's pictures and sounds: every path it names is made, of the right kind, the same every time.</summary>
public sealed class HudArtTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cargotown-hudart-").FullName;
    private readonly GameRuntime _runtime;

    public HudArtTests()
    {
        _runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dir, Log = new Log { Output = TextWriter.Null } }, GameBoot.CreateSceneSource(new Log()));
        GameBoot.Install(_runtime);
    }

    public void Dispose()
    {
        // The runtime goes before the directory it was given for its data. An IOException from the
        // delete is swallowed, so a leftover temporary folder does not fail a test that passed.
        _runtime.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The sprites the controller loads by path, the title strips and the pause background.</summary>
    public static IEnumerable<object[]> SpritePaths()
    {
        var paths = new List<string>
        {
            "2D/GamePlay/Race1", "2D/GamePlay/Race", "2D/GamePlay/Break1", "2D/GamePlay/Break",
            "2D/GamePlay/nos2", "2D/GamePlay/nos1", "2D/GamePlay/Gear1", "2D/GamePlay/Gear3",
            "2D/GamePlay/HeadlightOn", "2D/GamePlay/HeadlightOff",
            "2D/Dialogs/Loading", "2D/Dialogs/Unloading", "2D/Dialogs/GasStation", "2D/Dialogs/SleepingPoint",
            "2D/Dialogs/RepairShop", "2D/Dialogs/objective", "2D/Game Pause/pauseBg",
        };
        // Both ends are included: l0 to l10 gives eleven strips.
        for (var n = 0; n <= 10; n++) paths.Add("2D/LevelSelection/Levels Text/l" + n);
        return paths.Select(p => new object[] { p });
    }

    [Theory]
    [MemberData(nameof(SpritePaths))]
    public void Every_picture_the_hud_loads_by_path_is_made(string path)
    {
        var sprite = _runtime.Resources.Load<Sprite>(path);
        Assert.NotNull(sprite);
        // Keeps the fourth byte of each pixel (indexes 3, 7, 11 and so on), its alpha. More than
        // 500 pixels must be nearly opaque, so a sprite that loads but is blank still fails.
        Assert.True(sprite!.Texture.Pixels.Where((_, i) => i % 4 == 3).Count(a => a > 200) > 500, $"{path} is all but empty");
    }

    [Fact]
    public void Every_resource_the_hud_prefab_names_exists_as_what_its_field_takes()
    {
        var prefab = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "prefabs", "hud.json"));
        // Takes quoted strings that begin with one of the three resource folders, each path once.
        // A resource under another folder needs adding to the pattern, or it goes unchecked.
        var named = Regex.Matches(prefab, "\"((?:2D|UI|Sounds)/[^\"]+)\"").Select(m => m.Groups[1].Value).Distinct().ToList();
        // Guards the loop below, which would pass without checking anything if the pattern stopped
        // matching.
        Assert.True(named.Count > 30, $"only {named.Count} resources found in the prefab");
        foreach (var path in named)
        {
            // The folder decides the type asked for, so a sound path must give a clip and the
            // others a sprite.
            object? made = path.StartsWith("Sounds/") ? _runtime.Resources.Load<AudioClip>(path) : _runtime.Resources.Load<Sprite>(path);
            Assert.True(made is not null, $"the prefab names '{path}', which nothing makes");
        }
    }

    [Fact]
    public void The_light_switch_is_short_and_quieter_than_the_engine_at_full_throttle()
    {
        var click = _runtime.Resources.Load<AudioClip>(HudArt.LightSwitchSound)!;
        var engine = _runtime.Resources.Load<AudioClip>("Sounds/engine")!;
        Assert.InRange(click.Length, 0.05f, 0.3f);
        Assert.True(click.Peak < engine.Peak, $"switch {click.Peak} is not below the engine's {engine.Peak}");
    }

    [Fact]
    public void The_art_comes_out_the_same_every_time()
    {
        // A second runtime makes its own copies, so equal content does not come from loading one
        // object twice.
        using var other = new GameRuntime(new RuntimeOptions { DataDirectory = _dir, Log = new Log { Output = TextWriter.Null } }, GameBoot.CreateSceneSource(new Log()));
        GameBoot.Install(other);
        foreach (var path in new[] { "2D/Dialogs/GasStation", "2D/LevelSelection/Levels Text/l7", "2D/GamePlay/Race1" })
        {
            Assert.Equal(_runtime.Resources.Load<Sprite>(path)!.Texture.Pixels, other.Resources.Load<Sprite>(path)!.Texture.Pixels);
        }
        Assert.Equal(_runtime.Resources.Load<AudioClip>(HudArt.LightSwitchSound)!.Samples, other.Resources.Load<AudioClip>(HudArt.LightSwitchSound)!.Samples);
    }

    [Fact]
    public void Pressed_faces_differ_from_released_ones_and_the_title_strips_from_each_other()
    {
        Pixels("2D/GamePlay/Race1", "2D/GamePlay/Race");
        Pixels("2D/GamePlay/Break1", "2D/GamePlay/Break");
        Pixels("2D/GamePlay/nos2", "2D/GamePlay/nos1");
        Pixels("2D/GamePlay/Gear1", "2D/GamePlay/Gear3");
        Pixels("2D/GamePlay/HeadlightOn", "2D/GamePlay/HeadlightOff");
        Pixels("2D/LevelSelection/Levels Text/l1", "2D/LevelSelection/Levels Text/l7");
        Pixels("2D/LevelSelection/Levels Text/l0", "2D/LevelSelection/Levels Text/l10");

        // Compares content, byte by byte, so two separate but identical pictures count as a
        // failure.
        void Pixels(string a, string b) =>
            Assert.NotEqual(_runtime.Resources.Load<Sprite>(a)!.Texture.Pixels, _runtime.Resources.Load<Sprite>(b)!.Texture.Pixels);
    }
}
