/*
 * Boots the real game headless with prepared settings and progress files, then checks what reaches
 * the renderer, the scene's light and the menus. FreeDrive writes its files first, starts Level_0
 * and runs a few frames, so a test body sees a scene that has already woken with those values.
 * Tests that need two different settings build two runs one after the other, as the values are
 * given only at construction. The last two tests drive the menu screens with scripted taps and
 * keys instead, and follow a choice from the label on screen to the store or the settings file.
 */
using System.Numerics;
using System.Text.Json;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Levels;
using CargoTown.Game.Levels.City;
using CargoTown.Game.Menus;
using CargoTown.Game.Play;
using CargoTown.Game.Shell;
using CargoTown.Game.Tests.Menus;

namespace CargoTown.Game.Tests.Levels;

/// <summary>
/// The graphics settings and the light of the free-driving scene, headless on the real scene
/// files: the stored shadow quality reaches the renderer and decides whether the blob shadows
/// under the vehicles and animals show; the particles switch reaches it too; dusk, chosen on the
/// mode screen, turns the sun low, lights the windows and puts pools of light under the lamps.
/// </summary>
public sealed class LightAndShadowSceneTests
{
    /// <summary>Level_0 from a data folder holding the given settings and progress texts.</summary>
    private sealed class FreeDrive : IDisposable
    {
        /// <summary>
        /// A fresh folder for this run, so the settings and progress written by one test cannot be
        /// read by another.
        /// </summary>
        private readonly string _dir = Directory.CreateTempSubdirectory("cargotown-light-").FullName;

        /// <summary>
        /// Both files must be on disk before the runtime is built on the folder. A null
        /// settingsJson writes no settings file at all, which is a different case from a file that
        /// says "auto"; a null light leaves the texts empty, so no light has been chosen.
        /// </summary>
        public FreeDrive(string? settingsJson = null, string? light = null)
        {
            if (settingsJson is not null) File.WriteAllText(Path.Combine(_dir, "settings.json"), settingsJson);
            var texts = new Dictionary<string, string>();
            if (light is not null) texts[StoreKeys.FreeDriveLight] = light;
            File.WriteAllText(Path.Combine(_dir, "progress.json"), JsonSerializer.Serialize(new { ints = new Dictionary<string, int> { ["Level"] = 0 }, texts }));
            var log = new Log { Output = TextWriter.Null };
            // Hooked up before the runtime exists, so that a warning raised while it is being
            // built or started is caught too. The list is filled by its property initialiser,
            // which runs ahead of this constructor body.
            log.Written += (level, message) => { if (level >= LogLevel.Warning) Warnings.Add(message); };
            Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dir, Log = log, Seed = 3 }, GameBoot.CreateSceneSource(log));
            GameBoot.Install(Runtime);
            Runtime.Start("Level_0");
            for (var i = 0; i < 5; i++) Runtime.RunFrame(1f / 60f);
        }

        public GameRuntime Runtime { get; }
        public List<string> Warnings { get; } = new();
        public Scene Scene => Runtime.Scenes.ActiveScene;
        /// <summary>
        /// Throws with the path instead of returning null, so a renamed scene object fails the test
        /// by name.
        /// </summary>
        public GameObject At(string path) => Scene.FindPath(path) ?? throw new InvalidOperationException($"no object at '{path}'");

        /// <summary>Every blob shadow on an active object, by the object's name.</summary>
        public List<BlobShadow> ActiveBlobs()
        {
            // Walks the tree from the roots and gathers blobs by their object's activity alone,
            // without asking IsShown. Hidden blobs are therefore in the list, which lets a test
            // assert that they are hidden.
            var found = new List<BlobShadow>();
            foreach (var root in Scene.RootObjects) Collect(root, found);
            return found;
        }

        private static void Collect(GameObject go, List<BlobShadow> into)
        {
            // Ends the whole branch: the children of an inactive object are not active in the
            // hierarchy either.
            if (!go.ActiveInHierarchy) return;
            if (go.GetComponent<BlobShadow>() is { } b) into.Add(b);
            foreach (var child in go.Transform.Children) Collect(child.GameObject, into);
        }

        /// <summary>
        /// The runtime goes first, to let go of what it may hold in the folder before the delete. A
        /// folder that still cannot be removed is left behind and does not fail the test.
        /// </summary>
        public void Dispose()
        {
            Runtime.Dispose();
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Settings text, the quality the renderer must report, and whether blobs must show. Only "off"
    /// expects blobs, since the other rows leave a shadow map in use.
    /// </summary>
    public static TheoryData<string?, ShadowQuality, bool> StoredShadows => new()
    {
        // Headless no renderer is named: left to the game, the quality is the small map's.
        { null, ShadowQuality.Low, false },
        { """{ "graphics.shadows": "auto" }""", ShadowQuality.Low, false },
        { """{ "graphics.shadows": "off" }""", ShadowQuality.Off, true },
        { """{ "graphics.shadows": "low" }""", ShadowQuality.Low, false },
        { """{ "graphics.shadows": "high" }""", ShadowQuality.High, false },
        // A value the game does not know is the automatic choice, with a warning.
        { """{ "graphics.shadows": "ultra" }""", ShadowQuality.Low, false },
        { """{ "graphics.shadows": 3 }""", ShadowQuality.Low, false },
    };

    [Theory]
    [MemberData(nameof(StoredShadows))]
    public void The_stored_shadow_quality_reaches_the_renderer_and_blob_shadows_show_only_without_a_shadow_map(string? settings, ShadowQuality expected, bool blobs)
    {
        using var run = new FreeDrive(settings);
        Assert.Equal(expected, run.Runtime.Rendering.Shadows);
        var shown = run.ActiveBlobs();
        // The truck in play, the town's cars and buses and the park's animals all carry one.
        var names = shown.Select(b => b.GameObject.Name).ToHashSet();
        Assert.Contains("Truck1", names);
        Assert.Contains("LION", names);
        Assert.True(shown.Count(b => b.GameObject.CompareTag("Traffic")) >= 5, $"only {shown.Count(b => b.GameObject.CompareTag("Traffic"))} traffic vehicles carry a blob shadow");
        // Passes on an empty list, so the name and traffic checks before it are what prove there
        // are blobs to judge.
        Assert.All(shown, b => Assert.Equal(blobs, b.IsShown));
        // Picks out the two bad rows by their text. The comparison below works both ways: "ultra"
        // must raise a warning that names the key, and "high" must raise none.
        var unknown = settings is not null && (settings.Contains("ultra") || settings.Contains(": 3"));
        Assert.Equal(unknown, run.Warnings.Any(w => w.Contains(GameSettings.ShadowsKey)));
    }

    /// <summary>
    /// The renderer's name is replaced after the scene has started, and the quality is read
    /// straight back with no frame or Apply between, so the automatic choice has to follow the name
    /// at once.
    /// </summary>
    [Fact]
    public void The_renderer_found_decides_what_the_automatic_choice_is()
    {
        using var run = new FreeDrive();
        var r = run.Runtime.Rendering;
        r.Renderer = "llvmpipe (LLVM 15.0.6, 256 bits)";
        Assert.Equal(ShadowQuality.Low, r.Shadows);
        r.Renderer = "NVIDIA GeForce RTX 3060/PCIe/SSE2";
        Assert.Equal(ShadowQuality.High, r.Shadows);
        // A choice the player made stands whatever the renderer.
        run.Runtime.Settings.SetString(GameSettings.ShadowsKey, "off");
        GameSettings.Apply(run.Runtime);
        Assert.Equal(ShadowQuality.Off, r.Shadows);
        // No frame has run since Apply, so the blob must already answer for the new quality.
        Assert.True(run.At("Truck1").GetComponent<BlobShadow>()!.IsShown);
    }

    [Fact]
    public void Particles_switched_off_in_the_settings_are_not_drawn()
    {
        using (var on = new FreeDrive()) Assert.True(on.Runtime.Rendering.Particles);
        using var off = new FreeDrive("""{ "graphics.particles": false }""");
        Assert.False(off.Runtime.Rendering.Particles);
    }

    [Fact]
    public void At_dusk_the_sun_is_low_and_warm_the_windows_glow_and_every_lamp_lights_a_pool_by_day_nothing_changes()
    {
        using (var day = new FreeDrive())
        {
            var env = day.Scene.Environment;
            Assert.Equal(0f, env.NightGlow);
            Assert.False(day.At("Dusk").GetComponent<DuskLighting>()!.IsDusk);
            Assert.Null(day.At("Dusk").GetComponent<DuskLighting>()!.Pools);
            // Forward is the way the light travels, so a sun overhead has a Y near -1. Above 0.7
            // means more than about 44 degrees over the horizon.
            Assert.True(-day.At("Sun").Transform.Forward.Y > 0.7f, "the day's sun stands high");
        }

        using var dusk = new FreeDrive(light: StoreKeys.Dusk);
        var e = dusk.Scene.Environment;
        var lighting = dusk.At("Dusk").GetComponent<DuskLighting>()!;
        Assert.True(lighting.IsDusk);
        Assert.Equal(1f, e.NightGlow);
        // The sun the renderer lights with is the Sun object's: low over the horizon, and reddish.
        var sun = dusk.At("Sun").GetComponent<Light>()!;
        // The arcsine of the downward part of a unit vector is its angle below the horizontal: a
        // Forward.Y of -0.2 gives about 11.5 degrees, inside the range.
        var elevation = MathF.Asin(-sun.Transform.Forward.Y) * MathUtil.Rad2Deg;
        Assert.InRange(elevation, 5f, 20f);
        Assert.True(sun.color.R > sun.color.B + 0.3f, $"the sun's colour {sun.color} is not warm");
        // The haze is the horizon's colour, so the far street melts into the sky.
        Assert.Equal(e.SkyHorizon, e.FogColor);
        var city = dusk.At("City").GetComponent<CityBuilder>()!;
        // Keeps the loop below from passing on an empty city, where both counts would agree at
        // zero.
        Assert.True(city.LampHeads.Count > 100, $"{city.LampHeads.Count} lamps");
        var pools = lighting.Pools!;
        Assert.True(pools.IsActiveAndEnabled);
        Assert.Equal(city.LampHeads.Count, pools.points.Length);
        for (var i = 0; i < pools.points.Length; i++)
        {
            var head = city.LampHeads[i];
            // Pool i belongs to lamp head i, so the two lists must keep the same order. X and Z
            // are compared exactly; only the height differs, dropped from the head to just above
            // the pavement.
            Assert.Equal(new Vector2(head.X, head.Z), new Vector2(pools.points[i].X, pools.points[i].Z));
            Assert.InRange(pools.points[i].Y, CityHeights.Pavement, CityHeights.Pavement + 0.1f);
        }
    }

    [Fact]
    public void The_light_button_switches_the_headlights_beam_with_the_lamps()
    {
        using var run = new FreeDrive(light: StoreKeys.Dusk);
        var lamp = run.At("Head Lights/Lamp Light").GetComponent<Light>()!;
        Assert.Equal(LightType.Spot, lamp.lightType);
        Assert.True(lamp.IsActiveAndEnabled, "the headlights start on");
        // It shines ahead of the truck and down onto the road.
        var truck = run.At("Truck1").Transform;
        // A dot product above 0.9 keeps the beam within about 26 degrees of the truck's heading,
        // and the next check tilts it at least some 3 degrees downwards.
        Assert.True(Vector3.Dot(lamp.Transform.Forward, truck.Forward) > 0.9f);
        Assert.True(lamp.Transform.Forward.Y < -0.05f);
        var hud = run.At("Hud Camera").GetComponent<HudCameraScript>()!;
        hud.lightFunction();
        Assert.False(lamp.IsActiveAndEnabled);
        hud.lightFunction();
        Assert.True(lamp.IsActiveAndEnabled);
    }

    [Fact]
    public void The_mode_screen_turns_free_driving_over_between_day_and_dusk()
    {
        using var run = new MenuScreensRun("Mode Selection");
        run.Frames(10);
        var label = run.Object("HUD/Light/Label").GetComponent<TextMesh>()!;
        Assert.Equal(ModeSelectionScript.DayText, label.text);
        run.Play("tap HUD/Light\nwait 3");
        Assert.Equal(StoreKeys.Dusk, run.Runtime.Store.GetString(StoreKeys.FreeDriveLight));
        Assert.Equal(ModeSelectionScript.DuskText, label.text);
        // The tap must change the light in place, without starting a drive or leaving the screen.
        Assert.Equal("Mode Selection", run.SceneName);
        run.Play("tap HUD/Light\nwait 3");
        // Going back to day stores the day value itself; the key is not merely cleared.
        Assert.Equal(StoreKeys.Day, run.Runtime.Store.GetString(StoreKeys.FreeDriveLight));
        Assert.Equal(ModeSelectionScript.DayText, label.text);
    }

    [Fact]
    public void The_graphics_page_of_the_settings_changes_the_shadows_and_particles_and_saves_them()
    {
        using var run = new MenuScreensRun("Main Menu");
        run.Frames(10);
        run.Play("tap HUD/Settings\nwait 2");
        var panel = run.Object("Settings Panel").GetComponent<SettingsPanel>()!;
        // Up to the tabs, across to Graphics, and in.
        run.Play("key up 1\nkey right 1\nkey right 1\nkey enter 1\nwait 1");
        Assert.Equal(2, panel.PageIndex);
        // Rows count from 1 and equal the number of down presses from the tabs, while
        // GraphicsValues counts from 0, hence the "- 1" in each lookup.
        var shadows = SettingsPanel.GraphicsRowOf("Shadows");
        var particles = SettingsPanel.GraphicsRowOf("Particles");
        Assert.StartsWith("Automatic", panel.GraphicsValues[shadows - 1]);
        run.Play(string.Join('\n', Enumerable.Repeat("key down 1", shadows)) + "\nkey right 1\nwait 1");
        Assert.Equal(shadows, panel.FocusRow);
        Assert.Equal(ShadowQuality.Off, run.Runtime.Rendering.Shadows);
        Assert.Equal("Off", panel.GraphicsValues[shadows - 1]);
        // The choices run Automatic, Off, Low, High, so two steps right from Off land on High.
        run.Play("key right 1\nkey right 1\nwait 1");
        Assert.Equal(ShadowQuality.High, run.Runtime.Rendering.Shadows);
        // Right from the last choice wraps round to the first, and left goes back.
        run.Play("key right 1\nwait 1");
        Assert.StartsWith("Automatic", panel.GraphicsValues[shadows - 1]);
        // Automatic is held as no request at all, which keeps it apart from a player who picked
        // the same quality by hand.
        Assert.Null(run.Runtime.Rendering.RequestedShadows);
        // Two steps left from Automatic: wrapping to High, then Low. Low is what the saved file
        // must hold at the end.
        run.Play("key left 1\nkey left 1\nwait 1");
        Assert.Equal("Low", panel.GraphicsValues[shadows - 1]);
        Assert.Equal(ShadowQuality.Low, run.Runtime.Rendering.RequestedShadows);
        // Focus is still on the Shadows row, so only the difference between the rows is pressed.
        // This needs Particles to be below Shadows, as Repeat throws on a negative count.
        run.Play(string.Join('\n', Enumerable.Repeat("key down 1", particles - shadows)) + "\nkey enter 1\nwait 1");
        Assert.False(run.Runtime.Rendering.Particles);
        Assert.Equal("Off", panel.GraphicsValues[particles - 1]);
        run.Play("key escape 1\nwait 2");
        Assert.False(panel.IsOpen);
        // Read from disk once the panel has closed, so the check covers what was saved and not
        // just what the running game holds.
        using var file = JsonDocument.Parse(File.ReadAllText(run.Runtime.Settings.Path));
        Assert.Equal("low", file.RootElement.GetProperty(GameSettings.ShadowsKey).GetString());
        Assert.False(file.RootElement.GetProperty(GameSettings.ParticlesKey).GetBoolean());
    }
}
