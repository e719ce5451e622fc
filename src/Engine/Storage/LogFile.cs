using System.Globalization;
using System.Text;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Storage;

/// <summary>
/// The log on disk: <c>cargotown.log</c> in the state folder, kept under a size cap by moving it
/// to <c>cargotown.log.1</c> (replacing the one before) when the next line would not fit, so the
/// two never take more than twice the cap. Lines are queued and written by a background thread:
/// the frame that logs never waits for the disk. A disk that cannot keep up loses lines (counted
/// and noted in the file) rather than stalling the game; a file that cannot be written at all is
/// reported once and the log carries on on the console. The last lines are also kept in memory,
/// for a crash report.
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    public const string FileName = "cargotown.log";
    public const long DefaultCapBytes = 1024 * 1024;
    private const int MaxPending = 10_000;

    private readonly object _gate = new();
    private readonly long _cap;
    private readonly int _maxLineChars;
    private readonly TextWriter _problems;
    private readonly Entry[] _recent;
    private readonly Thread _writer;
    private Queue<Entry> _pending = new();
    private Queue<Entry> _spare = new();
    private int _recentNext;
    private int _recentCount;
    private long _queued;
    private long _done;
    private int _dropped;
    private bool _closing;
    private bool _failed;
    private FileStream? _stream;
    private long _size;
    private byte[] _bytes = new byte[1024];

    /// <param name="folder">Where the log lives; created when missing.</param>
    /// <param name="header">First line of this run in the file (version and start time, say).</param>
    /// <param name="capBytes">Largest size of each of the two files.</param>
    /// <param name="recentLines">How many of the last lines <see cref="RecentLines"/> returns.</param>
    /// <param name="problems">Where to say, once, that the file cannot be written (standard error by default).</param>
    public LogFile(string folder, string? header = null, long capBytes = DefaultCapBytes, int recentLines = 200, TextWriter? problems = null)
    {
        if (capBytes < 256) throw new ArgumentOutOfRangeException(nameof(capBytes), capBytes, "A log file needs room for a few lines.");
        _cap = capBytes;
        // A line may take up to four bytes a character; no single line may fill a file alone.
        _maxLineChars = (int)Math.Min(4096, capBytes / 8);
        _problems = problems ?? Console.Error;
        _recent = new Entry[Math.Max(1, recentLines)];
        Path = System.IO.Path.Combine(folder, FileName);
        PreviousPath = Path + ".1";
        if (header is not null) Enqueue(new Entry(DateTime.UtcNow, LogLevel.Info, header, true));
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "log file" };
        _writer.Start();
    }

    /// <summary>The current file.</summary>
    public string Path { get; }

    /// <summary>The file before it, replaced at each move.</summary>
    public string PreviousPath { get; }

    /// <summary>True once the file could not be written; lines then go only to the console.</summary>
    public bool Failed { get { lock (_gate) return _failed; } }

    public void Write(LogLevel level, string message) => Enqueue(new Entry(DateTime.UtcNow, level, message, false));

    /// <summary>The last lines logged, oldest first, formatted as in the file.</summary>
    public List<string> RecentLines()
    {
        lock (_gate)
        {
            var lines = new List<string>(_recentCount);
            var start = (_recentNext - _recentCount + _recent.Length) % _recent.Length;
            for (var i = 0; i < _recentCount; i++) lines.Add(Format(_recent[(start + i) % _recent.Length]));
            return lines;
        }
    }

    /// <summary>Waits until every line logged so far is on disk (or the file failed); false when the time ran out first.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            var target = _queued;
            while (_done < target && !_failed)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return _done >= target || _failed;
            }
            return true;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_closing) return;
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        _writer.Join(TimeSpan.FromSeconds(5));
    }

    private void Enqueue(Entry entry)
    {
        if (entry.Message.Length > _maxLineChars) entry = entry with { Message = string.Concat(entry.Message.AsSpan(0, _maxLineChars), " …") };
        lock (_gate)
        {
            if (!entry.Header)
            {
                _recent[_recentNext] = entry;
                _recentNext = (_recentNext + 1) % _recent.Length;
                if (_recentCount < _recent.Length) _recentCount++;
            }
            if (_closing || _failed) return;
            if (_pending.Count >= MaxPending) { _dropped++; return; }
            _pending.Enqueue(entry);
            _queued++;
            Monitor.PulseAll(_gate);
        }
    }

    private void WriteLoop()
    {
        while (true)
        {
            Queue<Entry> batch;
            int dropped;
            lock (_gate)
            {
                while (_pending.Count == 0 && _dropped == 0 && !_closing) Monitor.Wait(_gate);
                if (_pending.Count == 0 && _dropped == 0 && _closing) break;
                batch = _pending;
                _pending = _spare;
                dropped = _dropped;
                _dropped = 0;
            }

            var count = batch.Count;
            if (!_failed) WriteBatch(batch, dropped);
            batch.Clear();
            lock (_gate)
            {
                _spare = batch;
                _done += count;
                Monitor.PulseAll(_gate);
            }
        }
        _stream?.Dispose();
        _stream = null;
    }

    private void WriteBatch(Queue<Entry> batch, int dropped)
    {
        try
        {
            // Another copy of the game may log to the same file. Each batch is added at the file's
            // end as it is now, under the lock, and the file is closed again, so the copies' lines
            // follow one another whole and a copy that moved the full file aside is followed.
            using (FileLock.TryAcquire(Path + FileLock.Suffix, LockWait))
            {
                _stream = Open();
                if (dropped > 0) WriteLine(new Entry(DateTime.UtcNow, LogLevel.Warning, $"{dropped} log lines were lost: the disk did not keep up.", false));
                foreach (var entry in batch) WriteLine(entry);
                _stream.Flush();
                _stream.Dispose();
                _stream = null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _stream?.Dispose();
            _stream = null;
            // Said before the failure is known to waiting callers, so that a flush sees it said.
            try { _problems.WriteLine($"[warn] The log file {Path} cannot be written ({e.Message}); the log goes to the console only."); }
            catch (Exception) { /* Nowhere left to say it. */ }
            lock (_gate)
            {
                _failed = true;
                _pending.Clear();
                Monitor.PulseAll(_gate);
            }
        }
    }

    // Another copy holds it only while it writes one batch.
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(1);

    private FileStream Open()
    {
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Each run adds to the file of the run before; one that is already full moves aside first.
        if (File.Exists(Path) && new FileInfo(Path).Length >= _cap) File.Move(Path, PreviousPath, overwrite: true);
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _size = stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    private void WriteLine(Entry entry)
    {
        var text = Format(entry);
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length + 1);
        if (_bytes.Length < needed) _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        var length = Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[length++] = (byte)'\n';
        if (_size > 0 && _size + length > _cap) Rotate();
        _stream!.Write(_bytes, 0, length);
        _size += length;
    }

    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        File.Move(Path, PreviousPath, overwrite: true);
        _stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _size = 0;
    }

    private static string Format(Entry entry) => entry.Header
        ? $"---- {entry.Message} ----"
        : string.Create(CultureInfo.InvariantCulture, $"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} [{Log.LevelName(entry.Level)}] {entry.Message}");

    private readonly record struct Entry(DateTime Time, LogLevel Level, string Message, bool Header);
}
