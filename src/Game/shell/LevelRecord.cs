using System.Globalization;
using CargoTown.Engine.Storage;

namespace CargoTown.Game.Shell;

/// <summary>
/// A won level's record in the store: its best time ("BestTime&lt;n&gt;", whole seconds, fewer is
/// better) and its stars ("Stars&lt;n&gt;", 1 to 3, more is better). A win improves each on its own: a
/// quicker run that paid less keeps the old stars, and the other way round.
/// </summary>
public static class LevelRecord
{
    public const int MaxStars = 3;

    /// <summary>
    /// The stars of a win from its earnings tier: the top tier (200) is three, the next (150) two,
    /// and any other paid win one; nothing earned is no stars.
    /// </summary>
    public static int StarsFor(int earning) => earning switch
    {
        >= 200 => 3,
        >= 150 => 2,
        > 0 => 1,
        _ => 0,
    };

    /// <summary>Keeps a win of <paramref name="level"/> in <paramref name="seconds"/> that earned <paramref name="earning"/>, where it beats the record.</summary>
    public static void Keep(ProgressStore store, int level, int seconds, int earning)
    {
        if (seconds < 0) seconds = 0;
        var timeKey = StoreKeys.BestTime(level);
        var best = store.GetInt(timeKey, -1);
        // A negative value was never written by a win: it is no record to keep.
        if (best < 0 || seconds < best) store.SetInt(timeKey, seconds);
        var stars = StarsFor(earning);
        var starsKey = StoreKeys.Stars(level);
        if (stars > Math.Clamp(store.GetInt(starsKey), 0, MaxStars)) store.SetInt(starsKey, stars);
    }

    /// <summary>The record of <paramref name="level"/>; false when the level was never won.</summary>
    public static bool TryRead(ProgressStore store, int level, out int seconds, out int stars)
    {
        seconds = store.GetInt(StoreKeys.BestTime(level), -1);
        stars = Math.Clamp(store.GetInt(StoreKeys.Stars(level)), 0, MaxStars);
        return seconds >= 0 && stars > 0;
    }

    /// <summary>Minutes and seconds, "1:05"; an hour or more still reads in minutes.</summary>
    public static string FormatTime(int seconds)
    {
        if (seconds < 0) seconds = 0;
        return (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
