using System.Text.Json;

namespace CargoTown.Engine.Content;

/// <summary>
/// The folder that holds the game's data files (scenes, prefabs, the build list). Paths given to
/// it are relative to the folder and use forward slashes on every system, as scene files write them.
/// </summary>
public sealed class ContentFolder
{
    /// <summary>Comments and trailing commas are allowed: these files are written and read by people.</summary>
    public static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public ContentFolder(string? root = null)
    {
        Root = System.IO.Path.GetFullPath(root ?? System.IO.Path.Combine(AppContext.BaseDirectory, "content"));
    }

    /// <summary>Absolute path of the folder.</summary>
    public string Root { get; }

    public string FullPath(string relative) =>
        System.IO.Path.Combine(Root, Normalize(relative).Replace('/', System.IO.Path.DirectorySeparatorChar));

    public bool Exists(string relative) => File.Exists(FullPath(relative));

    /// <summary>
    /// Parses a file. A missing file or bad JSON is a <see cref="SceneLoadException"/> naming the
    /// file (and line and column); <paramref name="usedBy"/> says who asked, for missing files.
    /// </summary>
    public JsonDocument Read(string relative, string? usedBy = null)
    {
        var file = Normalize(relative);
        var full = FullPath(file);
        string text;
        try
        {
            text = File.ReadAllText(full);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new SceneLoadException(file, null, null, $"file not found (looked for {full})", usedBy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException(file, null, null, $"cannot read the file: {e.Message}", usedBy, e);
        }
        return Parse(file, text);
    }

    /// <summary>Parses text that belongs to <paramref name="file"/>, for error messages.</summary>
    public static JsonDocument Parse(string file, string text)
    {
        try
        {
            return JsonDocument.Parse(text, JsonOptions);
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            var message = e.Message;
            // The reader appends its own zero-based position; ours is one-based and comes first.
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
            throw new SceneLoadException(file, null, null, $"bad JSON at line {line}, column {column}: {message}", null, e);
        }
    }

    public static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
