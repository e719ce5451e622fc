/*
 * Checks WaveFile in both directions: encoding float samples into a 16-bit mono file, and decoding
 * files into clips. Some tests decode what Encode wrote, while others inspect the bytes or build a
 * file by hand to reach layouts that Encode does not produce. Broken input must end in a
 * FormatException.
 */
using System.Buffers.Binary;
using CargoTown.Engine.Audio;

namespace CargoTown.Engine.Tests.Audio;

public class WaveFileTests
{
    [Fact]
    public void Samples_survive_a_round_trip_within_one_step_of_16_bits()
    {
        var samples = new[] { -1f, -0.5f, 0f, 0.25f, 1f, 0.3333f, -0.0001f };

        var clip = WaveFile.Decode(WaveFile.Encode(samples, 22050), "back");

        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(samples.Length, clip.SampleCount);
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], clip.Samples[i], 1f / 32767f);
    }

    [Fact]
    public void The_header_describes_16_bit_mono_pcm()
    {
        var bytes = WaveFile.Encode(new float[100], 44100);
        var s = bytes.AsSpan();

        // 44 bytes of header, then 100 samples of 2 bytes each.
        Assert.Equal(44 + 200, bytes.Length);
        Assert.True(s[..4].SequenceEqual("RIFF"u8) && s[8..12].SequenceEqual("WAVE"u8) && s[36..40].SequenceEqual("data"u8));
        // The RIFF size leaves out the 8 bytes of the tag and the size field itself.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));
        // Bytes per second: the sample rate times 2 bytes for a single channel.
        Assert.Equal(44100 * 2, BinaryPrimitives.ReadInt32LittleEndian(s[28..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal(200, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
    }

    [Fact]
    public void Out_of_range_samples_are_clamped_and_nan_is_silence()
    {
        var clip = WaveFile.Decode(WaveFile.Encode(new[] { 3f, -7f, float.NaN }, 8000));

        Assert.Equal(new[] { 1f, -1f, 0f }, clip.Samples);
    }

    [Fact]
    public void Stereo_is_mixed_down_and_unknown_chunks_are_skipped()
    {
        // fmt (stereo), an odd-sized chunk that must be padded over, then data.
        var file = new List<byte>();
        void Text(string t) => file.AddRange(System.Text.Encoding.ASCII.GetBytes(t));
        void I32(int v) { var b = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); file.AddRange(b); }
        void I16(short v) { var b = new byte[2]; BinaryPrimitives.WriteInt16LittleEndian(b, v); file.AddRange(b); }
        // The RIFF size is written as 0, so decoding must not depend on it.
        Text("RIFF"); I32(0); Text("WAVE");
        // PCM with 2 channels at 8000 Hz: a stereo frame takes 4 bytes, hence 32000 bytes a
        // second.
        Text("fmt "); I32(16); I16(1); I16(2); I32(8000); I32(32000); I16(4); I16(16);
        // The chunk declares 3 bytes but takes up 4, as RIFF chunks are padded to an even length.
        // Without skipping the pad byte, the data tag would be missed.
        Text("LIST"); I32(3); file.AddRange(new byte[] { 1, 2, 3, 0 });
        // Two stereo frames: opposite values average to 0, and two of 16384 average to about 0.5.
        Text("data"); I32(8); I16(32767); I16(-32767); I16(16384); I16(16384);

        var clip = WaveFile.Decode(file.ToArray());

        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(2, clip.SampleCount);
        Assert.Equal(0f, clip.Samples[0], 1e-4f);
        Assert.Equal(0.5f, clip.Samples[1], 1e-3f);
    }

    public static TheoryData<string, byte[]> BrokenFiles()
    {
        // The complete file is 44 + 20 = 64 bytes. The variants that alter a byte work on clones,
        // so the slices are cut from intact data.
        var good = WaveFile.Encode(new float[10], 8000);
        var eightBit = (byte[])good.Clone();
        BinaryPrimitives.WriteInt16LittleEndian(eightBit.AsSpan(34), 8);
        // The first 36 bytes end just before the data tag.
        var noData = good[..36];
        // Keeps 6 of the 20 sample bytes that the data chunk still declares.
        var truncated = good[..50];
        var notRiff = (byte[])good.Clone();
        notRiff[0] = (byte)'X';
        return new TheoryData<string, byte[]>
        {
            { "not RIFF", notRiff },
            { "8 bit", eightBit },
            { "no data chunk", noData },
            { "chunk past the end", truncated },
            { "empty", Array.Empty<byte>() },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_files_are_refused_with_a_format_error(string what, byte[] bytes)
    {
        Assert.NotNull(what);
        Assert.Throws<FormatException>(() => WaveFile.Decode(bytes, what));
    }
}
