using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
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
    public const string BindingPrefix = "bind.";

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
        LoadBindings(runtime);
        Apply(runtime);
    }

    public static float MusicVolume(SettingsStore s) => Math.Clamp(s.GetFloat(MusicVolumeKey, DefaultMusicVolume), 0f, 1f);
    public static float EffectsVolume(SettingsStore s) => Math.Clamp(s.GetFloat(EffectsVolumeKey, DefaultEffectsVolume), 0f, 1f);
    public static float CameraDistance(SettingsStore s) => Math.Clamp(s.GetFloat(CameraDistanceKey, DefaultCameraFactor), MinCameraFactor, MaxCameraFactor);
    public static float CameraHeight(SettingsStore s) => Math.Clamp(s.GetFloat(CameraHeightKey, DefaultCameraFactor), MinCameraFactor, MaxCameraFactor);
    public static float DeadZone(SettingsStore s) => Math.Clamp(s.GetFloat(DeadZoneKey, InputState.DefaultStickDeadZone), 0f, MaxDeadZone);
    public static bool PauseOnFocusLoss(SettingsStore s) => s.GetBool(PauseOnFocusLossKey, true);

    /// <summary>
    /// Whether the HUD shows its pedals, steering and horn, gear and nitro buttons on a desktop
    /// (the keys and the pad drive there; off by default). A phone always shows them.
    /// </summary>
    public static bool TouchControlsOnDesktop(SettingsStore s) => s.GetBool(TouchControlsKey, false);

    /// <summary>The on-screen steering is the slider instead of the wheel (the wheel by default).</summary>
    public static bool SteerWithSlider(SettingsStore s) => s.GetString(SteeringKey, WheelSteering) == SliderSteering;

    /// <summary>Sends the stored volumes and dead zone to the audio and the input.</summary>
    public static void Apply(GameRuntime runtime)
    {
        var s = runtime.Settings;
        runtime.Audio.MusicVolume = MusicVolume(s);
        runtime.Audio.EffectsVolume = EffectsVolume(s);
        runtime.Input.StickDeadZone = DeadZone(s);
    }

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

    /// <summary>
    /// Reads the stored bindings over the defaults. A name that is no key or pad input leaves
    /// that slot at its default, with a warning; the rest of the file still counts.
    /// </summary>
    public static void LoadBindings(GameRuntime runtime)
    {
        var b = runtime.Input.Bindings;
        var s = runtime.Settings;
        for (var id = 0; id < b.Count; id++)
        {
            var a = b[id];
            if (a.Group != InputBindings.DrivingGroup) continue;
            var keys = s.GetList(BindingPrefix + a.Name + ".keys");
            if (keys is not null)
            {
                for (var slot = 0; slot < InputAction.Slots && slot < keys.Length; slot++)
                {
                    if (keys[slot].Length == 0) b.AssignKey(id, slot, KeyCode.None);
                    else if (KeyNames.TryParse(keys[slot], out var key, out _)) b.AssignKey(id, slot, key);
                    else runtime.Log.Warning($"Settings: '{keys[slot]}' is not a key; {a.Label} keeps its default there.");
                }
            }
            var pads = s.GetList(BindingPrefix + a.Name + ".pads");
            if (pads is not null)
            {
                for (var slot = 0; slot < InputAction.Slots && slot < pads.Length; slot++)
                {
                    if (pads[slot].Length == 0) b.AssignPad(id, slot, PadInput.None);
                    else if (Enum.TryParse<PadInput>(pads[slot], true, out var pad)) b.AssignPad(id, slot, pad);
                    else runtime.Log.Warning($"Settings: '{pads[slot]}' is not a gamepad input; {a.Label} keeps its default there.");
                }
            }
        }
    }
}
