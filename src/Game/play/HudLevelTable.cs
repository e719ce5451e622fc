namespace CargoTown.Game.Play;

/// <summary>
/// What each level number gives the HUD controller: its clock, its lives and the objective
/// summary the pause menu shows. The clock and lives table runs from 0 (free driving) to 15,
/// further than any screen writes "Level"; a number outside it keeps the scene's values.
/// </summary>
public static class HudLevelTable
{
    /// <summary>The highest level number with a time allowance and lives.</summary>
    public const int LastRuledLevel = 15;

    /// <summary>What free driving is about, for its pause menu.</summary>
    public const string FreeDrivingSummary = "Free driving: roam the town,\ntake rings, deliver pizzas,\nno clock and no stops";

    /// <summary>The summary of a level number past the career's ten (no scene builds one).</summary>
    public const string OtherLevelSummary = "Reach every stop\nbefore the clock runs out";

    // Seconds on the clock, by level number.
    private static readonly float[] TimeAllowance =
    {
        400f, 155f, 165f, 175f, 190f, 190f, 200f, 220f, 220f, 220f, 230f, 150f, 180f, 180f, 200f, 200f,
    };

    // Lives, by level number. Free driving's thousand are meant to feel endless.
    private static readonly int[] Lives =
    {
        1000, 6, 6, 5, 5, 5, 4, 4, 4, 4, 3, 3, 3, 2, 2, 2,
    };

    // Pause-menu summaries of levels 1 to 10: one step a line (at most three lines, to fit the
    // panel's card), in the order the level's stops come, naming every stop after the start.
    private static readonly string[] Summaries =
    {
        "Drive and park vehicle.",
        "Refuel the vehicle,\nload goods at Shopping Mall,\ndeliver them to destination",
        "Drive the truck, refill the fuel,\nrepair the vehicle,\npark at the warehouse",
        "Repair the vehicle,\ntake goods to Shopping Mall",
        "Refuel the vehicle,\nsleep at the Motel,\ntake goods to Shopping Mall",
        "Refuel the vehicle,\ntake medicines from Hospital,\ndeliver them to destination",
        "Refuel, sleep at the Motel,\nload goods at Shopping Mall,\ndeliver to destination",
        "Drive to Fuel Station, repair,\ntake medicines from Hospital,\ndeliver to destination",
        "Sleep at the Motel,\nload goods at Shopping Mall,\nrepair, drop at destination",
        "Repair the vehicle,\nrefuel the vehicle,\ncollect consignment at Depot",
    };

    /// <summary>The level's clock (seconds) and lives, or false for a number outside 0 to 15.</summary>
    public static bool TryGetAllowance(int level, out float seconds, out int lives)
    {
        if (level < 0 || level > LastRuledLevel)
        {
            seconds = 0f;
            lives = 0;
            return false;
        }
        seconds = TimeAllowance[level];
        lives = Lives[level];
        return true;
    }

    /// <summary>The pause menu's summary for <paramref name="level"/>: free driving's for 0, a general one past 10.</summary>
    public static string Summary(int level) => level switch
    {
        0 => FreeDrivingSummary,
        >= 1 when level <= Summaries.Length => Summaries[level - 1],
        _ => OtherLevelSummary,
    };
}
