using Raylib_cs;

namespace CargoTown.Engine.Audio;

/// <summary>
/// The sound device through raylib: one audio stream of 48 kHz stereo float, fed by our mixer.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    // Each of the stream's two halves; the mix is topped up once a frame, so a half must outlast
    // a slow frame (43 ms here) without running dry.
    private const int HalfBufferFrames = 2048;
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioOutput(AudioStream stream) { _stream = stream; }

    public string Name => "raylib";

    public int FramesWanted => !_disposed && Raylib.IsAudioStreamProcessed(_stream) ? HalfBufferFrames : 0;

    /// <summary>Opens the default sound device, in the shape <see cref="AudioSystem.UseOutput"/> takes.</summary>
    public static (IAudioOutput? Output, string Problem) Open()
    {
        var output = TryOpen(out var problem);
        return (output, problem);
    }

    /// <summary>Opens the default sound device; null (with the reason) when there is none.</summary>
    public static RaylibAudioOutput? TryOpen(out string problem)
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
            Raylib.SetAudioStreamBufferSizeDefault(HalfBufferFrames);
            var stream = Raylib.LoadAudioStream(SoftwareMixer.SampleRate, 32, SoftwareMixer.Channels);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                problem = "the device took no stream";
                return null;
            }
            Raylib.PlayAudioStream(stream);
            problem = "";
            return new RaylibAudioOutput(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (_disposed) return;
        fixed (float* data = interleaved)
        {
            Raylib.UpdateAudioStream(_stream, data, interleaved.Length / SoftwareMixer.Channels);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
