using System.Reflection;

namespace CargoTown;

/// <summary>The game's version as the build stamped it: the project version and, when built from git, the commit.</summary>
internal static class GameVersion
{
    /// <summary>"0.9.0+56e08fe": the informational version with the commit cut to its short form.</summary>
    public static string Text { get; } = Shorten(
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString()
        ?? "unknown");

    internal static string Shorten(string informational)
    {
        var plus = informational.IndexOf('+');
        if (plus < 0) return informational;
        var commit = informational[(plus + 1)..];
        var isHash = commit.Length > 7;
        foreach (var ch in commit) isHash &= char.IsAsciiHexDigit(ch);
        return isHash ? informational[..(plus + 8)] : informational;
    }
}
