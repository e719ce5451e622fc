using CargoTown.Engine.Audio;
using CargoTown.Engine.Input;

namespace CargoTown.Game.Tests.Menus;

/// <summary>A connected gamepad held by the test: buttons stay down until released.</summary>
public sealed class PadHand : IInputSource
{
    public HashSet<GamepadButton> Buttons { get; } = new();

    public float RightTrigger { get; set; }

    public void Poll(InputFrame frame)
    {
        frame.HasGamepad = true;
        foreach (var b in Buttons) frame.PressGamepadButton(b);
        frame.SetGamepadAxis(GamepadAxis.RightTrigger, RightTrigger);
    }

    /// <summary>Down for one frame, up for the next (<paramref name="step"/> runs one frame).</summary>
    public void Press(GamepadButton button, Action step)
    {
        Buttons.Add(button);
        step();
        Buttons.Remove(button);
        step();
    }
}

/// <summary>A silent device that writes down each voice's clip and the volume it was last sent.</summary>
public sealed class VolumeRecorder : IAudioBackend
{
    private readonly Dictionary<int, (string Clip, float Volume)> _voices = new();

    public List<(string Clip, float Volume)> Started { get; } = new();

    public float VolumeOf(string clip) => _voices.Values.Last(v => v.Clip == clip).Volume;

    public string Name => "volume recorder";
    public bool IsAudible => false;

    public int Start(AudioClip clip, bool loop, float volume, float pitch)
    {
        Started.Add((clip.Name, volume));
        var id = _voices.Count + 1;
        _voices[id] = (clip.Name, volume);
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = (v.Clip, volume);
    }

    public void Stop(int voice) { }
    public void SetPaused(int voice, bool paused) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetLooping(int voice, bool loop) { }
    public void SetMasterVolume(float volume) { }
    public void Update() { }
    public void Dispose() { }
}
