using CargoTown.Engine.Core;

namespace CargoTown.Engine.Audio;

/// <summary>
/// Plays a clip from an object. The fields are read every frame, so a pitch or volume set while
/// the clip plays is heard at once (the truck's engine follows the revs this way). One main clip
/// at a time through <see cref="Play"/>, any number of overlapping one-shots through
/// <see cref="PlayOneShot"/>. Everything stops when the object is disabled or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    /// <summary>0 to 1; more is heard as 1.</summary>
    public float volume = 1f;
    /// <summary>Playback rate: 2 plays an octave up and twice as fast.</summary>
    public float pitch = 1f;
    public bool loop;
    /// <summary>Plays <see cref="clip"/> whenever the source becomes enabled.</summary>
    public bool playOnAwake = true;
    public bool mute;
    /// <summary>Music follows the music volume; everything else the effects volume.</summary>
    public bool music;
    /// <summary>
    /// Heard from where the object stands: quieter with distance from the main camera, and to the
    /// left or right of it. Off: heard the same everywhere (the HUD, the menus, the player's own truck).
    /// </summary>
    public bool spatial;
    /// <summary>Up to this distance (m) a spatial source is at its full volume; past it, half as loud at each doubling.</summary>
    public float minDistance = 8f;
    /// <summary>A spatial source fades to silence by this distance (m).</summary>
    public float maxDistance = 150f;
    /// <summary>
    /// For a spatial source: of all the spatial sources playing the same main clip, only this many
    /// nearest the listener are heard, the rest held silent until they come near (0: no limit).
    /// A street of cars humming the same note would otherwise add up to a roar.
    /// </summary>
    public int maxVoices;

    private AudioVoice? _voice;
    private int _oneShots;
    private bool _paused;

    /// <summary>True while the main clip or a one-shot plays and the source is not paused.</summary>
    public bool isPlaying => !_paused && (_voice is not null || _oneShots > 0);

    /// <summary>Seconds into the main clip.</summary>
    public float time => _voice is null ? 0f : (float)_voice.Position;

    protected override void OnEnable()
    {
        Runtime.Audio.Attach(Runtime);
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable()
    {
        // A click or a clang is short and was asked for: it plays out even when the button that made
        // it leaves with its scene. The main clip (a loop) stops.
        Runtime.Audio.ReleaseOwnedBy(this);
        _oneShots = 0;
        _paused = false;
    }

    /// <summary>Plays <see cref="clip"/> from its start, replacing the main clip if one plays.</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        var audio = Runtime.Audio;
        if (_voice is not null) audio.Stop(_voice);
        if (_paused) Resume(audio);
        if (clip is null)
        {
            Log.Once(LogLevel.Debug, "audio:noclip:" + GameObject.Path, $"The audio source on '{GameObject.Path}' has no clip to play.");
            return;
        }
        _voice = audio.Start(clip, this, oneShot: false, 1f);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever plays, at this source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (!CanPlay()) return;
        if (oneShotClip is null)
        {
            Log.Once(LogLevel.Debug, "audio:nooneshot:" + GameObject.Path, $"A one-shot on '{GameObject.Path}' was asked for with no clip.");
            return;
        }
        var audio = Runtime.Audio;
        if (_paused) Resume(audio);
        audio.Start(oneShotClip, this, oneShot: true, volumeScale);
        _oneShots++;
    }

    /// <summary>Stops the main clip and the one-shots.</summary>
    public void Stop()
    {
        if (!GameObject.IsLive) return;
        Runtime.Audio.StopOwnedBy(this);
        _paused = false;
    }

    public void Pause()
    {
        if (_paused || !GameObject.IsLive) return;
        _paused = true;
        Runtime.Audio.SetPausedOwnedBy(this, true);
    }

    public void UnPause()
    {
        if (!_paused || !GameObject.IsLive) return;
        Resume(Runtime.Audio);
    }

    private void Resume(AudioSystem audio)
    {
        _paused = false;
        audio.SetPausedOwnedBy(this, false);
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Log.Once(LogLevel.Debug, "audio:inactive:" + GameObject.Path, $"The audio source on '{GameObject.Path}' cannot play while it is disabled.");
        return false;
    }

    internal void VoiceEnded(AudioVoice voice)
    {
        if (voice == _voice) _voice = null;
        else if (voice.OneShot && _oneShots > 0) _oneShots--;
    }
}
