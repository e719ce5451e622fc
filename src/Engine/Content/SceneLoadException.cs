using System.Text;

namespace CargoTown.Engine.Content;

/// <summary>
/// A scene, prefab or build-list file that cannot be loaded as written. The message names the
/// file, the object path and the field, so the fix starts at the right line; the executable turns
/// it into exit code 2.
/// </summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string file, string? objectPath, string? member, string detail, string? via = null, Exception? inner = null)
        : base(Compose(file, objectPath, member, detail, via), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Member = member;
        Detail = detail;
        Via = via;
    }

    /// <summary>The file the offending text is in, relative to the content folder ("scenes/main-menu.json").</summary>
    public string File { get; }

    /// <summary>Path of the object in the scene being built ("Buttons/Play"), or null at file level.</summary>
    public string? ObjectPath { get; }

    /// <summary>The component field or key ("Camera.orthographicSize", "layer"), when there is one.</summary>
    public string? Member { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Detail { get; }

    /// <summary>For text inside a prefab: where that prefab was used.</summary>
    public string? Via { get; }

    private static string Compose(string file, string? objectPath, string? member, string detail, string? via)
    {
        var sb = new StringBuilder(file);
        if (!string.IsNullOrEmpty(objectPath)) sb.Append(", object '").Append(objectPath).Append('\'');
        if (!string.IsNullOrEmpty(member)) sb.Append(", '").Append(member).Append('\'');
        sb.Append(": ").Append(detail);
        if (!string.IsNullOrEmpty(via)) sb.Append(" (").Append(via).Append(')');
        return sb.ToString();
    }
}
