using System.Globalization;
using CargoTown.Engine.Core;
using CargoTown.Engine.Storage;

namespace CargoTown.Game.Levels;

/// <summary>
/// Where a career level's tracks live in the data folder, beside its kept replays:
/// <c>replays/level-N-last.track</c> (the last run, whatever its end) and
/// <c>replays/level-N-best.track</c> (the quickest win, the one the level record's best time
/// holds). Saving is atomic; a file that cannot be read is passed over with one log line.
/// </summary>
public static class RunTracks
{
    public const string Folder = "replays";
    public const string Extension = ".track";

    /// <summary>Far more than the longest level's track (about 60 KB); a bigger file is not one of ours.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    public static string LastPath(string dataDirectory, int level) => Path.Combine(dataDirectory, Folder, Name(level, "last"));

    public static string BestPath(string dataDirectory, int level) => Path.Combine(dataDirectory, Folder, Name(level, "best"));

    /// <summary>"level-3-best": the name the kept replays of a level share, less their extension.</summary>
    public static string Name(int level, string which) => "level-" + level.ToString(CultureInfo.InvariantCulture) + "-" + which + Extension;

    /// <summary>Writes <paramref name="track"/> to <paramref name="path"/> whole or not at all; false (and one log line) when the disk refuses.</summary>
    public static bool Save(string path, RunTrackFile track, Log log)
    {
        try
        {
            AtomicFile.Replace(path, track.Write);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Run track: {path} could not be written ({e.Message}); the run is not kept.");
            return false;
        }
    }

    /// <summary>The track at <paramref name="path"/>, or null when there is none or it cannot be read (one log line says why).</summary>
    public static RunTrackFile? Load(string path, Log log)
    {
        if (!File.Exists(path) && new FileInfo(path).LinkTarget is null) return null;
        // Never trusted: a pipe or a huge file in its place is passed over, not waited on or read whole.
        var data = SmallFile.Read(path, MaxBytes, out var why);
        if (data is null)
        {
            log.Warning($"Run track: {path} cannot be read ({why}); it is passed over.");
            return null;
        }
        try
        {
            return RunTrackFile.Read(data);
        }
        catch (InvalidDataException e)
        {
            log.Warning($"Run track: {path} is damaged ({e.Message}); it is passed over.");
            return null;
        }
    }
}
