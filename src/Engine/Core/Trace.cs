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
    private StreamWriter? _writer;
    private readonly Action<string>? _failed;
    private readonly string? _path;
    private readonly Func<int> _frame;
    private readonly Func<float> _time;
    private readonly object _gate = new();
    private readonly ArrayBufferWriter _buffer = new();

    // Messages are read by people too: keep quotes and apostrophes as they are (still valid JSON).
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <param name="path">The file the lines go to; null keeps no trace.</param>
    /// <param name="frame">The frame number each line carries.</param>
    /// <param name="time">The engine clock's time each line carries, seconds.</param>
    /// <param name="failed">Told once, with the reason, when the file stops taking lines (a full disk); the trace is then off.</param>
    public Trace(string? path, Func<int> frame, Func<float> time, Action<string>? failed = null)
    {
        _frame = frame;
        _time = time;
        _failed = failed;
        _path = path;
        if (string.IsNullOrEmpty(path)) return;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public bool Enabled { get { lock (_gate) return _writer is not null; } }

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
            if (_writer is null) return;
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
            try { _writer.WriteLine(Encoding.UTF8.GetString(_buffer.WrittenSpan)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { TurnOff(e); }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _writer?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* The last lines could not go out; the run is over. */ }
            _writer = null;
        }
    }

    // A trace is a help for tests and for us, never a reason to stop the player's game: the file
    // that refuses a line is closed and the rest of the run goes without it.
    private void TurnOff(Exception e)
    {
        var writer = _writer;
        _writer = null;
        try { writer?.Dispose(); }
        catch (Exception) { /* Its buffer cannot go out either. */ }
        _failed?.Invoke($"The trace file {_path} cannot be written ({e.Message}); the trace is off for the rest of the run.");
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
