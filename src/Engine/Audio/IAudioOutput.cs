namespace CargoTown.Engine.Audio;

/// <summary>A sound device that takes the <see cref="SoftwareMixer"/>'s 48 kHz stereo float frames.</summary>
public interface IAudioOutput : IDisposable
{
    string Name { get; }

    /// <summary>Frames the device can take now (0 while its buffers are full).</summary>
    int FramesWanted { get; }

    /// <summary>Queues interleaved stereo frames, at most <see cref="FramesWanted"/> of them.</summary>
    void Write(ReadOnlySpan<float> interleaved);
}
