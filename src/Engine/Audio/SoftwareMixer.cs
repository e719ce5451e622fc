namespace CargoTown.Engine.Audio;

/// <summary>
/// Our own mix: every voice is resampled, scaled and summed here into 48 kHz stereo float, and
/// that one buffer goes to the device (through an <see cref="IAudioOutput"/>) and, when asked, to
/// a recording; so a recording is exactly what was heard. Gains never jump: a start, stop, pause,
/// resume or volume change slews over <see cref="RampSeconds"/>, and a stopped voice plays out its
/// fade after its handle is freed, so nothing pops.
/// With no output the mix advances by the frames' real time (the fixed frame time of a headless run).
/// </summary>
public sealed class SoftwareMixer : IAudioBackend
{
    public const int SampleRate = 48000;
    public const int Channels = 2;
    /// <summary>Time for a gain to move the whole way from 0 to 1.</summary>
    public const float RampSeconds = 0.010f;
    private const float RampStep = 1f / (RampSeconds * SampleRate);
    // The largest block mixed at once; a longer frame is mixed in several blocks.
    private const int BlockFrames = 2048;

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public double Position;
        public double Step;
        public float Gain;
        public float Target;
        public float Volume;
        public bool Loop;
        public bool Paused;
        public bool Stopping;
        public bool Used;
        // Each side's share, moving to its target as the gain does (a car passing glides across).
        public float Left = 1f, Right = 1f;
        public float LeftTarget = 1f, RightTarget = 1f;
        public bool Fresh;
    }

    private readonly List<Voice> _slots = new();
    private readonly Stack<int> _free = new();
    private readonly float[] _block = new float[BlockFrames * Channels];
    private readonly IAudioOutput? _output;
    private readonly WaveRecorder? _recorder;
    private float _master = 1f;
    private float _masterGain = 1f;
    private double _owed;
    private bool _disposed;

    /// <param name="output">The device, or null to mix by frame time alone.</param>
    /// <param name="recordPath">A WAV file to write the mix to, or null.</param>
    public SoftwareMixer(IAudioOutput? output, string? recordPath)
    {
        _output = output;
        if (recordPath is not null) _recorder = new WaveRecorder(recordPath, SampleRate, Channels);
    }

    public string Name => _output is null ? (_recorder is null ? "mixer" : "mixer (recording)") : "mixer on " + _output.Name;

    public bool IsAudible => _output is not null && !_disposed;

    /// <summary>Frames mixed so far.</summary>
    public long FramesMixed { get; private set; }

    public int Start(AudioClip clip, bool loop, float volume, float pitch)
    {
        int handle;
        Voice v;
        if (_free.Count > 0)
        {
            handle = _free.Pop();
            v = _slots[handle - 1];
        }
        else
        {
            v = new Voice();
            _slots.Add(v);
            handle = _slots.Count;
        }
        v.Clip = clip;
        v.Position = 0;
        v.Loop = loop;
        v.Paused = false;
        v.Stopping = false;
        v.Used = true;
        v.Fresh = true;
        v.Left = v.Right = v.LeftTarget = v.RightTarget = 1f;
        v.Volume = Clean(volume);
        v.Target = v.Volume;
        // Our own clips begin at silence; a clip that does not is eased in.
        v.Gain = clip.SampleCount > 0 && MathF.Abs(clip.Samples[0]) > 0.01f ? 0f : v.Target;
        SetStep(v, pitch);
        return handle;
    }

    public void Stop(int voice)
    {
        if (!TryGet(voice, out var v)) return;
        // The handle is free at once; the voice plays out its fade and then frees its slot.
        v.Stopping = true;
        v.Target = 0f;
        if (v.Paused || v.Gain <= 0f) Free(voice - 1);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!TryGet(voice, out var v)) return;
        v.Paused = paused;
        v.Target = paused ? 0f : v.Volume;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!TryGet(voice, out var v)) return;
        v.Volume = Clean(volume);
        if (!v.Paused) v.Target = v.Volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (TryGet(voice, out var v)) SetStep(v, pitch);
    }

    /// <summary>
    /// Constant power: the two sides' squares sum to 2, so a voice is as loud placed as centred,
    /// and centred it is what it was before it had a place.
    /// </summary>
    public void SetPan(int voice, float pan)
    {
        if (!TryGet(voice, out var v)) return;
        pan = float.IsNaN(pan) ? 0f : Math.Clamp(pan, -1f, 1f);
        v.LeftTarget = MathF.Sqrt(1f - pan);
        v.RightTarget = MathF.Sqrt(1f + pan);
        // A voice not heard yet starts where it is.
        if (v.Fresh) { v.Left = v.LeftTarget; v.Right = v.RightTarget; }
    }

    public void SetLooping(int voice, bool loop)
    {
        if (TryGet(voice, out var v)) v.Loop = loop;
    }

    public void SetMasterVolume(float volume) => _master = Clean(volume);

    public void Update() => Update(0f);

    public void Update(float realDelta)
    {
        if (_disposed) return;
        if (_output is not null)
        {
            // The device asks for as much as it has played.
            int frames;
            while ((frames = _output.FramesWanted) > 0)
            {
                frames = Math.Min(frames, BlockFrames);
                MixBlock(frames);
                _output.Write(_block.AsSpan(0, frames * Channels));
            }
            return;
        }
        if (float.IsNaN(realDelta) || realDelta <= 0f) return;
        _owed += realDelta * (double)SampleRate;
        var whole = (long)_owed;
        _owed -= whole;
        while (whole > 0)
        {
            var frames = (int)Math.Min(whole, BlockFrames);
            MixBlock(frames);
            whole -= frames;
        }
    }

    /// <summary>Mixes <paramref name="frames"/> frames into the block (and the recording).</summary>
    private void MixBlock(int frames)
    {
        var block = _block.AsSpan(0, frames * Channels);
        block.Clear();
        for (var i = 0; i < _slots.Count; i++)
        {
            var v = _slots[i];
            if (!v.Used && !v.Stopping) continue;
            if (MixVoice(v, block, frames)) Free(i);
        }
        for (var f = 0; f < frames; f++)
        {
            _masterGain = Approach(_masterGain, _master);
            var l = block[f * 2] * _masterGain;
            var r = block[f * 2 + 1] * _masterGain;
            // The sum of many loud voices is held inside the device's range rather than wrapped.
            block[f * 2] = Math.Clamp(l, -1f, 1f);
            block[f * 2 + 1] = Math.Clamp(r, -1f, 1f);
        }
        FramesMixed += frames;
        _recorder?.Append(block);
    }

    /// <summary>Adds one voice to the block; true when it is done and its slot can be freed.</summary>
    private static bool MixVoice(Voice v, Span<float> block, int frames)
    {
        var samples = v.Clip.Samples;
        var count = samples.Length;
        if (count == 0) return v.Stopping;
        v.Fresh = false;
        for (var f = 0; f < frames; f++)
        {
            v.Gain = Approach(v.Gain, v.Target);
            v.Left = Approach(v.Left, v.LeftTarget);
            v.Right = Approach(v.Right, v.RightTarget);
            if (v.Gain <= 0f && v.Target <= 0f)
            {
                if (v.Stopping) return true;
                // Paused (or at zero volume) and faded out: it holds its place.
                if (v.Paused) return false;
            }
            var index = (int)v.Position;
            if (index >= count)
            {
                if (!v.Loop) return v.Stopping;
                v.Position -= count * Math.Floor(v.Position / count);
                index = (int)v.Position;
            }
            var frac = (float)(v.Position - index);
            var next = index + 1 < count ? samples[index + 1] : (v.Loop ? samples[0] : 0f);
            var s = (samples[index] + (next - samples[index]) * frac) * v.Gain;
            block[f * 2] += s * v.Left;
            block[f * 2 + 1] += s * v.Right;
            v.Position += v.Step;
        }
        return false;
    }

    private static float Approach(float value, float target)
    {
        if (value < target) return MathF.Min(target, value + RampStep);
        if (value > target) return MathF.Max(target, value - RampStep);
        return value;
    }

    private static void SetStep(Voice v, float pitch)
    {
        if (float.IsNaN(pitch) || pitch <= 0f) pitch = 1f;
        v.Step = (double)v.Clip.SampleRate / SampleRate * pitch;
    }

    private static float Clean(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    private bool TryGet(int voice, out Voice v)
    {
        if (voice > 0 && voice <= _slots.Count && _slots[voice - 1] is { Used: true, Stopping: false } found)
        {
            v = found;
            return true;
        }
        v = null!;
        return false;
    }

    private void Free(int index)
    {
        var v = _slots[index];
        var wasHandle = v.Used;
        v.Used = false;
        v.Stopping = false;
        v.Clip = null!;
        if (wasHandle) _free.Push(index + 1);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _recorder?.Dispose();
        _output?.Dispose();
    }
}
