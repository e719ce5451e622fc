using CargoTown.Engine.Audio;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Tests;

/// <summary>
/// A sound device for scene tests: the runtime's real mixer feeds it one game frame's worth of
/// the mix (48 kHz stereo) at every frame, and it keeps every sample, so a test can measure what a
/// player would have heard, and from which side.
/// </summary>
public sealed class MixTap : IAudioOutput
{
    private readonly GameRuntime _runtime;
    private readonly int _perFrame;
    private int _taken = -1;

    public MixTap(GameRuntime runtime, int fps = 60)
    {
        _runtime = runtime;
        _perFrame = SoftwareMixer.SampleRate / fps;
        runtime.Audio.UseBackend(new SoftwareMixer(this, null));
    }

    /// <summary>Interleaved left, right.</summary>
    public List<float> Samples { get; } = new();

    /// <summary>Stereo frames kept so far: a mark to measure from.</summary>
    public int Mark => Samples.Count / 2;

    public string Name => "tap";

    public int FramesWanted => _runtime.Time.FrameCount != _taken ? _perFrame : 0;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        foreach (var s in interleaved) Samples.Add(s);
        _taken = _runtime.Time.FrameCount;
    }

    /// <summary>RMS of the left and right channels from stereo frame <paramref name="from"/> to <paramref name="to"/> (the end when omitted).</summary>
    public (double Left, double Right) Level(int from, int to = -1)
    {
        if (to < 0) to = Mark;
        double l = 0, r = 0;
        for (var f = from; f < to; f++)
        {
            l += Samples[2 * f] * (double)Samples[2 * f];
            r += Samples[2 * f + 1] * (double)Samples[2 * f + 1];
        }
        var n = Math.Max(1, to - from);
        return (Math.Sqrt(l / n), Math.Sqrt(r / n));
    }

    /// <summary>The largest step from one sample to the next in either channel, from stereo frame <paramref name="from"/> to <paramref name="to"/>.</summary>
    public float LargestStep(int from, int to = -1)
    {
        if (to < 0) to = Mark;
        var largest = 0f;
        for (var f = Math.Max(1, from); f < to; f++)
        {
            for (var c = 0; c < 2; c++) largest = MathF.Max(largest, MathF.Abs(Samples[2 * f + c] - Samples[2 * (f - 1) + c]));
        }
        return largest;
    }

    public void Dispose() { }
}
