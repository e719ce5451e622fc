using System.Text;
using System.Text.Json;

namespace CargoTown.Engine.Core;

/// <summary>
/// The run's trace: one JSON object per line, for tests, CI and benchmarks to read. With no trace
/// file every call is a cheap no-op. Lines are flushed as they are written so that a crash keeps
/// everything up to the failure.
/// </summary>
public sealed class Trace : IDisposable
{
    private readonly StreamWriter? _writer;
    private readonly Func<int> _frame;
    private readonly Func<float> _time;
    private readonly object _gate = new();
    private readonly ArrayBufferWriter _buffer = new();

    // Messages are read by people too: keep quotes and apostrophes as they are (still valid JSON).
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public Trace(string? path, Func<int> frame, Func<float> time)
    {
        _frame = frame;
        _time = time;
        if (string.IsNullOrEmpty(path)) return;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public bool Enabled => _writer is not null;

    public void Scene(string name, int index) => Write("scene", w =>
    {
        w.WriteString("name", name);
        w.WriteNumber("index", index);
    }, includeTime: true);

    public void Store(string key, int value) => Write("store", w => { w.WriteString("key", key); w.WriteNumber("value", value); });

    public void Store(string key, string value) => Write("store", w => { w.WriteString("key", key); w.WriteString("value", value); });

    public void Save(bool automatic = false) => Write("save", w => { if (automatic) w.WriteBoolean("auto", true); });

    public void Ad(string call) => Write("ad", w => w.WriteString("call", call));

    /// <summary>The simulation's state hash, written just before <see cref="Quit"/>.</summary>
    public void State(string hash) => Write("state", w => w.WriteString("hash", hash));

    public void Quit() => Write("quit", null);

    public void Error(string message) => Write("error", w => w.WriteString("message", message));

    /// <summary>Writes an event with extra fields. The writer is positioned inside the object.</summary>
    public void Write(string eventName, Action<Utf8JsonWriter>? fields, bool includeTime = false)
    {
        if (_writer is null) return;
        lock (_gate)
        {
            _buffer.Clear();
            using (var w = new Utf8JsonWriter(_buffer, WriterOptions))
            {
                w.WriteStartObject();
                w.WriteNumber("frame", _frame());
                if (includeTime) w.WriteNumber("time", Math.Round(_time(), 3));
                w.WriteString("event", eventName);
                fields?.Invoke(w);
                w.WriteEndObject();
            }
            _writer.WriteLine(Encoding.UTF8.GetString(_buffer.WrittenSpan));
        }
    }

    public void Dispose()
    {
        lock (_gate) _writer?.Dispose();
    }

    private sealed class ArrayBufferWriter : System.Buffers.IBufferWriter<byte>
    {
        private byte[] _data = new byte[512];
        private int _count;

        public ReadOnlySpan<byte> WrittenSpan => _data.AsSpan(0, _count);

        public void Clear() => _count = 0;

        public void Advance(int count) => _count += count;

        public Memory<byte> GetMemory(int sizeHint = 0) { Ensure(sizeHint); return _data.AsMemory(_count); }

        public Span<byte> GetSpan(int sizeHint = 0) { Ensure(sizeHint); return _data.AsSpan(_count); }

        private void Ensure(int hint)
        {
            if (hint < 1) hint = 1;
            if (_count + hint <= _data.Length) return;
            Array.Resize(ref _data, Math.Max(_data.Length * 2, _count + hint));
        }
    }
}
