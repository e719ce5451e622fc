using System.Globalization;

namespace CargoTown.Game.Replays;

/// <summary>
/// Where the career replays are kept in the data folder: for each level the last run
/// (<c>replays/level-N-last.replay</c>, whatever its end) and the fastest win
/// (<c>replays/level-N-best.replay</c>, the run behind the level's best time). Everything that
/// reads or writes them goes through these names.
/// </summary>
public static class KeptReplays
{
    public const string FolderName = "replays";
    public const string Extension = ".replay";

    /// <summary>The replays folder inside <paramref name="dataDirectory"/>.</summary>
    public static string Folder(string dataDirectory) => Path.Combine(dataDirectory, FolderName);

    /// <summary>The last run of career level <paramref name="level"/>.</summary>
    public static string LastPath(string dataDirectory, int level) => Path.Combine(Folder(dataDirectory), Name(level, "last"));

    /// <summary>The fastest win of career level <paramref name="level"/>.</summary>
    public static string BestPath(string dataDirectory, int level) => Path.Combine(Folder(dataDirectory), Name(level, "best"));

    private static string Name(int level, string which) =>
        "level-" + level.ToString(CultureInfo.InvariantCulture) + "-" + which + Extension;
}
