using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Audio;

/// <summary>
/// Plays clips. Every voice's state — playing, paused, position, looping — is kept here and moved
/// on once a frame by the frame's real time, the same under every backend, so that headless runs
/// and tests see the play state a player would hear. The backend only makes it audible: silent by
/// default; the window host calls <see cref="UseOutput"/> to open the sound device, and every
/// audible or recorded run mixes in our own <see cref="SoftwareMixer"/>.
/// Sound is not slowed by the time scale. A paused simulation holds the voices of the sources on
/// the objects it holds (a siren, a bus) where they are, and they go on with it; the sounds of
/// the HUD and the menus play on.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    private readonly Log _log;
    private readonly List<AudioVoice> _voices = new();
    private readonly Stack<AudioVoice> _pool = new();
    private IAudioBackend _backend = new NullAudioBackend();
    private float _masterVolume = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    private GameRuntime? _attached;
    private Action? _onFrame;
    private bool _disposed;

    public AudioSystem(Log log) { _log = log; }

    public IAudioBackend Backend => _backend;

    /// <summary>True when sound reaches a device.</summary>
    public bool IsAudible => _backend.IsAudible;

    /// <summary>Scales every voice, in [0, 1].</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _backend.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>Scales the voices of sources marked as music, in [0, 1]; heard from the next audio frame.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Scales every other voice (engine, horn, clicks, chimes), in [0, 1].</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The volume sent to the backend for the voices of <paramref name="owner"/> (its main clip), for tests and meters.</summary>
    public float VolumeOf(AudioSource owner)
    {
        foreach (var v in _voices)
        {
            if (v.Owner == owner && !v.OneShot) return v.SentVolume;
        }
        return 0f;
    }

    /// <summary>Voices currently playing or paused, one-shots included.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Voices that <paramref name="owner"/> plays now, one-shots included (a voice fading out after a stop is no longer its).</summary>
    public int VoiceCountOf(AudioSource owner)
    {
        var count = 0;
        foreach (var v in _voices)
        {
            if (v.Owner == owner) count++;
        }
        return count;
    }

    /// <summary>
    /// A WAV file that gets every sample of the mix (48 kHz stereo float), set before the window
    /// host opens the device or <see cref="UseMixer"/> is called; null records nothing.
    /// </summary>
    public string? RecordPath { get; set; }

    /// <summary>
    /// Opens the sound device with <paramref name="open"/> (the window's audio output), fed by our
    /// own mixer; a device already open is kept and not opened twice. With no device the game runs
    /// silent (but still records when asked), and says so once in the log; it never fails.
    /// Returns whether a device opened.
    /// </summary>
    public bool UseOutput(Func<(IAudioOutput? Output, string Problem)> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        if (_backend is SoftwareMixer { IsAudible: true }) return true;
        var (output, problem) = open();
        if (output is null)
        {
            _log.Once(LogLevel.Warning, "audio:no-device", $"No sound device could be opened ({problem}); the game runs silent.");
            if (RecordPath is not null) UseMixer();
            return false;
        }
        UseBackend(new SoftwareMixer(output, RecordPath));
        return true;
    }

    /// <summary>Mixes with no device, by the frames' real time, into <see cref="RecordPath"/> (headless recording).</summary>
    public void UseMixer()
    {
        if (_backend is SoftwareMixer) return;
        UseBackend(new SoftwareMixer(null, RecordPath));
    }

    /// <summary>Replaces the backend (the old one is disposed); voices that are playing start again on the new one.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (backend == _backend) return;
        var old = _backend;
        foreach (var v in _voices)
        {
            if (v.Handle != 0) old.Stop(v.Handle);
            v.Handle = 0;
        }
        old.Dispose();
        _backend = backend;
        backend.SetMasterVolume(_masterVolume);
        foreach (var v in _voices) StartOnBackend(v);
    }

    /// <summary>
    /// Moves the voices on at the end of each of <paramref name="runtime"/>'s frames. Audio
    /// sources attach on their first enable, so a host need not call this; calling it again is harmless.
    /// </summary>
    public void Attach(GameRuntime runtime)
    {
        if (_attached == runtime) return;
        _onFrame ??= OnFrame;
        if (_attached is not null) _attached.FrameSimulated -= _onFrame;
        _attached = runtime;
        runtime.FrameSimulated += _onFrame;
    }

    private void OnFrame() => Update(_attached!.Time.UnscaledDeltaTime);

    /// <summary>
    /// Where spatial sources are heard from, read once an audio frame: the runtime hands in its
    /// main camera's transform (null while no camera shows the scene, when nothing is placed).
    /// </summary>
    public Func<Transform?>? Listener { get; set; }

    private bool _hasListener;
    private System.Numerics.Vector3 _listener;
    private System.Numerics.Vector3 _listenerRight;

    private void FindListener()
    {
        var at = Listener?.Invoke();
        _hasListener = at is not null;
        if (at is null) return;
        _listener = at.Position;
        _listenerRight = at.Right;
    }

    /// <summary>
    /// One audio frame: sends the sources' current volume, pitch and loop flag to the backend
    /// (so a pitch set this frame is heard this frame), advances every playing voice by
    /// <paramref name="realDelta"/> × its pitch, wraps looping voices and ends finished ones.
    /// Called by <see cref="Attach"/>'s frame hook; call it yourself only without a runtime.
    /// </summary>
    public void Update(float realDelta)
    {
        if (_disposed) return;
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        FindListener();
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            // A voice ended earlier in this loop may have shortened the list.
            if (i >= _voices.Count) continue;
            var v = _voices[i];
            Sync(v);
            var held = v.Owner is { IsAttached: true } owner && owner.GameObject.HeldByPause;
            if (held != v.Held)
            {
                v.Held = held;
                if (!v.Paused) _backend.SetPaused(v.Handle, held);
            }
            if (v.Paused || held) continue;
            if (v.JustStarted)
            {
                v.JustStarted = false;
                continue;
            }
            var length = v.Clip.Length;
            v.Position += realDelta * v.SentPitch;
            if (v.Position < length) continue;
            if (v.SentLoop && length > 0f)
            {
                v.Position %= length;
            }
            else
            {
                v.Position = length;
                End(v);
            }
        }
        _backend.Update(realDelta);
    }

    /// <summary>Plays <paramref name="clip"/> once with no source (interface sounds that outlive their button).</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Start(clip, null, oneShot: true, volume);
    }

    public void StopAll()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (i < _voices.Count) End(_voices[i]);
        }
    }

    internal AudioVoice Start(AudioClip clip, AudioSource? owner, bool oneShot, float volumeScale)
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        v.Clip = clip;
        v.Owner = owner;
        v.OneShot = oneShot;
        v.VolumeScale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        v.Position = 0;
        v.Paused = false;
        v.JustStarted = true;
        Compute(v, out v.SentVolume, out v.SentPitch, out v.SentLoop, out v.SentPan);
        _voices.Add(v);
        StartOnBackend(v);
        return v;
    }

    internal void Stop(AudioVoice v) => End(v);

    /// <summary>
    /// Ends the main clip of <paramref name="owner"/> and lets its one-shots play out on their own,
    /// at the volume and place they had.
    /// </summary>
    internal void ReleaseOwnedBy(AudioSource owner)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (i >= _voices.Count) continue;
            var v = _voices[i];
            if (v.Owner != owner) continue;
            if (!v.OneShot || v.Paused)
            {
                End(v);
                continue;
            }
            v.Owner = null;
            v.VolumeScale = _effectsVolume > 0f ? v.SentVolume / _effectsVolume : 0f;
            v.FreePan = v.SentPan;
            if (v.Held) { v.Held = false; _backend.SetPaused(v.Handle, false); }
        }
    }

    /// <summary>Ends every voice that <paramref name="owner"/> plays.</summary>
    internal void StopOwnedBy(AudioSource owner)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (i < _voices.Count && _voices[i].Owner == owner) End(_voices[i]);
        }
    }

    internal void SetPausedOwnedBy(AudioSource owner, bool paused)
    {
        foreach (var v in _voices)
        {
            if (v.Owner != owner || v.Paused == paused) continue;
            v.Paused = paused;
            if (!v.Held) _backend.SetPaused(v.Handle, paused);
        }
    }

    private void StartOnBackend(AudioVoice v)
    {
        v.Handle = _backend.Start(v.Clip, v.SentLoop, v.SentVolume, v.SentPitch);
        if (v.SentPan != 0f) _backend.SetPan(v.Handle, v.SentPan);
        if (v.Paused || v.Held) _backend.SetPaused(v.Handle, true);
    }

    private void End(AudioVoice v)
    {
        var index = _voices.IndexOf(v);
        if (index < 0) return;
        // Order among voices does not matter; swap-remove keeps this O(1) after the search.
        _voices[index] = _voices[^1];
        _voices.RemoveAt(_voices.Count - 1);
        if (v.Handle != 0) _backend.Stop(v.Handle);
        var owner = v.Owner;
        owner?.VoiceEnded(v);
        v.Reset();
        _pool.Push(v);
    }

    private void Sync(AudioVoice v)
    {
        Compute(v, out var volume, out var pitch, out var loop, out var pan);
        if (volume != v.SentVolume) { v.SentVolume = volume; _backend.SetVolume(v.Handle, volume); }
        if (pan != v.SentPan) { v.SentPan = pan; _backend.SetPan(v.Handle, pan); }
        if (pitch != v.SentPitch) { v.SentPitch = pitch; _backend.SetPitch(v.Handle, pitch); }
        if (loop != v.SentLoop) { v.SentLoop = loop; _backend.SetLooping(v.Handle, loop); }
    }

    private void Compute(AudioVoice v, out float volume, out float pitch, out bool loop, out float pan)
    {
        var owner = v.Owner;
        if (owner is null)
        {
            volume = Math.Clamp(v.VolumeScale, 0f, 1f) * _effectsVolume;
            pitch = 1f;
            loop = false;
            pan = v.FreePan;
            return;
        }
        pan = 0f;
        var baseVolume = owner.mute || float.IsNaN(owner.volume) ? 0f : Math.Clamp(owner.volume, 0f, 1f);
        volume = (v.OneShot ? Math.Min(1f, baseVolume * v.VolumeScale) : baseVolume) * (owner.music ? _musicVolume : _effectsVolume);
        pitch = float.IsNaN(owner.pitch) ? 1f : Math.Clamp(owner.pitch, MinPitch, MaxPitch);
        loop = !v.OneShot && owner.loop;
        if (owner.spatial && _hasListener && owner.IsAttached) volume *= Place(owner, out pan);
    }

    /// <summary>
    /// How loud a spatial source is where the listener stands (full up to its near distance, then
    /// half at each doubling, fading to nothing over the last quarter before its far distance) and
    /// how far to the side: the side is the share of its direction along the listener's right, less
    /// for a source so near that it is all around, and never wholly in one ear.
    /// </summary>
    private float Place(AudioSource owner, out float pan)
    {
        var offset = owner.Transform.Position - _listener;
        var distance = offset.Length();
        var near = float.IsNaN(owner.minDistance) ? 1f : Math.Max(0.1f, owner.minDistance);
        var far = float.IsNaN(owner.maxDistance) ? near * 4f : Math.Max(near * 1.01f, owner.maxDistance);
        pan = 0f;
        if (!(distance > 1e-3f) || float.IsInfinity(distance)) return float.IsInfinity(distance) ? 0f : 1f;
        var side = System.Numerics.Vector3.Dot(offset / distance, _listenerRight);
        pan = Math.Clamp(side * MaxPan * Math.Min(1f, distance / near), -MaxPan, MaxPan);
        var gain = distance <= near ? 1f : near / distance;
        return gain * Math.Clamp((far - distance) / (0.25f * far), 0f, 1f);
    }

    /// <summary>The furthest a voice is placed to one side; the other ear still hears it a little.</summary>
    public const float MaxPan = 0.8f;

    public void Dispose()
    {
        if (_disposed) return;
        StopAll();
        if (_attached is not null && _onFrame is not null) _attached.FrameSimulated -= _onFrame;
        _attached = null;
        _backend.Dispose();
        _disposed = true;
    }
}
