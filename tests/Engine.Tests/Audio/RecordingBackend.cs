/*
 * Stands in for a sound device: Start adds a Voice record and the other calls write their values
 * into it, so tests can read back what the engine sent. Voices are not removed when stopped, which
 * keeps earlier numbers valid and the list in order of starting.
 */
using CargoTown.Engine.Audio;

namespace CargoTown.Engine.Tests.Audio;

/// <summary>A silent backend that keeps what it was told, voice by voice.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    public sealed class Voice
    {
        public required AudioClip Clip;
        public bool Loop;
        public float Volume;
        public float Pitch;
        public bool Paused;
        public bool Stopped;
        /// <summary>
        /// Counts SetPitch calls, even with an unchanged value; the pitch given to Start is not
        /// included.
        /// </summary>
        public int PitchChanges;
    }

    private readonly List<Voice> _voices = new();

    public IReadOnlyList<Voice> Voices => _voices;
    public float MasterVolume { get; private set; } = 1f;
    public int Updates { get; private set; }
    public bool Disposed { get; private set; }

    public string Name => "recording";
    public bool IsAudible => false;

    /// <summary>
    /// Needs at least one started voice; on an empty list the index throws.
    /// </summary>
    public Voice Last => _voices[^1];

    public int Start(AudioClip clip, bool loop, float volume, float pitch)
    {
        _voices.Add(new Voice { Clip = clip, Loop = loop, Volume = volume, Pitch = pitch });
        // The count after adding serves as the voice number, so numbers start at 1 and the setters
        // subtract 1 to find the record.
        return _voices.Count;
    }

    public void Stop(int voice) => _voices[voice - 1].Stopped = true;
    public void SetPaused(int voice, bool paused) => _voices[voice - 1].Paused = paused;
    public void SetVolume(int voice, float volume) => _voices[voice - 1].Volume = volume;

    public void SetPitch(int voice, float pitch)
    {
        _voices[voice - 1].Pitch = pitch;
        _voices[voice - 1].PitchChanges++;
    }

    public void SetLooping(int voice, bool loop) => _voices[voice - 1].Loop = loop;
    public void SetMasterVolume(float volume) => MasterVolume = volume;
    public void Update() => Updates++;
    public void Dispose() => Disposed = true;
}
