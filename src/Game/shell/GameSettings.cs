using CargoTown.Engine.Device;
using CargoTown.Engine.Input;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;
using CargoTown.Engine.Storage;

namespace CargoTown.Game.Shell;

/// <summary>
/// The game's settings: their keys in <c>settings.json</c>, their defaults and ranges, the game's
/// own rebindable controls, and how a stored value reaches the part of the game it changes
/// (volumes to the audio, the dead zone and the bindings to the input). Everything lives in the
/// runtime's <see cref="SettingsStore"/>; nothing here keeps state of its own.
/// </summary>
public static class GameSettings
{
    public const string MusicVolumeKey = "audio.music";
    public const string EffectsVolumeKey = "audio.effects";
    public const string CameraDistanceKey = "camera.distance";
    public const string CameraHeightKey = "camera.height";
    public const string DeadZoneKey = "input.deadzone";
    public const string PauseOnFocusLossKey = "focus.pause";
    public const string TouchControlsKey = "hud.touchcontrols";
    public const string SteeringKey = "hud.steering";
    public const string GhostKey = "level.ghost";
    public const string AntiAliasingKey = "graphics.antialiasing";
    public const string BindingPrefix = "bind.";
    public const string ShadowsKey = "graphics.shadows";
    /// <summary>Exhaust puffs, dust, sparks and skid marks (on by default; off spares a slow machine the quads).</summary>
    public const string ParticlesKey = "graphics.particles";

    /// <summary>The stored shadow choices: the renderer's own pick, or one of the qualities.</summary>
    public const string AutoShadows = "auto";
    public static readonly string[] ShadowChoices = { AutoShadows, "off", "low", "high" };

    /// <summary>The on-screen steering: a wheel turned round its centre, or a slider pushed sideways.</summary>
    public const string WheelSteering = "wheel";
    public const string SliderSteering = "slider";

    public const float DefaultMusicVolume = 0.8f;
    public const float DefaultEffectsVolume = 1f;

    /// <summary>The follow cameras' distance and height are the scene's, times these (1 = as designed).</summary>
    public const float DefaultCameraFactor = 1f;
    public const float MinCameraFactor = 0.6f;
    public const float MaxCameraFactor = 1.6f;
    public const float MaxDeadZone = 0.5f;

    // The game's controls beside the engine's driving ones; the HUD's key bindings name them.
    public const string Horn = "Horn";
    public const string Lights = "Lights";
    public const string Camera = "Camera";
    public const string Pause = "Pause";

    /// <summary>
    /// Makes the runtime follow its settings: defines the game's controls, then reads every
    /// setting into the parts it changes. Called once at boot, before the first scene.
    /// </summary>
    public static void Install(GameRuntime runtime)
    {
        var b = runtime.Input.Bindings;
        b.Define(Horn, "Horn", InputBindings.DrivingGroup, new[] { KeyCode.H }, new[] { PadInput.North });
        b.Define(Lights, "Headlights", InputBindings.DrivingGroup, new[] { KeyCode.L }, new[] { PadInput.RightShoulder });
        b.Define(Camera, "Inside / outside view", InputBindings.DrivingGroup, new[] { KeyCode.C }, new[] { PadInput.LeftShoulder });
        b.Define(Pause, "Pause", InputBindings.DrivingGroup, new[] { KeyCode.Escape, KeyCode.P }, new[] { PadInput.Start });
        CheckRanges(runtime);
        LoadBindings(runtime);
        Apply(runtime);
    }

    /// <summary>
    /// A number in the file outside what its setting allows (a volume of 1e30, a negative dead
    /// zone), or a value of the wrong kind, is set to the nearest allowed value (the default for
    /// the wrong kind) with one warning naming the key, so the file and the screen agree.
    /// </summary>
    private static void CheckRanges(GameRuntime runtime)
    {
        var s = runtime.Settings;
        if (s.HasKey(ShadowsKey) && Array.IndexOf(ShadowChoices, s.GetString(ShadowsKey, "")) < 0)
        {
            runtime.Log.Warning($"Settings: '{ShadowsKey}' is not one of {string.Join(", ", ShadowChoices)}; the renderer's own choice is used.");
            s.Remove(ShadowsKey);
        }
        if (s.HasKey(ParticlesKey) && s.GetBool(ParticlesKey, true) != s.GetBool(ParticlesKey, false))
        {
            runtime.Log.Warning($"Settings: '{ParticlesKey}' is not true or false; the default (true) is used.");
            s.Remove(ParticlesKey);
        }
        Check(runtime, MusicVolumeKey, 0f, 1f, DefaultMusicVolume);
        Check(runtime, EffectsVolumeKey, 0f, 1f, DefaultEffectsVolume);
        Check(runtime, CameraDistanceKey, MinCameraFactor, MaxCameraFactor, DefaultCameraFactor);
        Check(runtime, CameraHeightKey, MinCameraFactor, MaxCameraFactor, DefaultCameraFactor);
        Check(runtime, DeadZoneKey, 0f, MaxDeadZone, InputState.DefaultStickDeadZone);
        // Read with both defaults: only a stored true/false reads the same both ways.
        if (s.HasKey(PauseOnFocusLossKey) && s.GetBool(PauseOnFocusLossKey, true) != s.GetBool(PauseOnFocusLossKey, false))
        {
            runtime.Log.Warning($"Settings: '{PauseOnFocusLossKey}' is not true or false; the default (true) is used.");
            s.Remove(PauseOnFocusLossKey);
        }
        if (s.HasKey(GhostKey) && s.GetBool(GhostKey, true) != s.GetBool(GhostKey, false))
        {
            runtime.Log.Warning($"Settings: '{GhostKey}' is not true or false; the default (true) is used.");
            s.Remove(GhostKey);
        }
    }

    private static void Check(GameRuntime runtime, string key, float min, float max, float fallback)
    {
        var s = runtime.Settings;
        if (!s.HasKey(key)) return;
        // Read twice with different defaults: a value of the wrong kind reads as each default.
        var a = s.GetFloat(key, float.NaN);
        if (float.IsNaN(a))
        {
            runtime.Log.Warning($"Settings: '{key}' is not a number; the default {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)} is used.");
            s.SetFloat(key, fallback);
            return;
        }
        if (a >= min && a <= max) return;
        var clamped = float.IsPositiveInfinity(a) ? max : float.IsNegativeInfinity(a) ? min : Math.Clamp(a, min, max);
        runtime.Log.Warning($"Settings: '{key}' holds {a.ToString("G6", System.Globalization.CultureInfo.InvariantCulture)}, outside {min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}; {clamped.ToString(System.Globalization.CultureInfo.InvariantCulture)} is used.");
        s.SetFloat(key, clamped);
    }

    /// <summary>
    /// The pad input named exactly <paramref name="name"/> (any case). Numbers ("99", "-5") and
    /// lists of names ("South, East") are no input, though the enum's own parser takes them.
    /// </summary>
    public static bool TryParsePad(string name, out PadInput pad)
    {
        foreach (var candidate in Enum.GetValues<PadInput>())
        {
            if (candidate != PadInput.None && string.Equals(candidate.ToString(), name.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                pad = candidate;
                return true;
            }
        }
        pad = PadInput.None;
        return false;
    }

    public static float MusicVolume(SettingsStore s) => Math.Clamp(s.GetFloat(MusicVolumeKey, DefaultMusicVolume), 0f, 1f);
    public static float EffectsVolume(SettingsStore s) => Math.Clamp(s.GetFloat(EffectsVolumeKey, DefaultEffectsVolume), 0f, 1f);
    public static float CameraDistance(SettingsStore s) => Math.Clamp(s.GetFloat(CameraDistanceKey, DefaultCameraFactor), MinCameraFactor, MaxCameraFactor);
    public static float CameraHeight(SettingsStore s) => Math.Clamp(s.GetFloat(CameraHeightKey, DefaultCameraFactor), MinCameraFactor, MaxCameraFactor);
    public static float DeadZone(SettingsStore s) => Math.Clamp(s.GetFloat(DeadZoneKey, InputState.DefaultStickDeadZone), 0f, MaxDeadZone);
    public static bool PauseOnFocusLoss(SettingsStore s) => s.GetBool(PauseOnFocusLossKey, true);

    /// <summary>Whether a career level the player has won shows the ghost of the best run (on by default).</summary>
    public static bool ShowGhost(SettingsStore s) => s.GetBool(GhostKey, true);

    /// <summary>
    /// Whether the HUD shows its pedals, steering and horn, gear and nitro buttons on a desktop
    /// (the keys and the pad drive there; off by default). A phone always shows them.
    /// </summary>
    public static bool TouchControlsOnDesktop(SettingsStore s) => s.GetBool(TouchControlsKey, false);

    /// <summary>The on-screen steering is the slider instead of the wheel (the wheel by default).</summary>
    public static bool SteerWithSlider(SettingsStore s) => s.GetString(SteeringKey, WheelSteering) == SliderSteering;

    /// <summary>The stored shadow choice, one of <see cref="ShadowChoices"/> (auto when unset or unknown).</summary>
    public static string ShadowChoice(SettingsStore s)
    {
        var v = s.GetString(ShadowsKey, AutoShadows);
        return Array.IndexOf(ShadowChoices, v) < 0 ? AutoShadows : v;
    }

    /// <summary>The quality the player asked for; null leaves it to the renderer the game finds.</summary>
    public static ShadowQuality? RequestedShadows(SettingsStore s) => ShadowChoice(s) switch
    {
        "off" => ShadowQuality.Off,
        "low" => ShadowQuality.Low,
        "high" => ShadowQuality.High,
        _ => null,
    };

    /// <summary>Whether particles (exhaust, dust, sparks) are drawn; on by default.</summary>
    public static bool Particles(SettingsStore s) => s.GetBool(ParticlesKey, true);

    /// <summary>Sends the stored volumes, dead zone and graphics choices to the audio, the input and the renderer.</summary>
    public static void Apply(GameRuntime runtime)
    {
        var s = runtime.Settings;
        runtime.Rendering.RequestedShadows = RequestedShadows(s);
        runtime.Rendering.Particles = Particles(s);
        runtime.Audio.MusicVolume = MusicVolume(s);
        runtime.Audio.EffectsVolume = EffectsVolume(s);
        runtime.Input.StickDeadZone = DeadZone(s);
        runtime.Window.AntiAliasing = AntiAliasing(s);
    }

    /// <summary>The anti-aliasing the player chose; automatic (the renderer decides) unless changed.</summary>
    public static AntiAliasing AntiAliasing(SettingsStore s) => AntiAliasingChoice.Parse(s.GetString(AntiAliasingKey, AntiAliasingChoice.Key(Engine.Device.AntiAliasing.Auto)));

    /// <summary>The controls that the settings offer to rebind: everything of the driving group.</summary>
    public static void RebindableControls(InputBindings b, List<int> into)
    {
        into.Clear();
        for (var id = 0; id < b.Count; id++)
        {
            if (b[id].Group == InputBindings.DrivingGroup) into.Add(id);
        }
    }

    /// <summary>Writes every rebindable control's keys and pad inputs into the settings.</summary>
    public static void StoreBindings(GameRuntime runtime)
    {
        var b = runtime.Input.Bindings;
        var s = runtime.Settings;
        var names = new List<string>(InputAction.Slots);
        for (var id = 0; id < b.Count; id++)
        {
            var a = b[id];
            if (a.Group != InputBindings.DrivingGroup) continue;
            names.Clear();
            for (var slot = 0; slot < InputAction.Slots; slot++) names.Add(KeyNames.NameOf(a.Key(slot)) ?? "");
            s.SetList(BindingPrefix + a.Name + ".keys", names);
            names.Clear();
            for (var slot = 0; slot < InputAction.Slots; slot++) names.Add(a.Pad(slot) == PadInput.None ? "" : a.Pad(slot).ToString());
            s.SetList(BindingPrefix + a.Name + ".pads", names);
        }
    }

    // A name in a warning is cut short: the file may hold a megabyte of one.
    private static string Quote(string text) => text.Length <= 40 ? text : text[..40] + "…";

    /// <summary>
    /// Reads the stored bindings over the defaults. A name that is no key or pad input leaves
    /// that slot at its default, with a warning; the rest of the file still counts.
    /// </summary>
    public static void LoadBindings(GameRuntime runtime)
    {
        var b = runtime.Input.Bindings;
        var s = runtime.Settings;
        var bad = new List<string>(InputAction.Slots);
        for (var id = 0; id < b.Count; id++)
        {
            var a = b[id];
            if (a.Group != InputBindings.DrivingGroup) continue;
            var keys = s.GetList(BindingPrefix + a.Name + ".keys");
            if (keys is not null)
            {
                bad.Clear();
                for (var slot = 0; slot < InputAction.Slots && slot < keys.Length; slot++)
                {
                    if (keys[slot].Length == 0) b.AssignKey(id, slot, KeyCode.None);
                    else if (KeyNames.TryParse(keys[slot], out var key, out _)) b.AssignKey(id, slot, key);
                    else bad.Add(keys[slot]);
                }
                WarnOnce(runtime, BindingPrefix + a.Name + ".keys", bad, "a key", a.Label);
            }
            var pads = s.GetList(BindingPrefix + a.Name + ".pads");
            if (pads is not null)
            {
                bad.Clear();
                for (var slot = 0; slot < InputAction.Slots && slot < pads.Length; slot++)
                {
                    if (pads[slot].Length == 0) b.AssignPad(id, slot, PadInput.None);
                    else if (TryParsePad(pads[slot], out var pad)) b.AssignPad(id, slot, pad);
                    else bad.Add(pads[slot]);
                }
                WarnOnce(runtime, BindingPrefix + a.Name + ".pads", bad, "a gamepad input", a.Label);
            }
        }
    }

    private static void WarnOnce(GameRuntime runtime, string key, List<string> bad, string what, string label)
    {
        if (bad.Count == 0) return;
        var names = new List<string>(bad.Count);
        foreach (var name in bad) names.Add("'" + Quote(name) + "'");
        runtime.Log.Warning($"Settings: '{key}' holds {string.Join(", ", names)}, not {what}; {label} keeps its default there.");
    }
}
