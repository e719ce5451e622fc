/*
 * Encodes a small texture and takes the result apart independently of the writer: signature, chunk
 * lengths and checksums, header fields, and finally the decompressed rows, which must match the
 * texture's pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using CargoTown.Engine.Content;

namespace CargoTown.Engine.Tests.Content;

public class PngWriterTests
{
    [Fact]
    public void A_written_png_holds_the_pixels_in_valid_chunks()
    {
        var texture = new Texture2D(3, 2);
        // 24 bytes from 0 to 253, all different, so swapped channels, pixels or rows would show.
        for (var i = 0; i < texture.Pixels.Length; i++) texture.Pixels[i] = (byte)(i * 11);
        var png = PngWriter.Encode(texture);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length).ToArray();
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // A chunk's checksum covers its type and data but not its length field, hence the
            // start at +4.
            Assert.Equal(Crc32(png.AsSpan(at + 4, 4 + length)), crc);
            chunks.Add((type, data));
            // Length, type and checksum take 4 bytes each besides the data.
            at += 12 + length;
        }
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data.AsSpan(4)));
        // 8 bits per channel, colour type 6 (RGBA), then zeros for compression, filter and
        // interlace.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, chunks[0].Data[8..]);

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // A row is one filter byte plus 3 pixels of 4 bytes, 13 in all, so two rows make 26.
        Assert.Equal(2 * (1 + 3 * 4), rows.Length);
        for (var y = 0; y < 2; y++)
        {
            // Filter type 0 means the row's bytes are stored as they are, which allows the direct
            // comparison below.
            Assert.Equal(0, rows[y * 13]);
            Assert.Equal(texture.Pixels.AsSpan(y * 12, 12).ToArray(), rows.AsSpan(y * 13 + 1, 12).ToArray());
        }
    }

    // The reference CRC-32 of the PNG format, bit by bit, apart from the writer's table.
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
