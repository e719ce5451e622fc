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
/// It is replaced atomically: a temporary file in the same folder is written, flushed to the disk
/// and renamed over the old one, so a crash mid-write leaves the previous file whole.
///
/// Nothing here throws into the game. A file that cannot be read or parsed is moved aside as
/// <c>progress.json.bad-yyyyMMddTHHmmssZ</c> (UTC), a warning is logged and the store starts
/// empty. A single entry of the wrong kind (a text under "ints", a number out of 32-bit range,
/// a fraction) is skipped with a warning and the rest of the file is kept; the next write drops
/// it. A failed write logs an error and keeps the changes in memory for the next attempt.
///
/// Used from the main loop only.
/// </summary>
public sealed class ProgressStore
{
    public const string FileName = "progress.json";

    /// <summary>Suffix of the file written before it is renamed over the store file.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Prefix of the suffix given to a store file that could not be read.</summary>
    public const string BadSuffix = ".bad-";

    private const string IntsSection = "ints";
    private const string TextsSection = "texts";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly Trace _trace;
    private readonly TimeProvider _clock;
    private bool _dirty;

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
        }
        // Checked here so that a run without a trace file builds no trace line at all.
        if (_trace.Enabled) _trace.Store(key, value);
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
        }
        if (_trace.Enabled) _trace.Store(key, value);
    }

    /// <summary>Writes every value to the disk now. Returns false (after logging why) when the write failed.</summary>
    public bool Save()
    {
        if (!Write()) return false;
        _trace.Save();
        return true;
    }

    /// <summary>Writes only when something changed since the last write.</summary>
    public void Flush()
    {
        if (!_dirty) return;
        if (Write()) _trace.Save(automatic: true);
    }

    private bool Write()
    {
        var temp = Path + TempSuffix;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    WriteContent(writer);
                }
                // The rename below is only safe once the bytes are really on the disk.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
            _dirty = false;
            _log.Debug($"Progress saved to {Path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"Could not save the progress to {Path}: {e.Message} The values stay in memory and the next save tries again.");
            TryDelete(temp);
            return false;
        }
    }

    private void WriteContent(Utf8JsonWriter w)
    {
        // Sorted keys keep the file stable from one save to the next, which makes it easy to diff.
        w.WriteStartObject();
        w.WriteStartObject(IntsSection);
        var intKeys = new string[_ints.Count];
        _ints.Keys.CopyTo(intKeys, 0);
        Array.Sort(intKeys, StringComparer.Ordinal);
        foreach (var key in intKeys) w.WriteNumber(key, _ints[key]);
        w.WriteEndObject();
        w.WriteStartObject(TextsSection);
        var textKeys = new string[_texts.Count];
        _texts.Keys.CopyTo(textKeys, 0);
        Array.Sort(textKeys, StringComparer.Ordinal);
        foreach (var key in textKeys) w.WriteString(key, _texts[key]);
        w.WriteEndObject();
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
            return;
        }

        if (!File.Exists(Path))
        {
            if (Directory.Exists(Path)) MoveAside("it is a folder, not a file");
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            MoveAside(e.Message);
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions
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
            MoveAside(e.Message);
        }
    }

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
            if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var value))
            {
                _texts.Remove(entry.Name);
                _ints[entry.Name] = value;
                continue;
            }
            var why = entry.Value.ValueKind == JsonValueKind.Number
                ? $"{entry.Value.GetRawText()} is not a whole number in the 32-bit range"
                : $"it holds a {Describe(entry.Value.ValueKind)}, not a number";
            _log.Warning($"Progress file {Path}: integer '{entry.Name}' is skipped: {why}.");
        }
    }

    private void ReadTexts(JsonElement section)
    {
        RequireObject(section, TextsSection);
        foreach (var entry in section.EnumerateObject())
        {
            if (entry.Value.ValueKind == JsonValueKind.String)
            {
                _ints.Remove(entry.Name);
                _texts[entry.Name] = entry.Value.GetString()!;
                continue;
            }
            _log.Warning($"Progress file {Path}: text '{entry.Name}' is skipped: it holds a {Describe(entry.Value.ValueKind)}, not a text.");
        }
    }

    private static void RequireObject(JsonElement section, string name)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"\"{name}\" holds a {Describe(section.ValueKind)} where an object belongs.");
        }
    }

    private void MoveAside(string reason)
    {
        var stamp = _clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var target = Path + BadSuffix + stamp;
        // Two broken files within one second must not overwrite each other's evidence.
        for (var n = 1; File.Exists(target) || Directory.Exists(target); n++) target = Path + BadSuffix + stamp + "-" + n;
        try
        {
            if (Directory.Exists(Path)) Directory.Move(Path, target);
            else File.Move(Path, target);
            _log.Warning($"The progress file {Path} could not be read ({reason}); it was kept as {target} and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Warning($"The progress file {Path} could not be read ({reason}) nor moved aside ({e.Message}); the game starts from defaults.");
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the next save overwrites it.
        }
    }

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
