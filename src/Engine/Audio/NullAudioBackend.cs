namespace CargoTown.Engine.Audio;

/// <summary>
/// The backend of headless runs and machines with no sound device: nothing is heard. Play state
/// still advances, because the <see cref="AudioSystem"/> keeps it for every backend.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private int _next;

    public string Name => "silent";

    public bool IsAudible => false;

    public int Start(AudioClip clip, bool loop, float volume, float pitch) => ++_next;

    public void Stop(int voice) { }

    public void SetPaused(int voice, bool paused) { }

    public void SetVolume(int voice, float volume) { }

    public void SetPitch(int voice, float pitch) { }

    public void SetLooping(int voice, bool loop) { }

    public void SetMasterVolume(float volume) { }

    public void Update() { }

    public void Dispose() { }
}
