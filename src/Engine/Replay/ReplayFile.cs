using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace CargoTown.Engine.Replay;

/// <summary>
/// The replay format. Four bytes "CTRP" and a format byte, then a gzip stream (its checksum
/// finds damage) holding the <see cref="ReplayHeader"/> and one record a frame: a flags byte, and
/// only what changed since the frame before — the frame time, the window's focus, the screen
/// size, the devices' input (<see cref="InputRecord"/>) — and at the end a marker and the frame
/// count, so that a file cut short is told from a whole one.
/// </summary>
public static class ReplayFile
{
    /// <summary>The format written: 2 added where a replay of part of a run starts from, and the game's notes.</summary>
    public const byte FormatVersion = 2;
    private const byte OldestFormat = 1;
    internal static readonly byte[] Magic = "CTRP"u8.ToArray();
    internal const byte EndMarker = 0xFF;
    // The smallest gzip stream: a 10-byte head, an empty block, the CRC-32 and the length.
    private const int GzipTrailer = 18;

    [Flags]
    internal enum FrameFlags : byte
    {
        None = 0,
        FrameTime = 1,
        Focus = 2,
        ScreenSize = 4,
        Polled = 8,
        InputChanged = 16,
    }

    internal static (BinaryWriter Writer, Stream File) Create(string path, ReplayHeader header)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        return (Create(file, header, leaveOpen: false), file);
    }

    internal static BinaryWriter Create(Stream file, ReplayHeader header, bool leaveOpen)
    {
        file.Write(Magic);
        file.WriteByte(FormatVersion);
        var zip = new GZipStream(file, CompressionLevel.Optimal, leaveOpen);
        var w = new BinaryWriter(zip, Encoding.UTF8);
        header.Write(w);
        return w;
    }

    /// <summary>
    /// A whole replay file from a head and the frames <see cref="Parse"/> gave (its end
    /// included): the same run under a new head, say with notes about how it ended.
    /// </summary>
    public static byte[] Compose(ReplayHeader header, byte[] frames)
    {
        using var file = new MemoryStream();
        using (var w = Create(file, header, leaveOpen: true)) w.Write(frames);
        return file.ToArray();
    }

    /// <summary>
    /// Reads and checks a whole replay: the header, and the frames unpacked into memory. Throws
    /// <see cref="ReplayException"/> with a message for a person when it cannot be played.
    /// </summary>
    public static (ReplayHeader Header, byte[] Frames, int FrameCount) Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"The replay '{path}' cannot be read: {e.Message}", e);
        }
        return Parse(bytes, path);
    }

    /// <summary>The same as <see cref="Load"/>, for a replay already in memory; <paramref name="path"/> names it in messages.</summary>
    public static (ReplayHeader Header, byte[] Frames, int FrameCount) Parse(byte[] bytes, string path)
    {
        if (bytes.Length < Magic.Length + 1 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            throw new ReplayException($"'{path}' is not a CargoTown replay.");
        }
        var format = bytes[Magic.Length];
        if (format < OldestFormat || format > FormatVersion)
        {
            throw new ReplayException($"The replay '{path}' is in format {bytes[Magic.Length]}; this CargoTown plays format {FormatVersion}.");
        }
        try
        {
            using var unpacked = new MemoryStream();
            using (var zip = new GZipStream(new MemoryStream(bytes, Magic.Length + 1, bytes.Length - Magic.Length - 1), CompressionMode.Decompress))
            {
                zip.CopyTo(unpacked);
            }
            // The gzip stream ends with the checksum and the length of what it holds. The
            // decompressor checks them when they are there, but a file cut inside or before them
            // simply ends: a replay whose last bytes went missing must not pass for a whole one.
            if (bytes.Length < Magic.Length + 1 + GzipTrailer
                || BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4)) != (uint)unpacked.Length)
            {
                throw new InvalidDataException("its compressed stream ends without its checksum");
            }
            unpacked.Position = 0;
            using var r = new BinaryReader(unpacked, Encoding.UTF8, leaveOpen: true);
            var header = ReplayHeader.Read(r, format);
            var start = (int)unpacked.Position;
            var count = CountFrames(r);
            var all = unpacked.ToArray();
            return (header, all[start..], count);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or FormatException or ArgumentException)
        {
            throw new ReplayException($"The replay '{path}' is damaged or cut short ({e.Message}).", e);
        }
    }

    // Walks every frame record once, so that a bad one stops the replay before its first frame.
    private static int CountFrames(BinaryReader r)
    {
        var input = new InputRecord();
        var frames = 0;
        while (true)
        {
            var flags = r.ReadByte();
            if (flags == EndMarker)
            {
                var count = r.ReadInt32();
                if (count != frames) throw new InvalidDataException($"it says {count} frames but holds {frames}");
                if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("bytes after its end");
                return frames;
            }
            ReadFrame(r, (FrameFlags)flags, input, out _, out _, out _, out _);
            frames++;
        }
    }

    internal static void ReadFrame(BinaryReader r, FrameFlags flags, InputRecord input, out float dt, out bool focus, out int width, out int height)
    {
        if (((byte)flags & ~31) != 0) throw new InvalidDataException($"a frame with unknown flags {(byte)flags}");
        dt = (flags & FrameFlags.FrameTime) != 0 ? r.ReadSingle() : float.NaN;
        focus = (flags & FrameFlags.Focus) != 0 && r.ReadBoolean();
        width = height = 0;
        if ((flags & FrameFlags.ScreenSize) != 0)
        {
            width = r.ReadInt32();
            height = r.ReadInt32();
        }
        if ((flags & FrameFlags.InputChanged) != 0) input.Read(r);
    }
}
