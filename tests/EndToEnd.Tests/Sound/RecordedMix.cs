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

    /// <summary>The largest absolute sample between the two times.</summary>
    public float PeakBetween(double from, double to)
    {
        int first = (int)(from * SampleRate) * Channels, last = Math.Min(Samples.Length, (int)(to * SampleRate) * Channels);
        var peak = 0f;
        for (var i = first; i < last; i++) peak = MathF.Max(peak, MathF.Abs(Samples[i]));
        return peak;
    }

    /// <summary>
    /// The largest absolute value between the two times of the signal the samples stand for, not
    /// only at the samples: each channel is read four times between samples (a 48-tap windowed
    /// sinc), as a meter of true peak does, since a converter's output can swing past them.
    /// </summary>
    public float TruePeakBetween(double from, double to)
    {
        const int Over = 4, Half = 24;
        int first = Math.Max(Half, (int)(from * SampleRate)), last = Math.Min(Frames - Half, (int)(to * SampleRate));
        var taps = new double[Over, 2 * Half];
        for (var p = 0; p < Over; p++)
        {
            for (var k = 0; k < 2 * Half; k++)
            {
                var x = k - Half + 1 - p / (double)Over;
                var sinc = Math.Abs(x) < 1e-9 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                var blackman = 0.42 + 0.5 * Math.Cos(Math.PI * x / Half) + 0.08 * Math.Cos(2 * Math.PI * x / Half);
                taps[p, k] = sinc * blackman;
            }
        }
        var peak = 0.0;
        for (var f = first; f < last; f++)
        {
            for (var c = 0; c < Channels; c++)
            {
                for (var p = 0; p < Over; p++)
                {
                    double sum = 0;
                    for (var k = 0; k < 2 * Half; k++) sum += taps[p, k] * Samples[(f + k - Half + 1) * Channels + c];
                    peak = Math.Max(peak, Math.Abs(sum));
                }
            }
        }
        return (float)peak;
    }

    /// <summary>RMS in dB of the band round <paramref name="centreHz"/> (see <see cref="Windows"/>) between the two times.</summary>
    public double BandRmsDb(double centreHz, double from, double to)
    {
        var w = Windows(centreHz);
        double sum = 0;
        var n = 0;
        for (var i = (int)(from * 100); i < Math.Min(w.Length, (int)(to * 100)); i++, n++) sum += w[i] * w[i];
        return n == 0 || sum <= 0 ? double.NegativeInfinity : 10 * Math.Log10(sum / n);
    }

    /// <summary>This recording less <paramref name="other"/>, sample by sample: what one run added to an otherwise identical one.</summary>
    public RecordedMix Minus(RecordedMix other)
    {
        var n = Math.Min(Samples.Length, other.Samples.Length);
        var d = new float[n];
        for (var i = 0; i < n; i++) d[i] = Samples[i] - other.Samples[i];
        return new RecordedMix { SampleRate = SampleRate, Channels = Channels, Samples = d };
    }

    /// <summary>
    /// The RMS of both channels in 10 ms windows, after a band-pass round <paramref name="centreHz"/>
    /// (0: the whole band); index i covers i × 10 ms onward.
    /// </summary>
    public double[] Windows(double centreHz = 0)
    {
        var window = SampleRate / 100;
        var result = new double[Frames / window];
        // A two-pole band-pass (the audio cookbook's, constant peak gain), one state per channel.
        double b0 = 1, b2 = 0, a1 = 0, a2 = 0;
        if (centreHz > 0)
        {
            var w = 2 * Math.PI * centreHz / SampleRate;
            var alpha = Math.Sin(w) / (2 * 4.0);
            var a0 = 1 + alpha;
            b0 = alpha / a0; b2 = -alpha / a0; a1 = -2 * Math.Cos(w) / a0; a2 = (1 - alpha) / a0;
        }
        var x1 = new double[Channels]; var x2 = new double[Channels]; var y1 = new double[Channels]; var y2 = new double[Channels];
        for (var i = 0; i < result.Length; i++)
        {
            double sum = 0;
            for (var f = i * window; f < (i + 1) * window; f++)
            {
                for (var c = 0; c < Channels; c++)
                {
                    double x = Samples[f * Channels + c], y = x;
                    if (centreHz > 0)
                    {
                        y = b0 * x + b2 * x2[c] - a1 * y1[c] - a2 * y2[c];
                        x2[c] = x1[c]; x1[c] = x; y2[c] = y1[c]; y1[c] = y;
                    }
                    sum += y * y;
                }
            }
            result[i] = Math.Sqrt(sum / (window * Channels));
        }
        return result;
    }

    /// <summary>Seconds from the first to the last 10 ms window above <paramref name="threshold"/>, and where that stretch starts; (0, -1) when none is.</summary>
    public static (double Seconds, double Start) Sounding(double[] windows, double threshold, double from = 0)
    {
        int first = -1, last = -1;
        for (var i = (int)(from * 100); i < windows.Length; i++)
        {
            if (windows[i] <= threshold) continue;
            if (first < 0) first = i;
            last = i;
        }
        return first < 0 ? (0, -1) : ((last - first + 1) / 100.0, first / 100.0);
    }
}
