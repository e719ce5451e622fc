using System.Text;
using System.Text.Json;

namespace CargoTown.Engine.Storage;

public sealed partial class ProgressStore
{
    // The player's values while a replay plays with a copy; null otherwise.
    private Held? _held;

    private sealed record Held(Dictionary<string, int> Ints, Dictionary<string, string> Texts, HashSet<string> Changed, bool Dirty, bool RewriteAll);

    /// <summary>True while a replay plays with a copy of the values (see <see cref="BeginCopy"/>).</summary>
    public bool PlaysWithCopy => _held is not null;

    /// <summary>Every value as the store file would hold it (the head of a replay keeps this).</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream)) WriteContent(writer);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// From now on the store holds the values of <paramref name="json"/> (the store file's form),
    /// and what is set reaches neither the disk nor the trace, until <see cref="EndCopy"/> gives
    /// the player's own values back as they were. For a replayed run, which must start from what
    /// its run started from and must not change the player's money, stars or best times. A copy
    /// that does not parse starts empty, with one warning.
    /// </summary>
    public void BeginCopy(string json)
    {
        if (_held is not null) EndCopy();
        _held = new Held(new(_ints, StringComparer.Ordinal), new(_texts, StringComparer.Ordinal), new(_changed, StringComparer.Ordinal), _dirty, _rewriteAll);
        _ints.Clear();
        _texts.Clear();
        if (json.Length == 0) return;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException)
        {
            _ints.Clear();
            _texts.Clear();
            _log.Warning($"The progress a replay started from cannot be read ({e.Message}); it plays from empty progress.");
        }
        _dropped.Clear();
    }

    /// <summary>Gives the player's own values back, as they were when the copy began.</summary>
    public void EndCopy()
    {
        if (_held is not { } held) return;
        _held = null;
        Refill(_ints, held.Ints);
        Refill(_texts, held.Texts);
        _changed.Clear();
        _changed.UnionWith(held.Changed);
        _dirty = held.Dirty;
        _rewriteAll = held.RewriteAll;
    }

    private static void Refill<T>(Dictionary<string, T> into, Dictionary<string, T> from)
    {
        into.Clear();
        foreach (var (key, value) in from) into[key] = value;
    }
}
