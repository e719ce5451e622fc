using System.Text.Json;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Storage;

/// <summary>
/// The player's settings: named numbers, switches, texts and lists of texts, kept apart from the
/// progress (a player who wipes the progress keeps the controls they set up). The file is
/// <c>settings.json</c> in the settings folder, one JSON object of its keys:
/// <code>{"audio.music": 0.8, "focus.pause": true, "bind.Horn.keys": ["h"]}</code>
/// It is replaced atomically (<see cref="AtomicFile"/>); a link in its place is read and written
/// where it points. A file that cannot be read is moved
/// aside as <c>settings.json.bad-yyyyMMddTHHmmssZ</c> with one warning and defaults are used; a
/// single entry of a kind this store does not keep is skipped with a warning. A failed write logs
/// an error and keeps the values in memory. Nothing here throws into the game.
///
/// Values are read with a default, so a key that was never written reads as the caller's default.
/// <see cref="Changed"/> tells the parts that follow a setting to read it again.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    public const string TempSuffix = AtomicFile.TempSuffix;
    public const string BadSuffix = SmallFile.BadSuffix;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    // Keys this copy set or removed since its last write; another copy's others are taken in.
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly TimeProvider _clock;
    private int _version;

    private SettingsStore(string path, Log log, TimeProvider clock)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _clock = clock;
    }

    /// <summary>Opens the settings kept at <paramref name="path"/> (the file need not exist).</summary>
    public static SettingsStore Open(string path, Log log, TimeProvider? clock = null)
    {
        var store = new SettingsStore(path, log, clock ?? TimeProvider.System);
        store.Load();
        return store;
    }

    public string Path { get; }

    /// <summary>True when a value changed since the last successful write.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Grows by one with every change, so a reader can tell cheaply, once a frame, that it must read again.</summary>
    public int Version => _version;

    /// <summary>Raised after a value changed (not when it is set to what it already was).</summary>
    public event Action? Changed;

    public int Count => _values.Count;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var v) && v is double d ? (float)d : defaultValue;

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var v) && v is double d && d >= int.MinValue && d <= int.MaxValue ? (int)Math.Round(d) : defaultValue;

    public bool GetBool(string key, bool defaultValue) =>
        _values.TryGetValue(key, out var v) && v is bool b ? b : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <summary>A list of texts, or null when the key holds none.</summary>
    public string[]? GetList(string key) =>
        _values.TryGetValue(key, out var v) && v is string[] list ? (string[])list.Clone() : null;

    public void SetFloat(string key, float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A setting must be a finite number.");
        // Rounded so that a slider's 0.7000001 is written as 0.7 and reads back the same.
        Put(key, Math.Round((double)value, 4), (a, b) => a is double x && b is double y && x == y);
    }

    public void SetInt(string key, int value) => Put(key, (double)value, (a, b) => a is double x && b is double y && x == y);

    public void SetBool(string key, bool value) => Put(key, value, (a, b) => a is bool x && b is bool y && x == y);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, value, (a, b) => a is string x && b is string y && string.Equals(x, y, StringComparison.Ordinal));
    }

    public void SetList(string key, IReadOnlyList<string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var copy = new string[values.Count];
        for (var i = 0; i < copy.Length; i++) copy[i] = values[i] ?? "";
        Put(key, copy, (a, b) => a is string[] x && b is string[] y && x.AsSpan().SequenceEqual(y));
    }

    /// <summary>Forgets a key, so that it reads as its default again.</summary>
    public void Remove(string key)
    {
        if (!_values.Remove(key)) return;
        _changed.Add(key);
        Touch();
    }

    /// <summary>Writes every value now. False (after logging why) when the write failed.</summary>
    public bool Save()
    {
        try
        {
            // Two copies of the game on one settings file each keep the settings they changed.
            using var held = FileLock.TryAcquire(Path + FileLock.Suffix, TimeSpan.FromSeconds(2));
            TakeInOthersValues();
            AtomicFile.Replace(Path, stream =>
            {
                using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                Write(w);
            }, OpenTemp);
            IsDirty = false;
            _changed.Clear();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"Could not save the settings to {Path}: {e.Message} They stay in force until the game ends.");
            return false;
        }
    }

    /// <summary>
    /// Opens the temporary file that a save writes before renaming it; tests replace it with one
    /// that fails the way a refusing disk does.
    /// </summary>
    internal Func<string, Stream> OpenTemp { get; set; } = AtomicFile.CreateTemp;

    /// <summary>Writes only when something changed since the last write.</summary>
    public void Flush()
    {
        if (IsDirty) Save();
    }

    private void Put(string key, object value, Func<object, object, bool> same)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && same(old, value)) return;
        _values[key] = value;
        _changed.Add(key);
        Touch();
    }

    /// <summary>What the file holds now for the keys this copy did not change (a value is not announced: only a write sees it).</summary>
    private void TakeInOthersValues()
    {
        var bytes = SmallFile.Read(Path, MaxFileBytes, out _);
        if (bytes is null) return;
        var now = new SettingsStore(Path, new Log { Output = TextWriter.Null }, _clock);
        try
        {
            now.Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            return;
        }
        foreach (var (key, value) in now._values)
        {
            if (!_changed.Contains(key)) _values[key] = value;
        }
    }

    private void Touch()
    {
        IsDirty = true;
        _version++;
        Changed?.Invoke();
    }

    private void Write(Utf8JsonWriter w)
    {
        var keys = new string[_values.Count];
        _values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        w.WriteStartObject();
        foreach (var key in keys)
        {
            switch (_values[key])
            {
                case double d: w.WriteNumber(key, d); break;
                case bool b: w.WriteBoolean(key, b); break;
                case string s: w.WriteString(key, s); break;
                case string[] list:
                    w.WriteStartArray(key);
                    foreach (var item in list) w.WriteStringValue(item);
                    w.WriteEndArray();
                    break;
            }
        }
        w.WriteEndObject();
    }

    // Settings are a few kilobytes; anything far bigger is not ours.
    private const int MaxFileBytes = SmallFile.MaxBytes;

    private void Load()
    {
        // Not a plain read: a pipe or a device in the file's place must not hang or fill the start.
        var bytes = SmallFile.ReadKept(Path, MaxFileBytes, out var why);
        if (bytes is null)
        {
            if (why.Length > 0) MoveAside(why);
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or JsonException or InvalidDataException)
        {
            _values.Clear();
            MoveAside(e.Message);
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = 16,
        });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file does not hold an object of settings");
        foreach (var entry in doc.RootElement.EnumerateObject()) Read(entry);
    }

    private void Read(JsonProperty entry)
    {
        var v = entry.Value;
        switch (v.ValueKind)
        {
            case JsonValueKind.Number when v.TryGetDouble(out var d) && double.IsFinite(d):
                _values[entry.Name] = d;
                return;
            case JsonValueKind.True:
            case JsonValueKind.False:
                _values[entry.Name] = v.GetBoolean();
                return;
            case JsonValueKind.String:
                _values[entry.Name] = v.GetString()!;
                return;
            case JsonValueKind.Array:
                var list = new List<string>();
                foreach (var item in v.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.String)
                    {
                        _log.Warning($"Settings file {Path}: '{entry.Name}' is skipped: its list holds something other than texts.");
                        return;
                    }
                    list.Add(item.GetString()!);
                }
                _values[entry.Name] = list.ToArray();
                return;
        }
        _log.Warning($"Settings file {Path}: '{entry.Name}' is skipped: a setting is a number, true/false, a text or a list of texts.");
    }

    private void MoveAside(string reason) =>
        SmallFile.PutAside(Path, _clock.GetUtcNow().UtcDateTime, _log, "settings file", reason, "the default settings are used");
}
