using System.Buffers.Binary;

namespace CargoTown.Engine.Audio;

/// <summary>
/// RIFF WAV in memory: float samples to 16-bit PCM and back. The audio backend hands these bytes
/// to the device library, which reads WAV but has no way to take our float buffers directly.
/// </summary>
public static class WaveFile
{
    /// <summary>The bytes of the RIFF header in front of the samples.</summary>
    internal const int HeaderSize = 44;

    internal const short Pcm = 1;
    internal const short IeeeFloat = 3;

    /// <summary>
    /// The RIFF header of a WAV file of <paramref name="dataSize"/> bytes of samples in
    /// <paramref name="format"/>, <paramref name="bytesPerSample"/> bytes each, into the first
    /// <see cref="HeaderSize"/> bytes of <paramref name="s"/>.
    /// </summary>
    internal static void WriteHeader(Span<byte> s, short format, int channels, int sampleRate, int bytesPerSample, int dataSize)
    {
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], format);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)(bytesPerSample * 8));
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataSize);
    }

    /// <summary>16-bit PCM WAV bytes of <paramref name="samples"/> (interleaved when <paramref name="channels"/> &gt; 1), clamped to [-1, 1].</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        var dataSize = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var s = bytes.AsSpan();
        WriteHeader(s, Pcm, channels, sampleRate, 2, dataSize);
        var data = s[HeaderSize..];
        for (var i = 0; i < samples.Length; i++)
        {
            var v = samples[i];
            if (float.IsNaN(v)) v = 0f;
            v = Math.Clamp(v, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)MathF.Round(v * short.MaxValue));
        }
        return bytes;
    }

    public static byte[] Encode(AudioClip clip) => Encode(clip.Samples, clip.SampleRate);

    /// <summary>
    /// Reads 16-bit PCM WAV bytes into a mono clip (several channels are averaged). Chunks other
    /// than "fmt " and "data" are skipped.
    /// </summary>
    /// <exception cref="FormatException">The bytes are not 16-bit PCM WAV.</exception>
    public static AudioClip Decode(ReadOnlySpan<byte> bytes, string name = "wave")
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw new FormatException($"'{name}' is not a RIFF WAVE file.");
        }
        int channels = 0, rate = 0;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
            var body = pos + 8;
            if (size < 0 || body + size > bytes.Length) throw new FormatException($"'{name}' has a chunk that runs past the end of the file.");
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new FormatException($"'{name}' has a short format chunk.");
                var format = BinaryPrimitives.ReadInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                var bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 14)..]);
                if (format != 1 || bits != 16 || channels <= 0 || rate <= 0)
                {
                    throw new FormatException($"'{name}' is format {format}, {bits} bit, {channels} channels; only 16-bit PCM is read.");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new FormatException($"'{name}' has its data before its format.");
                var frames = size / 2 / channels;
                var samples = new float[frames];
                for (var f = 0; f < frames; f++)
                {
                    var sum = 0f;
                    for (var c = 0; c < channels; c++)
                    {
                        sum += BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + (f * channels + c) * 2)..]) / (float)short.MaxValue;
                    }
                    samples[f] = Math.Clamp(sum / channels, -1f, 1f);
                }
                return new AudioClip(name, samples, rate);
            }
            // Chunks are padded to an even size.
            pos = body + size + (size & 1);
        }
        throw new FormatException($"'{name}' has no data chunk.");
    }
}
