using System.Buffers.Binary;

namespace CargoTown.EndToEnd.Tests.Sound;

/// <summary>A recording the game wrote with --record-audio (32-bit float WAV), read back and measured.</summary>
internal sealed class RecordedMix
{
    public int SampleRate { get; private init; }
    public int Channels { get; private init; }
    /// <summary>Interleaved samples.</summary>
    public float[] Samples { get; private init; } = [];

    public int Frames => Samples.Length / Channels;
    public double Seconds => (double)Frames / SampleRate;

    public static RecordedMix Read(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 44 || b[0] != 'R' || b[8] != 'W') throw new InvalidDataException($"{path} is not a WAV file.");
        var format = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20));
        var bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34));
        if (format != 3 || bits != 32) throw new InvalidDataException($"{path} is format {format}, {bits} bit; the mix is recorded as 32-bit float.");
        var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        if (size != b.Length - 44) throw new InvalidDataException($"{path} says {size} bytes of data but holds {b.Length - 44}.");
        var samples = new float[size / 4];
        for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(b.AsSpan(44 + i * 4));
        return new RecordedMix
        {
            Channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)),
            SampleRate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)),
            Samples = samples,
        };
    }

    /// <summary>The longest run of exact zeros in <paramref name="channel"/> between <paramref name="from"/> and <paramref name="to"/> seconds, in seconds.</summary>
    public double LongestSilence(int channel, double from, double to)
    {
        int first = (int)(from * SampleRate), last = Math.Min(Frames, (int)(to * SampleRate));
        int run = 0, longest = 0;
        for (var f = first; f < last; f++)
        {
            run = Samples[f * Channels + channel] == 0f ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return (double)longest / SampleRate;
    }

    /// <summary>The largest sample-to-sample step in any channel between the two times.</summary>
    public float LargestStep(double from, double to)
    {
        int first = Math.Max(1, (int)(from * SampleRate)), last = Math.Min(Frames, (int)(to * SampleRate));
        var largest = 0f;
        for (var f = first; f < last; f++)
        {
            for (var c = 0; c < Channels; c++)
            {
                largest = MathF.Max(largest, MathF.Abs(Samples[f * Channels + c] - Samples[(f - 1) * Channels + c]));
            }
        }
        return largest;
    }

    /// <summary>Root-mean-square level of all channels between the two times, in dB below full scale.</summary>
    public double RmsDb(double from, double to)
    {
        int first = (int)(from * SampleRate) * Channels, last = Math.Min(Samples.Length, (int)(to * SampleRate) * Channels);
        double sum = 0;
        for (var i = first; i < last; i++) sum += Samples[i] * (double)Samples[i];
        var rms = Math.Sqrt(sum / Math.Max(1, last - first));
        return rms > 0 ? 20 * Math.Log10(rms) : double.NegativeInfinity;
    }

    public float Peak => Samples.Length == 0 ? 0f : Samples.Max(MathF.Abs);
}
