using System.Runtime.InteropServices;
using Raylib_cs;

namespace CargoTown.Engine.Audio;

/// <summary>
/// Sound through raylib's device. A clip becomes WAV bytes in memory, then one raylib sound;
/// every voice that plays it is an alias of that sound (shared samples, its own pitch, volume
/// and play state), so one-shots overlap freely. Looping voices are music streams over the same
/// WAV bytes instead: raylib loops a stream without a gap, where restarting a finished sound
/// leaves up to a frame of silence at every seam of the engine loop.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    // Streams are refilled once a frame; a larger buffer survives a slow frame without a dropout.
    private const int StreamBufferFrames = 4096;

    private sealed class ClipData
    {
        public Sound Sound;
        public bool Valid;
        public byte* Wav;
        public int WavLength;
        public readonly Stack<Sound> FreeAliases = new();
    }

    private sealed class Entry
    {
        public bool Used;
        public ClipData Data = null!;
        public bool IsStream;
        public Sound Alias;
        public Music Music;
        public bool Loop;
        public bool Paused;
        public bool Silent;
    }

    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> _entries = new();
    private readonly Stack<int> _freeHandles = new();
    private bool _disposed;

    private RaylibAudioBackend() { }

    public string Name => "raylib";

    public bool IsAudible => !_disposed;

    /// <summary>Opens the default sound device; null (with the reason) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen(out string problem)
    {
        try
        {
            // With no device the audio layers below complain at length on their own; the
            // caller says it once. Raylib's own lines stay off only while the device opens.
            AlsaMessages.Silence();
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            try { Raylib.InitAudioDevice(); }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Info); }
            if (!Raylib.IsAudioDeviceReady())
            {
                problem = "the device did not start";
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = e.Message;
            return null;
        }
        problem = "";
        return new RaylibAudioBackend();
    }

    public int Start(AudioClip clip, bool loop, float volume, float pitch)
    {
        var handle = Rent(out var e);
        e.Data = Prepare(clip);
        e.Loop = loop;
        e.Paused = false;
        e.Silent = !e.Data.Valid;
        e.IsStream = false;
        if (e.Silent) return handle;
        if (loop && TryOpenStream(e.Data, out var music))
        {
            e.IsStream = true;
            e.Music = music;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
            Raylib.PlayMusicStream(music);
            return handle;
        }
        e.Alias = e.Data.FreeAliases.Count > 0 ? e.Data.FreeAliases.Pop() : Raylib.LoadSoundAlias(e.Data.Sound);
        Raylib.SetSoundVolume(e.Alias, volume);
        Raylib.SetSoundPitch(e.Alias, pitch);
        Raylib.PlaySound(e.Alias);
        return handle;
    }

    public void Stop(int voice)
    {
        if (!TryGet(voice, out var e)) return;
        Release(e);
        e.Used = false;
        _freeHandles.Push(voice);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!TryGet(voice, out var e) || e.Paused == paused) return;
        e.Paused = paused;
        if (e.Silent) return;
        if (e.IsStream)
        {
            if (paused) Raylib.PauseMusicStream(e.Music);
            else Raylib.ResumeMusicStream(e.Music);
        }
        else
        {
            if (paused) Raylib.PauseSound(e.Alias);
            else Raylib.ResumeSound(e.Alias);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!TryGet(voice, out var e) || e.Silent) return;
        if (e.IsStream) Raylib.SetMusicVolume(e.Music, volume);
        else Raylib.SetSoundVolume(e.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!TryGet(voice, out var e) || e.Silent) return;
        if (e.IsStream) Raylib.SetMusicPitch(e.Music, pitch);
        else Raylib.SetSoundPitch(e.Alias, pitch);
    }

    public void SetLooping(int voice, bool loop)
    {
        if (!TryGet(voice, out var e)) return;
        e.Loop = loop;
        // The stream reads its flag at every refill.
        if (e.IsStream) e.Music.Looping = loop;
    }

    public void SetMasterVolume(float volume)
    {
        if (!_disposed) Raylib.SetMasterVolume(volume);
    }

    public void Update()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Used || e.Silent || e.Paused) continue;
            if (e.IsStream)
            {
                Raylib.UpdateMusicStream(e.Music);
            }
            else if (e.Loop && !Raylib.IsSoundPlaying(e.Alias))
            {
                // A sound told to loop after it started: restart it when it has run out.
                Raylib.PlaySound(e.Alias);
            }
        }
    }

    private ClipData Prepare(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var data)) return data;
        data = new ClipData();
        var bytes = WaveFile.Encode(clip);
        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        if (Raylib.IsWaveValid(wave))
        {
            data.Sound = Raylib.LoadSoundFromWave(wave);
            data.Valid = Raylib.IsSoundValid(data.Sound);
            Raylib.UnloadWave(wave);
        }
        if (data.Valid)
        {
            // Streams read the file as they play, so the bytes must stay put for the backend's life.
            data.Wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.AsSpan().CopyTo(new Span<byte>(data.Wav, bytes.Length));
            data.WavLength = bytes.Length;
        }
        _clips[clip] = data;
        return data;
    }

    private static bool TryOpenStream(ClipData data, out Music music)
    {
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        music = Raylib.LoadMusicStreamFromMemory(type, data.Wav, data.WavLength);
        if (!Raylib.IsMusicValid(music)) return false;
        music.Looping = true;
        return true;
    }

    private int Rent(out Entry entry)
    {
        if (_freeHandles.Count > 0)
        {
            var handle = _freeHandles.Pop();
            entry = _entries[handle - 1];
            entry.Used = true;
            return handle;
        }
        entry = new Entry { Used = true };
        _entries.Add(entry);
        return _entries.Count;
    }

    private bool TryGet(int voice, out Entry entry)
    {
        if (voice > 0 && voice <= _entries.Count && _entries[voice - 1].Used)
        {
            entry = _entries[voice - 1];
            return true;
        }
        entry = null!;
        return false;
    }

    private static void Release(Entry e)
    {
        if (e.Silent) return;
        if (e.IsStream)
        {
            Raylib.StopMusicStream(e.Music);
            Raylib.UnloadMusicStream(e.Music);
            e.IsStream = false;
        }
        else
        {
            Raylib.StopSound(e.Alias);
            e.Data.FreeAliases.Push(e.Alias);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var e in _entries)
        {
            if (e.Used) Release(e);
            e.Used = false;
        }
        foreach (var data in _clips.Values)
        {
            while (data.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(data.FreeAliases.Pop());
            if (data.Valid) Raylib.UnloadSound(data.Sound);
            if (data.Wav is not null) NativeMemory.Free(data.Wav);
            data.Wav = null;
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
        _disposed = true;
    }
}
