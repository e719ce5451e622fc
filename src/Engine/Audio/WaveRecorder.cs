using System.Buffers.Binary;

namespace CargoTown.Engine.Audio;

/// <summary>
/// Writes the mix as it is made to a 32-bit float WAV file: the very samples the device gets.
/// The sizes in the header are filled in when the recorder is disposed.
/// </summary>
public sealed class WaveRecorder : IDisposable
{
    private const int HeaderSize = WaveFile.HeaderSize;
    private readonly FileStream _file;
    private readonly int _sampleRate;
    private readonly int _channels;
    private byte[] _bytes = new byte[8192];
    private long _dataBytes;
    private bool _disposed;

    public WaveRecorder(string path, int sampleRate, int channels)
    {
        _sampleRate = sampleRate;
        _channels = channels;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    public void Append(ReadOnlySpan<float> interleaved)
    {
        if (_disposed) return;
        var size = interleaved.Length * 4;
        if (_bytes.Length < size) _bytes = new byte[size];
        for (var i = 0; i < interleaved.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(_bytes.AsSpan(i * 4), interleaved[i]);
        _file.Write(_bytes, 0, size);
        _dataBytes += size;
    }

    private void WriteHeader()
    {
        Span<byte> s = stackalloc byte[HeaderSize];
        var data = (int)Math.Min(_dataBytes, int.MaxValue - HeaderSize);
        WaveFile.WriteHeader(s, WaveFile.IeeeFloat, _channels, _sampleRate, 4, data);
        _file.Write(s);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _file.Position = 0;
        WriteHeader();
        _file.Dispose();
    }
}
