using System.Text.Json;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Storage;

/// <summary>
/// The player's progress: named 32-bit integers and texts that outlive scene loads and runs of
/// the program. Keys are case-sensitive and each key holds one kind of value; setting an integer
/// on a key that held a text (or the reverse) replaces it.
///
/// A write is seen at once by later reads. It reaches the disk on <see cref="Save"/>, or on
/// <see cref="Flush"/> when something changed since the last write (the runtime flushes when the
/// program ends). The file is <c>DIR/progress.json</c>:
/// <code>{"ints": {"Level": 3}, "texts": {"GameOver": "TimeUp"}}</code>
/// It is replaced atomically (<see cref="AtomicFile"/>): a temporary file of this write's own in
/// the same folder is written, flushed to the disk and renamed over the old one, so a crash
/// mid-write leaves the previous file whole. A store file that is a link is read and written
/// where it points, and stays a link.
///
/// Nothing here throws into the game, and nothing makes it wait. A file that cannot be read or
/// parsed — or is no plain file at all (a folder, a pipe, a device), or is empty, or is far larger
/// than any progress could be — is moved aside as <c>progress.json.bad-yyyyMMddTHHmmssZ</c> (UTC),
/// one warning is logged and the store starts empty. Entries of the wrong kind (a text under
/// "ints", a number out of 32-bit range, a fraction, text that is not valid Unicode) are dropped
/// and the rest of the file is kept, since that is still the player's progress; a copy of the
/// file as it was is kept aside under the same kind of name, one warning lists what was dropped,
/// and the next write replaces the file with the cleaned values.
///
/// A failed write keeps the changes in memory for the next attempt and leaves the old file as it
/// was. It logs an error once; while the disk keeps refusing, later attempts log at debug level
/// only, and the first write that succeeds again says so.
///
/// Used from the main loop only.
/// </summary>
public sealed partial class ProgressStore
{
    public const string FileName = "progress.json";

    /// <summary>Suffix of the files written before one is renamed over the store file.</summary>
    public const string TempSuffix = AtomicFile.TempSuffix;

    /// <summary>Prefix of the suffix given to a store file that could not be read.</summary>
    public const string BadSuffix = SmallFile.BadSuffix;

    /// <summary>
    /// Larger files are not read: the game's few dozen keys take a few hundred bytes, so a file
    /// this big is not ours, and reading an endless one would never finish.
    /// </summary>
    public const int MaxFileBytes = SmallFile.MaxBytes;

    // How much of a bad value a warning quotes; a number can have a million digits.
    private const int QuoteLimit = 40;

    // Listing every dropped entry of a badly damaged file would make one warning a page long.
    private const int ListedLimit = 8;

    private const string IntsSection = "ints";
    private const string TextsSection = "texts";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly Trace _trace;
    private readonly TimeProvider _clock;
    private bool _dirty;
    private bool _failing;
    // Keys this copy set since its last write; on a write they go over what the file holds now.
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    // The file was damaged on reading: the next write replaces it with the cleaned values whole.
    private bool _rewriteAll;
    private readonly List<string> _dropped = new();

    private ProgressStore(string path, Log log, Trace trace, TimeProvider clock)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _trace = trace;
        _clock = clock;
    }

    /// <summary>
    /// Opens the store kept at <paramref name="path"/>, creating its folder when it is missing.
    /// <paramref name="clock"/> stamps the name of a file moved aside (the system clock by default).
    /// </summary>
    public static ProgressStore Open(string path, Log log, Trace trace, TimeProvider? clock = null)
    {
        var store = new ProgressStore(path, log, trace, clock ?? TimeProvider.System);
        store.Load();
        return store;
    }

    /// <summary>Full path of the store file.</summary>
    public string Path { get; }

    /// <summary>
    /// Opens the temporary file that a save writes before renaming it. Tests replace it with one
    /// that fails the way a full disk does, where no real full disk can be had.
    /// </summary>
    internal Func<string, Stream> OpenTemp { get; set; } = AtomicFile.CreateTemp;

    /// <summary>True when a value changed since the last successful write.</summary>
    public bool IsDirty => _dirty;

    public int Count => _ints.Count + _texts.Count;

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue) =>
        _ints.TryGetValue(key, out var value) ? value : defaultValue;

    public string GetString(string key) => GetString(key, "");

    public string GetString(string key, string defaultValue) =>
        _texts.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>True when <paramref name="key"/> holds an integer or a text.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Some screens rewrite the same value every frame; only a real change needs a write.
        if (!_ints.TryGetValue(key, out var old) || old != value || _texts.ContainsKey(key))
        {
            _texts.Remove(key);
            _ints[key] = value;
            _dirty = true;
            _changed.Add(key);
        }
        // Checked here so that a run without a trace file builds no trace line at all.
        if (_trace.Enabled && _held is null) _trace.Store(key, value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (!_texts.TryGetValue(key, out var old) || !string.Equals(old, value, StringComparison.Ordinal) || _ints.ContainsKey(key))
        {
            _ints.Remove(key);
            _texts[key] = value;
            _dirty = true;
            _changed.Add(key);
        }
        if (_trace.Enabled && _held is null) _trace.Store(key, value);
    }

    /// <summary>Feeds every value, in key order (never the dictionaries' own order), to <paramref name="hash"/>.</summary>
    public void AddState(ref StateHash hash)
    {
        var ints = new List<string>(_ints.Keys);
        ints.Sort(StringComparer.Ordinal);
        hash.Add(ints.Count);
        foreach (var key in ints) { hash.Add(key); hash.Add(_ints[key]); }
        var texts = new List<string>(_texts.Keys);
        texts.Sort(StringComparer.Ordinal);
        hash.Add(texts.Count);
        foreach (var key in texts) { hash.Add(key); hash.Add(_texts[key]); }
    }

    /// <summary>Writes every value to the disk now. Returns false (after logging why) when the write failed.</summary>
    public bool Save()
    {
        // A replayed run plays with a copy: nothing of it is the player's to keep.
        if (_held is not null) return true;
        if (!Write()) return false;
        _trace.Save();
        return true;
    }

    /// <summary>Writes only when something changed since the last write.</summary>
    public void Flush()
    {
        if (!_dirty || _held is not null) return;
        if (Write()) _trace.Save(automatic: true);
    }

    private bool Write()
    {
        try
        {
            // Another copy of the game may save to the same file: under the lock, what it wrote
            // since this copy read the file is taken in, and only the keys this copy changed are
            // written over it, so neither copy's win is lost. A lock that cannot be had (a folder
            // that refuses the file, a copy stuck holding it) still leaves an atomic write.
            using var held = FileLock.TryAcquire(Path + FileLock.Suffix, LockWait);
            if (!_rewriteAll) TakeInOthersValues();
            AtomicFile.Replace(Path, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                WriteContent(writer);
            }, OpenTemp);
            _dirty = false;
            _rewriteAll = false;
            _changed.Clear();
            if (_failing)
            {
                _failing = false;
                _log.Info($"Progress saved to {Path} again.");
            }
            else _log.Debug($"Progress saved to {Path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A full disk or a read-only folder refuses every attempt alike: say it once, not at
            // every save the game asks for.
            if (_failing) _log.Debug($"Could not save the progress to {Path} (still): {e.Message}");
            else _log.Error($"Could not save the progress to {Path}: {e.Message} The values stay in memory, the file keeps what it had, and the next save tries again.");
            _failing = true;
            return false;
        }
    }

    // Another copy holds the lock only for the few milliseconds of its own save.
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    /// <summary>The values the file holds now, for the keys this copy did not change.</summary>
    private void TakeInOthersValues()
    {
        var bytes = SmallFile.Read(Path, MaxFileBytes, out _);
        if (bytes is null) return;
        var now = new ProgressStore(Path, _log, _trace, _clock);
        try
        {
            using var doc = JsonDocument.Parse(WithoutByteOrderMark(bytes), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            now.Read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException)
        {
            // Not ours to judge here: this copy's whole values replace it.
            return;
        }
        TakeIn(now._ints, _ints, _texts);
        TakeIn(now._texts, _texts, _ints);
    }

    // Their value of every key this copy left alone; a key holds one kind at a time.
    private void TakeIn<T, TOther>(Dictionary<string, T> theirs, Dictionary<string, T> ours, Dictionary<string, TOther> otherKind)
    {
        foreach (var (key, value) in theirs)
        {
            if (_changed.Contains(key)) continue;
            otherKind.Remove(key);
            ours[key] = value;
        }
    }

    private void WriteContent(Utf8JsonWriter w)
    {
        // Sorted keys keep the file stable from one save to the next, which makes it easy to diff.
        w.WriteStartObject();
        WriteSection(w, IntsSection, _ints, static (w, key, value) => w.WriteNumber(key, value));
        WriteSection(w, TextsSection, _texts, static (w, key, value) => w.WriteString(key, value));
        w.WriteEndObject();
    }

    private static void WriteSection<T>(Utf8JsonWriter w, string name, Dictionary<string, T> values, Action<Utf8JsonWriter, string, T> write)
    {
        w.WriteStartObject(name);
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        foreach (var key in keys) write(w, key, values[key]);
        w.WriteEndObject();
    }

    private void Load()
    {
        var dir = System.IO.Path.GetDirectoryName(Path);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"Could not create the data folder {dir}: {e.Message} Progress is kept in memory only.");
            _failing = true;
            return;
        }

        var bytes = SmallFile.ReadKept(Path, MaxFileBytes, out var why);
        if (bytes is null)
        {
            if (why.Length > 0) MoveAside(why);
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(WithoutByteOrderMark(bytes), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            Read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException)
        {
            _ints.Clear();
            _texts.Clear();
            _dropped.Clear();
            MoveAside(e.Message);
            return;
        }
        if (_dropped.Count > 0) KeepCopyOfDamaged();
    }

    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xef && bytes[1] == 0xbb && bytes[2] == 0xbf ? bytes.AsMemory(3) : bytes;

    private void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"the file holds a {Describe(root.ValueKind)} where an object with \"{IntsSection}\" and \"{TextsSection}\" belongs.");
        }
        foreach (var section in root.EnumerateObject())
        {
            if (section.NameEquals(IntsSection)) ReadInts(section.Value);
            else if (section.NameEquals(TextsSection)) ReadTexts(section.Value);
            // Other members are left for newer versions of the file; they are dropped on the next write.
        }
    }

    private void ReadInts(JsonElement section)
    {
        RequireObject(section, IntsSection);
        foreach (var entry in section.EnumerateObject())
        {
            if (!TryName(entry, out var name)) continue;
            if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var value))
            {
                _texts.Remove(name);
                _ints[name] = value;
                continue;
            }
            var why = entry.Value.ValueKind == JsonValueKind.Number
                ? $"{Quote(entry.Value.GetRawText())} is not a whole number in the 32-bit range"
                : $"a {Describe(entry.Value.ValueKind)}, not a number";
            _dropped.Add($"integer '{name}' ({why})");
        }
    }

    private void ReadTexts(JsonElement section)
    {
        RequireObject(section, TextsSection);
        foreach (var entry in section.EnumerateObject())
        {
            if (!TryName(entry, out var name)) continue;
            if (entry.Value.ValueKind != JsonValueKind.String)
            {
                _dropped.Add($"text '{name}' (a {Describe(entry.Value.ValueKind)}, not a text)");
                continue;
            }
            string text;
            try
            {
                text = entry.Value.GetString()!;
            }
            catch (InvalidOperationException)
            {
                // Broken UTF-8 or half a surrogate pair: no string can hold it.
                _dropped.Add($"text '{name}' (not valid Unicode text)");
                continue;
            }
            _ints.Remove(name);
            _texts[name] = text;
        }
    }

    private bool TryName(JsonProperty entry, out string name)
    {
        try
        {
            name = entry.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            _dropped.Add("an entry whose name is not valid Unicode text");
            return false;
        }
    }

    private static string Quote(string raw) => raw.Length <= QuoteLimit ? raw : raw[..QuoteLimit] + $"… ({raw.Length} characters)";

    /// <summary>
    /// Some entries were dropped: the file as it was is copied aside (the next write replaces it
    /// with the cleaned values, marked pending here) and one warning lists what was lost.
    /// </summary>
    private void KeepCopyOfDamaged()
    {
        _dirty = true;
        _rewriteAll = true;
        var listed = string.Join("; ", _dropped.Count <= ListedLimit ? _dropped : _dropped.GetRange(0, ListedLimit));
        if (_dropped.Count > ListedLimit) listed += $"; and {_dropped.Count - ListedLimit} more";
        var target = SmallFile.AsideName(Path, _clock.GetUtcNow().UtcDateTime);
        string kept;
        try
        {
            File.Copy(Path, target);
            kept = $"the file as it was is kept as {target}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            kept = $"the file could not be copied aside ({e.Message})";
        }
        _log.Warning($"Progress file {Path}: {_dropped.Count} entries could not be read and are dropped, the rest is kept: {listed}. {char.ToUpperInvariant(kept[0])}{kept[1..]}.");
        _dropped.Clear();
    }

    private static void RequireObject(JsonElement section, string name)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"\"{name}\" holds a {Describe(section.ValueKind)} where an object belongs.");
        }
    }

    private void MoveAside(string reason) =>
        SmallFile.PutAside(Path, _clock.GetUtcNow().UtcDateTime, _log, "progress file", reason, "the game starts from defaults");

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "true/false value",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
