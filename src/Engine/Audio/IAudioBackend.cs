namespace CargoTown.Engine.Audio;

/// <summary>
/// Where sound goes. The <see cref="AudioSystem"/> keeps the state of every voice (playing,
/// paused, position, looping) itself, the same under every backend, and tells the backend only
/// what to make audible; so a silent run behaves exactly like one with speakers.
/// Handles are positive; 0 is never a voice.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for the log ("raylib", "silent").</summary>
    string Name { get; }

    /// <summary>True when sound reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>Starts <paramref name="clip"/> from its beginning and returns the voice's handle.</summary>
    int Start(AudioClip clip, bool loop, float volume, float pitch);

    /// <summary>Stops the voice and frees its handle.</summary>
    void Stop(int voice);

    void SetPaused(int voice, bool paused);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetLooping(int voice, bool loop);

    void SetMasterVolume(float volume);

    /// <summary>Where the voice is heard, −1 (left) … 1 (right); a voice starts centred.</summary>
    void SetPan(int voice, float pan) { }

    /// <summary>Once a frame, after the frame's sources have said what they want.</summary>
    void Update();

    /// <summary>Once a frame, with the frame's real time (a mixer with no device mixes that much).</summary>
    void Update(float realDelta) => Update();
}
