/*
 * Stands in for a sound device in tests: each start adds the clip's name to one shared list, which
 * tests read whole or through the counts, while the other device calls do nothing.
 */
using CargoTown.Engine.Audio;

namespace CargoTown.Game.Tests;

/// <summary>A silent audio device that writes down the name of every clip started on it, in order.</summary>
public sealed class ClipRecorder : IAudioBackend
{
    private int _next;

    public List<string> Started { get; } = new();

    public int Count(string clip) => Started.Count(s => s == clip);

    public int Clicks => Count("click");

    public string Name => "clip recorder";
    public bool IsAudible => false;

    public int Start(AudioClip clip, bool loop, float volume, float pitch)
    {
        Started.Add(clip.Name);
        // Incrementing first makes the first voice 1 and gives each later start a new number.
        return ++_next;
    }

    public void Stop(int voice) { }
    public void SetPaused(int voice, bool paused) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetLooping(int voice, bool loop) { }
    public void SetMasterVolume(float volume) { }
    public void Update() { }
    public void Dispose() { }
}
